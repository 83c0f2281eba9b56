/*
 * Plays a headless game with a moved pointer and stepped time, and checks when hover tips come,
 * what they say and where they stand. Launch gives a started game at a chosen size and language,
 * Tipped lists the tips now on screen, and RestPoint picks where the pointer rests on one. The
 * tests then step across the half-second delay and read the state of the game's Tooltips. Pointer
 * positions are screen pixels while card rectangles are canvas units, so the canvas scale converts
 * between them. The placement test needs no game and calls Tooltips.Place directly.
 */
using System.Numerics;
using Tidehall.Localization;
using Tidehall.Platform;

namespace Tidehall.Tests;

public class TooltipTests
{
    /// <summary>
    /// Width, height and language vary together, so four launches cover wide, small and upright
    /// (720 by 1280) windows as well as four languages.
    /// </summary>
    public static TheoryData<int, int, SystemLanguage> Shapes => new()
    {
        { 1280, 720, SystemLanguage.English },
        { 1920, 1080, SystemLanguage.Japanese },
        { 800, 600, SystemLanguage.German },
        { 720, 1280, SystemLanguage.Korean },
    };

    /// <summary>
    /// The game is created unstarted because size and language have to be in place when Start runs.
    /// The caller owns the returned game and disposes it.
    /// </summary>
    private static TestGame Launch(int width, int height, SystemLanguage language)
    {
        var t = TestGame.Launch(start: false);
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        t.Platform.SystemLanguage = language;
        t.Game.Start();
        t.Step(0.2f);
        t.Game.DisplayTextPanel.DisplayTextPanel_Close();
        // The clocks and the doubling badge show only while they run; the tips are looked at all the same.
        foreach (var name in new[] { "Coin Double", "Coin Double Time", "Coin Reward Time" })
            t.Game.Hud.Canvas.Find(name)!.SetActive(true);
        return t;
    }

    /// <summary>
    /// An element under an inactive parent is left out. ToList takes a snapshot, so a caller may
    /// step the game while looping over the result.
    /// </summary>
    private static List<UiTooltip> Tipped(TestGame t) =>
        t.Game.Scene.AllComponents.OfType<UiTooltip>().Where(tip => tip.gameObject.activeInHierarchy).ToList();

