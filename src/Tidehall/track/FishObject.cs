/*
 * Keeps all cars in lists that only hide and reuse them, and drives the track's frame.
 * LevelFishInsert is the way in for a car: it records a new highest level, then wakes a hidden car
 * of that level or builds one and registers it through CarListed. Hiding a car calls back into
 * CarHidden, which makes it findable for the next insert. Effects and markers follow the same
 * pattern, with "not playing" or "not active" as the sign that an entry is free. Update takes the
 * frame time first, runs the timers with it, and steps the cars last.
 */
using System.Numerics;
using Tidehall.Camera;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Track;

/// <summary>
/// The track manager: owns every car (shown or pooled), inserts cars, records the highest level,
/// keeps the effect and marker pools and the car counter, and runs the game's global timers.
/// </summary>
public sealed partial class FishObject : Component
{
    // Track maps.
    public SceneObject LoadMap_00 = null!;
    public SceneObject LoadMap_01 = null!;
    public SceneObject CameraPosition_00 = null!;
    public SceneObject CameraPosition_01 = null!;
    public List<SceneObject> PathObjectList_00 = new();
    public List<SceneObject> PathObjectList_01 = new();
    public List<Vector3> PathPointList = new();

    // Bonus airplane timer and wiring.
    public float luckItemInsertLeftTime_up = 120;
    public float luckItemInsertLeftTime_down = 60;
    /// <summary>
    /// The first airplane comes after 60 s; each later wait is drawn between the down and up
    /// values.
    /// </summary>
    public float luckItemInsertLeftTime = 60;
    public Data DataControl = null!;
    public Sound_Control Sound_Control = null!;
    public SceneObject CreateEggPushImg = null!;
    /// <summary>Blinks the car counter when a car cannot be added because the track is full.</summary>
    public Flash? FishCountFlash;
    public FishShop_Menu FishShop_Menu = null!;
    public FishObject fishObject = null!;
    public Laboratory_Menu Laboratory_Menu = null!;
    public Boast_Menu Boast_Menu = null!;
    public LuckyItem LuckyItem = null!;
    public DisplayTextPanel DisplayTextPanel = null!;

    // Cars.
    public List<int> FishEachCoinValue_List = new();
    public List<Template> LevelFishPrefab_List = new();
    /// <summary>
    /// This list and the next two are parallel: index i means the same car in each. The index is
    /// also stored in the car, in the groups of the car-ahead scan and in the car's ActiveChanged
    /// handler, so removing or reordering entries would make those point at the wrong car.
    /// </summary>
    public List<SceneObject> LevelFish_List = new();
    public List<FishMove> LevelFishMove_List = new();
    public List<int> LevelFishLevelNum_List = new();

    // New-car boxes.
    public int randomFishLevel;
    public int randomFishLevel_Last = -1;
    public List<SceneObject> FishEggList = new();

    // Caught car.
    public SceneObject? catchFish_01_Object;
    public FishMove? catchFish_01_FishMove;
    public int catchFish_01_Level;

    // Effects and markers.
    public Template appearParticle_Prefab = null!;
    public List<ParticleEffect> AppearParticleList = new();
    public Template jumpParticle_Prefab_00 = null!;
    public Template jumpParticle_Prefab_01 = null!;
    public Template jumpParticle_Prefab_02 = null!;
    public List<ParticleEffect> jumpParticleList_00 = new();
    public List<ParticleEffect> jumpParticleList_01 = new();
    public List<ParticleEffect> jumpParticleList_02 = new();
    public Template bubble_Prefab = null!;
    public List<SceneObject> BubbleList = new();
    public Template catchedRound_Prefab = null!;
    public List<SceneObject> CatchedRoundList = new();

    // Timers and the car counter.
    public float dataSaveLeftTime = 60;
    /// <summary>
    /// Frame time shared by the timer steps; Update must set it before any of them runs.
    /// </summary>
    public float updataTime;
    public UiImage FishCountProgress = null!;
    public UiText FishCountTxt = null!;
    public int FishCount;

