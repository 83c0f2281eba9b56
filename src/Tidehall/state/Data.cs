using Tidehall.Localization;
using Tidehall.Camera;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.Track;

namespace Tidehall.State;

/// <summary>
/// The state component: owns the global game state (its static fields) and its persistence in the
/// stored settings.
/// </summary>
public sealed partial class Data : Component
{
    /// <summary>
    /// These key texts are part of the stored format. Renaming one makes existing settings look
    /// absent: with a new MusicOnKey, for instance, DataLoad would read the default 1 whatever the
    /// player had chosen.
    /// </summary>
    public const string ReviewCheckKey = "ReviewCheck";
    public const string MusicOnKey = "MusicOn";
    public const string SoundOnKey = "SoundOn";
    /// <summary>
    /// Holds the whole JSON record as one text. Start uses the same word for a folder name, but as
    /// a separate literal, so the two can change independently.
    /// </summary>
    public const string RecordKey = "Velbrook";
    /// <summary>The setting that points the game's page (review request, share text) at another address.</summary>
    public const string GamePageKey = "GamePageUrl";
    public const int LevelCount = JsonDataClass.LevelCount;

    /// <summary>
    /// True while DataSaveCheckAndCommand is running; a second call during that time returns at
    /// once.
    /// </summary>
    public static bool dataSaveCheck;
    public static int OneAuto_Left_Count;
    public static int ReviewCheck;
    /// <summary>
    /// Sound_Control and DataLoad compare this switch and SoundOn with exactly 1, so any other
    /// value means off.
    /// </summary>
    public static int MusicOn;
    public static int SoundOn;
    public static float orthographicSize;
    public static int fishLevel;
    public static int eggToFishLevel_Down;
    public static int eggToFishLevel_Up;
    public static int fishCountNow;
    public static int fishcountLimit;
    public static int eggCountNow;
    public static int eggcountLimit;
    public static float eggTimeGap;
    public static long fishCoin;
    public static float fishCoinCreateTime;
    public static float AutoCreateTime;
    public static int OneAuto_Count;
    public static string GooglePlayURL = "";
    public static string GooglePlayMarketURL = "";
    public static bool FishCoin_Double;
    public static bool FishCoin_Reward_CoolTime;
    public static bool FullSizeScreen;
    public static string saveImgFilePath = "";
    public static string screenShotFile = "";
    public static string dataFile = "";
    /// <summary>
    /// Set as the last step of a successful Start. While it is false DataSaveCheckAndCommand does
    /// nothing, which keeps half-loaded state from overwriting a good record.
    /// </summary>
    public static bool LoadedCheck;
    /// <summary>
    /// While true, the pause and quit handlers skip their save.
    /// </summary>
    public static bool FinishSavedCheck;

    /// <summary>The store page of the game; a build setting.</summary>
    public const string StorePackageId = "com.tidehall.game";

    /// <summary>
    /// Runs before the first use of any static field, so the initial values need to be written in
    /// ResetForLaunch alone. A new static field needs its line there too, or its value carries over
    /// into a later launch in the same process.
    /// </summary>
    static Data() => ResetForLaunch();

    /// <summary>Every static of the game back to its initial value: each launch starts afresh.</summary>
    public static void ResetForLaunch()
    {
        dataSaveCheck = false;
        OneAuto_Left_Count = 0;
        ReviewCheck = 0;
        MusicOn = 1;
        SoundOn = 1;
        orthographicSize = 5.5f;
        fishLevel = 0;
        eggToFishLevel_Down = 0;
        eggToFishLevel_Up = 0;
        fishCountNow = 0;
        // These are the values of a new game, used when no record is stored. They differ from the
        // field defaults of JsonDataClass, which fill keys missing from an existing record: the
        // car limit is 6 here but 100 there, and the coins 100 against 999999.
        fishcountLimit = 6;
        eggCountNow = 3;
        eggcountLimit = 6;
        eggTimeGap = 6;
        fishCoin = 100;
        fishCoinCreateTime = 6;
        AutoCreateTime = 25;
        OneAuto_Count = 0;
        // A first value; Start replaces both links with the store settings' page, and GamePageLoad
        // may replace them again.
        GooglePlayURL = "https://play.google.com/store/apps/details?id=" + StorePackageId;
        // The desktop opens web addresses only, so the review link is the store's web page too.
        GooglePlayMarketURL = GooglePlayURL;
        FishCoin_Double = false;
        FishCoin_Reward_CoolTime = false;
        FullSizeScreen = false;
        saveImgFilePath = "";
        screenShotFile = "";
        dataFile = "";
        LoadedCheck = false;
        FinishSavedCheck = false;
        // Makes PlayedTimeGet read the stored total again. If an earlier launch's base of 100 s
        // stayed while the settings had grown to 160 s, a new launch would count on from 100.
        playedSecondsAtLaunch = -1;
    }

