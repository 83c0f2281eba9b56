using System.Numerics;
using Tidehall.Platform;
using Tidehall.Track;

namespace Tidehall.Tests;

/// <summary>
/// The track manager works out the turns of several free-driving cars at once, one car a lane. Each
/// car must end exactly where its own turn takes it, bit for bit (signed zeros included), or seeded
/// games would no longer replay; a car off the common case must be handed to its own turn.
/// </summary>
public class CarTurnTogetherTests
{
    private enum Kind { Level, PointBehind, FarHemisphere, Tilted, WideTurn, AtThePoint, PointAbove, Count }

    [Fact]
    public void Cars_turned_together_end_exactly_where_each_own_turn_takes_them()
    {
        using var t = TestGame.Launch(3);
        t.ClearTrack();
        var together = new FishMove[4];
        var alone = new FishMove[4];
        for (int i = 0; i < 4; i++)
        {
            together[i] = t.Place(i % 3, new Vector3(i * 10, 0, 0));
            alone[i] = t.Place(i % 3, new Vector3(i * 10, 0, 20));
        }
        var random = new Random(11);
        int laned = 0, commonCars = 0;
        for (int round = 0; round < 20000; round++)
        {
            int n = 1 + round % 4;
            for (int i = 0; i < n; i++)
            {
                var kind = (Kind)random.Next((int)Kind.Count);
                if (kind is Kind.Level or Kind.PointBehind or Kind.FarHemisphere or Kind.Tilted) commonCars++;
                var (position, rotation, point) = State(random, kind);
                float speed = random.NextSingle() * 20, dt = round % 5 == 0 ? 1f / 30 : TestGame.Frame;
                foreach (var car in new[] { together[i], alone[i] })
                {
                    car.gameObject.position = position;
                    car.gameObject.rotation = rotation;
                    car.PathPoint = point;
                    car.SpeedNow = speed;
                    car.updataLeftTime = dt;
                }
            }
            laned += FishMove.SteerTogether(together, n);
            for (int i = 0; i < n; i++) alone[i].Steer(alone[i].PathPoint, alone[i].updataLeftTime);
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(Bits(alone[i].gameObject.position), Bits(together[i].gameObject.position));
                Assert.Equal(Bits(alone[i].gameObject.rotation), Bits(together[i].gameObject.rotation));
            }
        }
        // The lanes did the common turns; the comparison did not pass by handing every car to its own turn.
        Assert.True(laned > commonCars * 9 / 10, $"{laned} cars turned in lanes of {commonCars} common turns");
    }

    /// <summary>A car's position, rotation and path point for one kind of turn.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Point) State(Random random, Kind kind)
    {
        float Between(float a, float b) => a + (b - a) * random.NextSingle();
        var position = new Vector3(Between(-30, 30), 0, Between(-30, 30));
        float heading = Between(0, 360);
        var rotation = MathX.AngleAxis(heading, Vector3.UnitY);
        // A point ahead, within a quarter turn either side of where the car looks.
        var ahead = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(Between(-80, 80), Vector3.UnitY) * rotation);
        var point = position + ahead * Between(2, 25);
        switch (kind)
        {
            case Kind.PointBehind:
                rotation = MathX.AngleAxis(Between(150, 210), Vector3.UnitY);
                point = position + Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(Between(-40, 40), Vector3.UnitY) * rotation) * Between(2, 25);
                break;
            case Kind.FarHemisphere:
                rotation = Quaternion.Negate(rotation);
                break;
            case Kind.Tilted:
                rotation = Quaternion.Normalize(MathX.AngleAxis(Between(-20, 20), Vector3.UnitX) * rotation);
                break;
            case Kind.WideTurn:
                point = position - ahead * Between(2, 25);
                break;
            case Kind.AtThePoint:
                point = position + new Vector3(Between(-1e-5f, 1e-5f), 0, Between(-1e-5f, 1e-5f));
                break;
            case Kind.PointAbove:
                position.Y = Between(-1e-3f, 1e-3f);
                point.Y = random.Next(2) == 0 ? 0 : Between(0.5f, 3);
                break;
        }
        return (position, rotation, point);
    }

    private static int[] Bits(Vector3 v) => new[] { F(v.X), F(v.Y), F(v.Z) };
    private static int[] Bits(Quaternion q) => new[] { F(q.X), F(q.Y), F(q.Z), F(q.W) };
    private static int F(float f) => BitConverter.SingleToInt32Bits(f);
}