    public override int UpdateOrder => 0;
    public override bool WantsUpdate => true;

    private static readonly Quaternion MarkerTurn = MathX.AngleAxis(-90, Vector3.UnitY);
    private static readonly Quaternion JumpEffectTurn = MathX.AngleAxis(-90, Vector3.UnitX);

    public int LevelCount => LevelFishPrefab_List.Count;

    /// <summary>
    /// Returns false only for a level without a prefab. Room on the track is not checked here, so a
    /// caller that must respect the limit has to test it first.
    /// </summary>
    public bool LevelFishInsert(int level, Vector3 position, Quaternion rotation, bool appearParticle, bool gameDataLoad)
    {
        if (level >= LevelFishPrefab_List.Count || level < 0) return false;
        // Runs only when the record rises, so a level is saved and announced once. The text panels
        // depend on the exact level reached: a jump from 6 to 10 opens none of them.
        if (Data.fishLevel < level)
        {
            Data.fishLevel = level;
            DataControl.DataSaveCheckAndCommand();
            if (level == 7 || level == 8 || level == 9) DisplayTextPanel.DisplayTextPanelActive(5);
            else if (level == 88) DisplayTextPanel.DisplayTextPanelActive(4);
            else if (level == 1) DisplayTextPanel.DisplayTextPanelActive(2);
            Sound_Control.NewFishSound_Play();
            Boast_Menu.FishSetAndActive(level);
        }
        var rnd = scene.Random;
        // The first hidden car of the level in list order is reused. No hidden car of the level lies
        // before its scan start (see CarShownOrHidden), so the search begins there: re-creating a
        // thousand saved cars costs a thousand steps, not half a million.
        EnsureScanStarts();
        int from = _reuseScanFrom[level];
        for (int i = from; i < LevelFish_List.Count; i++)
        {
            if (LevelFishLevelNum_List[i] != level || LevelFish_List[i].activeSelf) continue;
            // The search found no hidden car of this level before i, and car i is about to be
            // shown, so the next search can start behind it.
            _reuseScanFrom[level] = i + 1;
            var car = LevelFish_List[i];
            var move = LevelFishMove_List[i];
            car.position = position;
            car.rotation = rotation;
            if (appearParticle) move.AppearPartic = AppearParticleInstanceGet(position);
            // Cars restored from a save get a random first wait, which spreads their payments
            // instead of having them all pay at the same moment. Other cars wait the full time.
            move.fishCoinCreateLeftTime = gameDataLoad ? rnd.Range(0.1f, Data.fishCoinCreateTime) : Data.fishCoinCreateTime;
            move.SkyCheck = true;
            // Position, wait and target are set while the car is still hidden, so it becomes
            // active with its new state and not with that of its last use.
            move.PathPoint_Set(rnd.Range(0, PathPointList.Count));
            car.SetActive(true);
            return true;
        }
        // The new car will take index Count, so the next search starts one past it: with 40 cars
        // listed it gets index 40 and the start becomes 41. Hiding any car of the level pulls the
        // start back.
        _reuseScanFrom[level] = LevelFish_List.Count + 1;
        var clone = scene.Instantiate(LevelFishPrefab_List[level], position, rotation);
        int index = LevelFish_List.Count;
        var fm = clone.GetComponent<FishMove>()!;
        // StepCars skips a car listed in the current frame, so a car made while the cars are being
        // stepped first moves in the next one.
        fm.ListedInFrame = scene.FrameCount;
        fm.fishLevel = level;
        fm.fishEachCoinValue = FishEachCoinValue_List[level];
        fm.FishObject = fishObject;
        fm.SkyCheck = true;
        fm.PathPoint_Set(rnd.Range(0, PathPointList.Count));
        var box = clone.GetComponent<BoxCollider>()!;
        fm.MyBoxColliderSize = box.size * clone.localScale;
        fm.MyBoxColliderSize_Half_Z = fm.MyBoxColliderSize.Z * 0.5f;
        LevelFish_List.Add(clone);
        LevelFishMove_List.Add(fm);
        LevelFishLevelNum_List.Add(level);
        // Must follow the target and the half length, which CarListed copies into the scan table,
        // and the three Adds, since it ties the car to its index in them.
        CarListed(fm, index, level);
        if (appearParticle) fm.AppearPartic = AppearParticleInstanceGet(position);
        fm.fishCoinCreateLeftTime = gameDataLoad ? rnd.Range(0.1f, Data.fishCoinCreateTime) : Data.fishCoinCreateTime;
        return true;
    }