    /// <summary>
    /// The scene must assign these four references before Start runs, because DataLoad, DataCommand
    /// and Start use them without a null check.
    /// </summary>
    public Sound_Control Sound_Control = null!;
    public AdMob Admob = null!;
    public MainCamera MainCamera = null!;
    public FishObject FishObject = null!;
    /// <summary>
    /// The index is the car level (0 to 88) and the value the number of cars of that level.
    /// JsonStrToData fills it from a record and DataToJsonObject recounts it from the scene at each
    /// save.
    /// </summary>
    public int[] FishLevelCount_List = new int[LevelCount];

    /// <summary>The HUD notice shown while saving fails; hidden after the next good save.</summary>
    public SceneObject? SaveNotice;
    public UiText? SaveNoticeText;

    /// <summary>Why the last save failed, or null when it succeeded (or none was tried).</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>Set when start-up failed; the application is quitting without saving.</summary>
    public Exception? StartupError { get; private set; }

    private StoredSettings Settings => scene.Platform.Settings;

    public override void Start()
    {
        try
        {
            var folder = Path.TrimEndingDirectorySeparator(scene.Platform.FilesFolder);
            if (folder.Length == 0 || folder == "/") throw new InvalidDataException($"cannot form the storage paths from '{scene.Platform.DataFolder}'");
            dataFile = folder;
            screenShotFile = dataFile + Path.DirectorySeparatorChar + "ScreenShot.png";
            saveImgFilePath = dataFile + Path.DirectorySeparatorChar + "Velbrook";
            CreateDirPath(saveImgFilePath);
            // Pictures are kept files too: what an interrupted write of one left behind goes.
            KeptFile.RemoveStaleTemporaryFiles(screenShotFile);
            KeptFile.RemoveStaleTemporaryFilesIn(saveImgFilePath, ".png");
            // The game's own store page from the store settings; the desktop links to its web form.
            GooglePlayURL = GooglePlayMarketURL = Platform.Os.StoreSettings.OwnPage(Settings).Web;
            DataLoad();
            DataCommand();
            Admob.AdMob_RewardVideo_Set();
            LoadedCheck = true;
            WritableCheck();
        }
        catch (Exception e)
        {
            StartupError = e;
            scene.Platform.QuitApplication();
            throw new StartupFailedException(Settings.FilePath, e);
        }
    }

    /// <summary>
    /// A data folder that cannot be written (a read-only disk, no rights) is said at once, not at the
    /// first save a minute later: the player should know before playing that nothing will be kept.
    /// </summary>
    private void WritableCheck()
    {
        var folder = Path.GetDirectoryName(Settings.FilePath);
        if (string.IsNullOrEmpty(folder) || KeptFile.WriteProblem(folder) is not { } e) return;
        scene.Platform.Log.Write($"saving to {Settings.FilePath} will fail: {e.Message}");
        SaveFailed(SaveFailureReason(e));
    }

