using System.Diagnostics;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Sim;

/// <summary>
/// One simulated run: the real game, built by <see cref="GameScene.Build"/> on the headless platform
/// in a data folder of its own, played by one scripted player for the given simulated hours at 60
/// frames a second. Every simulated minute it writes a CSV line and checks the invariants; the first
/// broken one ends the run. The game keeps its state in statics, so one process runs one run at a time.
/// </summary>
public sealed class SimRun
{
    public const float FrameSeconds = Hand.FrameSeconds;
    public const string CsvName = "minutes.csv";

    private readonly PlayerKind _kind;
    private readonly int _seed;
    private readonly double _hours;
    private readonly string _folder;
    private GameScene _game = null!;
    private HeadlessPlatform _platform = null!;
    private ScriptedPlayer _player = null!;
    private Invariants _invariants = null!;
    private StreamWriter _csv = null!;
    private long _startBalance;
    private int _nextMinute = 1;
    private readonly int _minutes;
    private readonly RunResult _result;

    public SimRun(PlayerKind kind, int seed, double hours, string folder)
    {
        _kind = kind;
        _seed = seed;
        _hours = hours;
        _folder = folder;
        _minutes = (int)Math.Round(hours * 60);
        _result = new RunResult { Player = kind.Name(), Seed = seed, Hours = hours, Folder = folder, CsvPath = Path.Combine(folder, CsvName) };
    }

    /// <summary>The simulated window's size in pixels.</summary>
    public (int Width, int Height) Screen { get; init; } = (1280, 720);

    /// <summary>Start on the large track filled to its 35 cars (levels 0 to 20) instead of a new game.</summary>
    public bool FullTrack { get; init; }

    /// <summary>Called after each simulated minute with the minute's number.</summary>
    public Action<int>? MinuteDone { get; set; }

    /// <summary>The game's data folder of this run (a settings file and the picture folder beside it).</summary>
    public string DataFolder => Path.Combine(_folder, "game", "Tidehall", "data");

    public RunResult Run()
    {
        var clock = Stopwatch.StartNew();
        // Every run starts as a first launch: a data folder left by an earlier run of the same name goes.
        var gameRoot = Path.Combine(_folder, "game");
        if (Directory.Exists(gameRoot)) Directory.Delete(gameRoot, recursive: true);
        Directory.CreateDirectory(DataFolder);
        if (FullTrack) WriteFullTrackRecord();
        using (_csv = new StreamWriter(_result.CsvPath, append: false))
        {
            _csv.WriteLine(MinuteRow.Header);
            try
            {
                Launch();
                double end = _hours * 3600;
                while (_game.Scene.time < end - FrameSeconds / 2)
                {
                    if (_kind.InSession(_game.Scene.time)) _player.Act();
                    else
                    {
                        _player.Leave();
                        Frame();
                    }
                }
                MinuteIfDue();
                Finish();
            }
            catch (InvariantBroken broken)
            {
                _result.Broken = broken.Message;
            }
            catch (Exception e) when (_game != null)
            {
                // A crash of the game is the hardest broken rule of all.
                var at = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
                _result.Broken = $"the game threw {e.GetType().Name}: {e.Message} {at} {Where()}";
            }
        }
        _result.WallSeconds = clock.Elapsed.TotalSeconds;
        _result.StepSeconds = (double)_stepTicks / Stopwatch.Frequency;
        return _result;
    }

    /// <summary>A stored record of 35 cars of levels 0 to 20 on a track of 35, the record level 25.</summary>
    private void WriteFullTrackRecord()
    {
        var record = new JsonDataClass
        {
            fishLevel = 25, fishcountLimit = 35, fishCountNow = 35, fishCoin = 1000, fishCoinCreateTime = 6,
            eggcountLimit = 6, eggCountNow = 6, eggTimeGap = 6,
        };
        for (int i = 0; i < 35; i++) record.FishLevelCount_List[i % 21]++;
        var settings = new StoredSettings(Path.Combine(DataFolder, HeadlessPlatform.SettingsFileName));
        settings.SetString(Data.RecordKey, record.ToJson());
        settings.Flush();
    }

