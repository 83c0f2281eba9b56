using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tidehall.Platform.Services;

/// <summary>An achievement the platform holds: unlocked by itself once a reported score reaches <see cref="UnlockScore"/>.</summary>
public sealed record AchievementDefinition(string Id, string Title, string LeaderboardId, long UnlockScore);

public sealed record LeaderboardEntry(long Score, string Player, DateTime Date);

public sealed record AchievementState(AchievementDefinition Definition, DateTime? UnlockedAt);

/// <summary>
/// Game services of our own, kept in files of the data folder (each replaced atomically): the local
/// player's profile (named after the system user, renamable), the leaderboards, the achievements.
/// The saved games live in a folder of their own (<see cref="FolderSavedGames"/>). With the setting
/// <see cref="EnabledKey"/> at 0 the services are off: sign-in fails and so does everything behind it.
/// </summary>
public sealed class LocalGameServices : IGameServices, IServiceScreenData
{
    public const string EnabledKey = "GameServicesOn";
    public const string CloudFolderKey = "CloudFolder";
    public const string ProfileFile = "player.json";
    public const string LeaderboardFile = "leaderboard.json";
    public const string AchievementFile = "achievements.json";
    public const int MaxNameLength = 24;
    private const int MaxFileBytes = 1 << 20;
    private const int MaxEntries = 100;

    private readonly string _folder;
    private readonly StoredSettings _settings;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly string _systemUser;
    private bool _signedIn;
    private bool _cleaned;

