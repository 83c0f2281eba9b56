using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Tidehall.Platform.Services;

/// <summary>
/// Saved games as files in a folder that a sync tool may keep between machines. A slot NAME is
/// NAME.sav (the bytes, exactly) and NAME.json (description, played time, modified time), each
/// replaced atomically. A sync tool's conflict copies beside them (NAME.sync-conflict-....sav,
/// "NAME (conflicted copy ...).sav" and their .json twins) are other versions of the slot. Opening
/// the slot keeps the sound version with the longest played time: only versions whose bytes pass
/// the record check and whose played time is sound compete, and the others are removed only once
/// the winner is in place and read back. Others can put files in this folder (a sync peer): links
/// there are never followed, neither read through nor written through.
/// </summary>
public sealed partial class FolderSavedGames : ISavedGameClient
{
    public const string DataExtension = ".sav";
    public const string MetaExtension = ".json";
    public const int MaxSlotBytes = 1 << 20;
    public const int MaxMetaBytes = 64 << 10;

    /// <summary>The most played time a version can claim and still be believed: what the local store can hold (68 years).</summary>
    public const double MaxPlayedSeconds = int.MaxValue;

    /// <summary>Temporary files of an interrupted write in this folder go once this old (another game may be writing there now).</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private static readonly KeptWrite SlotWrite = new() { FollowLink = false, MaxBytes = MaxSlotBytes };
    private static readonly KeptWrite MetaWrite = new() { FollowLink = false, MaxBytes = MaxMetaBytes };

    private readonly LocalGameServices _services;

    internal FolderSavedGames(LocalGameServices services) => _services = services;

    /// <summary>
    /// Asked of the services at each use, so a changed folder setting takes effect without a new
    /// client.
    /// </summary>
    private string Folder => _services.CloudFolder;

    /// <summary>The folder, or an error saying why the setting cannot be used (logged by the caller).</summary>
    private string UsableFolder() =>
        _services.TryCloudFolder(out var folder, out var problem) ? folder : throw new InvalidDataException(problem);

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SlotName();

