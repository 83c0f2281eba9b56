using System.Numerics;
using Tidehall.Platform;
using Tidehall.Track;

namespace Tidehall.Tests;

/// <summary>
/// The car-ahead scan looks only at the cars grouped under the two path points the rule can pick;
/// it must decide exactly as the rule's walk over the whole track list does, random draws included
/// (a braking car is released at the first entry walked past that brakes nothing, hidden cars and
/// the car itself among them), or seeded games would no longer replay.
/// </summary>
public class CarAheadScanTests
{
    private readonly record struct Outcome(float Target, float Speed, float SpeedNow, bool Braking, bool Drew);

    /// <summary>The rule as written: every entry of the track list in order.</summary>
    private static Outcome Walk(FishObject fish, FishMove me)
    {
        float speed = me.Speed, speedNow = me.SpeedNow;
        bool braking = me.breakCar, drew = false;
        var myPosition = me.gameObject.position;
        for (int i = 0; i < fish.LevelFish_List.Count; i++)
        {
            var other = fish.LevelFishMove_List[i];
            if (fish.LevelFish_List[i].activeSelf && other != me)
            {
                int index = other.PathPoint_Index;
                if (index == me.PathPoint_Index && me.toPathPointDistance < other.toPathPointDistance) continue;
                if (index < me.PathPoint_Index || index > me.PathPoint_Index + 1) continue;
                float gap = Vector3.Distance(myPosition, fish.LevelFish_List[i].position);
                float lengths = other.MyBoxColliderSize_Half_Z + me.MyBoxColliderSize_Half_Z;
                if (gap - 3 < lengths)
                {
                    if (gap - 0.5f < lengths) speedNow = 3;
                    return new Outcome(3, 3, speedNow, true, drew);
                }
            }
            if (braking)
            {
                drew = true;
                braking = false;
                speed = float.NaN;
            }
        }
        return new Outcome(speed, speed, speedNow, braking, drew);
    }

    private static Outcome Scan(FishMove me, GameRandom random)
    {
        long before = random.Draws;
        float target = me.DistanceScan();
        bool drew = random.Draws != before;
        return new Outcome(target, me.Speed, me.SpeedNow, me.breakCar, drew);
    }

    private static bool Same(Outcome walk, Outcome scan) =>
        walk.Braking == scan.Braking && walk.Drew == scan.Drew && walk.SpeedNow == scan.SpeedNow &&
        (float.IsNaN(walk.Speed) ? scan.Speed == scan.Target : walk.Speed == scan.Speed && walk.Target == scan.Target);

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_grouped_scan_decides_as_the_walk_over_every_car(int seed, bool withHiddenCars)
    {
        using var t = TestGame.Launch(seed);
        t.ClearTrack();
        var fish = t.Fish;
        var random = t.Game.Scene.Random;
        // A crowded track: the cars catch up with each other and brake; some are hidden again, so
        // hidden entries sit before and between the shown ones in the list.
        var cars = new List<FishMove>();
        for (int i = 0; i < 30; i++) cars.Add(t.Place(i % 5, fish.PathPointList[i % 6] + new Vector3(0, 0, (i % 3) * 0.7f)));
        if (withHiddenCars)
            for (int i = 0; i < cars.Count; i += 4) cars[i].gameObject.SetActive(false);
        int braked = 0, drew = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            if (frame % 10 == 0)
            {
                foreach (var car in fish.LevelFishMove_List)
                {
                    if (!car.gameObject.activeSelf || car.SkyCheck) continue;
                    var (speed, speedNow, braking) = (car.Speed, car.SpeedNow, car.breakCar);
                    var walk = Walk(fish, car);
                    var scan = Scan(car, random);
                    Assert.True(Same(walk, scan), $"frame {frame}, car {car.TrackListIndex}: the walk gives {walk}, the scan {scan}");
                    if (scan.Braking) braked++;
                    if (scan.Drew) drew++;
                    (car.Speed, car.SpeedNow, car.breakCar) = (speed, speedNow, braking);
                }
            }
            t.Step(TestGame.Frame);
        }
        // The comparison saw both kinds of outcome, not one case over and over.
        Assert.True(braked > 50 && drew > 5, $"{braked} braking outcomes, {drew} releases");
    }
}
