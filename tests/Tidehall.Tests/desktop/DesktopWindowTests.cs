using Raylib_cs;
using Tidehall.State;

namespace Tidehall.Tests.Desktop;

/// <summary>What a play-test found in real windows: full screen, quick key taps, a window larger than the screen.</summary>
public class DesktopWindowTests
{
    private static (int Width, int Height, int[] Rgb) ReadPng(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            var rgb = new int[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    rgb[y * image.Width + x] = c.R << 16 | c.G << 8 | c.B;
                }
            return (image.Width, image.Height, rgb);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Pixels of the box button's orange, the menu buttons' blue or the panels' white text inside a box of the picture.</summary>
    private static int HudPixels((int Width, int Height, int[] Rgb) png, int x0, int y0, int x1, int y1, bool panels = true)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                int c = png.Rgb[y * png.Width + x], r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
                bool orange = r > 235 && g > 130 && g < 215 && b < 90;
                bool blue = r < 90 && g > 100 && g < 150 && b > 200;
                // The dark panels carry white numbers: count those.
                bool panel = r > 225 && g > 225 && b > 225;
                if (orange || blue || (panels && panel)) n++;
            }
        return n;
    }

    /// <summary>Where a HUD element's centre is in a 1280x720 window, from a headless twin of the same layout.</summary>
    private static (int X, int Y) Point(Func<TestGame, Platform.SceneObject> element)
    {
        using var twin = TestGame.Launch();
        var p = UiProbe.CenterOf(twin, element(twin));
        return ((int)p.X, (int)p.Y);
    }

    [SkippableFact]
    public void Full_screen_leaves_only_the_track_in_the_window()
    {
        var expand = Point(t => t.Game.UI_Control.MainMenuAppearBtn.gameObject);
        var fullScreen = Point(t => t.Game.UI_Control.Main_Menu.Find("Full Screen Button")!);
        using var game = DesktopGame.LaunchWith(out var reason, lastFrame: true);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 6, TimeSpan.FromSeconds(60)), game.Process.StandardError);
        game.Session.Click(expand.X, expand.Y);
        Thread.Sleep(400);
        game.Session.Click(fullScreen.X, fullScreen.Y);
        Thread.Sleep(800);
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        var png = ReadPng(game.LastFrameFile);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The box and auto-merge buttons, the counter, the balance and the menu button are all gone (a
        // shown HUD fills these boxes with thousands of such pixels; the scenery has a stray few).
        Assert.InRange(HudPixels(png, 480, 520, 860, 720), 0, 40);
        Assert.InRange(HudPixels(png, 0, 0, 460, 100), 0, 40);
        // (The car counter's own box: the grandstand's blue roof stands just under it.)
        Assert.InRange(HudPixels(png, 500, 0, 780, 86), 0, 40);
        // (Only the overlay's own small, see-through button is left in that corner.)
        Assert.InRange(HudPixels(png, 0, 600, 120, 720, panels: false), 0, 40);
    }

    [SkippableFact]
    public void The_hud_shows_in_the_same_picture_without_full_screen()
    {
        using var game = DesktopGame.LaunchWith(out var reason, lastFrame: true);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 6, TimeSpan.FromSeconds(60)), game.Process.StandardError);
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        var png = ReadPng(game.LastFrameFile);
        Assert.True(HudPixels(png, 480, 520, 860, 720) > 2000);
        Assert.True(HudPixels(png, 0, 0, 460, 100) > 150);
        Assert.True(HudPixels(png, 500, 0, 780, 86) > 150);
        Assert.True(HudPixels(png, 0, 600, 120, 720, panels: false) > 1000);
    }

    [SkippableFact]
    public void A_quick_space_tap_drops_a_car()
    {
        using var game = DesktopGame.LaunchWithRecord("{\"fishcountLimit\":8,\"eggCountNow\":3,\"FishLevelCount_List\":[6]}", out var reason);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 6, TimeSpan.FromSeconds(60)), game.Process.StandardError);
        // Down and up at once: no frame ever sees the key held.
        game.Session.Tap("space");
        Assert.True(game.WaitFor(() => game.Cars().Count >= 7, TimeSpan.FromSeconds(10)), "the tap dropped no car");
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        var counts = game.StoredRecord().GetProperty("FishLevelCount_List").EnumerateArray().Sum(e => e.GetInt32());
        Assert.Equal(7, counts);
    }

    [SkippableFact]
    public void A_portrait_window_taller_than_the_screen_opens_inside_it()
    {
        using var game = DesktopGame.LaunchWith(out var reason, screen: (1280, 1000), size: "720x1280",
            extraArgs: new[] { "--frames", "40" }, lastFrame: true);
        Skip.If(game == null, reason);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not finish its frames");
        Assert.Equal(0, game.Process.ExitCode);
        var png = ReadPng(game.LastFrameFile);
        Assert.True(png.Height <= 1000 && png.Width <= 1280, $"{png.Width}x{png.Height}");
        // The shape asked for is kept, and the bottom buttons are in the picture.
        Assert.Equal(720 / 1280.0, png.Width / (double)png.Height, 2);
        Assert.True(HudPixels(png, 0, png.Height - 200, png.Width, png.Height) > 1000);
    }
}
