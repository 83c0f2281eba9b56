/*
 * Checks what a press on the screen does to the cars: catching, releasing, pairing, or nothing.
 * Track prepares a game holding just the requested cars, and the tests press through Touch or
 * TapScreen, which register a tap and run one frame, so the result can be read straight after the
 * call. The caught car is read from the catchFish_01 members of Fish, a pair from the matchFish
 * links of its two cars.
 */
using System.Numerics;
using Tidehall.Track;

namespace Tidehall.Tests;

public class TouchTests
{
    /// <summary>
    /// Car i of the result has levels[i] and stands on open spot i. The caller owns the returned
    /// game and has to dispose it.
    /// </summary>
    private static (TestGame t, List<FishMove> cars) Track(params int[] levels)
    {
        var t = TestGame.Launch();
        t.ClearTrack();
        var spots = t.OpenSpots();
        // One spot more than there are cars is required, so that a test can still press a place
        // where no car stands; Track(0) needs two.
        Assert.True(spots.Count >= levels.Length + 1, "the track shows too few separate spots");
        var cars = levels.Select((l, i) => t.Place(l, spots[i])).ToList();
        foreach (var c in cars) c.SkyCheck = false;
        // Sounds from the launch and from placing cars are dropped, so the tests count only what
        // their own presses play.
        t.Platform.RecordedAudio.OneShots.Clear();
        return (t, cars);
    }

    [Fact]
    public void A_first_press_selects_the_car_and_a_second_press_releases_it_silently()
    {
        var (t, cars) = Track(0, 0);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game.
        using var _ = t;
        var car = cars[0];
        t.Touch(car);
        Assert.Same(car.gameObject, t.Fish.catchFish_01_Object);
        Assert.Equal(0, t.Fish.catchFish_01_Level);
        Assert.NotNull(car.BubbleObject);
        Assert.True(car.BubbleObject!.activeSelf);
        Assert.Equal(new[] { ("FishCatchSound", 0.85f) }, t.Platform.RecordedAudio.OneShots);

        // The release sets car.BubbleObject to null, so the marker has to be kept here for its
        // hiding to be checked.
        var marker = car.BubbleObject;
        t.Touch(car);
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.Null(car.BubbleObject);
        Assert.False(marker.activeSelf);
        Assert.Single(t.Platform.RecordedAudio.OneShots);
    }

    [Fact]
    public void A_press_where_the_ray_hits_nothing_releases_the_caught_car()
    {
        var (t, cars) = Track(0);
        using var _ = t;
        // OpenSpots works from the path, the camera and the HUD, not from the cars, so it gives
        // the same order as inside Track. The car took spot 0, and spot 1 lies at least 160 pixels
        // from it on the screen.
        var empty = t.OpenSpots()[1];
        t.Touch(cars[0]);
        t.TapScreen(t.ScreenPointOf(empty + new Vector3(0, 1, 0)));
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.Null(cars[0].BubbleObject);
    }

    [Fact]
    public void Two_pressed_cars_are_paired_with_the_second_as_main()
    {
        var (t, cars) = Track(2, 5);
        using var _ = t;
        t.Touch(cars[0]);
        t.Touch(cars[1]);
        var (first, second) = (cars[0], cars[1]);
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.Null(t.Fish.catchFish_01_FishMove);
        // The link runs both ways while the caught slot is emptied, so the next press starts a new
        // selection.
        Assert.Same(first.gameObject, second.matchFish);
        Assert.Same(second.gameObject, first.matchFish);
        Assert.True(second.matchFishMain);
        Assert.False(first.matchFishMain);
        Assert.True(first.matchFishJumpCheck && second.matchFishJumpCheck);
        Assert.NotNull(first.BubbleObject);
        Assert.NotNull(second.BubbleObject);
        Assert.False(second.oneAutoCheck);
        Assert.Equal(2, t.Sounds.Count(s => s == "FishCatchSound"));
    }

    [Fact]
    public void A_busy_car_is_ignored()
    {
        var (t, cars) = Track(1, 1, 1);
        using var _ = t;
        t.Touch(cars[0]);
        t.Touch(cars[1]);
        // Pressing a car of the pending pair selects nothing.
        t.Touch(cars[0]);
        Assert.Null(t.Fish.catchFish_01_Object);
        // With a car caught, pressing a busy car leaves the caught car waiting.
        t.Touch(cars[2]);
        t.Touch(cars[1]);
        // The refused press must change neither side: car 2 stays caught and unpaired, and car 1
        // keeps its link to car 0.
        Assert.Same(cars[2].gameObject, t.Fish.catchFish_01_Object);
        Assert.Null(cars[2].matchFish);
        Assert.Same(cars[0].gameObject, cars[1].matchFish);
    }

    [Fact]
    public void A_press_on_a_button_over_the_track_does_not_select_the_car_under_it()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var point = t.ScreenCenterOf(t.Game.Hud.AutoButton.gameObject);
        var ray = t.Game.Camera.ScreenPointToRay(point, t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        // The car stands where the ray through the button meets the track's height.
        float height = t.Fish.PathPointList[0].Y;
        // Solves origin.Y + k * direction.Y = height for k. With an origin height of 50, a
        // direction Y of -0.5 and a track height of 0, k is 100.
        var ground = ray.origin + ray.direction * ((height - ray.origin.Y) / ray.direction.Y);
        var car = t.Place(0, ground);
        // Without this check the test could pass merely because the press missed the car.
        Assert.True(t.Game.Scene.Raycast(ray, out var hit) && hit.gameObject == car.gameObject,
            "the ray through the button should meet the car");

        t.TapScreen(point);
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.Null(car.BubbleObject);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void A_press_just_beside_a_car_takes_it_and_one_well_away_does_not(int width, int height)
    {
        var (t, cars) = Track(0);
        using var _ = t;
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        // The frame at the new size runs before the centre is taken, as a step may move the car.
        t.Step(TestGame.Frame);
        var car = cars[0];
        var centre = t.ScreenPointOf(car.gameObject.position + new Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0));
        // Asks the scene's ray cast directly, leaving out any margin that the press handling adds
        // around a car.
        bool Misses(Vector2 p) => !t.Game.Scene.Raycast(t.Game.Camera.ScreenPointToRay(p, width, height), out var _1);
        // Walk up the screen from the car's middle to just past its body.
        var beside = centre;
        while (!Misses(beside)) beside.Y -= 1;
        // Four more pixels up, the exact ray misses the body, yet the press must still take the
        // car.
        beside.Y -= 4;
        t.TapScreen(beside);
        Assert.Same(car.gameObject, t.Fish.catchFish_01_Object);

        // The distance scales with the screen height: 120 pixels at 720, 100 at 600. The car is
        // still caught from the press before, so an empty slot afterwards means that this press
        // released it.
        var away = centre - new Vector2(0, 120 * height / 720f);
        Assert.True(Misses(away));
        t.TapScreen(away);
        Assert.Null(t.Fish.catchFish_01_Object);
    }
}
