using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

/// <summary>A point of the window in pixels.</summary>
internal readonly record struct Point(int X, int Y)
{
    public static Point Of(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
}

/// <summary>
/// Clicks planned in a headless twin of the game and then made in the real window: the twin finds
/// where a button is and checks that a tap there reaches it; the window gets the same click.
/// </summary>
internal static class WindowClicks
{
    /// <summary>The screen point of a button that a tap there reaches; the tap is made and its frame run.</summary>
    public static Point Reach(TestGame t, SceneObject button)
    {
        Assert.True(UiProbe.Reachable(t, button), $"{button.Name} is covered or off screen");
        var point = Point.Of(UiProbe.CenterOf(t, button));
        t.TapScreen(new Vector2(point.X, point.Y));
        t.Step(0.1f);
        return point;
    }

    /// <summary>
    /// Clicks and waits until the window has drawn two frames after the release, so the next click
    /// meets the menu this one opened. The hold is longer than the slowest frames seen with a menu
    /// open under software rendering (about 60 ms): a press and release inside one frame is lost.
    /// </summary>
    public static void Click(DesktopGame game, Point p)
    {
        game.Session.Click(p.X, p.Y, holdMilliseconds: 150);
        WaitFrames(game, 2);
    }

    public static void WaitFrames(DesktopGame game, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long since = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Assert.True(game.WaitFor(() => LastFrameTime(game) > since, TimeSpan.FromSeconds(20)),
                "the window stopped drawing\n" + game.Process.StandardError);
        }
    }

    /// <summary>When the window last wrote its car trace, which it does every frame.</summary>
    public static long LastFrameTime(DesktopGame game)
    {
        try
        {
            using var reader = new StreamReader(game.TraceFile);
            return long.TryParse(reader.ReadLine(), out var ms) ? ms : 0;
        }
        catch (IOException) { return 0; }
    }
}