    /// <summary>
    /// For each level, the list index where the search for a hidden car starts. It may be too low,
    /// which only costs time, but never too high, or a hidden car would be missed and a new one
    /// built.
    /// </summary>
    private int[] _reuseScanFrom = Array.Empty<int>();

    private void EnsureScanStarts()
    {
        // A fresh array holds zeros, which start each search at the head of the list and are
        // therefore valid whatever cars are hidden.
        if (_reuseScanFrom.Length != LevelFishPrefab_List.Count) _reuseScanFrom = new int[LevelFishPrefab_List.Count];
    }

    /// <summary>A pooled car was hidden: it may be reused, so the scan of its level starts no later than it.</summary>
    private void CarHidden(int level, int index)
    {
        EnsureScanStarts();
        if (index < _reuseScanFrom[level]) _reuseScanFrom[level] = index;
    }

    public void LevelFishInsert_Random(int level, bool appearParticle, bool gameDataLoad)
    {
        var rnd = scene.Random;
        float x = rnd.Range(MainCamera.CarPosition_Min.X, MainCamera.CarPosition_Max.X);
        float z = rnd.Range(MainCamera.CarPosition_Min.Z, MainCamera.CarPosition_Max.Z);
        // The point is drawn in an unrotated rectangle, then turned, then shifted. Shifting before
        // the turn would swing the offset round as well and put cars elsewhere.
        var position = Vector3.Transform(new Vector3(x, 0, z), MainCamera.CarPosition_Rotation) + MainCamera.CarPosition_Delta;
        var rotation = MathX.AngleAxis(rnd.Range(0f, 359f), Vector3.UnitY);
        LevelFishInsert(level, position, rotation, appearParticle, gameDataLoad);
    }

    public void FishCountUI_Set()
    {
        // Counted afresh from the active flags, so it must be called after cars or boxes are shown
        // or hidden. Boxes not yet opened take up room like cars.
        FishCount = 0;
        foreach (var car in LevelFish_List) if (car.activeSelf) FishCount++;
        foreach (var egg in FishEggList) if (egg.activeSelf) FishCount++;
        Data.fishCountNow = FishCount;
        CounterShow();
        // The hint to make a car shows only up to level 2 and while there is room.
        bool invite = Data.fishLevel <= 2 && Data.fishCountNow < Data.fishcountLimit;
        if (CreateEggPushImg.activeSelf != invite) CreateEggPushImg.SetActive(invite);
    }

    /// <summary>Tells the player why nothing happened: the track is full.</summary>
    public void FishCountFull_Flash() => FishCountFlash?.Play();

    private void CounterShow()
    {
        FishCountTxt.text = CountText(Data.fishCountNow, Data.fishcountLimit);
        // The cast keeps the division from being done in integers: 7 of 20 gives 0.35, not 0.
        FishCountProgress.fillAmount = Data.fishCountNow / (float)Data.fishcountLimit;
    }

    // The counter text changes only when a count does; caching it keeps frames allocation-free.
    private int _countTextNow = int.MinValue, _countTextLimit = int.MinValue;
    private string _countText = "";

    private string CountText(int now, int limit)
    {
        // The starting values of int.MinValue match no real count, so the first call builds the
        // text.
        if (now != _countTextNow || limit != _countTextLimit)
        {
            _countTextNow = now;
            _countTextLimit = limit;
            _countText = now + " / " + limit;
        }
        return _countText;
    }

