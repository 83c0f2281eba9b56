/*
 * Checks how cars follow the path points and keep their distance, mostly by comparing a car's
 * state after a single frame with values worked out by hand. ClearTrack removes the cars of the
 * launch, Before computes a position on the path, and Cruiser puts a car there in a known driving
 * state. The expected speeds follow one formula: SpeedNow moves towards Speed by rate x difference
 * x Dt, with rate 5 while braking and 9 otherwise.
 */
using System.Numerics;
using Tidehall.Track;

namespace Tidehall.Tests;

public class DrivingTests
{
    private const float Dt = TestGame.Frame;

    /// <summary>A car on the ground heading for path point <paramref name="index"/>, out of the sky state.</summary>
    private static FishMove Cruiser(TestGame t, int level, Vector3 position, int index)
    {
        // Placing comes first and the driving state is set over it. The large speedRandomLeftTime
        // keeps a new random Speed from being drawn during the test, so the target stays 11 and
        // the expected values can be computed.
        var car = t.Place(level, position);
        car.PathPoint_Set(index);
        car.SkyCheck = false;
        car.speedRandomLeftTime = 100;
        car.Speed = 11;
        car.SpeedNow = 7;
        return car;
    }

    /// <summary>A point <paramref name="distance"/> before path point <paramref name="index"/> on the way from the previous one.</summary>
    private static Vector3 Before(TestGame t, int index, float distance, float side = 0)
    {
        var points = t.Fish.PathPointList;
        var p = points[index];
        // Adding Count before the remainder makes point 0 follow the last one: with index 0 this
        // gives Count - 1, not -1.
        var from = points[(index + points.Count - 1) % points.Count];
        var along = Vector3.Normalize(p - from);
        // Horizontal and at right angles to the way, so side shifts the car sideways without
        // changing its height.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        return p - along * distance + across * side;
    }

    [Fact]
    public void A_car_advances_to_the_next_point_and_wraps_to_0_after_the_last()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        int last = t.Fish.PathPointList.Count - 1;
        var car = Cruiser(t, 0, Before(t, 1, 1.5f), 1);
        t.Step(Dt);
        Assert.Equal(2, car.PathPoint_Index);

        car = Cruiser(t, 1, Before(t, last, 1.5f), last);
        t.Step(Dt);
        Assert.Equal(0, car.PathPoint_Index);
        Assert.Equal(t.Fish.PathPointList[0], car.PathPoint);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(7f, false)]
    public void A_car_held_near_its_point_for_more_than_1_5_seconds_advances(float distance, bool advances)
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var car = Cruiser(t, 0, Before(t, 3, distance), 3);
        car.SpeedNow = 0;
        // Half a frame short of the limit, so the single step below takes the timer to 1.5 + Dt /
        // 2, just past it. At distance 7 the car is too far off for that to count.
        car.toPathPointCloseTime = 1.5f - Dt / 2;
        t.Step(Dt);
        Assert.Equal(advances ? 4 : 3, car.PathPoint_Index);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(0.3f, true)]
    public void A_car_behind_another_brakes_and_a_very_close_one_drops_to_3_at_once(float gap, bool cut)
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        // The car behind is placed first so that it scans before the car ahead has moved.
        var behind = Cruiser(t, 0, Before(t, 3, 20), 3);
        var ahead = Cruiser(t, 0, Before(t, 3, 10), 3);
        // The gap is meant from bumper to bumper, so half of each car's length is added to get the
        // distance between centres.
        float centre = gap + behind.MyBoxColliderSize_Half_Z + ahead.MyBoxColliderSize_Half_Z;
        behind.gameObject.position = Before(t, 3, 10 + centre);

        t.Step(Dt);

        Assert.True(behind.breakCar);
        Assert.Equal(3f, behind.Speed);
        // At gap 2.0 the car slows gradually from 7; at 0.3 it is first set to 3, the braking
        // target, and the formula then adds nothing.
        float from = cut ? 3f : 7f;
        Assert.Equal(from + 5 * (3 - from) * Dt, behind.SpeedNow, 4);
        Assert.False(ahead.breakCar);
        Assert.Equal(7 + 9 * (11 - 7) * Dt, ahead.SpeedNow, 4);
    }

    /// <summary>
    /// With equal distances neither car counts as the one in front, so each sees the other as an
    /// obstacle.
    /// </summary>
    [Fact]
    public void Two_cars_equally_far_from_their_point_both_brake()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var a = Cruiser(t, 0, Before(t, 3, 10, side: 1.2f), 3);
        var b = Cruiser(t, 0, Before(t, 3, 10, side: -1.2f), 3);
        t.Step(Dt);
        Assert.True(a.breakCar);
        Assert.True(b.breakCar);
    }

    [Fact]
    public void A_car_heading_for_the_last_point_does_not_brake_for_a_car_that_wrapped_to_0()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        int last = t.Fish.PathPointList.Count - 1;
        var behind = Cruiser(t, 0, Before(t, last, 12), last);
        var ahead = Cruiser(t, 0, Before(t, last, 10), 0);
        // The 0.3 gap makes a car brake hard when both head for the same point; here only the
        // differing point index prevents it.
        behind.gameObject.position = Before(t, last, 10 + behind.MyBoxColliderSize_Half_Z + ahead.MyBoxColliderSize_Half_Z + 0.3f);
        t.Step(Dt);
        Assert.False(behind.breakCar);
        Assert.Equal(7 + 9 * (11 - 7) * Dt, behind.SpeedNow, 4);
    }

    [Fact]
    public void A_braking_car_with_nothing_close_ahead_stops_braking()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var car = Cruiser(t, 0, Before(t, 3, 10), 3);
        // Starts in the state that braking leaves behind; with the road clear, Speed must return
        // to the car's own range.
        car.breakCar = true;
        car.Speed = 3;
        t.Step(Dt);
        Assert.False(car.breakCar);
        Assert.InRange(car.Speed, car.Speed_Low, car.Speed_High);
    }

    [Fact]
    public void A_car_in_the_sky_state_aims_at_15_and_ignores_the_cars_around_it()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var flyer = Cruiser(t, 0, Before(t, 3, 20), 3);
        // Only 1.5 between the centres, close enough to make a car on the ground brake.
        Cruiser(t, 0, Before(t, 3, 18.5f), 3);
        flyer.SkyCheck = true;
        t.Step(Dt);
        Assert.False(flyer.breakCar);
        Assert.Equal(15f, flyer.Speed);
        Assert.Equal(7 + 9 * (15 - 7) * Dt, flyer.SpeedNow, 4);
        Assert.True(flyer.SkyCheck);
    }

    [Fact]
    public void Inserted_cars_fly_down_and_leave_the_sky_state_at_their_first_point()
    {
        using var t = TestGame.Launch();
        var cars = t.ShownCars().ToList();
        Assert.All(cars, c => Assert.True(c.SkyCheck));
        // The limit of 30 bounds the wait, so a car that never reaches its first point fails the
        // test instead of looping on.
        Assert.True(t.StepUntil(() => cars.All(c => !c.SkyCheck), 30));
        Assert.All(cars, c => Assert.InRange(c.gameObject.position.Y, -3f, 3f));
    }
}
