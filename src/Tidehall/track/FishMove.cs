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
    /// <summary>The path point the car heads for; the track manager groups the cars by it.</summary>
    public int PathPoint_Index
    {
        get => _pathPointIndex;
        set
        {
            int from = _pathPointIndex;
            _pathPointIndex = value;
            if (from != value && TrackListIndex >= 0) FishObject.CarRetargeted(this, from);
        }
    }
    private int _pathPointIndex;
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

    /// <summary>Where the car stands in the track manager's lists (-1 before it is listed).</summary>
    internal int TrackListIndex = -1;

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
        if (BubbleObject == null) return;
        BubbleObject.SetActive(false);
        BubbleObject = null;
    }

    public void PathPoint_Set(int path_Index)
    {
        if (path_Index >= FishObject.PathPointList.Count) path_Index = 0;
        PathPoint_Index = path_Index;
        PathPoint = FishObject.PathPointList[path_Index];
        toPathPointCloseTime = 0;
    }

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

        fishCoinCreateLeftTime -= dt;
        if (fishCoinCreateLeftTime < 0)
        {
            fishCoinPosition = self.position + self.forward * MyBoxColliderSize_Half_Z + new Vector3(0, MyBoxColliderSize.Y + 0.9f, 0);
            FishObject.InsertFishCoinBubble(fishCoinPosition, fishEachCoinValue);
            fishCoinCreateLeftTime = Data.fishCoinCreateTime;
        }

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

        float k = breakCar ? 5 : 9;
        SpeedNow += k * (target - SpeedNow) * dt;
        Steer(PathPoint, dt);
    }

    /// <summary>
    /// The distance keeping; returns the target speed. The rule walks the whole track list: every car
    /// heading for this car's point or the next one (by number) and not behind it is examined, and
    /// the first of them in list order that is too close brakes this car; a car that was braking is
    /// released (a new random speed) at the first entry walked past that brakes nothing: a hidden car,
    /// this car itself, or a car examined and far enough away. Only the cars of the two groups can be
    /// examined, so they are walked in list order, and the rest of the list is known by where this
    /// car and the first hidden car stand in it: the outcome and the random draws are the walk's.
    /// </summary>
    internal float DistanceScan()
    {
        var fish = FishObject;
        var same = fish.CarsHeadingFor(PathPoint_Index);
        var next = PathPoint_Index + 1 < fish.PathPointList.Count ? fish.CarsHeadingFor(PathPoint_Index + 1) : NoCars;
        var myPosition = gameObject.position;
        int releaseAt = Math.Min(TrackListIndex, fish.FirstHiddenCar);
        int i = 0, j = 0;
        while (i < same.Count || j < next.Count)
        {
            FishMove other;
            if (j >= next.Count || (i < same.Count && same[i].TrackListIndex < next[j].TrackListIndex)) other = same[i++];
            else other = next[j++];
            if (other == this || !other.gameObject.activeSelf) continue;
            if (other.PathPoint_Index == PathPoint_Index && toPathPointDistance < other.toPathPointDistance) continue;
            float lengths = other.MyBoxColliderSize_Half_Z + MyBoxColliderSize_Half_Z;
            var otherPosition = other.gameObject.position;
            // A car well beyond braking reach is told by the squared distance, without the root.
            float reach = lengths + 3.01f;
            if (Vector3.DistanceSquared(myPosition, otherPosition) < reach * reach)
            {
                float gap = Vector3.Distance(myPosition, otherPosition);
                if (gap - 3 < lengths)
                {
                    BeforeCarPathPoint_Index = other.PathPoint_Index;
                    DistanceGapToBeforeCar = gap;
                    TweCarsLength = lengths;
                    if (breakCar && releaseAt < other.TrackListIndex) Speed = scene.Random.Range(Speed_Low, Speed_High);
                    Speed = 3;
                    if (gap - 0.5f < lengths) SpeedNow = 3;
                    breakCar = true;
                    return 3;
                }
            }
            if (other.TrackListIndex < releaseAt) releaseAt = other.TrackListIndex;
        }
        if (breakCar)
        {
            Speed = scene.Random.Range(Speed_Low, Speed_High);
            breakCar = false;
        }
        return Speed;
    }

    private static readonly List<FishMove> NoCars = new();

    /// <summary>
    /// Below this height and tilt a car is on the flat track: it is set down on it exactly. The
    /// height and tilt left from a drop would otherwise shrink frame by frame for ever, far below
    /// anything drawn, into numbers the processor works out slowly (subnormal floats: every car of
    /// a long-running track cost several times its steering); set down, the car turns about the
    /// vertical alone and stays on the ground.
    /// </summary>
    private const float FlatEnough = 1e-3f;

    private void Steer(Vector3 point, float dt)
    {
        var self = gameObject;
        var here = self.position;
        if (here.Y != 0 && MathF.Abs(here.Y) < FlatEnough && point.Y == 0)
        {
            var q = self.rotation;
            if (MathF.Abs(q.X) < FlatEnough && MathF.Abs(q.Z) < FlatEnough)
            {
                here.Y = 0;
                self.position = here;
                self.rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
            }
        }
        fishDirection = point - here;
        var rotation = self.rotation;
        if (fishDirection.LengthSquared() > 1e-8f)
        {
            var look = MathX.LookRotationUp(fishDirection);
            fishRotation = MathX.SlerpFast(rotation, look, dt * SpeedNow * 0.25f);
            self.rotation = fishRotation;
            // A car on the track (no parent) reads back the very rotation it was given.
            rotation = self.Parent == null ? fishRotation : self.rotation;
        }
        moveVector3 = MathX.Forward(rotation) * (SpeedNow * dt);
        self.position = self.Parent == null ? here + moveVector3 : self.position + moveVector3;
    }

    private void Approach(float dt)
    {
        SpeedNow += (20 - SpeedNow) * dt * 3;
        matchFishPosition = matchFish!.position;
        Steer(matchFishPosition, dt);
        if (!matchFishMain) return;
        matchCarDistance = Vector3.Distance(gameObject.position, matchFishPosition);
        if (matchCarDistance < 6) tomatchCarCloseTime += dt;
        if (matchCarDistance < 2 || tomatchCarCloseTime > 1.0f) Resolve();
    }

    private void Jump(float dt)
    {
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
            if (FishObject.LevelFishInsert(fishLevel + 1, midpoint, gameObject.rotation, true, false))
            {
                FishObject.Sound_Control.FishCreate_True_Play();
                FishObject.Sound_Control.EggToButterfly_Play();
                gameObject.SetActive(false);
                partner.gameObject.SetActive(false);
                FishObject.FishCountUI_Set();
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
            FishObject.FishCreate_False_Play();
            Data.OneAuto_Left_Count = 0;
            FishObject.OneAutoUI_Set(false);
            SkyCheck = true;
            partner.SkyCheck = true;
        }
        partner.matchFish = null;
        partner.BubbleObjectRemove();
        matchFish = null;
        BubbleObjectRemove();
    }
}
