/*
 * Checks that the camera frames the whole track in wide, square and tall windows. Launch starts a
 * game with a given car limit, resizes the window and steps one frame so that the camera adapts.
 * The tests then project the path points to pixels with Screen and compare them with the window
 * and with the bands taken up by the HUD. Turned tells whether the camera looks along the long
 * side of the track, as it does in a portrait window.
 */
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

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_track_fills_the_room_the_hud_leaves_and_turns_with_a_portrait_window(int width, int height, int capacity)
    {
        using var t = Launch(width, height, capacity);
        var (top, bottom) = Scene.MenuBuilder.HudBands(width, height);
        var screen = t.Fish.PathPointList.Select(p => Screen(t, p)).ToList();
        // The width is compared with the whole window, but the height only with what lies between
        // the two HUD bands.
        float wide = (screen.Max(s => s.X) - screen.Min(s => s.X)) / width;
        float tall = (screen.Max(s => s.Y) - screen.Min(s => s.Y)) / (height - top - bottom);
        // One side of the track reaches across (nearly) all the room; a portrait window looks along the
        // track's long side, so there the track runs up the window and fills its height.
        Assert.True(Math.Max(wide, tall) > 0.8f, $"{wide:F2} wide, {tall:F2} tall");
        // A square window is not turned, because the width must be strictly smaller than the
        // height.
        Assert.Equal(width < height, t.Game.MainCamera.Turned);
        if (width < height) Assert.True(tall > 0.8f && wide > 0.45f, $"{wide:F2} wide, {tall:F2} tall");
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(900, 900)]
    [InlineData(720, 1280)]
    public void The_closest_preset_still_shows_every_path_point_and_the_farthest_shows_more(int width, int height)
    {
        using var t = Launch(width, height, 25);
        var ui = t.Game.UI_Control;
        // A smaller zoom value is closer. At this preset points may slip under the HUD, so they
        // are checked against the full window only.
        ui.CaremaSetByLevel(1);
        float closest = t.Game.Camera.zoom;
        Assert.All(t.Fish.PathPointList, p =>
        {
            var s = Screen(t, p);
            Assert.InRange(s.X, 0, width);
            Assert.InRange(s.Y, 0, height);
        });
        ui.CaremaSetByLevel(4);
        // Preset 4 is the neutral one, with a zoom of exactly 1.
        Assert.Equal(1f, t.Game.Camera.zoom, 3);
        ui.CaremaSetByLevel(7);
        float farthest = t.Game.Camera.zoom;
        Assert.True(closest < 1f && farthest > 1.2f, $"{closest} .. {farthest}");
        // Presets in order zoom out step by step.
        float last = 0;
        for (int level = 1; level <= 7; level++)
        {
            ui.CaremaSetByLevel(level);
            Assert.True(t.Game.Camera.zoom > last);
            last = t.Game.Camera.zoom;
        }
        // The loop ended on preset 7, and that choice must be kept in the saved setting.
        Assert.Equal(7f, Data.orthographicSize);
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
