using System.Numerics;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Tests;

/// <summary>A headless game in a temporary data folder.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private TestGame(string root, HeadlessPlatform platform, GameScene game)
    {
        Root = root;
        Platform = platform;
        Game = game;
    }

    public string Root { get; }
    public HeadlessPlatform Platform { get; }
    public GameScene Game { get; }
    public FishObject Fish => Game.FishObject;
    public Data Data => Game.Data;
    public string DataFolder => Platform.DataFolder;
    public string SettingsFile => Path.Combine(DataFolder, HeadlessPlatform.SettingsFileName);

    /// <summary>A fresh data folder (optionally holding a stored record) and a started game.</summary>
    public static TestGame Launch(int seed = 1, string? record = null, string? root = null, bool start = true)
    {
        root ??= NewRoot();
        var dataFolder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(dataFolder);
        if (record != null)
        {
            var settings = new StoredSettings(Path.Combine(dataFolder, HeadlessPlatform.SettingsFileName));
            settings.SetString(Data.RecordKey, record);
            settings.Flush();
        }
        var platform = new HeadlessPlatform(dataFolder, seed);
        var game = GameScene.Build(platform);
        var t = new TestGame(root, platform, game);
        if (start) game.Start();
        return t;
    }

    /// <summary>A second launch on the same data folder (after this one quit).</summary>
    public TestGame Relaunch(int seed = 2) => Launch(seed, root: Root);

    public static string NewRoot() => Directory.CreateTempSubdirectory("tidehall-test-").FullName;

    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) Game.Step(Frame);
    }

    /// <summary>Frames until the condition holds (or the time runs out); returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            if (condition()) return true;
            Game.Step(Frame);
        }
        return condition();
    }

    public IEnumerable<FishMove> ShownCars()
    {
        for (int i = 0; i < Fish.LevelFish_List.Count; i++)
            if (Fish.LevelFish_List[i].activeSelf) yield return Fish.LevelFishMove_List[i];
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Game.Camera.WorldToScreenPoint(world, Platform.ScreenWidth, Platform.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the screen point where the car's body shows, then runs that frame.</summary>
    public void Touch(FishMove car)
    {
        var center = car.gameObject.position + new Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0);
        Platform.Tap(ScreenPointOf(center));
        Game.Step(Frame);
    }

    public void TapScreen(Vector2 point)
    {
        Platform.Tap(point);
        Game.Step(Frame);
    }

    public void Quit() => Game.Scene.Quit();

    /// <summary>Hides every car on the track, as merges and the track rebuild do.</summary>
    public void ClearTrack()
    {
        foreach (var car in ShownCars().ToList())
        {
            car.matchFish = null;
            car.BubbleObjectRemove();
            car.gameObject.SetActive(false);
        }
        Fish.catchFish_01_Object = null;
        Fish.catchFish_01_FishMove = null;
        Fish.FishCountUI_Set();
    }

    /// <summary>
    /// Inserts a car of the level at a chosen spot (no effect, full coin delay) and returns it. A car
    /// above the record opens the show-off view, as in play; it is closed again so the track is clickable.
    /// </summary>
    public FishMove Place(int level, Vector3 position)
    {
        bool showOffWasOpen = Game.Boast_Menu.ActiveStateGet();
        Assert.True(Fish.LevelFishInsert(level, position, Quaternion.Identity, false, false));
        if (!showOffWasOpen && Game.Boast_Menu.ActiveStateGet()) Game.Boast_Menu.ColseBtn_OnClick();
        return ShownCars().Last(c => c.fishLevel == level && c.gameObject.position == position);
    }

    /// <summary>The screen point at the centre of a HUD element.</summary>
    public Vector2 ScreenCenterOf(SceneObject uiObject)
    {
        var canvas = UiLayout.CanvasOf(uiObject)!;
        float scale = canvas.ScaleFor(Platform.ScreenWidth, Platform.ScreenHeight);
        var rect = UiLayout.Resolve(uiObject, Platform.ScreenWidth / scale, Platform.ScreenHeight / scale);
        return rect.Center * scale;
    }

    /// <summary>Path points whose screen spots are on the screen, clear of the HUD and of each other.</summary>
    public List<Vector3> OpenSpots()
    {
        var spots = new List<Vector3>();
        foreach (var p in Fish.PathPointList)
        {
            var s = ScreenPointOf(p + new Vector3(0, 1, 0));
            if (s.X < 60 || s.Y < 60 || s.X > Platform.ScreenWidth - 60 || s.Y > Platform.ScreenHeight - 60) continue;
            if (Game.Scene.EventSystem.HitTest(s) != null) continue;
            if (spots.Any(q => Vector2.Distance(ScreenPointOf(q + new Vector3(0, 1, 0)), s) < 160)) continue;
            spots.Add(p);
        }
        return spots;
    }

    public IEnumerable<string> Sounds => Platform.RecordedAudio.OneShots.Select(s => s.Clip);

    public string? StoredRecord => new StoredSettings(SettingsFile).GetString(Data.RecordKey);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
