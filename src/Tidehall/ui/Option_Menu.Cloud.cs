/*
 * Runs cloud saving and loading as two chains of callbacks, each step starting the next: sign in,
 * select a slot, open it, then write the record or read it. Each callback checks its status first
 * and ends the chain with CloudInfo_Set(0) on a failure or a cancelled selection; a finished chain
 * ends with CloudInfo_Set(1). Loading changes the running game only after the slot's data has been
 * checked. The slot's played time waits in _loadingPlayed between the last two steps of a load.
 */
using Tidehall.Localization;
using System.Globalization;
using System.Text;
using Tidehall.Platform;
using Tidehall.Platform.Services;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The cloud save and load: the save record copied to a saved-game slot and read back, through the
/// selection screen of the game services, with progress and result in the notice panel.
/// </summary>
public sealed partial class Option_Menu
{
    public const string SaveTitle = "Tidehall - SAVE";
    public const string LoadTitle = "Tidehall - LOAD";
    public const int MaxSlotsShown = 10;

    private IGameServices Services => scene.Platform.GameServices;

    public void SaveToCloud() => SignedInThen(() => OpenSavedGame(true));

    public void LoadFromCloud() => SignedInThen(() => OpenSavedGame(false));

    /// <summary>
    /// Runs the step at once when already signed in, otherwise from the sign-in callback; when
    /// sign-in fails, the step is not run and the notice is not touched.
    /// </summary>
    private void SignedInThen(Action next)
    {
        if (Services.IsAuthenticated) { next(); return; }
        Services.Authenticate(success =>
        {
            if (success) next();
        });
    }

    public void OpenSavedGame(bool bSave)
    {
        Sound_Control.ButtonPushSound_Play();
        // 11 and 12 mark a running save or load; the later callbacks replace them with 0 or 1.
        CloudInfo_Set(bSave ? 11 : 12);
        if (bSave)
            Services.SavedGame.ShowSelectSavedGameUI(SaveTitle, MaxSlotsShown, true, true, OnSavedGameSelectedToSave);
        else
            Services.SavedGame.ShowSelectSavedGameUI(LoadTitle, MaxSlotsShown, false, true, OnSavedGameSelectedToRead);
    }

    public void OnSavedGameSelectedToSave(SelectUIStatus status, SavedGameMetadata? game)
    {
        if (status != SelectUIStatus.SavedGameSelected || game == null) { CloudInfo_Set(0); return; }
        var name = game.Filename;
        // A slot without a name is named after the current date and time, to the second. The
        // invariant culture keeps the calendar and digits the same on every machine.
        if (string.IsNullOrEmpty(name)) name = scene.Platform.Clock.Now.ToString("yyMMdd_HHmmss", CultureInfo.InvariantCulture);
        Services.SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, OnSavedGameOpenedToSave);
    }

    public void OnSavedGameOpenedToSave(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null) { CloudInfo_Set(0); return; }
        string json;
        // DataSave stores the record locally and returns its text, so the slot receives the same
        // record as the local save. If storing fails, nothing is sent to the slot.
        try { json = DataControl.DataSave(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Platform.Log.Write($"cloud save: the local save failed: {e.Message}");
            CloudInfo_Set(0);
            return;
        }
        // The played time is the game's real total, not the clock time, so the longer-played version wins a conflict.
        SaveGame(game, Encoding.UTF8.GetBytes(json), DataControl.PlayedTimeGet());
    }

    public void SaveGame(SavedGameMetadata game, byte[] savedData, TimeSpan totalPlaytime)
    {
        var now = scene.Platform.Clock.Now;
        var update = new SavedGameMetadataUpdate(OwnTexts.SavedGameAt.Format(now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)), totalPlaytime);
        Services.SavedGame.CommitUpdate(game, update, savedData, OnSavedGameWritten);
    }

    public void OnSavedGameWritten(SavedGameRequestStatus status, SavedGameMetadata? game) =>
        CloudInfo_Set(status == SavedGameRequestStatus.Success ? 1 : 0);

    public void OnSavedGameSelectedToRead(SelectUIStatus status, SavedGameMetadata? game)
    {
        // Unlike when saving, a slot without a name is refused: there is nothing to read from it.
        if (status != SelectUIStatus.SavedGameSelected || game == null || string.IsNullOrEmpty(game.Filename)) { CloudInfo_Set(0); return; }
        Services.SavedGame.OpenWithAutomaticConflictResolution(game.Filename, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, OnSavedGameOpenedToRead);
    }

    public void OnSavedGameOpenedToRead(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null) { CloudInfo_Set(0); return; }
        LoadGameData(game);
    }

    /// <summary>The played time of the slot being loaded: the loaded game takes it over.</summary>
    private TimeSpan _loadingPlayed;

    public void LoadGameData(SavedGameMetadata game)
    {
        // Kept in a field because the read callback receives only a status and the bytes.
        _loadingPlayed = game.TotalTimePlayed;
        Services.SavedGame.ReadBinaryData(game, OnSavedGameDataRead);
    }

    public void OnSavedGameDataRead(SavedGameRequestStatus status, byte[]? data)
    {
        if (status != SavedGameRequestStatus.Success || data == null) { CloudInfo_Set(0); return; }
        string text;
        // The strict decoder throws on invalid UTF-8 instead of putting in replacement characters.
        // FromJson is called only for its check and its result is dropped; a failure of either
        // leaves the running game as it was.
        try
        {
            // A byte-order mark (the slot edited by hand) is not part of the record.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(KeptFile.WithoutBom(data));
            // The same soundness check as at start-up, before anything of the running game changes.
            JsonDataClass.FromJson(text);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            scene.Platform.Log.Write($"cloud load: the slot does not hold a sound save record: {e.Message}");
            CloudInfo_Set(0);
            return;
        }
        // The played time is taken over before DataSave, so that the stored record can include it.
        // From here on the running game holds the loaded record, even if storing it fails and 0 is
        // reported.
        DataControl.JsonStrToData(text);
        DataControl.DataCommand();
        DataControl.PlayedTimeTakeOver(_loadingPlayed);
        try { DataControl.DataSave(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Platform.Log.Write($"cloud load: storing the loaded record failed: {e.Message}");
            CloudInfo_Set(0);
            return;
        }
        CloudInfo_Set(1);
    }
}