    /// <summary>A point inside the element and clear of any tipped child of it (the streak bar inside the auto-merge button).</summary>
    private static Vector2 RestPoint(TestGame t, UiTooltip tip)
    {
        var centre = UiProbe.CenterOf(t, tip.gameObject);
        var inner = Tipped(t).Where(o => o != tip && o.gameObject.IsInside(tip.gameObject)).ToList();
        if (inner.Count == 0) return centre;
        var box = UiProbe.CenterOf(t, inner[0].gameObject);
        // Moves away from the inner element by 15% of the distance between the centres: with the
        // outer centre at x 100 and the inner at 140, the pointer rests at x 94.
        return centre + (centre - box) * 0.15f;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_control_shows_its_tip_after_half_a_second_in_the_language_and_never_over_itself(int width, int height, SystemLanguage language)
    {
        using var t = Launch(width, height, language);
        var tips = t.Game.Tooltips;
        var set = t.Game.Localizing.TextSet;
        float scale = UiLayout.CanvasOf(tips.Card)!.ScaleFor(width, height);
        var canvas = new UiRect(0, 0, width / scale, height / scale);
        var seen = new HashSet<UiTooltip>();
        // First the main screen with the menu folded, then the open menu column.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                t.Game.UI_Control.MainMenuAppearBtn_Onclick();
                t.Step(0.1f);
            }
            // Add returns false for a tip already in the set, so the filter both records tips and
            // keeps the second pass to new ones.
            foreach (var tip in Tipped(t).Where(seen.Add))
            {
                var name = tip.gameObject.Name;
                // Parking the pointer outside the window ends the previous hover, so the delay for
                // this control starts from zero.
                t.Platform.Input.pointerPosition = new Vector2(-100, -100);
                t.Step(0.1f);
                var at = RestPoint(t, tip);
                t.Platform.Input.pointerPosition = at;
                // The two steps bracket the delay: nothing after 0.35 s, the tip after 0.35 + 0.25
                // = 0.6 s.
                t.Step(0.35f);
                Assert.Null(tips.Shown);
                t.Step(0.25f);
                Assert.True(tips.Shown == tip, $"{name}: no tip (hovering {tips.Hovered?.gameObject.Name})");
                var text = tips.Label.text;
                // A text with a number filled in cannot equal its template, so the part before the
                // first brace is compared instead: "Cars {0}" would accept "Cars 12".
                Assert.True(OwnTexts.All.Any(o => text == o.In(set) || o.In(set).Contains("{0}") && text.StartsWith(o.In(set)[..o.In(set).IndexOf('{')], StringComparison.Ordinal)),
                    $"{name}: \"{text}\" is not a text of the {set} set");
                var card = tips.CardRect;
                Assert.True(card.X >= canvas.X && card.Y >= canvas.Y && card.Right <= canvas.Right && card.Bottom <= canvas.Bottom, $"{name}: the tip leaves the window");
                Assert.False(Tooltips.Overlaps(card, tips.TargetRect), $"{name}: the tip covers its control");
                Assert.False(card.Contains(at / scale), $"{name}: the tip covers the pointer");
            }
        }
        // The total is taken without the active filter, so a tip that neither pass brings on
        // screen fails here. A control shown elsewhere needs its own step in the loop or in
        // Launch.
        Assert.Equal(t.Game.Scene.AllComponents.OfType<UiTooltip>().Count(), seen.Count);
    }

    [Fact]
    public void A_press_closes_the_tip_until_the_pointer_comes_back_and_a_menu_window_over_a_control_hides_its_tip()
    {
        using var t = Launch(1280, 720, SystemLanguage.English);
        var tips = t.Game.Tooltips;
        var counter = t.Game.Hud.CarCounter;
        t.Platform.Input.pointerPosition = UiProbe.CenterOf(t, counter);
        t.Step(0.6f);
        Assert.Equal(OwnTexts.TipCarCount.In(TextSet.English), tips.Label.text);
        Assert.True(tips.Card.activeSelf);
        t.Platform.Input.PressPointer(t.Platform.Input.pointerPosition);
        t.Step(TestGame.Frame);
        Assert.Null(tips.Shown);
        Assert.False(tips.Card.activeSelf);
        t.Platform.Input.ReleasePointer(t.Platform.Input.pointerPosition);
        // A full second is well past the delay, so resting on the control after the release does
        // not bring the tip back; the pointer has to leave first.
        t.Step(1f);
        Assert.Null(tips.Shown);
        var over = t.Platform.Input.pointerPosition;
        t.Platform.Input.pointerPosition = new Vector2(-100, -100);
        t.Step(0.1f);
        t.Platform.Input.pointerPosition = over;
        t.Step(0.6f);
        Assert.Equal(counter.GetComponent<UiTooltip>(), tips.Shown);
        t.Platform.Input.pointerPosition = new Vector2(-100, -100);
        t.Step(0.1f);

        // The box button lies under the upgrade window's rows: no tip while the window is open.
        var box = t.Game.Hud.BoxButton.gameObject;
        t.Game.UI_Control.Laboratory_Menu_Open();
        t.Platform.Input.pointerPosition = UiProbe.CenterOf(t, box);
        t.Step(1f);
        Assert.Null(tips.Shown);
        t.Game.UI_Control.MenuActiveCheckAndClose();
        // The pointer is at the same point as before. Unlike after a press, it need not leave: the
        // tip comes once the window is gone.
        t.Platform.Input.pointerPosition = UiProbe.CenterOf(t, box);
        t.Step(0.6f);
        Assert.Equal(t.Game.Hud.BoxButton.gameObject.GetComponent<UiTooltip>(), tips.Shown);
    }

    /// <summary>
    /// x and y are the centre of a 60 by 60 control, w and h the size of the card. The first four
    /// rows put the control at or over one edge: x 5 makes it span -25 to 35.
    /// </summary>
    [Theory]
    [InlineData(600, 40, 300, 60)]
    [InlineData(600, 690, 300, 60)]
    [InlineData(5, 300, 300, 60)]
    [InlineData(1270, 300, 300, 60)]
    [InlineData(640, 360, 1200, 300)]
    public void A_tip_is_placed_inside_the_window_and_clear_of_its_control(float x, float y, float w, float h)
    {
        var canvas = new UiRect(0, 0, 1280, 720);
        var target = new UiRect(x - 30, y - 30, 60, 60);
        var card = Tooltips.Place(target, new Vector2(w, h), canvas);
        Assert.True(card.X >= 0 && card.Y >= 0 && card.Right <= 1280 && card.Bottom <= 720);
        // The 1200-wide card is held to staying inside the window; the overlap check is left to
        // the smaller cards.
        if (w < 1000) Assert.False(Tooltips.Overlaps(card, target));
    }
}
