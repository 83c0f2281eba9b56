/*
 * Runs one bonus airplane from launch to payout. InseartLuckyItem resets the timer, hit count and
 * exit flag, picks a model, a start spot and a path point, then activates the object. Update
 * steers toward PathPoint each frame and steps down the path indices on arrival, until the timer
 * runs out and FinalPath_Set makes an exit the target. HitCommand counts clicks, and the last one
 * leads to InsertLuckItemValue or the reward dialog. Reaching the exit and the third click both
 * just deactivate the object, so a new launch must reset this shared state.
 */
using System.Numerics;
using Tidehall.Camera;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;
using Tidehall.Ui;

namespace Tidehall.Services;

/// <summary>
/// The bonus airplane: now and then it flies backwards along the track at height 14. The third click
/// on it pays a coin popup (or, while an ad is ready, sometimes opens the reward dialog); left alone
/// it heads for the farthest exit after 15 s and disappears there.
/// </summary>
public sealed class LuckyItem : Component
{
    public const float FlightHeight = 14f;
    public const float FlightTime = 15f;
    public const float Speed = 12f;

    public List<Vector3> finalPositionList = new();
    /// <summary>
    /// True once PathPoint is an exit; from then on, arriving ends the flight instead of choosing
    /// another path point.
    /// </summary>
    public bool finalCheck;
    public List<SceneObject> airPlaneList = new();
    /// <summary>
    /// Matched to airPlaneList by index: airPlane_index selects both the visible model and the
    /// propeller that Update spins.
    /// </summary>
    public List<SceneObject> airPlane_Prop1Blur_List = new();
    public int airPlane_index;
    public FishObject FishObject = null!;
    public UI_Control UI_Control = null!;
    public Sound_Control Sound_Control = null!;
    public LuckItemValue LuckItemValue = null!;
    public Reward_Menu Reward_Menu = null!;
    public Vector3 hitParticlePosition = new(902, 0, 0);
    public Vector3 LuckItemValuePosition = new(903, 0, 0);
    public int LuckItemValue_Coin;
    public int hitCount = 3;
    public bool CoinReward;
    public bool ReviewReward;
    public Vector3 lockyItemPosition = new(901, 0, 0);
    public int PathPoint_Index;
    public Vector3 PathPoint;
    /// <summary>
    /// Seconds spent within 6 units of the current target, summed over separate passes;
    /// PathPoint_Set clears it.
    /// </summary>
    public float toPathPointCloseTime;
    public float toPathPointDistance;
    public float finalPathDistance;
    public float finalPathDistance_temp;
    public float finalLeftTime = FlightTime;
    public float updataLeftTime;
    public Vector3 fishDirection;
    public Quaternion fishRotation;
    public Vector3 moveVector3 = new(0, 0, 1);

    public override bool WantsUpdate => true;

    public void InseartLuckyItem()
    {
        var rnd = scene.Random;
        finalCheck = false;
        finalLeftTime = FlightTime;
        PathPoint_Set(rnd.Range(0, FishObject.PathPointList.Count));
        airPlane_index = rnd.Range(0, airPlaneList.Count);
        for (int i = 0; i < airPlaneList.Count; i++) airPlaneList[i].SetActive(i == airPlane_index);
        float x = rnd.Range(MainCamera.CarPosition_Min.X, MainCamera.CarPosition_Max.X);
        float z = rnd.Range(MainCamera.CarPosition_Min.Z, MainCamera.CarPosition_Max.Z);
        // The random spot is drawn in the unrotated car area, then turned and shifted into the
        // world. Height is overwritten afterwards, so whatever the rotation or the delta adds to Y
        // has no effect.
        lockyItemPosition = Vector3.Transform(new Vector3(x, 0, z), MainCamera.CarPosition_Rotation) + MainCamera.CarPosition_Delta;
        lockyItemPosition.Y = FlightHeight;
        gameObject.position = lockyItemPosition;
        gameObject.rotation = MathX.AngleAxis(rnd.Range(0f, 359f), Vector3.UnitY);
        hitCount = 3;
        gameObject.SetActive(true);
    }

    public void PathPoint_Set(int path_Index)
    {
        var points = FishObject.PathPointList;
        // Any index outside the list becomes the last one, which closes the loop: stepping down
        // from 0 gives -1 and continues at the end. With an empty list the index stays -1 and the
        // target is built from the zero vector.
        if (path_Index < 0 || path_Index >= points.Count) path_Index = points.Count - 1;
        PathPoint_Index = path_Index;
        PathPoint = FlightPoint(points.Count > 0 ? points[path_Index] : Vector3.Zero);
        toPathPointCloseTime = 0;
    }

    /// <summary>Where the airplane heads for over a path point: 20 units along x and 3 along z off it, at flight height.</summary>
    public static Vector3 FlightPoint(Vector3 pathPoint) => new(pathPoint.X + 20, FlightHeight, pathPoint.Z + 3);

