/*
 * Flies the coin-paying airplane in a simulated game and checks its clicks, its route and its
 * rewards. Each test launches its own TestGame, then acts on the plane by calling HitCommand, by
 * tapping the screen where its body shows, or by stepping time. A released plane starts with a
 * hitCount of 3 and each hit takes one off; at zero it disappears and a reward is drawn. Tests
 * that need a certain coin popup call NoAds first, because the draw may otherwise open the reward
 * dialog.
 */
using System.Numerics;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Tests;

public class AirplaneTests
{
    private static LuckyItem Plane(TestGame t) => t.Game.LuckyItem;

    /// <summary>No sponsor card can be shown: the airplane always pays its coin popup.</summary>
    private static void NoAds(TestGame t)
    {
        // Both ad sources are switched off before the load is requested, so that the request
        // already meets them in that state.
        t.Platform.ScriptedFallback.Ready = false;
        t.Platform.PrimaryAds.LoadSucceeds = false;
        t.Game.AdMob.CreateAndLoadRewardedAd();
    }

    /// <summary>The screen point of the airplane's body.</summary>
    private static Vector2 ScreenOf(TestGame t) => t.ScreenPointOf(Plane(t).gameObject.position + new Vector3(0, 0.5f, 0));

    /// <summary>Lets the airplane fly until its body is inside the screen box given, clear of the HUD.</summary>
    private static bool FliesInto(TestGame t, float left, float right, float top, float bottom) => t.StepUntil(() =>
    {
        // Taken afresh on each step because the airplane moves. A null HitTest means no interface
        // element lies at that point, so a later tap there is not caught by the HUD.
        var s = ScreenOf(t);
        return s.X > left && s.X < right && s.Y > top && s.Y < bottom && t.Game.Scene.EventSystem.HitTest(s) == null;
    }, 15);

