using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tidehall.Platform.Services;

/// <summary>
/// Saved games as files in a folder that a sync tool may keep between machines. A slot NAME is
/// NAME.sav (the bytes, exactly) and NAME.json (description, played time, modified time), each
/// replaced atomically. A sync tool's conflict copies beside them (NAME.sync-conflict-....sav,
/// "NAME (conflicted copy ...).sav" and their .json twins) are other versions of the slot: opening
/// the slot keeps the version with the longest played time and removes the others.
/// </summary>
public sealed partial class FolderSavedGames : ISavedGameClient
{
    public const string DataExtension = ".sav";
    public const string MetaExtension = ".json";
    public const int MaxSlotBytes = 1 << 20;

    private readonly LocalGameServices _services;

    internal FolderSavedGames(LocalGameServices services) => _services = services;

    private string Folder => _services.CloudFolder;

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SlotName();

    [GeneratedRegex(@"^(?<slot>[A-Za-z0-9_-]{1,64})(?<copy>\.sync-conflict-[A-Za-z0-9-]{1,64}| \([^()/]{0,80}conflict[^()/]{0,80}\))$", RegexOptions.IgnoreCase)]
    private static partial Regex ConflictCopy();

    /// <summary>Whether a name can be a slot: letters, digits, '_' and '-' only, so it never leaves the folder.</summary>
    public static bool IsSlotName(string name) => SlotName().IsMatch(name);

