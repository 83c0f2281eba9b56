using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tidehall.Server;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class CouponTests
{
    // Cars pay once a day, so the balance changes only by what a coupon pays.
    private const string SlowIncome = "{\"fishLevel\":3,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    /// <summary>Reward popups credit when they end; this is longer than a popup lives.</summary>
    private const float PopupSeconds = 3f;

    /// <summary>
    /// The address and timeout go into the settings before the dialog opens, so the request sent
    /// from it later uses them. The short step afterwards lets the opened dialog run before a test
    /// presses anything in it.
    /// </summary>
    private static TestGame Launch(string server, int timeoutMs = 2000)
    {
        var t = TestGame.Launch(record: SlowIncome);
        t.Platform.Settings.SetString(Coupon_Menu.ServerKey, server);
        t.Platform.Settings.SetInt(Coupon_Menu.TimeoutKey, timeoutMs);
        t.Game.Coupon_Menu.Coupon_Menu_Open();
        t.Step(0.1f);
        return t;
    }

    /// <summary>Types the number into the dialog, presses redeem and runs frames until the reply is applied.</summary>
    private static void Redeem(TestGame t, string number)
    {
        // The button is pressed through the input path rather than by calling its handler, so a
        // button that is covered or not wired up fails here too.
        var menu = t.Game.Coupon_Menu;
        menu.CouponText.text = number;
        UiProbe.Tap(t, menu.Panel.Find("Window")!.Find("Insert Button")!);
        WaitForReply(t);
    }

    /// <summary>
    /// Game time and real time are separate here: frames are stepped by hand, while the reply
    /// travels over a real socket. If the press sent nothing, the scene is not held, the loop is
    /// skipped and only the popup time is played.
    /// </summary>
    private static void WaitForReply(TestGame t)
    {
        var clock = Stopwatch.StartNew();
        // The 20 seconds of real time keep a reply that never comes from hanging the run; the
        // assertion after the loop turns that case into a failure.
        while (t.Game.Scene.Held && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Game.Step(TestGame.Frame);
            // Gives the request and the server real time to progress between frames.
            Thread.Sleep(2);
        }
        Assert.False(t.Game.Scene.Held, "no reply was applied");
        // Coins are credited when the popup ends, so a balance read before this step would still
        // be the old one.
        t.Step(PopupSeconds);
    }

    /// <summary>A server that answers every spend with <paramref name="reply"/> and keeps the bodies it got.</summary>
    private static Task<LoopbackServer> Answering(string reply, List<string> bodies) => LoopbackServer.ScriptedAsync(async c =>
    {
        using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        // Handlers run on server threads, hence the lock. The body is recorded before the reply is
        // written, so once the game has applied a reply its entry is in the list.
        lock (bodies) bodies.Add(c.Request.ContentType + "|" + c.Request.ContentLength + "|" + body);
        await c.Response.WriteAsync(reply);
    });

    /// <summary>
    /// The rows with a letter, a dot or a space are eight characters long, so a check of the length
    /// alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("1234567")]
    [InlineData("123456789")]
    [InlineData("1234a678")]
    [InlineData("")]
    [InlineData("1234.567")]
    [InlineData("12 34567")]
    public async Task A_number_that_is_not_8_digits_is_refused_without_a_request(string input)
    {
        var bodies = new List<string>();
        await using var server = await Answering("5", bodies);
        using var t = Launch(server.BaseAddress);
        var menu = t.Game.Coupon_Menu;
        // The field takes digits only; the check stands on its own for text that arrives otherwise.
        menu.CouponText.contentType = InputContentType.Standard;
        menu.CouponText.text = input;
        menu.InsertBtn_OnClick();
        // A request that had been sent would hold the scene from the press on, so this is checked
        // at once, without stepping any frames.
        Assert.False(t.Game.Scene.Held);
        Assert.Equal(Coupon_Menu.BadNumberText, menu.StatusText.text);
        Assert.Empty(bodies);
        Assert.True(menu.ActiveStateGet());
    }

    [Fact]
    public async Task Leading_zeros_are_dropped_from_the_number_sent()
    {
        var bodies = new List<string>();
        await using var server = await Answering("x", bodies);
        using var t = Launch(server.BaseAddress);
        Redeem(t, "00012345");
        Assert.Matches("^application/x-www-form-urlencoded\\|46\\|num=12345&rid=[0-9a-f]{32}$", Assert.Single(bodies));
        Redeem(t, "-1234567");
        Assert.Matches("^application/x-www-form-urlencoded\\|49\\|num=-1234567&rid=[0-9a-f]{32}$", bodies[1]);
    }

    [Fact]
    public async Task A_retry_after_no_answer_carries_the_same_request_id_and_an_answer_ends_it()
    {
        var seen = new List<string>();
        int calls = 0;
        await using var server = await LoopbackServer.ScriptedAsync(async c =>
        {
            var form = await c.Request.ReadFormAsync();
            lock (seen) seen.Add(form["num"] + "|" + form["rid"]);
            if (Interlocked.Increment(ref calls) == 1) { c.Response.StatusCode = 503; return; }
            await c.Response.WriteAsync("1");
        });
        using var t = Launch(server.BaseAddress);
        var menu = t.Game.Coupon_Menu;
        Redeem(t, "12345678");
        Assert.Equal(Coupon_Menu.FailedText, menu.StatusText.text);
        Assert.NotNull(menu.PendingRequestId);
        menu.Coupon_Menu_Open();
        Redeem(t, "12345678");
        Assert.Equal(Coupon_Menu.DoneText, menu.StatusText.text);
        Assert.Null(menu.PendingRequestId);
        menu.Coupon_Menu_Open();
        Redeem(t, "12345678");
        Assert.Equal(3, seen.Count);
        Assert.Equal(seen[0], seen[1]);
        Assert.NotEqual(seen[1], seen[2]);
        Assert.All(seen, x => Assert.Matches("^12345678\\|[0-9a-f]{32}$", x));
    }

    /// <summary>
    /// A positive reply pays 10000 coins per unit: 214748 gives 2147480000, which still fits an
    /// int, while 214749 would give 2147490000 and is refused. A negative reply names a car level
    /// and raises the record to it, so -30 lifts 12 to 30 but leaves 40 alone. Level 89 is refused,
    /// and so is -2147483648, whose negation does not fit an int. A reply that changes nothing
    /// closes the dialog with the running text still set.
    /// </summary>
    [Theory]
    [InlineData("5", 12, 50000L, 12, Coupon_Menu.DoneText, false)]
    [InlineData(" 5\n", 12, 50000L, 12, Coupon_Menu.DoneText, false)]
    [InlineData("-30", 12, 0L, 30, Coupon_Menu.DoneText, false)]
    [InlineData("-30", 40, 0L, 40, Coupon_Menu.RunningText, false)]
    [InlineData("0", 12, 0L, 12, Coupon_Menu.RunningText, false)]
    [InlineData("free coins", 12, 0L, 12, Coupon_Menu.NotUsableText, true)]
    [InlineData("", 12, 0L, 12, Coupon_Menu.NotUsableText, true)]
    [InlineData("214749", 12, 0L, 12, Coupon_Menu.NotUsableText, true)]
    [InlineData("214748", 12, 2147480000L, 12, Coupon_Menu.DoneText, false)]
    [InlineData("-89", 12, 0L, 12, Coupon_Menu.NotUsableText, true)]
    [InlineData("-2147483648", 12, 0L, 12, Coupon_Menu.NotUsableText, true)]
    public async Task Replies_pay_coins_raise_the_record_or_are_refused(string reply, int record, long paid, int recordAfter,
        string status, bool stayOpen)
    {
        await using var server = await Answering(reply, new List<string>());
        using var t = Launch(server.BaseAddress);
        // Replaces the level 3 that came with the launch record, so each row starts from its own
        // record.
        Data.fishLevel = record;
        long before = Data.fishCoin;
        Redeem(t, "12345678");
        Assert.Equal(before + paid, Data.fishCoin);
        Assert.Equal(recordAfter, Data.fishLevel);
        Assert.Equal(status, t.Game.Coupon_Menu.StatusText.text);
        Assert.Equal(stayOpen, t.Game.Coupon_Menu.ActiveStateGet());
    }

    /// <summary>
    /// Each name selects a branch in the handler of the test below, except "down", for which no
    /// server is started.
    /// </summary>
    public static TheoryData<string> FailingServers => new() { "down", "slow", "500", "megabyte", "megabyte announced" };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public async Task A_failing_request_gives_the_connection_message_within_the_timeout_and_changes_nothing(string kind)
    {
        const int timeoutMs = 1000;
        await using var server = kind == "down" ? null : await LoopbackServer.ScriptedAsync(async c =>
        {
            switch (kind)
            {
                case "slow":
                    // The delay outlasts the timeout by far. The empty continuation absorbs the
                    // cancellation when the game hangs up, so the handler ends without an
                    // exception.
                    await Task.Delay(TimeSpan.FromSeconds(8), c.RequestAborted).ContinueWith(_ => { });
                    if (!c.RequestAborted.IsCancellationRequested) await c.Response.WriteAsync("5");
                    break;
                case "500":
                    c.Response.StatusCode = 500;
                    await c.Response.WriteAsync("5");
                    break;
                case "megabyte":
                    // Blanks around a number are accepted in a reply, so this body would pay 50000
                    // coins if it were read to its end; its size has to be what stops it.
                    await c.Response.WriteAsync("5" + new string(' ', 1 << 20));
                    break;
                case "megabyte announced":
                    // The same kind of body with its length declared up front: one digit and
                    // 1048575 blanks match the announced 1048576 bytes.
                    c.Response.ContentLength = 1 << 20;
                    await c.Response.WriteAsync("5" + new string(' ', (1 << 20) - 1));
                    break;
            }
        });
        using var t = Launch(server?.BaseAddress ?? LoopbackServer.DownAddress(), timeoutMs);
        Data.fishLevel = 3;
        long coins = Data.fishCoin;
        var clock = Stopwatch.StartNew();
        Redeem(t, "12345678");
        // The measured time covers the popup frames and the thread start-up as well as the
        // request, hence the 3 seconds on top of the timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(timeoutMs + 3000), $"the reply took {clock.Elapsed}");
        // The lower bound shows that the wait was ended by the timeout and not by some earlier
        // failure.
        if (kind == "slow") Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(timeoutMs * 0.9), $"gave up after {clock.Elapsed}");
        Assert.Equal(Coupon_Menu.FailedText, t.Game.Coupon_Menu.StatusText.text);
        Assert.True(t.Game.Coupon_Menu.ActiveStateGet());
        Assert.Equal(coins, Data.fishCoin);
        Assert.Equal(3, Data.fishLevel);
    }

    [Fact]
    public async Task While_the_request_runs_the_game_stands_still_and_presses_are_dropped()
    {
        // Holds the reply back until the test releases it, so the state during the request can be
        // inspected without a race. The 10 second limit lets the handler end even if an assertion
        // fails first.
        using var release = new SemaphoreSlim(0);
        await using var server = await LoopbackServer.ScriptedAsync(async c =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(10));
            await c.Response.WriteAsync("1");
        });
        using var t = Launch(server.BaseAddress, 10000);
        var menu = t.Game.Coupon_Menu;
        menu.CouponText.text = "12345678";
        UiProbe.Tap(t, menu.Panel.Find("Window")!.Find("Insert Button")!);
        Assert.True(t.Game.Scene.Held);
        Assert.Equal(Coupon_Menu.RunningText, menu.StatusText.text);
        // Scene time, a car's position and the balance are sampled while the request is pending,
        // to be compared after the presses.
        double time = t.Game.Scene.time;
        var car = t.ShownCars().First();
        var where = car.gameObject.position;
        long coins = Data.fishCoin;
        // Had any of these presses been kept or queued, the dialog would close.
        for (int i = 0; i < 30; i++) UiProbe.Tap(t, menu.Panel.Find("Window")!.Find("Close Button")!);
        Assert.Equal(time, t.Game.Scene.time);
        Assert.Equal(where, car.gameObject.position);
        Assert.Equal(coins, Data.fishCoin);
        Assert.True(menu.ActiveStateGet());
        release.Release();
        WaitForReply(t);
        Assert.Equal(coins + 10000, Data.fishCoin);
        Assert.True(t.Game.Scene.time > time);
    }

    [Fact]
    public async Task A_coupon_is_redeemed_through_the_dialog_against_the_real_server()
    {
        var root = TestGame.NewRoot();
        var db = Path.Combine(root, "coupons.db");
        using (var store = TestStores.Open(db)) await store.AddCouponAsync(new Coupon(24681357, 3, 1), replace: false);
        await using var server = await LoopbackServer.CouponsAsync(db, ratePerMinute: ServerApp.DefaultCouponRate);
        // A Korean player: the options show the coupon entry.
        using var t = TestGame.Launch(record: SlowIncome, start: false);
        t.Platform.SystemLanguage = SystemLanguage.Korean;
        t.Game.Start();
        t.Platform.Settings.SetString(Coupon_Menu.ServerKey, server.BaseAddress);
        var ui = t.Game.UI_Control;
        long coins = Data.fishCoin;

        UiProbe.Tap(t, ui.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, ui.Main_Menu.Find("Options Button")!);
        Assert.True(t.Game.Option_Menu.ActiveStateGet());
        Assert.True(t.Game.Option_Menu.CouponImg.activeSelf);
        UiProbe.Tap(t, t.Game.Option_Menu.CouponImg);
        var menu = t.Game.Coupon_Menu;
        Assert.True(menu.ActiveStateGet());
        UiProbe.Tap(t, menu.CouponText.gameObject);
        foreach (var c in "24681357") t.Platform.Input.Type(c);
        t.Step(TestGame.Frame);
        t.Platform.PressKey(Key.Enter);
        t.Step(TestGame.Frame);
        Assert.Equal("24681357", menu.CouponText.text);
        UiProbe.Tap(t, menu.Panel.Find("Window")!.Find("Insert Button")!);
        WaitForReply(t);

        Assert.Equal(coins + 30000, Data.fishCoin);
        Assert.Equal(Coupon_Menu.DoneText, menu.StatusText.text);
        Assert.False(menu.ActiveStateGet());
        Assert.False(t.Game.Option_Menu.ActiveStateGet());
        using (var store = TestStores.Open(db)) Assert.Equal(0, (await store.ListCouponsAsync()).Single().UsesLeft);

        // Opened again, the field is empty: the next number typed is not appended to the last.
        UiProbe.Tap(t, ui.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, ui.Main_Menu.Find("Options Button")!);
        UiProbe.Tap(t, t.Game.Option_Menu.CouponImg);
        Assert.True(menu.ActiveStateGet());
        Assert.Equal("", menu.CouponText.text);
        UiProbe.Tap(t, menu.CouponText.gameObject);
        foreach (var c in "24681357") t.Platform.Input.Type(c);
        t.Step(TestGame.Frame);
        Assert.Equal("24681357", menu.CouponText.text);

        // Spent: the second try is told the number cannot be used.
        Redeem(t, "24681357");
        Assert.Equal(Coupon_Menu.NotUsableText, menu.StatusText.text);
        Assert.Equal(coins + 30000, Data.fishCoin);
    }
}
