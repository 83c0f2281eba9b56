using System.Numerics;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class CameraFramingTests
{
    /// <summary>
    /// Combines four window shapes with two car limits, which makes eight cases.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (900, 900), (720, 1280) })
            foreach (int capacity in new[] { 6, 25 })
                yield return new object[] { w, h, capacity };
    }

    private static TestGame Launch(int width, int height, int capacity, float size = 5.5f)
    {
        // The invariant culture keeps the decimal point in the JSON: a comma culture would write
        // 5,5 and break the record.
        var t = TestGame.Launch(record: $"{{\"fishcountLimit\":{capacity},\"orthographicSize\":{size.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        // The new size takes effect on the next frame, so nothing may be measured before this
        // step.
        t.Step(TestGame.Frame);
        return t;
    }

    /// <summary>
    /// Reads the window size at the time of the call, so it follows a resize in the middle of a
    /// test. X and Y are pixels with Y growing downwards, and Z is the depth.
    /// </summary>
    private static Vector3 Screen(TestGame t, Vector3 p) =>
        t.Game.Camera.WorldToScreenPoint(p, t.Platform.ScreenWidth, t.Platform.ScreenHeight);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_path_point_is_in_view_clear_of_the_hud_in_every_window_shape(int width, int height, int capacity)
    {
        using var t = Launch(width, height, capacity);
        var (top, bottom) = Scene.MenuBuilder.HudBands(width, height);
        Assert.All(t.Fish.PathPointList, p =>
        {
            var s = Screen(t, p);
            // A point behind the camera can still project into the window, so the depth is checked
            // as well.
            Assert.True(s.Z > 0);
            Assert.InRange(s.X, 0, width);
            Assert.InRange(s.Y, top, height - bottom);
        });
    }

    /// <summary>The screen box of the corners of the box the airplane fills over every path point.</summary>
    private static List<Vector3> AirplanePath(TestGame t) => t.Fish.PathPointList
        .SelectMany(p => Services.LuckyItem.FlightBox(p, Scene.AirplaneModels.Reach)).Select(p => Screen(t, p)).ToList();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_track_and_the_airplanes_path_fill_the_room_the_hud_leaves_and_turn_with_a_portrait_window(int width, int height, int capacity)
    {
        using var t = Launch(width, height, capacity);
        var (top, bottom) = Scene.MenuBuilder.HudBands(width, height);
        var road = t.Fish.PathPointList.Select(p => Screen(t, p)).ToList();
        var air = AirplanePath(t);
        // The airplane flies off to one side of the track and above it: all of its path is in the window.
        Assert.All(air, s => { Assert.InRange(s.X, 0, width); Assert.InRange(s.Y, 0, height); });
        var both = road.Concat(air).ToList();
        float wide = (both.Max(s => s.X) - both.Min(s => s.X)) / width;
        float tall = (road.Max(s => s.Y) - road.Min(s => s.Y)) / (height - top - bottom);
        // Track and airplane together reach across (nearly) the whole window, or the track fills the
        // room between the HUD's bands; a portrait window looks along the track's long side, so there
        // the track runs up the window and fills its height.
        Assert.True(Math.Max(wide, tall) > 0.78f, $"{wide:F2} wide, {tall:F2} tall");
        Assert.Equal(width < height, t.Game.MainCamera.Turned);
        if (width < height) Assert.True(tall > 0.75f && wide > 0.45f, $"{wide:F2} wide, {tall:F2} tall");
    }

    [Fact]
    public void Cars_in_a_portrait_window_show_larger_than_they_would_unturned()
    {
        using var t = Launch(720, 1280, 6);
        var path = t.Fish.PathPointList;
        // Adds up the pixel distances between neighbouring points; the stretch from the last point
        // back to the first is left out in both measurements.
        float Length(IEnumerable<Vector3> pts) => pts.Zip(pts.Skip(1), (a, b) =>
            Vector2.Distance(new Vector2(Screen(t, a).X, Screen(t, a).Y), new Vector2(Screen(t, b).X, Screen(t, b).Y))).Sum();
        float turned = Length(path);
        // The same window framed as a landscape one would be (the track across the narrow width).
        t.Platform.ScreenWidth = 1280;
        t.Platform.ScreenHeight = 720;
        t.Step(TestGame.Frame);
        // Scales the landscape picture down to a window 720 wide: 3200 px of road there count as
        // 1800 px here.
        float across = Length(path) * 720f / 1280f;
        Assert.True(turned > 1.3f * across, $"{turned:F0} px of road against {across:F0}");
    }

    /// <summary>How much of the window the track spans (the larger of its width and height shares).</summary>
    private static float Span(TestGame t)
    {
        var road = t.Fish.PathPointList.Select(p => Screen(t, p)).ToList();
        return Math.Max((road.Max(s => s.X) - road.Min(s => s.X)) / t.Platform.ScreenWidth,
            (road.Max(s => s.Y) - road.Min(s => s.Y)) / t.Platform.ScreenHeight);
    }

    [Theory]
    [InlineData(1280, 720, 25)]
    [InlineData(800, 600, 25)]
    [InlineData(900, 900, 6)]
    [InlineData(720, 1280, 25)]
    [InlineData(720, 1280, 6)]
    [InlineData(1920, 1080, 25)]
    public void The_closest_preset_shows_the_whole_road_clear_of_the_hud_and_the_presets_widen_step_by_step(int width, int height, int capacity)
    {
        using var t = Launch(width, height, capacity);
        var ui = t.Game.UI_Control;
        var (top, bottom) = Scene.MenuBuilder.HudBands(width, height);
        ui.CaremaSetByLevel(1);
        // Both edges of the road (kerbs included) at every path point, not only its middle.
        var path = t.Fish.PathPointList;
        for (int i = 0; i < path.Count; i++)
        {
            var along = path[(i + 1) % path.Count] - path[(i + path.Count - 1) % path.Count];
            var side = Vector3.Normalize(new Vector3(-along.Z, 0, along.X)) * Scene.TrackWorldBuilder.Verge;
            foreach (var edge in new[] { path[i] - side, path[i] + side })
            {
                var s = Screen(t, edge);
                Assert.True(s.Z > 0);
                Assert.InRange(s.X, 0, width);
                Assert.InRange(s.Y, top, height - bottom);
            }
        }
        float closest = Span(t);
        ui.CaremaSetByLevel(4);
        Assert.Equal(1f, t.Game.Camera.zoom, 3);
        // A wide window has room round the road for a closer view; a tall one is framed by its height already.
        if (width > height) Assert.True(closest > Span(t) * 1.04f, $"the closest preset spans {closest:F2}, the framing {Span(t):F2}");
        // Presets in order never show the track larger, and past the framing smaller step by step.
        float last = float.MaxValue;
        for (int level = 1; level <= 7; level++)
        {
            ui.CaremaSetByLevel(level);
            if (level > 4) Assert.True(Span(t) < last, $"preset {level}");
            else Assert.True(Span(t) <= last + 1e-4f, $"preset {level}");
            last = Span(t);
        }
        Assert.Equal(7f, Data.orthographicSize);
        Assert.True(t.Game.Camera.zoom > 1.2f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void The_airplanes_whole_path_is_on_screen_from_the_framing_outwards(int width, int height)
    {
        foreach (int capacity in new[] { 6, 25 })
        {
            using var t = Launch(width, height, capacity);
            for (int level = 4; level <= 7; level++)
            {
                t.Game.UI_Control.CaremaSetByLevel(level);
                Assert.All(AirplanePath(t), s =>
                {
                    Assert.True(s.Z > 0);
                    Assert.InRange(s.X, 0, width);
                    Assert.InRange(s.Y, 0, height);
                });
            }
        }
    }

    [Fact]
    public void Resizing_the_window_frames_the_track_again()
    {
        using var t = Launch(1280, 720, 6);
        Assert.False(t.Game.MainCamera.Turned);
        t.Platform.ScreenWidth = 720;
        t.Platform.ScreenHeight = 1280;
        t.Step(TestGame.Frame);
        Assert.True(t.Game.MainCamera.Turned);
        Assert.All(t.Fish.PathPointList, p => Assert.InRange(Screen(t, p).X, 0, 720));
    }

    [Fact]
    public void A_car_is_picked_where_it_shows_in_a_portrait_window()
    {
        using var t = Launch(720, 1280, 6);
        var car = t.ShownCars().First();
        // Waits until SkyCheck is off and no interface element covers the car, since a touch would
        // otherwise not reach it.
        Assert.True(t.StepUntil(() => !car.SkyCheck && t.Game.Scene.EventSystem.HitTest(t.ScreenPointOf(car.gameObject.position)) == null));
        t.Touch(car);
        Assert.Same(car.gameObject, t.Fish.catchFish_01_Object);
    }
}
