using System.Numerics;
using Tidehall.Desktop;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

public class ClickKeeperTests
{
    /// <summary>
    /// Each frame: the button events that came before the poll ("P" press, "R" release) and raylib's
    /// state after it (1 held); what the game saw each frame ("down", "up", "-") and whether it held
    /// the button at the end.
    /// </summary>
    [Theory]
    [InlineData(false, "PR:0 :0 :0", "down up -", false)] // a tap between two frames reaches the game in two
    [InlineData(false, "P:1 :1 R:0", "down - up", false)] // an ordinary click: each change in its own frame
    [InlineData(false, "PRPR:0 :0 :0 :0 :0", "down up down up -", false)] // a double tap, every change kept
    [InlineData(true, "RP:1 :1 :1", "up down -", true)] // held already: a release and a press that came together
    [InlineData(false, ":1 :1", "down -", true)] // a press the look did not see: raylib's state is followed
    [InlineData(false, "P:1 :0 :0", "down up -", false)] // a release not seen: the button is not left held
    [InlineData(false, "PP:1 :1", "down -", true)] // a repeated press is one press
    public void The_game_gets_each_press_and_release_in_order_one_a_frame(bool heldBefore, string frames, string seen, bool heldAtEnd)
    {
        var pending = new Queue<(bool Down, Vector2 At)>();
        bool down = heldBefore;
        var what = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            foreach (var e in parts[0]) pending.Enqueue((e == 'P', Vector2.Zero));
            var input = new Input();
            ClickKeeper.Deliver(pending, ref down, input, Vector2.Zero, parts[1] == "1");
            what.Add(input.pointerDown ? "down" : input.pointerUp ? "up" : "-");
            Assert.Equal(down, input.pointerHeld);
        }
        Assert.Equal(seen, string.Join(' ', what));
        Assert.Equal(heldAtEnd, down);
    }

    [Fact]
    public void A_kept_press_is_placed_where_it_happened_and_one_only_followed_is_placed_at_the_pointer()
    {
        var pending = new Queue<(bool Down, Vector2 At)>();
        bool down = false;
        pending.Enqueue((true, new Vector2(10, 20)));
        pending.Enqueue((false, new Vector2(30, 40)));
        var press = new Input();
        ClickKeeper.Deliver(pending, ref down, press, new Vector2(50, 60), false);
        Assert.Equal(new Vector2(10, 20), press.pointerPosition);
        var release = new Input();
        ClickKeeper.Deliver(pending, ref down, release, new Vector2(50, 60), false);
        Assert.True(release.pointerUp);
        Assert.Equal(new Vector2(30, 40), release.pointerPosition);
        var followed = new Input();
        ClickKeeper.Deliver(pending, ref down, followed, new Vector2(50, 60), true);
        Assert.True(followed.pointerDown);
        Assert.Equal(new Vector2(50, 60), followed.pointerPosition);
    }
}