    /// <summary>
    /// Fourteen payments of 5 make 70, which is raised to 100; 14 × 8 = 112 and 14 × 1000 = 14000
    /// are above the floor and are paid as they are.
    /// </summary>
    [Theory]
    [InlineData(5, 100)]
    [InlineData(8, 112)]
    [InlineData(1000, 14000)]
    public void Only_the_third_click_pays_a_popup_of_fourteen_payments_but_never_below_100(int coinsOfBest, int paid)
    {
        using var t = TestGame.Launch();
        NoAds(t);
        Data.fishLevel = 3;
        // The payment is looked up by level, so the entry changed must have the same index as the
        // fishLevel set above.
        t.Fish.FishEachCoinValue_List[3] = coinsOfBest;
        var plane = Plane(t);
        plane.InseartLuckyItem();
        // Cleared after the release, so the sound lists compared below hold only what the clicks
        // play.
        t.Platform.RecordedAudio.OneShots.Clear();
        // Effects may already be playing, so the clicks are checked against this count rather than
        // against zero.
        int effects = t.Fish.AppearParticleList.Count(e => e.IsPlaying);

        plane.HitCommand();
        plane.HitCommand();
        Assert.True(plane.gameObject.activeSelf);
        Assert.Equal(new[] { "WaterTicBicSound", "WaterTicBicSound" }, t.Sounds);
        Assert.Equal(effects + 2, t.Fish.AppearParticleList.Count(e => e.IsPlaying));
        Assert.False(plane.LuckItemValue.gameObject.activeSelf);

        // The third click only shows the amount. The balance must stay as it was until the popup
        // ends, which is why it is compared both right after the click and during the rise.
        long before = Data.fishCoin;
        plane.HitCommand();
        Assert.False(plane.gameObject.activeSelf);
        Assert.Equal(new[] { "WaterTicBicSound", "WaterTicBicSound", "WaterTicBicSound", "BubbleSound" }, t.Sounds);
        var popup = plane.LuckItemValue;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(paid.ToString(), popup.ValueText.text);
        Assert.Equal(before, Data.fishCoin);

        // The popup rises for 1.2 s and pays when it ends.
        var start = popup.gameObject.position;
        t.Step(1.0f);
        Assert.Equal(before, Data.fishCoin);
        Assert.True(popup.gameObject.position.Y > start.Y + 1.5f);
        // Brings the total to 1.3 s, just past the 1.2 s rise, so the popup is gone and the coins
        // have arrived.
        t.Step(0.3f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(before + paid, Data.fishCoin);
    }

    [Fact]
    public void Three_real_clicks_on_the_flying_airplane_pay_it()
    {
        // A fixed seed makes the flight repeatable, so the airplane crosses the wanted part of the
        // screen on each run.
        using var t = TestGame.Launch(seed: 3);
        NoAds(t);
        t.ClearTrack();
        var plane = Plane(t);
        plane.InseartLuckyItem();
        // Keep it in view: let it fly until its body is on the open screen, clear of the HUD.
        Assert.True(FliesInto(t, 200, 1100, 150, 500));
        long before = Data.fishCoin;
        // The screen point is worked out again for each tap, so a tap follows the airplane if it
        // has moved since the last one.
        for (int i = 0; i < 3; i++) t.TapScreen(ScreenOf(t));
        Assert.False(plane.gameObject.activeSelf);
        Assert.Equal(0, plane.hitCount);
        t.Step(1.5f);
        // Fourteen times a whole number cannot be exactly 100, so this is the minimum payment and
        // not a multiple of the car's value.
        Assert.Equal(before + 100, Data.fishCoin);
    }

    [Fact]
    public void A_press_just_beside_the_flying_airplane_counts_as_a_hit_and_one_far_from_it_does_not()
    {
        using var t = TestGame.Launch(seed: 3);
        NoAds(t);
        t.ClearTrack();
        var plane = Plane(t);
        plane.InseartLuckyItem();
        Assert.True(FliesInto(t, 300, 1000, 200, 450));
        // Walk right from the airplane until a press there no longer strikes its hit box, then a little further.
        bool Strikes(Vector2 at) =>
            t.Game.Scene.Raycast(t.Game.Camera.ScreenPointToRay(at, t.Platform.ScreenWidth, t.Platform.ScreenHeight), out var hit)
            && hit.gameObject == plane.gameObject;
        // No time is stepped during the walk, so the airplane stands still while the point moves
        // right one pixel at a time to the edge of its hit box.
        var beside = ScreenOf(t);
        while (Strikes(beside)) beside.X += 1;
        // Six pixels outside the hit box the ray misses, yet the tap must still take hitCount from
        // 3 to 2: a press has some tolerance round the airplane. Another 120 pixels away it must
        // change nothing.
        beside.X += 6;
        t.TapScreen(beside);
        Assert.Equal(2, plane.hitCount);
        t.TapScreen(beside + new Vector2(120, 0));
        Assert.Equal(2, plane.hitCount);
    }

    [Fact]
    public void A_flight_follows_the_track_backwards_at_height_14_then_leaves_through_the_farthest_exit()
    {
        using var t = TestGame.Launch(seed: 5);
        var plane = Plane(t);
        var points = t.Fish.PathPointList;
        plane.InseartLuckyItem();
        Assert.True(plane.gameObject.activeSelf);
        Assert.Equal(14f, plane.gameObject.position.Y, 3);
        Assert.Equal(3, plane.hitCount);
        // The airplane has several models, and exactly one of them is shown for a flight.
        Assert.Single(plane.airPlaneList, m => m.activeSelf);
        int first = plane.PathPoint_Index;
        var p = points[first];
        // The target is not the path point itself but a spot 20 units along X and 3 along Z from
        // it, at the flying height.
        Assert.Equal(new Vector3(p.X + 20, 14, p.Z + 3), plane.PathPoint);

        // Each reached target is followed by the previous path point (0 by the last one).
        var visited = new List<int> { first };
        // Taken from the model in use, since airPlane_index selects it; its rotation is compared
        // after the flight to show that the propeller turns.
        var blur = plane.airPlane_Prop1Blur_List[plane.airPlane_index];
        var blurTurn = blur.localRotation;
        // 840 frames are 14 s of flight. The index is recorded only when it changes, so visited
        // holds the order of the targets and not one entry per frame.
        for (int frame = 0; frame < 14 * 60; frame++)
        {
            t.Step(TestGame.Frame);
            if (plane.PathPoint_Index != visited[^1]) visited.Add(plane.PathPoint_Index);
        }
        Assert.True(visited.Count >= 3, "the airplane moves on along the track");
        // Each index must be one less than the one before it, such as 7 then 6, and 0 is followed
        // by the last point of the track.
        for (int i = 1; i < visited.Count; i++)
            Assert.Equal(visited[i - 1] == 0 ? points.Count - 1 : visited[i - 1] - 1, visited[i]);
        Assert.NotEqual(blurTurn, blur.localRotation);
        Assert.False(plane.finalCheck);

        // Together with the 14 s above this makes 15.1 s; the switch to the exit falls somewhere
        // in this last stretch.
        t.Step(1.1f);
        Assert.True(plane.finalCheck);
        var here = plane.gameObject.position;
        // The farthest exit is measured from where the airplane is now, so the expected exit
        // depends on the flight and is not a fixed one.
        var farthest = plane.finalPositionList.OrderByDescending(e => Vector3.Distance(here, e)).First();
        Assert.Equal(farthest, plane.PathPoint);
        Assert.True(t.StepUntil(() => !plane.gameObject.activeSelf, 60));
        Assert.True(Vector3.Distance(plane.gameObject.position, farthest) < 6f);
    }

    [Fact]
    public void A_target_reached_only_within_6_units_is_given_up_after_one_and_a_half_seconds()
    {
        using var t = TestGame.Launch();
        var plane = Plane(t);
        plane.InseartLuckyItem();
        plane.PathPoint_Set(5);
        // Circle it 4 units off: never within 2, always within 6.
        plane.gameObject.position = plane.PathPoint + new Vector3(4, 0, 0);
        int frames = 0;
        // The airplane is put back 4 units from its target before each step, because the step
        // moves it. The limit of 200 frames ends the loop if the target is never given up.
        while (plane.PathPoint_Index == 5 && frames < 200)
        {
            plane.gameObject.position = plane.PathPoint + new Vector3(4, 0, 0);
            t.Step(TestGame.Frame);
            frames++;
        }
        Assert.Equal(4, plane.PathPoint_Index);
        // One and a half seconds at 60 frames a second are 90 frames; the two extra allow for
        // rounding in the summed frame times.
        Assert.InRange(frames, 90, 92);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100000)]
    public void A_path_index_out_of_range_becomes_the_last_point(int index)
    {
        using var t = TestGame.Launch();
        var plane = Plane(t);
        plane.PathPoint_Set(index);
        Assert.Equal(t.Fish.PathPointList.Count - 1, plane.PathPoint_Index);
    }

