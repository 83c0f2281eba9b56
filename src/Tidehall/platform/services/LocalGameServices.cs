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
public sealed class LocalGameServices : IGameServices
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

    /// <summary>The saved-game folder: the setting's folder, else cloud/ beside the data folder.</summary>
    public string CloudFolder
    {
        get
        {
            var set = _settings.GetString(CloudFolderKey);
            return string.IsNullOrWhiteSpace(set) ? DefaultCloudFolder : set;
        }
    }

    public string DefaultCloudFolder { get; }

    /// <summary>The signed-in player's name (the system user's until changed).</summary>
    public string PlayerName { get; private set; } = "";

    public void Authenticate(Action<bool> done)
    {
        if (!Enabled) { _signedIn = false; done(false); return; }
        try
        {
            PlayerName = ReadProfile() ?? CleanName(_systemUser);
            if (!File.Exists(Path.Combine(_folder, ProfileFile))) WriteProfile();
            _signedIn = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot sign in: {e.Message}");
            _signedIn = false;
        }
        done(_signedIn);
    }

    /// <summary>Renames the local player; false (nothing changed) when signed out or the name is empty.</summary>
    public bool Rename(string name)
    {
        var clean = CleanName(name);
        if (!IsAuthenticated || clean.Length == 0) return false;
        var old = PlayerName;
        PlayerName = clean;
        try { WriteProfile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: cannot store the player name: {e.Message}");
            PlayerName = old;
            return false;
        }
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
                list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
                if (list.Count > MaxEntries) list.RemoveRange(MaxEntries, list.Count - MaxEntries);
                Write(LeaderboardFile, boards);
            }

            var unlocked = ReadAchievements();
            bool changed = false;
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
            return ReadLeaderboards().TryGetValue(leaderboardId, out var list) ? list : new List<LeaderboardEntry>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: cannot read the leaderboard: {e.Message}");
            return new List<LeaderboardEntry>();
        }
    }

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

    public static string CleanName(string name)
    {
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }

    internal sealed class Profile { public string Name { get; set; } = ""; }

    private string? ReadProfile()
    {
        var p = Read<Profile>(ProfileFile);
        var name = p == null ? "" : CleanName(p.Name);
        return name.Length == 0 ? null : name;
    }

    private void WriteProfile() => Write(ProfileFile, new Profile { Name = PlayerName });

    private Dictionary<string, List<LeaderboardEntry>> ReadLeaderboards() =>
        Read<Dictionary<string, List<LeaderboardEntry>>>(LeaderboardFile) ?? new();

    private Dictionary<string, DateTime> ReadAchievements() => Read<Dictionary<string, DateTime>>(AchievementFile) ?? new();

    private T? Read<T>(string file) where T : class
    {
        var path = Path.Combine(_folder, file);
        if (!File.Exists(path)) return null;
        return JsonSerializer.Deserialize(AtomicFile.ReadAllBytes(path, MaxFileBytes), TypeInfo<T>());
    }

    private void Write<T>(string file, T value) =>
        AtomicFile.WriteAllBytes(Path.Combine(_folder, file), JsonSerializer.SerializeToUtf8Bytes(value, TypeInfo<T>()));

    // The files' shapes are known when the game is built: no reflection over them on the way to the first frame.
    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)GameServicesJson.Default.GetTypeInfo(typeof(T))!;
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LocalGameServices.Profile))]
[JsonSerializable(typeof(Dictionary<string, List<LeaderboardEntry>>))]
[JsonSerializable(typeof(Dictionary<string, DateTime>))]
internal sealed partial class GameServicesJson : JsonSerializerContext;