    /// <summary>The eight corners of the box an airplane reaching <paramref name="reach"/> fills over a path point.</summary>
    public static IEnumerable<Vector3> FlightBox(Vector3 pathPoint, Vector3 reach)
    {
        var f = FlightPoint(pathPoint);
        // Bits 0, 1 and 2 of the corner number give the signs of x, y and z; corner 5 (binary 101)
        // is +x, -y, +z.
        for (int corner = 0; corner < 8; corner++)
            yield return f + reach * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
    }

    public void FinalPath_Set()
    {
        var here = gameObject.position;
        // Starting below any possible distance lets the first exit win even at distance 0. Without
        // exits PathPoint keeps its path point, and the flight ends there.
        finalPathDistance = -1;
        foreach (var exit in finalPositionList)
        {
            finalPathDistance_temp = Vector3.Distance(here, exit);
            if (finalPathDistance_temp > finalPathDistance)
            {
                finalPathDistance = finalPathDistance_temp;
                PathPoint = exit;
            }
        }
        finalCheck = true;
    }

    public override void Update()
    {
        updataLeftTime = scene.smoothDeltaTime;
        finalLeftTime -= updataLeftTime;
        // The timer keeps falling below zero, so finalCheck is what limits the exit choice to once
        // per flight.
        if (finalLeftTime < 0 && !finalCheck) FinalPath_Set();

        if (airPlane_index < airPlane_Prop1Blur_List.Count)
        {
            var blur = airPlane_Prop1Blur_List[airPlane_index];
            blur.localRotation *= MathX.AngleAxis(updataLeftTime * 1000f, Vector3.UnitX);
        }

        var here = gameObject.position;
        toPathPointDistance = Vector3.Distance(here, PathPoint);
        if (toPathPointDistance < 6) toPathPointCloseTime += updataLeftTime;
        // The airplane moves along its nose and turns gradually, so it can circle a point without
        // coming within 2 units. More than 1.5 s spent nearby therefore also counts as arrival.
        if (toPathPointDistance < 2 || toPathPointCloseTime > 1.5f)
        {
            if (finalCheck)
            {
                gameObject.SetActive(false);
                return;
            }
            PathPoint_Set(PathPoint_Index - 1);
        }

        fishDirection = PathPoint - here;
        // A target at the airplane's own position gives no direction to look in, so the old
        // heading is kept.
        if (fishDirection.LengthSquared() > 1e-6f)
        {
            fishRotation = MathX.LookRotation(fishDirection, Vector3.UnitY);
            // The cap keeps the blend from passing the target rotation on a long frame: 0.5 s
            // would give 1.35.
            gameObject.rotation = MathX.Slerp(gameObject.rotation, fishRotation, MathF.Min(1f, updataLeftTime * 2.7f));
        }
        moveVector3 = gameObject.forward;
        gameObject.position = here + moveVector3 * (Speed * updataLeftTime);
    }

    /// <summary>One click on the airplane; the third one pays and ends the flight.</summary>
    public void HitCommand()
    {
        Sound_Control.WaterTicBicSound_Play();
        hitCount -= 1;
        hitParticlePosition = gameObject.position;
        if (hitCount > 0)
        {
            FishObject.AppearParticleInstanceGet(hitParticlePosition);
            return;
        }
        var admob = UI_Control.AdMob;
        // With no ad ready the click pays coins at once, even if the review conditions hold.
        if (admob.RewardedVideo_Ready_Check() == 0)
        {
            InsertLuckItemValue();
        }
        else
        {
            CoinReward = admob.RewardedVideo_Ready_Check() != 0;
            ReviewReward = Data.fishLevel >= 6 && Data.ReviewCheck != 1;
            var rnd = scene.Random;
            if (CoinReward && ReviewReward)
            {
                // Range excludes its upper bound, as the list index draws above rely on, so each
                // dialog has a 1 in 8 chance and coins have 6 in 8.
                int draw = rnd.Range(0, 8);
                if (draw == 1) Reward_Menu.Reward_SetActive(true);
                else if (draw == 0) Reward_Menu.Reward_SetActive(false);
                else InsertLuckItemValue();
            }
            else if (CoinReward)
            {
                if (rnd.Range(0, 7) == 0) Reward_Menu.Reward_SetActive(true);
                else InsertLuckItemValue();
            }
            else if (ReviewReward)
            {
                if (rnd.Range(0, 7) == 0) Reward_Menu.Reward_SetActive(false);
                else InsertLuckItemValue();
            }
            else InsertLuckItemValue();
        }
        // Comes after the payout, which reads the airplane's position for the popup.
        gameObject.SetActive(false);
    }

    public void InsertLuckItemValue()
    {
        Sound_Control.BubbleSound_Play();
        LuckItemValue_Coin = FishObject.FishEachCoinValue_List[Data.fishLevel] * 14;
        // Sets a floor for low levels: a coin value of 7 gives 98 and is raised to 100, while 8
        // gives 112 and stays. The amount is handed to the popup; the balance is not changed here.
        if (LuckItemValue_Coin <= 100) LuckItemValue_Coin = 100;
        LuckItemValuePosition = gameObject.position;
        LuckItemValue.Insert(LuckItemValuePosition, LuckItemValue_Coin);
    }
}