    /// <summary>Outcomes of many third clicks: (coin offers, review requests, coin popups).</summary>
    private static (int Offers, int Reviews, int Popups) Draws(TestGame t, int count)
    {
        var plane = Plane(t);
        var dialog = t.Game.Reward_Menu;
        int offers = 0, reviews = 0, popups = 0;
        for (int i = 0; i < count; i++)
        {
            plane.InseartLuckyItem();
            // One hit left makes the next HitCommand the paying one, without the two clicks before
            // it.
            plane.hitCount = 1;
            // No time passes between rounds, so a popup from the round before would still be
            // showing and would be counted again.
            plane.LuckItemValue.gameObject.SetActive(false);
            plane.HitCommand();
            if (dialog.ActiveStateGet())
            {
                if (dialog.Coin_Panel.activeSelf) offers++;
                if (dialog.Review_Panel.activeSelf) reviews++;
                // Closed before the next round, or the dialog would still be open and its panel
                // would be counted twice.
                dialog.ColseBtn_OnClick();
            }
            if (plane.LuckItemValue.gameObject.activeSelf) popups++;
        }
        return (offers, reviews, popups);
    }

    /// <summary>
    /// Review requests appear in the level 6 row, but not at level 5 nor once ReviewCheck is 1.
    /// Without an ad neither offers nor requests are drawn, even at level 20 with ReviewCheck at 0.
    /// </summary>
    [Theory]
    // level, review accepted, ad ready, share of offers, share of review requests (out of 1)
    [InlineData(6, 0, true, 1 / 8f, 1 / 8f)]
    [InlineData(5, 0, true, 1 / 7f, 0f)]
    [InlineData(20, 1, true, 1 / 7f, 0f)]
    [InlineData(20, 0, false, 0f, 0f)]
    public void The_reward_draw_follows_the_ad_and_the_review_state(int level, int reviewCheck, bool adReady, float offerShare, float reviewShare)
    {
        using var t = TestGame.Launch(seed: 11);
        if (!adReady) NoAds(t);
        Data.fishLevel = level;
        Data.ReviewCheck = reviewCheck;
        const int n = 1400;
        var (offers, reviews, popups) = Draws(t, n);
        // A click that led to no outcome would leave this sum short of n.
        Assert.Equal(n, offers + reviews + popups);
        // The counts may stray 30 percent from the expected share: 1/8 of 1400 is 175, so 122 to
        // 228 pass. A share of 0 gives the range 0 to 0, which allows none at all.
        Assert.InRange(offers, (int)(n * offerShare * 0.7f), (int)MathF.Ceiling(n * offerShare * 1.3f));
        Assert.InRange(reviews, (int)(n * reviewShare * 0.7f), (int)MathF.Ceiling(n * reviewShare * 1.3f));
    }
}