    /// <summary>
    /// Plays an appear effect slightly below the given position and returns it. The effect is free
    /// for another car as soon as it stops playing, so a holder should not count on it staying its
    /// own.
    /// </summary>
    public ParticleEffect AppearParticleInstanceGet(Vector3 position)
    {
        var at = position - new Vector3(0, 0.15f, 0);
        foreach (var effect in AppearParticleList)
        {
            if (effect.IsPlaying) continue;
            effect.gameObject.position = at;
            effect.Play();
            return effect;
        }
        var clone = scene.Instantiate(appearParticle_Prefab, at, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        clone.Play();
        AppearParticleList.Add(clone);
        return clone;
    }

    public void jumpParticleInstanceSet(int index, Vector3 position)
    {
        // Any index other than 0 or 1 selects the third effect. The turn is given only when an
        // effect is made; a reused one just gets a new position.
        var (template, pool) = index switch
        {
            0 => (jumpParticle_Prefab_00, jumpParticleList_00),
            1 => (jumpParticle_Prefab_01, jumpParticleList_01),
            _ => (jumpParticle_Prefab_02, jumpParticleList_02),
        };
        foreach (var effect in pool)
        {
            if (effect.IsPlaying) continue;
            effect.gameObject.position = position;
            effect.Play();
            return;
        }
        var clone = scene.Instantiate(template, position, JumpEffectTurn).GetComponent<ParticleEffect>()!;
        clone.Play();
        pool.Add(clone);
    }

    public SceneObject BubbleInstanceGet() => MarkerFromPool(BubbleList, bubble_Prefab, MarkerTurn);

    public SceneObject CatchedRoundInstanceGet() => MarkerFromPool(CatchedRoundList, catchedRound_Prefab, Quaternion.Identity);

    /// <summary>
    /// The marker belongs to the caller until it is deactivated, which is what returns it to the
    /// pool. A reused marker still stands where it was last used and a new one at the origin, so
    /// the caller has to place it.
    /// </summary>
    private SceneObject MarkerFromPool(List<SceneObject> pool, Template template, Quaternion rotation)
    {
        foreach (var marker in pool)
        {
            if (marker.activeSelf) continue;
            marker.SetActive(true);
            return marker;
        }
        var clone = scene.Instantiate(template, Vector3.Zero, rotation);
        pool.Add(clone);
        return clone;
    }

    public void FishCreate_False_Play() => Sound_Control.FishCreate_False_Play();
    public void BubbleSound_Play() => Sound_Control.BubbleSound_Play();
    public void WaterTicSound_Play() => Sound_Control.WaterTicSound_Play();

    public override void Start()
    {
        CounterShow();
        FishCoinUI_Set();
        // Done before play so that payments find their labels ready.
        WarmCoinBubbles();
    }

    public override void Update()
    {
        updataTime = scene.smoothDeltaTime;
        dataSaveLeftTime -= updataTime;
        if (dataSaveLeftTime < 0)
        {
            DataControl.DataSaveCheckAndCommand();
            dataSaveLeftTime = 60;
        }
        AutoMergeChargeStep();
        CoinDoubleCountdownStep();
        CoinRewardCooldownStep();
        luckItemInsertLeftTime -= updataTime;
        if (luckItemInsertLeftTime < 0)
        {
            // The next wait is drawn even in full-size view, so an airplane due then is skipped,
            // not held back until the view changes.
            luckItemInsertLeftTime = scene.Random.Range(luckItemInsertLeftTime_down, luckItemInsertLeftTime_up);
            if (!Data.FullSizeScreen)
            {
                Sound_Control.LuckItemAppear_Play();
                LuckyItem.InseartLuckyItem();
            }
        }
        EggChargeStep();
        // Cars come after the timers, so flags such as Data.FishCoin_Double already have this
        // frame's state when a car steps.
        StepCars();
    }
}