    public LocalGameServices(string dataFolder, StoredSettings settings, IClock clock, ILog log, string systemUser,
        IReadOnlyList<AchievementDefinition> achievements, string? filesFolder = null)
    {
        _folder = dataFolder;
        _settings = settings;
        _clock = clock;
        _log = log;
        _systemUser = systemUser;
        Achievements = achievements;
        // Beside the data folder, or in the folder the player named for everything.
        var parent = filesFolder ?? Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder))) ?? dataFolder;
        DefaultCloudFolder = Path.Combine(parent, "cloud");
        SavedGame = new FolderSavedGames(this);
    }

    public IReadOnlyList<AchievementDefinition> Achievements { get; }
    public IGameServicesScreens? Screens { get; set; }
    public ISavedGameClient SavedGame { get; }
    internal IClock Clock => _clock;
    internal ILog Log => _log;

    public bool Enabled => _settings.GetInt(EnabledKey, 1) != 0;
    public bool IsAuthenticated => _signedIn && Enabled;

    /// <summary>The saved-game folder: the setting's folder (~ for the home folder), else cloud/ beside the data folder.</summary>
    public string CloudFolder => TryCloudFolder(out var folder, out _) ? folder : DefaultCloudFolder;

    /// <summary>
    /// The saved-game folder, or why the setting cannot be used: a path that is not a full one (it
    /// would land wherever the game was started from), or the data folder itself (a slot named
    /// settings would write over the settings file: slots and the game's own files never share a folder).
    /// </summary>
    public bool TryCloudFolder(out string folder, out string? problem)
    {
        var set = _settings.GetString(CloudFolderKey);
        problem = null;
        if (string.IsNullOrWhiteSpace(set)) { folder = DefaultCloudFolder; return true; }
        folder = set;
        if (set == "~" || set.StartsWith("~/", StringComparison.Ordinal))
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), set.Length > 2 ? set[2..] : "");
        if (!Path.IsPathFullyQualified(folder))
        {
            problem = $"the setting {CloudFolderKey} \"{set}\" is not a full path";
            return false;
        }
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (SameFolder(folder, _folder))
        {
            problem = $"the setting {CloudFolderKey} \"{set}\" is the data folder; saved games need a folder of their own";
            return false;
        }
        return true;
    }

    private static bool SameFolder(string a, string b)
    {
        static string Real(string p)
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));
            try { return new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException) { return full; }
        }
        return string.Equals(Real(a), Real(b), StringComparison.Ordinal);
    }

    /// <summary>
    /// Why the bytes of a saved game are not a save record the game would load, or null when they are.
    /// The platforms set the game's own check; a version that fails it never wins a conflict.
    /// </summary>
    public Func<byte[], string?> RecordCheck { get; set; } = _ => null;

    public string DefaultCloudFolder { get; }

    /// <summary>The signed-in player's name (the system user's until changed).</summary>
    public string PlayerName { get; private set; } = "";

    public void Authenticate(Action<bool> done)
    {
        if (!Enabled) { _signedIn = false; done(false); return; }
        if (!_cleaned)
        {
            _cleaned = true;
            foreach (var file in new[] { ProfileFile, LeaderboardFile, AchievementFile })
                KeptFile.RemoveStaleTemporaryFiles(Path.Combine(_folder, file));
        }
        var stored = ReadProfile();
        PlayerName = stored ?? CleanName(_systemUser);
        if (PlayerName.Length == 0) PlayerName = "Player";
        if (stored == null)
        {
            // A folder that cannot be written still signs in: the name lives for this launch.
            try { WriteProfile(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write($"game services: cannot store the player name: {e.Message}");
            }
        }
        _signedIn = true;
        done(true);
    }

    /// <summary>Renames the local player; false (nothing changed) when signed out or the name is empty.</summary>
    public bool Rename(string name)
    {
        var clean = CleanName(name);
        if (!IsAuthenticated || clean.Length == 0) return false;
        var old = PlayerName;
        // The name changes first because WriteProfile stores the current PlayerName; a failed
        // write puts the old one back.
        PlayerName = clean;
        try { WriteProfile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: cannot store the player name: {e.Message}");
            PlayerName = old;
            return false;
        }
        // The profile is stored by now, so a failure here is only logged and the rename still
        // counts as done.
        try { RenameEntries(old, clean); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot rename the leaderboard entries: {e.Message}");
        }
        return true;
    }

    /// <summary>The boards are this one player's: their entries take the new name (one entry per level kept).</summary>
    private void RenameEntries(string oldName, string newName)
    {
        if (!File.Exists(Path.Combine(_folder, LeaderboardFile))) return;
        var boards = ReadLeaderboards();
        // Works on a snapshot because the loop assigns to the same dictionary. If the old and new
        // name both hold score 5, the renamed entries form one group and the earlier date
        // survives.
        foreach (var (id, list) in boards.ToList())
            boards[id] = list.Select(e => e.Player == oldName ? e with { Player = newName } : e)
                .GroupBy(e => (e.Score, e.Player)).Select(g => g.MinBy(e => e.Date)!)
                .OrderByDescending(e => e.Score).ThenBy(e => e.Date).ToList();
        Write(LeaderboardFile, boards);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated) { done(false); return; }
        try
        {
            var now = _clock.Now;
            var boards = ReadLeaderboards();
            if (!boards.TryGetValue(leaderboardId, out var list)) boards[leaderboardId] = list = new List<LeaderboardEntry>();
            // One entry per level reached: the date it was first reported.
            if (!list.Any(e => e.Score == score && e.Player == PlayerName))
            {
                list.Add(new LeaderboardEntry(score, PlayerName, now));
                // Highest score first and, among equals, the earlier date, so the cut below
                // removes the lowest scores and the latest of a tie.
                list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
                if (list.Count > MaxEntries) list.RemoveRange(MaxEntries, list.Count - MaxEntries);
                Write(LeaderboardFile, boards);
            }

            // Runs even when the score was already listed, so reporting it again can unlock an
            // achievement that is still missing.
            var unlocked = ReadAchievements();
            bool changed = false;
            // Reaching the threshold is enough: with an UnlockScore of 10, a score of 10 unlocks
            // and 9 doesn't. TryAdd keeps the first unlock date and returns false for a known id,
            // so an unchanged file isn't written.
            foreach (var a in Achievements)
                if (a.LeaderboardId == leaderboardId && score >= a.UnlockScore && unlocked.TryAdd(a.Id, now)) changed = true;
            if (changed) Write(AchievementFile, unlocked);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot record the score: {e.Message}");
            done(false);
            return;
        }
        done(true);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (IsAuthenticated) Screens?.ShowLeaderboard(this, leaderboardId);
    }

    public void ShowAchievementsUI()
    {
        if (IsAuthenticated) Screens?.ShowAchievements(this);
    }

    /// <summary>The entries of a leaderboard, best first.</summary>
    public List<LeaderboardEntry> LeaderboardEntries(string leaderboardId)
    {
        try
        {
            // Read from the file on each call, so changing the returned list doesn't change the
            // board. An unknown board or unreadable file gives an empty list.
            return ReadLeaderboards().TryGetValue(leaderboardId, out var list) ? list : new List<LeaderboardEntry>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot read the leaderboard: {e.Message}");
            return new List<LeaderboardEntry>();
        }
    }

    public void LoadLeaderboard(string leaderboardId, Action<LeaderboardView> done) => done(OwnRecords(leaderboardId, offline: false));

    /// <summary>The records reported on this machine, best first, as the leaderboard screen shows them.</summary>
    public LeaderboardView OwnRecords(string leaderboardId, bool offline)
    {
        var rows = LeaderboardEntries(leaderboardId).Select((e, i) => new LeaderboardRow(i + 1, e.Player, e.Score, e.Date, true)).ToList();
        return new LeaderboardView(rows, null, Players: false, offline);
    }

    public void LoadAchievements(Action<AchievementsView> done) => done(new AchievementsView(AchievementStates(), false));

    public void RenamePlayer(string name, Action<bool> done) => done(Rename(name));

    public List<AchievementState> AchievementStates()
    {
        Dictionary<string, DateTime> unlocked;
        try { unlocked = ReadAchievements(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot read the achievements: {e.Message}");
            unlocked = new();
        }
        return Achievements.Select(a => new AchievementState(a, unlocked.TryGetValue(a.Id, out var d) ? d : null)).ToList();
    }

    /// <summary>
    /// Drops control characters, trims, then cuts to 24 characters. The second trim is for a cut
    /// that ends on a space: if character 24 is a space after a letter, 23 remain. The result can
    /// be empty, which Rename refuses and ReadProfile turns into null.
    /// </summary>
    public static string CleanName(string name)
    {
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }

    /// <summary>
    /// Internal rather than private so that the generated JSON context can name it.
    /// </summary>
    internal sealed class Profile { public string Name { get; set; } = ""; }

    private string? ReadProfile()
    {
        var p = Read<Profile>(ProfileFile, p => p.Name == null ? "the name is missing" : null);
        var name = p == null ? "" : CleanName(p.Name);
        return name.Length == 0 ? null : name;
    }

    private void WriteProfile() => Write(ProfileFile, new Profile { Name = PlayerName });

    private Dictionary<string, List<LeaderboardEntry>> ReadLeaderboards() =>
        Read<Dictionary<string, List<LeaderboardEntry>>>(LeaderboardFile, CheckLeaderboards) ?? new();

    private Dictionary<string, DateTime> ReadAchievements() => Read<Dictionary<string, DateTime>>(AchievementFile, _ => null) ?? new();

    /// <summary>What a leaderboard file must hold to be used: entries with a player and a score of a level, none missing.</summary>
    private static string? CheckLeaderboards(Dictionary<string, List<LeaderboardEntry>> boards)
    {
        foreach (var (id, list) in boards)
        {
            if (list == null) return $"the board '{id}' is not a list";
            foreach (var e in list)
            {
                if (e == null) return $"the board '{id}' has an empty entry";
                if (e.Player == null) return $"an entry of the board '{id}' has no player";
                if (e.Score < 0 || e.Score > MaxScore) return $"an entry of the board '{id}' has the score {e.Score}";
            }
        }
        return null;
    }

    /// <summary>Scores are car levels; anything far past them is damage, not a score.</summary>
    private const long MaxScore = 1_000_000;

    /// <summary>
    /// A services file, or null when there is none. A file that cannot be used (not a regular file,
    /// over the limit, not UTF-8 JSON of its shape, or failing <paramref name="check"/>) is set
    /// aside under a name with the time, with one log line, and the services go on with a fresh one.
    /// </summary>
    private T? Read<T>(string file, Func<T, string?> check) where T : class
    {
        var path = Path.Combine(_folder, file);
        var read = KeptFile.Read(path, MaxFileBytes);
        if (read.Status == KeptReadStatus.Missing) return null;
        string? problem = read.Problem;
        if (read.Status == KeptReadStatus.Read)
        {
            try
            {
                var value = JsonSerializer.Deserialize(KeptFile.WithoutBom(read.Bytes!), TypeInfo<T>());
                problem = value == null ? "it holds null" : check(value);
                if (problem == null) return value;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException
                                          or FormatException or OverflowException or DecoderFallbackException)
            {
                problem = e.Message;
            }
        }
        SetAside(path, problem ?? "it cannot be read");
        return null;
    }

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private void SetAside(string path, string problem)
    {
        var aside = KeptFile.SetAside(path, _clock.Now, out var failure);
        if (aside != null)
            _log.Write($"game services: {path} was damaged ({problem}); kept as {Path.GetFileName(aside)}, a fresh one started");
        else if (_reported.Add(path))
            // Not even a rename: the file is left as it is and not used; said once, not at every read.
            _log.Write($"game services: {path} is damaged ({problem}) and cannot be set aside ({failure}); not used");
    }

    private void Write<T>(string file, T value) =>
        KeptFile.Write(Path.Combine(_folder, file), JsonSerializer.SerializeToUtf8Bytes(value, TypeInfo<T>()),
            new KeptWrite { MaxBytes = MaxFileBytes });

    // The files' shapes are known when the game is built: no reflection over them on the way to the first frame.
    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)GameServicesJson.Default.GetTypeInfo(typeof(T))!;
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LocalGameServices.Profile))]
[JsonSerializable(typeof(Dictionary<string, List<LeaderboardEntry>>))]
[JsonSerializable(typeof(Dictionary<string, DateTime>))]
internal sealed partial class GameServicesJson : JsonSerializerContext;
