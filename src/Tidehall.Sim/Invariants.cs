/*
 * Judges a simulated game by reading its shared state (Data, the track lists, the clock, the
 * settings file and the log) and describing the first thing found wrong. Frame has to run after
 * each game frame, because Timers relies on the merge times it adds up. Check then tries the rules
 * in a fixed order: the ones about the present state first, then Progress, which compares with
 * figures kept from an earlier call, then the saved record and the log. A null result means that
 * all of them held.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Sim;

/// <summary>
/// The rules the game must keep however long it runs, checked once a simulated minute. Each check
/// returns the first rule broken, in words, or null. The checks only read the game.
/// </summary>
public sealed class Invariants
{
    private readonly GameScene _game;
    private readonly HeadlessPlatform _platform;
    private readonly float _frame;
    /// <summary>
    /// Seconds in the current merge, by index into LevelFishMove_List. It can be shorter than that
    /// list until the next Frame, so readers must check the index.
    /// </summary>
    private float[] _mergeSeconds = Array.Empty<float>();
    private int _logLinesSeen;
    /// <summary>
    /// In this and the next two fields -1 means there is no earlier figure, and Progress skips the
    /// comparison.
    /// </summary>
    private int _lastEggCount = -1;
    private int _lastAutoCount = -1;
    private long _lastEarned = -1;
    /// <summary>
    /// Negative infinity makes the gap before the first check count as a full minute; the -1 and
    /// NaN starting values keep that first check from reporting anything.
    /// </summary>
    private double _lastProgressCheck = double.NegativeInfinity;

    public Invariants(GameScene game, HeadlessPlatform platform, float frameSeconds)
    {
        _game = game;
        _platform = platform;
        _frame = frameSeconds;
    }

    private FishObject Fish => _game.FishObject;

    /// <summary>
    /// The longest a merge may take: the jump is under a second, the approach across the large
    /// track at speed 20 a few more.
    /// </summary>
    public const float MergeSecondsMost = 30;

    /// <summary>Runs after every frame: how long each car has been in its merge.</summary>
    public void Frame(float dt)
    {
        // The span looks straight into the list's storage, so nothing may add or remove cars
        // inside this loop.
        var cars = CollectionsMarshal.AsSpan(Fish.LevelFishMove_List);
        // Resize keeps the times already counted; the array grows with the pool and does not
        // shrink.
        if (_mergeSeconds.Length < cars.Length) Array.Resize(ref _mergeSeconds, cars.Length);
        var seconds = _mergeSeconds.AsSpan(0, cars.Length);
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            // A car that is hidden or has no partner goes back to 0, so the time covers one
            // unbroken merge and a reused car does not inherit an old one.
            seconds[i] = car.matchFish != null && car.gameObject.activeSelf ? seconds[i] + dt : 0;
        }
    }

    /// <param name="earned">Coins earned so far (balance gains, spending added back).</param>
    /// <param name="boxesDropped">Boxes the player dropped so far.</param>
    /// <param name="autoMerges">Auto-merges the player used so far.</param>
    /// <param name="adsWatched">Sponsor cards the player watched so far.</param>
    public string? Check(long earned, int boxesDropped, int autoMerges, int adsWatched = 0)
    {
        // The chain stops at the first message, so Progress, Records and Log run only when the
        // checks before them return null. The arguments are running totals: a total that differs
        // from the previous call means the player did that thing in between, and Progress then
        // excuses the matching charge or countdown.
        var broken = Balance() ?? Levels() ?? Cars() ?? Positions() ?? Timers() ??
                     Progress(earned, boxesDropped != _lastBoxesDropped, autoMerges != _lastAutoMerges, adsWatched != _lastAdsWatched) ??
                     Records() ?? Log();
        _lastBoxesDropped = boxesDropped;
        _lastAutoMerges = autoMerges;
        _lastAdsWatched = adsWatched;
        return broken;
    }

    private int _lastAdsWatched;
    /// <summary>
    /// NaN stands for a countdown with no earlier reading; a comparison with NaN is false, so it
    /// cannot be reported as stuck.
    /// </summary>
    private float _lastDoubleLeft = float.NaN;
    private float _lastRewardCoolLeft = float.NaN;

    private int _lastBoxesDropped;
    private int _lastAutoMerges;

    private static string? Balance()
    {
        if (Data.fishCoin < 0) return $"balance negative: {Data.fishCoin}";
        // The balance display turns an overflowed (negative) balance into the largest value.
        if (Data.fishCoin == long.MaxValue) return "balance overflowed";
        return null;
    }

    /// <summary>
    /// The track lists run in parallel: index i is the same car in LevelFish_List,
    /// LevelFishMove_List and LevelFishLevelNum_List. Hidden cars are pooled and not checked.
    /// </summary>
    private string? Levels()
    {
        if (Data.fishLevel is < 0 or > 88) return $"best level {Data.fishLevel} outside 0..88";
        if (Data.eggToFishLevel_Down is < 0 or > 88 || Data.eggToFishLevel_Up is < 0 or > 88)
            return $"box levels {Data.eggToFishLevel_Down}..{Data.eggToFishLevel_Up} outside 0..88";
        // Equal ends are allowed: 5..5 means that boxes hold level 5 only.
        if (Data.eggToFishLevel_Down > Data.eggToFishLevel_Up)
            return $"box level range {Data.eggToFishLevel_Down}..{Data.eggToFishLevel_Up} is empty";
        for (int i = 0; i < Fish.LevelFish_List.Count; i++)
        {
            if (!Fish.LevelFish_List[i].activeSelf) continue;
            var car = Fish.LevelFishMove_List[i];
            // This range check must come before the coin lookup below, which uses the level as an
            // index.
            if (car.fishLevel is < 0 or > 88) return $"a car of level {car.fishLevel} outside 0..88";
            if (car.fishLevel != Fish.LevelFishLevelNum_List[i]) return $"car {i} is level {car.fishLevel} in a pool of level {Fish.LevelFishLevelNum_List[i]}";
            if (car.fishLevel > Data.fishLevel) return $"a car of level {car.fishLevel} above the best level {Data.fishLevel}";
            if (car.fishEachCoinValue != Fish.FishEachCoinValue_List[car.fishLevel]) return $"a car of level {car.fishLevel} pays {car.fishEachCoinValue}";
        }
        return null;
    }

    private string? Cars()
    {
        if (Data.fishcountLimit is < 6 or > 35) return $"track size {Data.fishcountLimit} outside 6..35";
        if (Data.eggcountLimit is < 6 or > 50) return $"box storage {Data.eggcountLimit} outside 6..50";
        if (Data.eggCountNow < 0 || Data.eggCountNow > Data.eggcountLimit) return $"{Data.eggCountNow} boxes stored, storage {Data.eggcountLimit}";
        // Boxes lying on the track take up places just as cars do: 4 cars and 2 boxes shown must
        // match a counter of 6.
        int shown = 0;
        foreach (var car in Fish.LevelFish_List) if (car.activeSelf) shown++;
        foreach (var box in Fish.FishEggList) if (box.activeSelf) shown++;
        if (shown != Data.fishCountNow) return $"car counter says {Data.fishCountNow}, the track shows {shown}";
        if (shown > Data.fishcountLimit) return $"{shown} cars on a track for {Data.fishcountLimit}";
        // Null means that nothing is selected, which is fine; a selected car must still be shown.
        if (Fish.catchFish_01_Object != null && !Fish.catchFish_01_Object.activeSelf) return "the selected car is not on the track";
        return null;
    }

    /// <summary>
    /// True when no component is NaN or infinite.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private string? Positions()
    {
        for (int i = 0; i < Fish.LevelFish_List.Count; i++)
        {
            var car = Fish.LevelFish_List[i];
            if (!car.activeSelf) continue;
            // This comes before the distance test because a NaN position has a NaN length, and NaN
            // > 2000 is false, so the test below would let it through.
            if (!Finite(car.position) || !Finite(car.rotation)) return $"car {i} (level {Fish.LevelFishMove_List[i].fishLevel}) at {car.position} turned {car.rotation}";
            // Cars drive on the ground and jump a few units when they merge; far away means they got lost.
            if (car.position.Length() > 2000) return $"car {i} far off the track at {car.position}";
        }
        var cam = _game.Camera.gameObject;
        if (!Finite(cam.position) || !Finite(cam.rotation)) return $"camera at {cam.position} turned {cam.rotation}";
        foreach (var label in Fish.FishCoinBubble_List)
            if (label.activeSelf && !Finite(label.position)) return $"a coin label at {label.position}";
        return null;
    }

    private string? Timers()
    {
        // One frame plus one percent for rounding: a countdown may pass zero by up to a frame
        // before the game acts on it. At 0.02 s a frame the slack is 0.0202 s.
        float dt = _frame * 1.01f;
        // The ranges here are written as "not inside" rather than "below or above" so that a NaN
        // timer fails too; both halves of the latter would be false for NaN.
        if (!(Fish.dataSaveLeftTime >= -dt && Fish.dataSaveLeftTime <= 60)) return $"save timer at {Fish.dataSaveLeftTime}";
        if (!(Fish.eggLeftTime >= 0 && Fish.eggLeftTime <= Data.eggTimeGap + dt)) return $"box timer at {Fish.eggLeftTime} of {Data.eggTimeGap}";
        if (!(Fish.OneAutoTime_LeftTime >= 0 && Fish.OneAutoTime_LeftTime <= Data.AutoCreateTime + dt))
            return $"auto-merge timer at {Fish.OneAutoTime_LeftTime} of {Data.AutoCreateTime}";
        if (!(Fish.luckItemInsertLeftTime >= -dt && Fish.luckItemInsertLeftTime <= Fish.luckItemInsertLeftTime_up))
            return $"airplane timer at {Fish.luckItemInsertLeftTime}";
        // This countdown and the next are judged only while their flag is on; otherwise the
        // leftover time has no meaning here.
        if (Data.FishCoin_Double && !(Fish.FishCoin_Double_LeftTime >= -dt && Fish.FishCoin_Double_LeftTime <= Fish.coolTimeFullValue))
            return $"coin doubling timer at {Fish.FishCoin_Double_LeftTime}";
        if (Data.FishCoin_Reward_CoolTime && !(Fish.FishCoin_Reward_CoolTime_LeftTime >= -dt && Fish.FishCoin_Reward_CoolTime_LeftTime <= Fish.coolTimeFullValue))
            return $"coin reward cool-down at {Fish.FishCoin_Reward_CoolTime_LeftTime}";
        // The limits are 2 to 6, 10 to 25 and 1 to 6 seconds, each widened by 0.01 for float
        // rounding.
        if (!(Data.fishCoinCreateTime >= 1.99f && Data.fishCoinCreateTime <= 6.01f)) return $"coin time {Data.fishCoinCreateTime}";
        if (!(Data.AutoCreateTime >= 9.99f && Data.AutoCreateTime <= 25.01f)) return $"auto-merge time {Data.AutoCreateTime}";
        if (!(Data.eggTimeGap >= 0.99f && Data.eggTimeGap <= 6.01f)) return $"box time {Data.eggTimeGap}";
        if (Data.OneAuto_Count is < 0 or > FishObject.AutoMergeCap) return $"{Data.OneAuto_Count} auto-merge charges";

        for (int i = 0; i < Fish.LevelFishMove_List.Count; i++)
        {
            var car = Fish.LevelFishMove_List[i];
            if (!car.gameObject.activeSelf) continue;
            // The ceiling is a fixed 6 s, the longest coin interval, and not the current
            // fishCoinCreateTime, so a timer started before the interval got shorter still passes.
            if (!(car.fishCoinCreateLeftTime >= -dt && car.fishCoinCreateLeftTime <= 6 + dt))
                return $"coin timer of a level {car.fishLevel} car at {car.fishCoinCreateLeftTime}";
            if (car.matchFish == null) continue;
            if (!car.matchFish.activeSelf) return $"a level {car.fishLevel} car is merging with a car that is gone";
            // Partners must point at each other. A missing partner component also ends here, so
            // the code below can use matchFishFishMove without a null check.
            if (car.matchFishFishMove?.matchFish != car.gameObject) return $"a level {car.fishLevel} car is merging with a car that merges with another";
            // The index test covers cars added to the list since the last Frame, which have no
            // time yet.
            if (i < _mergeSeconds.Length && _mergeSeconds[i] > MergeSecondsMost)
                return $"a merge of two level {car.fishLevel}/{car.matchFishFishMove.fishLevel} cars stuck for {_mergeSeconds[i]:0} s " +
                       $"({Describe(car)}; partner {Describe(car.matchFishFishMove)})";
        }
        return null;
    }

    /// <summary>
    /// Puts the merge fields of one car in words for the stuck-merge message. It accepts a car
    /// without a partner component.
    /// </summary>
    private static string Describe(FishMove car) =>
        $"at {car.gameObject.position}, main {car.matchFishMain}, jumping {car.matchFishJumpCheck}, " +
        $"close time {car.tomatchCarCloseTime:0.##}, gravity {car.matchFishJump_Gravity:0.###}, partner's partner is {(car.matchFishFishMove?.matchFishFishMove == car ? "this car" : "another")}, " +
        $"shown {car.gameObject.activeSelf}";

    /// <summary>Timers that must have moved in a minute: coins paid, boxes charged, auto-merge charged.</summary>
    private string? Progress(long earned, bool boxesUsed, bool autoUsed, bool adsUsed)
    {
        double now = _game.Scene.time;
        // Box and auto-merge intervals are at most 25 s and coin intervals 6 s: a minute sees them all.
        bool aMinute = now - _lastProgressCheck >= 59;
        _lastProgressCheck = now;
        // After a shorter gap the charges and coins may rightly not have moved, so the earlier
        // figures are dropped and this call only records new ones.
        if (!aMinute) _lastEarned = _lastEggCount = _lastAutoCount = -1;
        string? broken = null;
        bool carsOnTrack = false;
        foreach (var car in Fish.LevelFish_List) if (car.activeSelf) { carsOnTrack = true; break; }
        // One message at most comes out of this chain. Box charges, for example, are stuck when 4
        // of 10 were stored last time, none were dropped since and 4 or fewer are stored now; had
        // storage been full at 10, no growth would be expected.
        if (_lastEarned >= 0 && carsOnTrack && earned <= _lastEarned) broken = "no coins paid for a minute with cars on the track";
        else if (_lastEggCount >= 0 && !boxesUsed && _lastEggCount < Data.eggcountLimit && Data.eggCountNow <= _lastEggCount)
            broken = $"box charges stuck at {Data.eggCountNow} of {Data.eggcountLimit}";
        else if (_lastAutoCount >= 0 && !autoUsed && _lastAutoCount < FishObject.AutoMergeCap && Data.OneAuto_Count <= _lastAutoCount)
            broken = $"auto-merge charges stuck at {Data.OneAuto_Count}";
        // The five-minute countdowns of coin doubling and of the coin reward must run down.
        else if (aMinute && !adsUsed && Data.FishCoin_Double && Fish.FishCoin_Double_LeftTime >= _lastDoubleLeft)
            broken = $"coin doubling countdown stuck at {Fish.FishCoin_Double_LeftTime:0.#} s";
        else if (aMinute && !adsUsed && Data.FishCoin_Reward_CoolTime && Fish.FishCoin_Reward_CoolTime_LeftTime >= _lastRewardCoolLeft)
            broken = $"coin reward cool-down stuck at {Fish.FishCoin_Reward_CoolTime_LeftTime:0.#} s";
        // The figures are renewed even when something is broken, so the next call compares with
        // this one.
        _lastEarned = earned;
        _lastEggCount = Data.eggCountNow;
        _lastAutoCount = Data.OneAuto_Count;
        // A countdown that is off leaves NaN, so one that starts before the next check is first
        // recorded there and judged only from the check after.
        _lastDoubleLeft = Data.FishCoin_Double ? Fish.FishCoin_Double_LeftTime : float.NaN;
        _lastRewardCoolLeft = Data.FishCoin_Reward_CoolTime ? Fish.FishCoin_Reward_CoolTime_LeftTime : float.NaN;
        return broken;
    }

    /// <summary>
    /// The record of the state now loads back equal, and the record in the settings file is the one
    /// the game wrote last and loads back equal too.
    /// </summary>
    private string? Records()
    {
        // The comparison is on JSON text, so a field that is lost or changed in loading shows up
        // as a difference.
        var now = _game.Data.DataToJsonObject().ToJson();
        var back = RoundTrip(now, out var error);
        if (error != null) return $"the record of the state now does not load: {error} ({now})";
        if (back != now) return $"the record of the state now loads back different: wrote {now}, loaded {back}";

        // A separate reader is opened on the file path, so that what is on disk can be compared
        // with what the platform's own settings hold.
        var stored = new StoredSettings(_platform.Settings.FilePath).GetString(Data.RecordKey);
        // A missing record is accepted only while the best level is 0 and the clock is at most 61
        // s; the save timer may run for 60 s, so by then a save is due.
        if (stored == null) return Data.fishLevel > 0 || _game.Scene.time > 61 ? "no record in the settings file" : null;
        if (stored != _platform.Settings.GetString(Data.RecordKey)) return "the settings file holds another record than the game wrote last";
        var storedBack = RoundTrip(stored, out error);
        if (error != null) return $"the stored record does not load: {error} ({stored})";
        if (storedBack != stored) return $"the stored record loads back different: stored {stored}, loaded {storedBack}";
        return null;
    }

    /// <summary>
    /// Loads a record and writes it out again. A record that is malformed or out of range gives
    /// null and the message in error; exceptions of other types pass through to the caller.
    /// </summary>
    public static string? RoundTrip(string record, out string? error)
    {
        try
        {
            error = null;
            return JsonDataClass.FromJson(record).ToJson();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }

    private string? Log()
    {
        // Only the first new line is reported, but all lines so far are marked as seen: with 2
        // seen and 5 present, the third is returned and the next call starts at the sixth. When an
        // earlier check fails this is not reached, and new lines wait for a later call.
        var lines = _platform.RecordedLog.Lines;
        if (lines.Count <= _logLinesSeen) return null;
        var line = lines[_logLinesSeen];
        _logLinesSeen = lines.Count;
        return "the game reported a failure: " + line;
    }
}