    private void Launch()
    {
        _platform = new HeadlessPlatform(DataFolder, _seed) { ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        _platform.RecordedAudio.Record = false;
        _game = GameScene.Build(_platform);
        _game.Start();
        _startBalance = Data.fishCoin;
        _invariants = new Invariants(_game, _platform, FrameSeconds);
        var hand = new Hand(_game, _platform, Frame);
        _player = new ScriptedPlayer(_kind, _game, _platform, hand, _seed * 7919 + (int)_kind);
    }

    private long _stepTicks;

    private long Earned => Data.fishCoin - _startBalance + _player.Tally.CoinsSpent;

    /// <summary>One frame of the game, the level milestones and, at each new minute, the CSV line and the checks.</summary>
    private void Frame()
    {
        // The minute that ended with the last frame is taken before the next one: by then the player
        // has counted what that frame's tap bought.
        MinuteIfDue();
        long stepStart = Stopwatch.GetTimestamp();
        _game.Step(FrameSeconds);
        _stepTicks += Stopwatch.GetTimestamp() - stepStart;
        double t = _game.Scene.time;
        _invariants.Frame(FrameSeconds);
        if (Data.fishLevel > _result.BestLevel)
        {
            _result.BestLevel = Data.fishLevel;
            for (int i = 0; i < RunResult.Milestones.Length; i++)
                if (_result.MilestoneSeconds[i] == null && Data.fishLevel >= RunResult.Milestones[i]) _result.MilestoneSeconds[i] = t;
        }
        if (_platform.QuitRequested) Break("the game asked to quit");
    }

    private void MinuteIfDue()
    {
        if (_nextMinute <= _minutes && _game.Scene.time >= _nextMinute * 60.0 - FrameSeconds / 2) Minute();
    }

    private long _earnedAtLastMinute;

    private void Minute()
    {
        int minute = _nextMinute++;
        var tally = _player.Tally;
        long earned = Earned;
        var row = new MinuteRow(minute, Data.fishLevel, Data.fishCoin, Data.fishCountNow, Data.fishcountLimit,
            Data.fishCoinCreateTime, Data.AutoCreateTime, Data.eggcountLimit, Data.eggTimeGap, Data.eggToFishLevel_Down,
            Data.eggToFishLevel_Up, Data.eggCountNow, Data.OneAuto_Count, Data.FishCoin_Double,
            (earned - _earnedAtLastMinute) / 60.0, earned, tally.UpgradesBought);
        _earnedAtLastMinute = earned;
        _csv.WriteLine(row.ToCsv());
        _csv.Flush();
        Tallied();
        var broken = _invariants.Check(earned, tally.BoxesDropped, tally.AutoMerges, tally.AdsWatched);
        if (broken != null) Break(broken);
        MinuteDone?.Invoke(minute);
    }

    private void Tallied()
    {
        var tally = _player.Tally;
        _result.CoinsEarned = Earned;
        _result.FinalBalance = Data.fishCoin;
        _result.UpgradesBought = tally.UpgradesBought;
        _result.AdsWatched = tally.AdsWatched;
        _result.MergeTaps = tally.MergeTaps;
        _result.AutoMerges = tally.AutoMerges;
        _result.BoxesDropped = tally.BoxesDropped;
        _result.CarsBought = tally.CarsBought;
        _result.CarsRemoved = tally.CarsRemoved;
        _result.AirplaneTaps = tally.AirplaneTaps;
    }

    /// <summary>
    /// The game ends as when the window closes (the quit save), and a new launch on the same data
    /// folder must come back with the very record that was saved.
    /// </summary>
    private void Finish()
    {
        _game.Scene.Quit();
        var saved = new StoredSettings(_platform.Settings.FilePath).GetString(Data.RecordKey);
        if (saved == null) Break("the quit left no record in the settings file");
        var platform = new HeadlessPlatform(DataFolder, _seed + 1);
        platform.RecordedAudio.Record = false;
        var again = GameScene.Build(platform);
        again.Start();
        var loaded = again.Data.DataToJsonObject().ToJson();
        if (loaded != saved) Break($"the next launch loads another state than was saved: saved {saved}, loaded {loaded}");
        again.Scene.Quit();
    }

    private void Break(string what) => throw new InvariantBroken($"{what} {Where()}");

    /// <summary>When it happened and the command line that replays the run up to there.</summary>
    private string Where()
    {
        double t = _game.Scene.time;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"(minute {(int)(t / 60)}, {t:F2} s into the run; reproduce: --player {_kind.Name()} --seed {_seed} --hours {_hours:0.###} --size {Screen.Width}x{Screen.Height})");
    }

    private sealed class InvariantBroken(string message) : Exception(message);
}
