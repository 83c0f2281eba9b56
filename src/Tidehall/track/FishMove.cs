/*
 * Drives one car per frame in a mode picked by Update: free driving while matchFish is null,
 * otherwise the jump while matchFishJumpCheck is set, and the approach after it. A pair is linked
 * on both sides, each car holding the other, with matchFishMain set on one. That main car lifts
 * both, measures the gap and calls Resolve, which merges equal levels into one car of the next
 * level or sends unequal ones back to the path. Free cars keep their distance by scanning the
 * lists in FishObject.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

/// <summary>
/// One car: its coin timer, free driving along the path points with distance keeping, and the
/// merge jump, which the main car of a pair carries out for both.
/// </summary>
public sealed class FishMove : Component
{
    public FishObject FishObject = null!;
    public ParticleEffect? AppearPartic;
    public int fishLevel;
    public int fishEachCoinValue = 2;
    public SceneObject? matchFish;
    public FishMove? matchFishFishMove;
    public bool matchFishMain;
    public Vector3 MyBoxColliderSize;
    /// <summary>
    /// Half the car's length along its forward axis. It places the coin label at the front and is
    /// added to the other car's half length to judge gaps.
    /// </summary>
    public float MyBoxColliderSize_Half_Z;
    public SceneObject? BubbleObject;
    public float updataLeftTime;
    public float Speed = 11;
    public float SpeedNow = 7;
    public float Speed_High = 12;
    public float Speed_Low = 9.5f;
    public bool oneAutoCheck;
    public float speedRandomLeftTime;
    public float fishCoinCreateLeftTime = Data.fishCoinCreateTime;
    public int PathPoint_Index;
    public Vector3 PathPoint;
    public float toPathPointDistance;
    public float matchCarDistance;
    public float toPathPointCloseTime;
    public float tomatchCarCloseTime;
    public float matchFishJump_Gravity;
    public float matchFishJump_accell = 6;
    public float matchFishJump_Value;
    public float DistanceGapToBeforeCar;
    public bool breakCar;
    public bool matchFishJumpCheck;
    public bool SkyCheck;
    public float TweCarsLength;
    public int BeforeCarPathPoint_Index;

    // Working fields.
    private Vector3 moveVector3 = new(0, 0, 1);
    private Quaternion fishRotation;
    private Vector3 bubbleScale;
    private Vector3 matchFishPosition;
    private Vector3 appearParticPosition;
    private Vector3 fishCoinPosition;
    private Vector3 fishDirection;

    public override int UpdateOrder => 1;
    public override bool WantsUpdate => true;

    /// <summary>
    /// The marker is scaled evenly from the car's length, so a Z size of 2.2 gives about 2.6; the
    /// collider size must be known by then. The flag is true for an auto merge, which makes Resolve
    /// leave the merge counter alone. A previous marker must be removed first, or it stays active
    /// with no car holding it.
    /// </summary>
    public void BubbleObjectSet(SceneObject BubbleObjectT, bool oneAutoCheck_T)
    {
        BubbleObject = BubbleObjectT;
        oneAutoCheck = oneAutoCheck_T;
        float s = MyBoxColliderSize.Z * 1.1818181f;
        bubbleScale = new Vector3(s, s, s);
        BubbleObject.localScale = bubbleScale;
        BubbleObject.position = gameObject.position + new Vector3(0, MyBoxColliderSize.Y * 0.5f, 0);
    }

    public void BubbleObjectRemove()
    {
        // Resolve calls this on both cars whether or not they carry a marker, so having none is a
        // normal case.
        if (BubbleObject == null) return;
        BubbleObject.SetActive(false);
        BubbleObject = null;
    }

    public void PathPoint_Set(int path_Index)
    {
        // Closes the loop: with 10 points, index 10 becomes 0. The list must not be empty.
        if (path_Index >= FishObject.PathPointList.Count) path_Index = 0;
        PathPoint_Index = path_Index;
        PathPoint = FishObject.PathPointList[path_Index];
        toPathPointCloseTime = 0;
    }

    /// <summary>
    /// Starts the lift at 8 units a second. It is called on both cars of a pair, because each needs
    /// its flag set to stay out of Approach, though only the main car's speed value is used.
    /// </summary>
    public void matchFishJump_Set()
    {
        matchFishJumpCheck = true;
        matchFishJump_Gravity = 8;
        FishObject.jumpParticleInstanceSet(scene.Random.Range(0, 3), gameObject.position);
    }

    public override void Update()
    {
        var self = gameObject;
        updataLeftTime = scene.smoothDeltaTime;
        float dt = updataLeftTime;

        // Coins keep coming in every mode, paired or not. The timer restarts from the full
        // interval, so one frame pays at most once.
        fishCoinCreateLeftTime -= dt;
        if (fishCoinCreateLeftTime < 0)
        {
            fishCoinPosition = self.position + self.forward * MyBoxColliderSize_Half_Z + new Vector3(0, MyBoxColliderSize.Y + 0.9f, 0);
            FishObject.InsertFishCoinBubble(fishCoinPosition, fishEachCoinValue);
            fishCoinCreateLeftTime = Data.fishCoinCreateTime;
        }

        // The non-main car matches no branch during the jump and does not move itself; the main
        // car lifts it.
        if (matchFish == null) FreeDrive(dt);
        else if (!matchFishJumpCheck) Approach(dt);
        else if (matchFishMain) Jump(dt);

        if (AppearPartic != null)
        {
            appearParticPosition = self.position - new Vector3(0, 0.15f, 0);
            AppearPartic.gameObject.position = appearParticPosition;
            if (!AppearPartic.IsPlaying) AppearPartic = null;
        }
        if (BubbleObject != null)
            BubbleObject.position = self.position + new Vector3(0, MyBoxColliderSize.Y * 0.5f, 0);

        // A new cruising speed between 9.5 and 12 is drawn every 2 to 5 seconds. This comes after
        // the driving step, so it first counts in the next frame.
        speedRandomLeftTime -= dt;
        if (speedRandomLeftTime < 0)
        {
            Speed = scene.Random.Range(Speed_Low, Speed_High);
            speedRandomLeftTime = scene.Random.Range(2f, 5f);
        }
    }

    private void FreeDrive(float dt)
    {
        var self = gameObject;
        toPathPointDistance = Vector3.Distance(self.position, PathPoint);
        if (toPathPointDistance < 6) toPathPointCloseTime += dt;
        // A point counts as reached within 2 units, or after 1.5 seconds spent within 6. The
        // second rule frees a car that circles a point because it cannot turn tightly enough.
        // Reaching a point also ends the fast return at speed 15.
        if (toPathPointDistance < 2 || toPathPointCloseTime > 1.5f)
        {
            SkyCheck = false;
            PathPoint_Set(PathPoint_Index + 1);
        }

        float target;
        if (SkyCheck)
        {
            Speed = 15;
            target = 15;
        }
        else target = DistanceScan();

        // Closes a share of the speed gap each frame, more gently while braking. From 7 towards 11
        // with a dt of 0.02, the step is 9 * 4 * 0.02 = 0.72.
        float k = breakCar ? 5 : 9;
        SpeedNow += k * (target - SpeedNow) * dt;
        Steer(PathPoint, dt);
    }

    /// <summary>The distance-keeping scan over the track list; returns the target speed.</summary>
    private float DistanceScan()
    {
        var cars = FishObject.LevelFish_List;
        var moves = FishObject.LevelFishMove_List;
        var myPosition = gameObject.position;
        for (int i = 0; i < cars.Count; i++)
        {
            // The car and move lists are read with the same index, so they must stay parallel.
            var other = moves[i];
            if (cars[i].activeSelf && other != this)
            {
                BeforeCarPathPoint_Index = other.PathPoint_Index;
                // Of two cars heading for the same point, the one farther from it is behind and
                // needs no braking. The next test keeps just cars aiming at this car's point or
                // the one after it.
                if (BeforeCarPathPoint_Index == PathPoint_Index && toPathPointDistance < other.toPathPointDistance) continue;
                if (BeforeCarPathPoint_Index < PathPoint_Index || BeforeCarPathPoint_Index > PathPoint_Index + 1) continue;
                DistanceGapToBeforeCar = Vector3.Distance(myPosition, cars[i].position);
                TweCarsLength = other.MyBoxColliderSize_Half_Z + MyBoxColliderSize_Half_Z;
                // With half lengths of 1 each, the target drops to 3 once the centres are less
                // than 5 apart, and below 2.5 the current speed is cut to 3 at once.
                if (DistanceGapToBeforeCar - 3 < TweCarsLength)
                {
                    Speed = 3;
                    if (DistanceGapToBeforeCar - 0.5f < TweCarsLength) SpeedNow = 3;
                    breakCar = true;
                    return 3;
                }
            }
            // Reached for this car's own entry, for inactive cars and for those far enough ahead,
            // so braking can be released before the scan ends. A blocking car later in the list
            // sets the flag and the speed of 3 again.
            if (breakCar)
            {
                Speed = scene.Random.Range(Speed_Low, Speed_High);
                breakCar = false;
            }
        }
        return Speed;
    }

    private void Steer(Vector3 point, float dt)
    {
        var self = gameObject;
        fishDirection = point - self.position;
        // With the target at the car's own position there is no direction to look in, so the
        // rotation is kept.
        if (fishDirection.LengthSquared() > 1e-8f)
        {
            var look = MathX.LookRotation(fishDirection, Vector3.UnitY);
            fishRotation = MathX.Slerp(self.rotation, look, dt * SpeedNow * 0.25f);
            self.rotation = fishRotation;
        }
        // The car moves along its own forward axis and not straight at the point, so it drives in
        // arcs. Its turning share grows with speed: 0.05 per frame at speed 10 and a dt of 0.02.
        moveVector3 = self.forward * (SpeedNow * dt);
        self.position += moveVector3;
    }

    private void Approach(float dt)
    {
        SpeedNow += (20 - SpeedNow) * dt * 3;
        matchFishPosition = matchFish!.position;
        Steer(matchFishPosition, dt);
        // Both cars steer at each other, but the main one alone goes on to measure, so a pair is
        // resolved once.
        if (!matchFishMain) return;
        matchCarDistance = Vector3.Distance(gameObject.position, matchFishPosition);
        if (matchCarDistance < 6) tomatchCarCloseTime += dt;
        if (matchCarDistance < 2 || tomatchCarCloseTime > 1.0f) Resolve();
    }

    private void Jump(float dt)
    {
        // Despite its name, matchFishJump_Gravity is the upward speed. It falls by 6 a second from
        // 8 to below 2.8, so the lift lasts about 0.87 seconds and ends while still rising.
        // Clearing both flags then lets Approach take over.
        matchFishJump_Value = matchFishJump_Gravity * dt;
        var lift = new Vector3(0, matchFishJump_Value, 0);
        gameObject.position += lift;
        matchFish!.position += lift;
        matchFishJump_Gravity -= matchFishJump_accell * dt;
        if (matchFishJump_Gravity < 2.8f)
        {
            matchFishJumpCheck = false;
            if (matchFishFishMove != null) matchFishFishMove.matchFishJumpCheck = false;
        }
    }

    private void Resolve()
    {
        tomatchCarCloseTime = 0;
        var partner = matchFishFishMove!;
        if (fishLevel == partner.fishLevel)
        {
            var midpoint = (gameObject.position + matchFishPosition) * 0.5f;
            // The pair is removed only after the higher car was inserted. If the insert returns
            // false, both cars stay active and are merely unlinked below.
            if (FishObject.LevelFishInsert(fishLevel + 1, midpoint, gameObject.rotation, true, false))
            {
                FishObject.Sound_Control.FishCreate_True_Play();
                FishObject.Sound_Control.EggToButterfly_Play();
                gameObject.SetActive(false);
                partner.gameObject.SetActive(false);
                FishObject.FishCountUI_Set();
                // Just merges not started by the auto button count towards the bonus;
                // OneAutoUI_Set grants an auto merge at the tenth.
                if (!oneAutoCheck)
                {
                    Data.OneAuto_Left_Count += 1;
                    FishObject.OneAutoUI_Set(false);
                }
                if (FishObject.FishShop_Menu.ActiveStateGet()) FishObject.FishShop_Menu.FishLevelCount_Set();
            }
        }
        else
        {
            // A mismatch sets the merge count back to zero and sends both cars to their path
            // points at speed 15.
            FishObject.FishCreate_False_Play();
            Data.OneAuto_Left_Count = 0;
            FishObject.OneAutoUI_Set(false);
            SkyCheck = true;
            partner.SkyCheck = true;
        }
        // Both sides are unlinked whatever the outcome. A null matchFish is what marks a car as
        // free, so matchFishFishMove may keep its old value.
        partner.matchFish = null;
        partner.BubbleObjectRemove();
        matchFish = null;
        BubbleObjectRemove();
    }
}