    /// <summary>
    /// Splits a conflict copy's name into its slot and the rest. "main (conflicted copy)" gives
    /// slot "main" and copy " (conflicted copy)"; the copy keeps its leading space or dot, so
    /// joining slot, copy and extension gives the file name again.
    /// </summary>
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
            _services.Log.Write($"saved games: cannot list the slots: {e.Message}");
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
        SavedGameMetadata? opened;
        try
        {
            opened = Resolve(filename);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot open {filename}: {e.Message}");
            opened = null;
        }
        done(opened == null ? SavedGameRequestStatus.InternalError : SavedGameRequestStatus.Success, opened);
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        if (!_services.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!IsSlotName(game.Filename) || data.Length > MaxSlotBytes) { done(SavedGameRequestStatus.BadInputError, null); return; }
        var played = update.PlayedTime < TimeSpan.Zero ? TimeSpan.Zero
            : update.PlayedTime.TotalSeconds > MaxPlayedSeconds ? TimeSpan.FromSeconds(MaxPlayedSeconds) : update.PlayedTime;
        bool written = false;
        SavedGameMetadata meta = new(game.Filename, update.Description, played, _services.Clock.Now);
        try
        {
            var folder = UsableFolder();
            foreach (var own in new[] { DataPath(folder, game.Filename, ""), MetaPath(folder, game.Filename, "") })
                if (Directory.Exists(own) && !KeptFile.IsLink(own)) throw new IOException($"{own} is a folder, not a file");
            // The bytes first: a crash between the two writes leaves new bytes with the old, shorter played time.
            KeptFile.Write(DataPath(folder, game.Filename, ""), data, SlotWrite);
            KeptFile.Write(MetaPath(folder, game.Filename, ""), JsonSerializer.SerializeToUtf8Bytes(Meta.Of(meta), MetaJson.Default.Meta), MetaWrite);
            written = true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot write {game.Filename}: {e.Message}");
        }
        if (written) done(SavedGameRequestStatus.Success, meta);
        else done(SavedGameRequestStatus.InternalError, null);
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done)
    {
        if (!_services.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!IsSlotName(game.Filename)) { done(SavedGameRequestStatus.BadInputError, null); return; }
        byte[]? bytes = null;
        try
        {
            var read = KeptFile.Read(DataPath(UsableFolder(), game.Filename, ""), MaxSlotBytes, followLink: false);
            if (read.Status == KeptReadStatus.Refused) _services.Log.Write($"saved games: cannot read {game.Filename}: {read.Problem}");
            else bytes = read.Bytes ?? Array.Empty<byte>();
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot read {game.Filename}: {e.Message}");
        }
        if (bytes != null) done(SavedGameRequestStatus.Success, bytes);
        else done(SavedGameRequestStatus.InternalError, null);
    }

    /// <summary>Every slot of the folder, newest first (conflict copies not listed apart): each as its sound version that would win, else as it lies.</summary>
    public List<SavedGameMetadata> List()
    {
        var folder = UsableFolder();
        var slots = new List<SavedGameMetadata>();
        foreach (var (slot, versions) in Versions(folder))
        {
            var best = Winner(versions) ?? versions.OrderBy(v => v.Copy.Length).First();
            slots.Add(best.Meta with { Filename = slot });
        }
        slots.Sort((a, b) => b.LastModifiedTimestamp.CompareTo(a.LastModifiedTimestamp));
        return slots;
    }

    /// <summary>Removes a slot with all its versions (links among them removed, never what they point at).</summary>
    public bool Delete(SavedGameMetadata slot)
    {
        if (!IsSlotName(slot.Filename)) return false;
        try
        {
            var folder = UsableFolder();
            if (!Versions(folder).TryGetValue(slot.Filename, out var versions)) return false;
            foreach (var v in versions)
            {
                DeleteFile(DataPath(folder, slot.Filename, v.Copy));
                DeleteFile(MetaPath(folder, slot.Filename, v.Copy));
            }
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _services.Log.Write($"saved games: cannot delete {slot.Filename}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The slot opened: a new, empty one when there is no version; the winning sound version moved into
    /// the slot's own names and checked there before the other sound versions go; null (logged)
    /// when there are versions but none is sound, every file left as it is.
    /// </summary>
    private SavedGameMetadata? Resolve(string slot)
    {
        var folder = UsableFolder();
        foreach (var ext in new[] { DataExtension, MetaExtension })
            KeptFile.RemoveStaleTemporaryFiles(Path.Combine(folder, slot + ext), StaleAfter);
        if (!Versions(folder).TryGetValue(slot, out var versions))
            return new SavedGameMetadata(slot, "", TimeSpan.Zero, DateTime.MinValue);
        var winner = Winner(versions);
        if (winner == null)
        {
            _services.Log.Write($"saved games: no sound version of {slot} in {folder}: " +
                                string.Join("; ", versions.Select(v => $"{slot}{v.Copy}{DataExtension}: {v.Problem}")) + "; every file left as it is");
            return null;
        }
        if (winner.Copy.Length > 0)
        {
            // A folder in the way would stop the second write after the first: nothing is written then.
            foreach (var own in new[] { DataPath(folder, slot, ""), MetaPath(folder, slot, "") })
                if (Directory.Exists(own) && !KeptFile.IsLink(own)) throw new IOException($"{own} is a folder, not a file");
            // The winner's bytes were read and checked: they go into the slot's own names first.
            KeptFile.Write(DataPath(folder, slot, ""), winner.Data!, SlotWrite);
            KeptFile.Write(MetaPath(folder, slot, ""), JsonSerializer.SerializeToUtf8Bytes(Meta.Of(winner.Meta), MetaJson.Default.Meta), MetaWrite);
            var back = ReadVersion(folder, slot, "");
            if (!back.Sound || !back.Data.AsSpan().SequenceEqual(winner.Data))
                throw new IOException($"the version {slot}{winner.Copy} did not read back as written ({back.Problem ?? "other bytes"})");
        }
        var damaged = new List<string>();
        foreach (var v in versions)
        {
            if (v.Copy.Length == 0 || v == winner) continue;
            // A copy that is not sound never competed; it stays for the player to look at.
            if (!v.Sound) { damaged.Add(slot + v.Copy + DataExtension); continue; }
            DeleteFile(DataPath(folder, slot, v.Copy));
            DeleteFile(MetaPath(folder, slot, v.Copy));
        }
        if (winner.Copy.Length > 0) DeleteFile(DataPath(folder, slot, winner.Copy));
        if (winner.Copy.Length > 0) DeleteFile(MetaPath(folder, slot, winner.Copy));
        if (damaged.Count > 0)
            _services.Log.Write($"saved games: left unsound versions of {slot} as they are: {string.Join(", ", damaged)}");
        return winner.Meta with { Filename = slot };
    }

    /// <summary>The sound version with the longest played time; between equals the slot itself, then the newer copy. Null when none is sound.</summary>
    private static Version? Winner(List<Version> versions) =>
        versions.Where(v => v.Sound).OrderByDescending(v => v.Meta.TotalTimePlayed)
            .ThenBy(v => v.Copy.Length == 0 ? 0 : 1).ThenByDescending(v => v.Meta.LastModifiedTimestamp).FirstOrDefault();

    /// <summary>One version of a slot as read: its bytes, its metadata, and whether it may compete (else why not).</summary>
    private sealed record Version(string Copy, SavedGameMetadata Meta, byte[]? Data, string? Problem)
    {
        public bool Sound => Problem == null;
    }

    /// <summary>The versions of every slot in the folder: the slot itself ("") and its conflict copies.</summary>
    private Dictionary<string, List<Version>> Versions(string folder)
    {
        var result = new Dictionary<string, List<Version>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return result;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + DataExtension))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            string slot, copy;
            if (IsSlotName(stem)) (slot, copy) = (stem, "");
            else if (ConflictCopy().Match(stem) is { Success: true } m) (slot, copy) = (m.Groups["slot"].Value, m.Groups["copy"].Value);
            else continue;
            if (!result.TryGetValue(slot, out var list)) result[slot] = list = new List<Version>();
            list.Add(ReadVersion(folder, slot, copy));
        }
        return result;
    }

    private Version ReadVersion(string folder, string slot, string copy)
    {
        var dataPath = DataPath(folder, slot, copy);
        DateTime written;
        try { written = File.GetLastWriteTime(dataPath); }
        catch (Exception e) when (IsFileError(e)) { written = DateTime.MinValue; }
        var meta = new SavedGameMetadata(slot, "", TimeSpan.Zero, written);
        var data = KeptFile.Read(dataPath, MaxSlotBytes, followLink: false);
        if (data.Status != KeptReadStatus.Read) return new Version(copy, meta, null, data.Problem ?? "it is gone");
        var problem = _services.RecordCheck(data.Bytes!);
        if (problem != null) return new Version(copy, meta, data.Bytes, problem);
        // A version without its description (a sync tool carried only the bytes) counts as played for no time.
        var text = KeptFile.ReadText(MetaPath(folder, slot, copy), MaxMetaBytes, followLink: false);
        if (text.Status == KeptReadStatus.Missing) return new Version(copy, meta, data.Bytes, null);
        if (text.Status == KeptReadStatus.Refused) return new Version(copy, meta, data.Bytes, $"its description: {text.Problem}");
        Meta? m;
        try { m = JsonSerializer.Deserialize(text.Text!, MetaJson.Default.Meta); }
        catch (Exception e) when (IsFileError(e) || e is NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            return new Version(copy, meta, data.Bytes, $"its description: {e.Message}");
        }
        if (m == null) return new Version(copy, meta, data.Bytes, "its description is null");
        if (!double.IsFinite(m.PlayedSeconds) || m.PlayedSeconds < 0 || m.PlayedSeconds > MaxPlayedSeconds)
            return new Version(copy, meta, data.Bytes, $"its played time of {m.PlayedSeconds} s is not a played time");
        var modified = DateTime.TryParse(m.Modified, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)
            ? d.ToLocalTime() : written;
        return new Version(copy, new SavedGameMetadata(slot, m.Description ?? "", TimeSpan.FromSeconds(m.PlayedSeconds), modified),
            data.Bytes, null);
    }

    private static void DeleteFile(string path)
    {
        // A folder of the name is not a version: File.Delete refuses it, and it stays.
        if (!Directory.Exists(path) || KeptFile.IsLink(path)) File.Delete(path);
    }

    private static string DataPath(string folder, string slot, string copy) => Path.Combine(folder, slot + copy + DataExtension);
    private static string MetaPath(string folder, string slot, string copy) => Path.Combine(folder, slot + copy + MetaExtension);

    /// <summary>
    /// The failures that become a status or a fallback here; other exceptions pass on to the
    /// caller.
    /// </summary>
    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or ArgumentException;

    /// <summary>The side file's JSON, made at build time (so it needs no run-time code generation where the program is compiled ahead of time).</summary>
    [JsonSerializable(typeof(Meta))]
    private sealed partial class MetaJson : JsonSerializerContext;

    /// <summary>
    /// The property names are the JSON keys on disk, so renaming one loses that value in existing
    /// files.
    /// </summary>
    private sealed class Meta
    {
        public string? Description { get; set; }
        public double PlayedSeconds { get; set; }
        public string? Modified { get; set; }

        /// <summary>
        /// Stores the time as UTC in round-trip form, which ReadMeta turns back to local time; a
        /// played time of 1.5 minutes is stored as 90.
        /// </summary>
        public static Meta Of(SavedGameMetadata m) => new()
        {
            Description = m.Description,
            PlayedSeconds = m.TotalTimePlayed.TotalSeconds,
            Modified = m.LastModifiedTimestamp.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
        };
    }
}
