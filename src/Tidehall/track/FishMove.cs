using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    /// <summary>The distance to the path point, as of this car's last step (the scan reads it of the cars ahead).</summary>
    public float toPathPointDistance
    {
        get => _toPathPointDistance;
        set
        {
            _toPathPointDistance = value;
            if (TrackListIndex >= 0) FishObject.AheadCars[TrackListIndex].ToPathPointDistance = value;
        }
    }
    private float _toPathPointDistance;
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

    /// <summary>
    /// The cars start after the track manager and before the camera (the scene's start order); the
    /// scene no longer steps them: the track manager does, after its own update (<see cref="FishObject.StepCars"/>).
    /// </summary>
    public override int UpdateOrder => 1;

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

    /// <summary>The frame count when the car was listed: it is stepped from the next frame on.</summary>
    internal long ListedInFrame;

    /// <summary>
    /// The car's step of the frame (<paramref name="frameTime"/>: the scene's frame time). A
    /// free-driving car's turn and move may be left to the track manager
    /// (<see cref="FishObject.SteerLater"/>), which works out several cars' at once.
    /// </summary>
    internal void Step(float frameTime)
    {
        var self = gameObject;
        updataLeftTime = frameTime;
        float dt = updataLeftTime;

        fishCoinCreateLeftTime -= dt;
        if (fishCoinCreateLeftTime < 0)
        {
            fishCoinPosition = self.position + self.forward * MyBoxColliderSize_Half_Z + new Vector3(0, MyBoxColliderSize.Y + 0.9f, 0);
            FishObject.InsertFishCoinBubble(fishCoinPosition, fishEachCoinValue);
            fishCoinCreateLeftTime = Data.fishCoinCreateTime;
        }

        bool later = false;
        if (matchFish == null) later = FreeDrive(dt);
        else
        {
            // A merging car reads and moves its partner, which must have moved first.
            FishObject.SteerPending();
            if (!matchFishJumpCheck) Approach(dt);
            else if (matchFishMain) Jump(dt);
        }
        if (!later) FollowersFollow();

        speedRandomLeftTime -= dt;
        if (speedRandomLeftTime < 0)
        {
            Speed = scene.Random.Range(Speed_Low, Speed_High);
            speedRandomLeftTime = scene.Random.Range(2f, 5f);
        }
    }

    /// <summary>The appear effect and the marker follow the car once it has moved.</summary>
    internal void FollowersFollow()
    {
        if (AppearPartic == null && BubbleObject == null) return;
        var self = gameObject;
        if (AppearPartic != null)
        {
            appearParticPosition = self.position - new Vector3(0, 0.15f, 0);
            AppearPartic.gameObject.position = appearParticPosition;
            if (!AppearPartic.IsPlaying) AppearPartic = null;
        }
        if (BubbleObject != null)
            BubbleObject.position = self.position + new Vector3(0, MyBoxColliderSize.Y * 0.5f, 0);
    }

    /// <summary>Free driving; true when the turn and move are left to the track manager.</summary>
    private bool FreeDrive(float dt)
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
        else
        {
            // The scan reads where the cars heading for these points stand now.
            FishObject.SteerPendingHeadingFor(PathPoint_Index);
            target = DistanceScan();
        }

        float k = breakCar ? 5 : 9;
        SpeedNow += k * (target - SpeedNow) * dt;
        if (CanSteerLater(PathPoint))
        {
            FishObject.SteerLater(this);
            return true;
        }
        Steer(PathPoint, dt);
        return false;
    }

    /// <summary>
    /// The distance keeping; returns the target speed. The rule walks the whole track list: every car
    /// heading for this car's point or the next one (by number) and not behind it is examined, and
    /// the first of them in list order that is too close brakes this car; a car that was braking is
    /// released (a new random speed) at the first entry walked past that brakes nothing: a hidden car,
    /// this car itself, or a car examined and far enough away. Only the cars of this point's group
    /// (heading for it or the next) can be examined, so they are walked in list order, and the rest of the list is known by where this
    /// car and the first hidden car stand in it: the outcome and the random draws are the walk's.
    /// </summary>
    internal float DistanceScan()
    {
        var fish = FishObject;
        int point = PathPoint_Index;
        var group = CollectionsMarshal.AsSpan(fish.CarsHeadingForOrNext(point));
        var cars = fish.AheadCars;
        var myPosition = gameObject.position;
        int me = TrackListIndex;
        float myDistance = _toPathPointDistance;
        int releaseAt = Math.Min(me, fish.FirstHiddenCar);
        foreach (int at in group)
        {
            ref var other = ref cars[at];
            if (at == me || !other.Shown) continue;
            if (other.PathPointIndex == point && myDistance < other.ToPathPointDistance) continue;
            float lengths = other.HalfLength + MyBoxColliderSize_Half_Z;
            var otherPosition = other.Object.position;
            // A car well beyond braking reach is told by the squared distance, without the root (the
            // reach is a hundredth beyond the braking distance, far more than any rounding: the sum
            // is taken in whatever order is quickest).
            float reach = lengths + 3.01f;
            float ex = myPosition.X - otherPosition.X, ey = myPosition.Y - otherPosition.Y, ez = myPosition.Z - otherPosition.Z;
            if (ex * ex + ey * ey + ez * ez < reach * reach)
            {
                float gap = Vector3.Distance(myPosition, otherPosition);
                if (gap - 3 < lengths)
                {
                    BeforeCarPathPoint_Index = other.PathPointIndex;
                    DistanceGapToBeforeCar = gap;
                    TweCarsLength = lengths;
                    if (breakCar && releaseAt < at) Speed = scene.Random.Range(Speed_Low, Speed_High);
                    Speed = 3;
                    if (gap - 0.5f < lengths) SpeedNow = 3;
                    breakCar = true;
                    return 3;
                }
            }
            if (at < releaseAt) releaseAt = at;
        }
        if (breakCar)
        {
            Speed = scene.Random.Range(Speed_Low, Speed_High);
            breakCar = false;
        }
        return Speed;
    }

    /// <summary>
    /// Below this height and tilt a car is on the flat track: it is set down on it exactly. The
    /// height and tilt left from a drop would otherwise shrink frame by frame for ever, far below
    /// anything drawn, into numbers the processor works out slowly (subnormal floats: every car of
    /// a long-running track cost several times its steering); set down, the car turns about the
    /// vertical alone and stays on the ground.
    /// </summary>
    private const float FlatEnough = 1e-3f;

    internal void Steer(Vector3 point, float dt)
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

    /// <summary>
    /// Whether the turn toward <paramref name="point"/> may be worked out with other cars'
    /// (<see cref="SteerTogether"/>): a car on the track (no parent) heading for a point level with it.
    /// </summary>
    private bool CanSteerLater(Vector3 point)
    {
        var self = gameObject;
        return self.Parent == null && point.Y - self.localPosition.Y == 0;
    }

    /// <summary>
    /// <see cref="Steer"/> toward their path points for up to four cars at once, one car a lane:
    /// each lane does the operations the single car's turn does, in the same order (the level turn,
    /// the polynomial blend, the move), so each car ends exactly where it would have alone; the
    /// chains of square roots, divisions and the blend's series of the cars overlap. A car off the
    /// common case (a turn too short to take, a wide turn, a point straight above or below) takes
    /// the single turn. Returns how many cars were turned in the lanes.
    /// </summary>
    internal static int SteerTogether(FishMove[] cars, int n)
    {
        var c0 = cars[0];
        var c1 = cars[n > 1 ? 1 : 0];
        var c2 = cars[n > 2 ? 2 : 0];
        var c3 = cars[n > 3 ? 3 : 0];
        var h0 = c0.gameObject.localPosition; var h1 = c1.gameObject.localPosition;
        var h2 = c2.gameObject.localPosition; var h3 = c3.gameObject.localPosition;
        var q0 = c0.gameObject.localRotation; var q1 = c1.gameObject.localRotation;
        var q2 = c2.gameObject.localRotation; var q3 = c3.gameObject.localRotation;
        var p0 = c0.PathPoint; var p1 = c1.PathPoint; var p2 = c2.PathPoint; var p3 = c3.PathPoint;
        var hx = Vector128.Create(h0.X, h1.X, h2.X, h3.X);
        var hy = Vector128.Create(h0.Y, h1.Y, h2.Y, h3.Y);
        var hz = Vector128.Create(h0.Z, h1.Z, h2.Z, h3.Z);
        var ax = Vector128.Create(q0.X, q1.X, q2.X, q3.X);
        var ay = Vector128.Create(q0.Y, q1.Y, q2.Y, q3.Y);
        var az = Vector128.Create(q0.Z, q1.Z, q2.Z, q3.Z);
        var aw = Vector128.Create(q0.W, q1.W, q2.W, q3.W);
        // The blend's share and the move's length, as the single turn works them out.
        var t = Vector128.Create(BlendShare(c0), BlendShare(c1), BlendShare(c2), BlendShare(c3));
        var step = Vector128.Create(c0.SpeedNow * c0.updataLeftTime, c1.SpeedNow * c1.updataLeftTime,
            c2.SpeedNow * c2.updataLeftTime, c3.SpeedNow * c3.updataLeftTime);

        // The direction to the point (level: no rise), and the look rotation's level turn.
        var dx = Vector128.Create(p0.X, p1.X, p2.X, p3.X) - hx;
        var dy = Vector128.Create(p0.Y, p1.Y, p2.Y, p3.Y) - hy;
        var dz = Vector128.Create(p0.Z, p1.Z, p2.Z, p3.Z) - hz;
        var flatSquared = dx * dx + dz * dz;
        var flat = Vector128.Sqrt(flatSquared);
        var length = Vector128.Sqrt(flatSquared + dy * dy);
        var zero = Vector128<float>.Zero;
        var common = Vector128.GreaterThan(flatSquared, Vector128.Create(1e-8f)) & Vector128.Equals(dy, zero) &
                     ~(Vector128.LessThan(flat, Vector128.Create(1e-5f) * length) | Vector128.Equals(length, zero));
        var ahead = Vector128.GreaterThanOrEqual(dz, zero);
        var yy = Vector128.ConditionalSelect(ahead, dx, flat - dz);
        var yw = Vector128.ConditionalSelect(ahead, flat + dz, dx);
        var level = Vector128.Create(1f) / Vector128.Sqrt(yy * yy + yw * yw);
        var bx = zero;
        var by = yy * level;
        var bz = zero;
        var bw = yw * level;

        // The blend from the car's rotation to the look rotation (the short way round).
        var x = (ax * bx + ay * by) + (az * bz + aw * bw);
        var back = Vector128.LessThan(x, zero);
        bx = Vector128.ConditionalSelect(back, -bx, bx);
        by = Vector128.ConditionalSelect(back, -by, by);
        bz = Vector128.ConditionalSelect(back, -bz, bz);
        bw = Vector128.ConditionalSelect(back, -bw, bw);
        x = Vector128.ConditionalSelect(back, -x, x);
        common &= ~Vector128.LessThan(x, Vector128.Create(0.7f));
        var xm1 = x - Vector128.Create(1f);
        var ct = MathX.Weight(t, xm1);
        var cd = MathX.Weight(Vector128.Create(1f) - t, xm1);
        var rx = ax * cd + bx * ct;
        var ry = ay * cd + by * ct;
        var rz = az * cd + bz * ct;
        var rw = aw * cd + bw * ct;

        // Forward along the new rotation.
        var two = Vector128.Create(2f);
        var mx = two * (rx * rz + rw * ry) * step;
        var my = two * (ry * rz - rw * rx) * step;
        var mz = (Vector128.Create(1f) - two * (rx * rx + ry * ry)) * step;
        var nx = hx + mx;
        var ny = hy + my;
        var nz = hz + mz;

        uint taken = common.ExtractMostSignificantBits();
        int laned = 0;
        for (int i = 0; i < n; i++)
        {
            var car = cars[i];
            if ((taken & (1u << i)) == 0)
            {
                car.Steer(car.PathPoint, car.updataLeftTime);
                continue;
            }
            laned++;
            car.fishDirection = new Vector3(dx.GetElement(i), dy.GetElement(i), dz.GetElement(i));
            car.fishRotation = new Quaternion(rx.GetElement(i), ry.GetElement(i), rz.GetElement(i), rw.GetElement(i));
            car.moveVector3 = new Vector3(mx.GetElement(i), my.GetElement(i), mz.GetElement(i));
            var self = car.gameObject;
            self.localRotation = car.fishRotation;
            self.localPosition = new Vector3(nx.GetElement(i), ny.GetElement(i), nz.GetElement(i));
        }
        return laned;
    }

    private static float BlendShare(FishMove car) => Math.Clamp(car.updataLeftTime * car.SpeedNow * 0.25f, 0f, 1f);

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
