using System.Diagnostics;
using Tidehall.Platform.Services;
using Tidehall.Ui;

namespace Tidehall.Tests;

/// <summary>A headless game whose services go to a server on 127.0.0.1, and what its tests read of it.</summary>
internal static class ServicesGame
{
    public static TestGame Launch(string server, string? record = null, string? root = null)
    {
        var t = TestGame.Launch(record: record, root: root, start: false);
        t.Platform.Settings.SetString(NetworkGameServices.UrlKey, server);
        t.Platform.Settings.SetInt(NetworkGameServices.TimeoutKey, 3000);
        t.Game.Start();
        return t;
    }

    public static NetworkGameServices ServicesOf(TestGame t) => Assert.IsType<NetworkGameServices>(t.Platform.GameServices);

    /// <summary>Runs frames, as the window does while calls are out, until the condition holds.</summary>
    public static void Settle(TestGame t, Func<bool> until, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Game.Step(TestGame.Frame);
            Thread.Sleep(2);
        }
        Assert.True(until(), what + "\n" + string.Join("\n", t.Platform.RecordedLog.Lines));
    }

    public static List<ServiceRow> Rows(ServiceScreen screen) => screen.Rows.Where(r => r.gameObject.activeSelf).ToList();

    /// <summary>The cloud notice's text, or "(hidden)".</summary>
    public static string Notice(TestGame t) =>
        t.Game.Option_Menu.CloudInfoImg.gameObject.activeSelf ? t.Game.Option_Menu.CloudInfoText.text : "(hidden)";

    public static bool Ended(TestGame t) => Notice(t) is Option_Menu.ErrorText or Option_Menu.CompletedText;
}