    public void CreateDirPath(string sDirPath)
    {
        // A folder that cannot be written (a read-only disk) still starts: saving says so, and the
        // picture save makes the folder again when it can.
        try
        {
            if (!Directory.Exists(sDirPath)) Directory.CreateDirectory(sDirPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Platform.Log.Write($"cannot make the pictures folder {sDirPath}: {e.Message}");
        }
    }

    /// <summary>
    /// Checks what start-up will read from the stored settings without changing anything: the three
    /// switches must be integers and the record a sound record (see <see cref="JsonDataClass.FromJson"/>).
    /// Throws an <see cref="InvalidDataException"/> naming the offending key.
    /// </summary>
    public static void CheckStoredSettings(StoredSettings settings)
    {
        // A missing key is accepted, since DataLoad has a default for it; a key whose value reads
        // as text is refused.
        foreach (var key in new[] { ReviewCheckKey, MusicOnKey, SoundOnKey })
            if (settings.HasKey(key) && settings.GetString(key) != null)
                throw new InvalidDataException($"the setting '{key}' is not an integer");
        if (settings.HasKey(RecordKey))
        {
            // The parsed result is dropped, as the call is made for the exception that an unsound
            // record raises.
            var record = settings.GetString(RecordKey) ?? throw new InvalidDataException($"the setting '{RecordKey}' is not a text");
            JsonDataClass.FromJson(record);
        }
    }

    /// <summary>Adds coins to the balance, stopping at the largest balance instead of wrapping round.</summary>
    public static void CoinAdd(long amount)
    {
        // The addition may wrap, and the sign of the change shows it. With a balance of
        // long.MaxValue - 10 and an amount of 25 the sum becomes long.MinValue + 14, which is
        // below the old balance although coins were added, so it is set to long.MaxValue. A spend
        // must be covered beforehand: nothing here stops at zero, and FromJson refuses a record
        // with coins below 0.
        long sum = unchecked(fishCoin + amount);
        if (amount > 0 && sum < fishCoin) sum = long.MaxValue;
        else if (amount < 0 && sum > fishCoin) sum = long.MinValue;
        fishCoin = sum;
    }

    public void DataLoad()
    {
        // Checked before the first assignment, so bad settings throw while the statics still hold
        // their initial values and the music has not started.
        CheckStoredSettings(Settings);
        ReviewCheck = Settings.GetInt(ReviewCheckKey, 0);
        MusicOn = Settings.GetInt(MusicOnKey, 1);
        if (MusicOn == 1) Sound_Control.Music_Audio.Play();
        SoundOn = Settings.GetInt(SoundOnKey, 1);
        GamePageLoad();
        var record = Settings.GetString(RecordKey);
        // Without a record the values from ResetForLaunch stand, and DataCommand then provides the
        // first cars.
        if (record != null) JsonStrToData(record);
    }

    /// <summary>The game's page from the settings, when one is set and is a web address.</summary>
    private void GamePageLoad()
    {
        var page = Settings.GetString(GamePageKey);
        if (page == null) return;
        // Unlike a bad record, a bad page address does not stop start-up; it is logged and the
        // store page that Start has set stays in use.
        if (!Platform.Os.WebAddress.IsWeb(page))
        {
            scene.Platform.Log.Write($"{GamePageKey} \"{page}\" in {Settings.FilePath} is not an http or https address; using {GooglePlayURL}");
            return;
        }
        GooglePlayURL = page;
        GooglePlayMarketURL = page;
    }

    public void JsonStrToData(string jsonObject_Str)
    {
        // Parsing comes before any assignment, so a refused text leaves the current state as it
        // was. The scene does not change here either; DataCommand has to follow to show the new
        // state.
        var r = JsonDataClass.FromJson(jsonObject_Str);
        // A record may hold fewer than 89 counts. With 40 of them, levels 40 to 88 must read 0
        // instead of keeping the counts from before.
        Array.Clear(FishLevelCount_List);
        Array.Copy(r.FishLevelCount_List, FishLevelCount_List, Math.Min(r.FishLevelCount_List.Length, LevelCount));
        orthographicSize = r.orthographicSize;
        fishLevel = r.fishLevel;
        eggToFishLevel_Down = r.eggToFishLevel_Down;
        eggToFishLevel_Up = r.eggToFishLevel_Up;
        fishCountNow = r.fishCountNow;
        fishcountLimit = r.fishcountLimit;
        eggCountNow = r.eggCountNow;
        eggcountLimit = r.eggcountLimit;
        eggTimeGap = r.eggTimeGap;
        fishCoin = r.fishCoin;
        fishCoinCreateTime = r.fishCoinCreateTime;
        AutoCreateTime = r.AutoCreateTime;
        OneAuto_Count = r.OneAuto_Count;
    }

    /// <summary>
    /// Rebuilds the scene from the loaded state: it first removes eggs and cars that are still
    /// active, then inserts cars by the counts, so running it on a filled scene does not add to the
    /// old cars.
    /// </summary>
    public void DataCommand()
    {
        // A car limit of 19 gives view 0, a limit of 20 gives view 1.
        MainCamera.ViewSetting(fishcountLimit >= 20 ? 1 : 0);
        foreach (var egg in FishObject.FishEggList)
            if (egg.activeSelf) egg.GetComponent<Fish_Egg>()!.EggSetActive_False();
        for (int i = 0; i < FishObject.LevelFish_List.Count; i++)
        {
            if (!FishObject.LevelFish_List[i].activeSelf) continue;
            FishObject.LevelFish_List[i].SetActive(false);
            // LevelFish_List and LevelFishMove_List run in parallel: the same index means the same
            // car. DataToJsonObject relies on this as well.
            var move = FishObject.LevelFishMove_List[i];
            move.matchFish = null;
            move.BubbleObjectRemove();
        }
        // The caught car may be one of those just switched off, so the reference to it must go
        // too.
        FishObject.catchFish_01_Object = null;
        FishObject.catchFish_01_FishMove = null;
        long sum = 0;
        foreach (var n in FishLevelCount_List) sum += n;
        // A new game, or a record whose counts are all zero, starts with six cars of level 0, so
        // the track is not empty.
        if (sum == 0) FishLevelCount_List[0] = 6;
        // Inserts one car per count: counts of 2, 0, 1 lead to two cars of level 0 and one of
        // level 2.
        for (int level = 0; level < LevelCount; level++)
            for (int k = 0; k < FishLevelCount_List[level]; k++)
                FishObject.LevelFishInsert_Random(level, false, true);
        FishObject.FishCoinUI_Set();
        FishObject.FishCountUI_Set();
        FishObject.eggCountTextUI_Set();
        FishObject.OneAutoUI_Set(false);
        if (fishLevel <= 2) FishObject.DisplayTextPanel.DisplayTextPanelActive(0);
    }

    public void DataSaveCheckAndCommand()
    {
        // Calls before start-up has finished, or from within a running save, are ignored without
        // an error.
        if (!LoadedCheck || dataSaveCheck) return;
        dataSaveCheck = true;
        try
        {
            DataSave();
            SaveFailed(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Platform.Log.Write($"saving to {Settings.FilePath} failed: {e.Message}");
            SaveFailed(SaveFailureReason(e));
        }
        finally
        {
            // Reset even after a failure, or no later save would get past the check at the top.
            dataSaveCheck = false;
        }
    }

    private void SaveFailed(string? reason)
    {
        SaveFailure = reason;
        if (SaveNoticeText != null && reason != null) SaveNoticeText.text = OwnTexts.SaveFailing.Format(reason);
        if (SaveNotice != null && SaveNotice.activeSelf != (reason != null)) SaveNotice.SetActive(reason != null);
    }

    /// <summary>A few words a player can act on.</summary>
    private string SaveFailureReason(Exception e)
    {
        var folder = Path.GetDirectoryName(Settings.FilePath) ?? Settings.FilePath;
        const int NoSpace = 28, ReadOnlyFileSystem = 30, QuotaExceeded = 122;
        int code = e.HResult & 0xFFFF;
        return e switch
        {
            UnauthorizedAccessException => OwnTexts.SaveNoPermission.Format(folder),
            IOException when code is NoSpace or QuotaExceeded => OwnTexts.SaveDiskFull.Text,
            IOException when code == ReadOnlyFileSystem => OwnTexts.SaveReadOnly.Format(folder),
            _ => e.Message,
        };
    }

    /// <summary>
    /// Writes without the guards of DataSaveCheckAndCommand: a direct caller must make sure that
    /// loading has finished and must handle the exceptions itself. Flush comes last so that it
    /// covers every value set before it.
    /// </summary>
    public string DataSave()
    {
        Settings.SetInt(ReviewCheckKey, ReviewCheck);
        Settings.SetInt(MusicOnKey, MusicOn);
        Settings.SetInt(SoundOnKey, SoundOn);
        PlayedTimeStore();
        var json = DataToJsonObject().ToJson();
        Settings.SetString(RecordKey, json);
        Settings.Flush();
        return json;
    }

    public JsonDataClass DataToJsonObject()
    {
        // The list is counted anew from the active cars, so it must be cleared first or each save
        // would add to the previous counts. A car's level has to lie in 0 to 88 to be a valid
        // index.
        Array.Clear(FishLevelCount_List);
        for (int i = 0; i < FishObject.LevelFish_List.Count; i++)
            if (FishObject.LevelFish_List[i].activeSelf)
                FishLevelCount_List[FishObject.LevelFishMove_List[i].fishLevel]++;
        var r = new JsonDataClass();
        // Copied rather than shared, so the next recount does not alter a record already handed
        // out.
        Array.Copy(FishLevelCount_List, r.FishLevelCount_List, LevelCount);
        r.orthographicSize = orthographicSize;
        r.fishLevel = fishLevel;
        r.eggToFishLevel_Down = eggToFishLevel_Down;
        r.eggToFishLevel_Up = eggToFishLevel_Up;
        r.fishCountNow = fishCountNow;
        r.fishcountLimit = fishcountLimit;
        r.eggCountNow = eggCountNow;
        r.eggcountLimit = eggcountLimit;
        r.eggTimeGap = eggTimeGap;
        r.fishCoin = fishCoin;
        r.fishCoinCreateTime = fishCoinCreateTime;
        r.AutoCreateTime = AutoCreateTime;
        r.OneAuto_Count = OneAuto_Count;
        return r;
    }

    public override void OnApplicationPause(bool paused)
    {
        // Saving on pause keeps the progress up to that moment even if the application ends
        // without a quit call.
        if (paused && !FinishSavedCheck) DataSaveCheckAndCommand();
    }

    public override void OnApplicationQuit()
    {
        if (!FinishSavedCheck) DataSaveCheckAndCommand();
    }
}
