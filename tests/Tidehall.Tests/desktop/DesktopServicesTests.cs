using System.Numerics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

public class DesktopServicesTests
{
    // Car income is slowed to one payout per car a day, so the balance changes only by the coupon.
    private const string Record =
        "{\"fishLevel\":12,\"fishcountLimit\":8,\"fishCoin\":50000,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    private const int Width = 1280, Height = 720;

    private sealed record Plan(Point Expand, Point Options, Point CloudSave, Point NewSlot, Point NoticeOk, Point CouponEntry, Point CouponField, Point Insert);

    [SkippableFact]
    public async Task Cloud_save_and_a_coupon_through_real_clicks_while_the_window_keeps_drawing()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();

        using var release = new SemaphoreSlim(0);
        await using var server = await LoopbackServer.ScriptedAsync(async c =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            await release.WaitAsync(TimeSpan.FromSeconds(30));
            await c.Response.WriteAsync(body == "num=12345678" ? "2" : "no");
        });
        using var game = DesktopGame.Launch(out var reason, dataFolder =>
        {
            var settings = new StoredSettings(Path.Combine(dataFolder, HeadlessPlatform.SettingsFileName));
            settings.SetString(Data.RecordKey, Record);
            settings.SetString(Coupon_Menu.ServerKey, server.BaseAddress);
            settings.SetInt(Coupon_Menu.TimeoutKey, 20000);
            // A Korean player: the options show the coupon entry.
            settings.SetString(global::Tidehall.Desktop.GameWindow.LanguageKey, "ko");
            settings.Flush();
        });
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);

        // Cloud save into a new slot: the slot's bytes are the record the save stored.
        Click(game, plan.Expand);
        Click(game, plan.Options);
        Click(game, plan.CloudSave);
        Click(game, plan.NewSlot);
        var cloud = Path.Combine(game.DataFolder, "cloud");
        Assert.True(game.WaitFor(() => Directory.Exists(cloud) && Directory.GetFiles(cloud, "*.sav").Length == 1, TimeSpan.FromSeconds(20)),
            "no slot was written\n" + game.Process.StandardError);
        var slot = File.ReadAllText(Directory.GetFiles(cloud, "*.sav").Single());
        Assert.Equal(12, JsonDataClass.FromJson(slot).fishLevel);
        Assert.Equal(slot, game.StoredRecord().GetRawText());

        // Close the notice, then a coupon: the window draws on while the server sits on the request.
        Click(game, plan.NoticeOk);
        Click(game, plan.CouponEntry);
        Click(game, plan.CouponField);
        game.Session.Type("12345678");
        game.Session.Key("Return");
        Click(game, plan.Insert);
        long waiting = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(game.WaitFor(() => LastFrameTime(game) > waiting + 1500, TimeSpan.FromSeconds(20)),
            "the window stopped drawing while the coupon request ran\n" + game.Process.StandardError);
        release.Release();
        // The reply is applied on the next frame and its reward popup credits when it ends; some
        // seconds of frames later the program is asked to end.
        long released = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(game.WaitFor(() => LastFrameTime(game) > released + 4000, TimeSpan.FromSeconds(30)));
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Equal(50000L + 20000, game.StoredRecord().GetProperty("fishCoin").GetInt64());
    }

    private static Plan PlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Platform.SystemLanguage = SystemLanguage.Korean;
        t.Game.Start();
        t.Step(0.5f);
        var options = t.Game.Option_Menu;
        var ui = t.Game.UI_Control;
        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        var open = Reach(t, ui.Main_Menu.Find("Options Button")!);
        Assert.True(options.ActiveStateGet());
        var save = Reach(t, options.Panel.Find("Cloud Save Button")!);
        var screen = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;
        Assert.True(screen.ActiveStateGet());
        var newSlot = Reach(t, screen.Rows[0].gameObject);
        Assert.Equal("Completed", options.CloudInfoText.text);
        var ok = Reach(t, options.CloudInfoCloseBtn.gameObject);
        Assert.False(options.CloudInfoImgActiveStateGet());
        var coupon = Reach(t, options.CouponImg);
        Assert.True(t.Game.Coupon_Menu.ActiveStateGet());
        var field = Point.Of(UiProbe.CenterOf(t, t.Game.Coupon_Menu.CouponText.gameObject));
        t.TapScreen(new Vector2(field.X, field.Y));
        Assert.True(t.Game.Coupon_Menu.CouponText.isFocused);
        var insert = Point.Of(UiProbe.CenterOf(t, t.Game.Coupon_Menu.Panel.Find("Insert Button")!));
        return new Plan(expand, open, save, newSlot, ok, coupon, field, insert);
    }

}