    public void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> done)
    {
        if (!_services.IsAuthenticated) { done(SelectUIStatus.AuthenticationError, null); return; }
        var screens = _services.Screens;
        if (screens == null) { done(SelectUIStatus.InternalError, null); return; }
        List<SavedGameMetadata> slots;
        try { slots = List().Take(Math.Max(0, maxDisplayedSavedGames)).ToList(); }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot list {Folder}: {e.Message}");
            done(SelectUIStatus.InternalError, null);
            return;
        }
        screens.ShowSavedGameSelection(new SavedGameSelection(title, maxDisplayedSavedGames, showCreateSaveUI, showDeleteSaveUI,
            slots, (slot, deleted) => deleted(Delete(slot)), done));
    }

    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        if (!_services.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!IsSlotName(filename)) { done(SavedGameRequestStatus.BadInputError, null); return; }
        try
        {
            done(SavedGameRequestStatus.Success, Resolve(filename));
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot open {filename}: {e.Message}");
            done(SavedGameRequestStatus.InternalError, null);
        }
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        if (!_services.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!IsSlotName(game.Filename) || data.Length > MaxSlotBytes) { done(SavedGameRequestStatus.BadInputError, null); return; }
        try
        {
            var written = new SavedGameMetadata(game.Filename, update.Description, update.PlayedTime, _services.Clock.Now);
            // The bytes first: a crash between the two writes leaves new bytes with the old, shorter played time.
            AtomicFile.WriteAllBytes(DataPath(game.Filename, ""), data);
            AtomicFile.WriteAllBytes(MetaPath(game.Filename, ""), JsonSerializer.SerializeToUtf8Bytes(Meta.Of(written)));
            done(SavedGameRequestStatus.Success, written);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot write {game.Filename}: {e.Message}");
            done(SavedGameRequestStatus.InternalError, null);
        }
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done)
    {
        if (!_services.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!IsSlotName(game.Filename)) { done(SavedGameRequestStatus.BadInputError, null); return; }
        var path = DataPath(game.Filename, "");
        try
        {
            done(SavedGameRequestStatus.Success, File.Exists(path) ? AtomicFile.ReadAllBytes(path, MaxSlotBytes) : Array.Empty<byte>());
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot read {game.Filename}: {e.Message}");
            done(SavedGameRequestStatus.InternalError, null);
        }
    }

    /// <summary>Every slot of the folder, newest first (conflict copies not listed apart).</summary>
    public List<SavedGameMetadata> List()
    {
        if (!Directory.Exists(Folder)) return new List<SavedGameMetadata>();
        var slots = new List<SavedGameMetadata>();
        foreach (var (slot, versions) in Versions())
        {
            var best = versions.OrderByDescending(v => v.Meta.TotalTimePlayed).ThenBy(v => v.Copy.Length).First();
            slots.Add(best.Meta with { Filename = slot });
        }
        slots.Sort((a, b) => b.LastModifiedTimestamp.CompareTo(a.LastModifiedTimestamp));
        return slots;
    }

    /// <summary>Removes a slot with all its versions.</summary>
    public bool Delete(SavedGameMetadata slot)
    {
        if (!IsSlotName(slot.Filename)) return false;
        try
        {
            if (!Versions().TryGetValue(slot.Filename, out var versions)) return false;
            foreach (var v in versions)
            {
                File.Delete(DataPath(slot.Filename, v.Copy));
                File.Delete(MetaPath(slot.Filename, v.Copy));
            }
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot delete {slot.Filename}: {e.Message}");
            return false;
        }
    }

    private SavedGameMetadata Resolve(string slot)
    {
        if (!Versions().TryGetValue(slot, out var versions))
            return new SavedGameMetadata(slot, "", TimeSpan.Zero, DateTime.MinValue);
        // The longest played time wins; between equals the slot itself, then the newer copy.
        var winner = versions.OrderByDescending(v => v.Meta.TotalTimePlayed)
            .ThenBy(v => v.Copy.Length == 0 ? 0 : 1).ThenByDescending(v => v.Meta.LastModifiedTimestamp).First();
        if (winner.Copy.Length > 0)
        {
            File.Move(DataPath(slot, winner.Copy), DataPath(slot, ""), overwrite: true);
            if (File.Exists(MetaPath(slot, winner.Copy))) File.Move(MetaPath(slot, winner.Copy), MetaPath(slot, ""), overwrite: true);
            else File.Delete(MetaPath(slot, ""));
        }
        foreach (var v in versions)
        {
            if (v.Copy.Length == 0 || v == winner) continue;
            File.Delete(DataPath(slot, v.Copy));
            File.Delete(MetaPath(slot, v.Copy));
        }
        return winner.Meta with { Filename = slot };
    }

    private sealed record Version(string Copy, SavedGameMetadata Meta);

    /// <summary>The versions of every slot in the folder: the slot itself ("") and its conflict copies.</summary>
    private Dictionary<string, List<Version>> Versions()
    {
        var result = new Dictionary<string, List<Version>>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder)) return result;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + DataExtension))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            string slot, copy;
            if (IsSlotName(stem)) (slot, copy) = (stem, "");
            else if (ConflictCopy().Match(stem) is { Success: true } m) (slot, copy) = (m.Groups["slot"].Value, m.Groups["copy"].Value);
            else continue;
            if (!result.TryGetValue(slot, out var list)) result[slot] = list = new List<Version>();
            list.Add(new Version(copy, ReadMeta(slot, copy, path)));
        }
        return result;
    }

    private SavedGameMetadata ReadMeta(string slot, string copy, string dataPath)
    {
        var fallback = new SavedGameMetadata(slot, "", TimeSpan.Zero, File.GetLastWriteTime(dataPath));
        var metaPath = MetaPath(slot, copy);
        try
        {
            if (!File.Exists(metaPath)) return fallback;
            var meta = JsonSerializer.Deserialize<Meta>(AtomicFile.ReadAllBytes(metaPath, 64 * 1024));
            if (meta == null || !double.IsFinite(meta.PlayedSeconds) || meta.PlayedSeconds < 0) return fallback;
            return new SavedGameMetadata(slot, meta.Description ?? "", TimeSpan.FromSeconds(Math.Min(meta.PlayedSeconds, 1e12)),
                DateTime.TryParse(meta.Modified, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d.ToLocalTime() : fallback.LastModifiedTimestamp);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A damaged description counts as a version with no played time: any sound copy beats it.
            return fallback;
        }
    }

    private string DataPath(string slot, string copy) => Path.Combine(Folder, slot + copy + DataExtension);
    private string MetaPath(string slot, string copy) => Path.Combine(Folder, slot + copy + MetaExtension);

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or ArgumentException;

    private sealed class Meta
    {
        public string? Description { get; set; }
        public double PlayedSeconds { get; set; }
        public string? Modified { get; set; }

        public static Meta Of(SavedGameMetadata m) => new()
        {
            Description = m.Description,
            PlayedSeconds = m.TotalTimePlayed.TotalSeconds,
            Modified = m.LastModifiedTimestamp.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
        };
    }
}
