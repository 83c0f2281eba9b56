using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tidehall.Platform.Net;

namespace Tidehall.Platform.Services;

/// <summary>
/// The game services of the game-services server named by the setting <see cref="UrlKey"/>: sign-in,
/// the shared leaderboard, achievements and saved games, each call off the main thread with a time
/// limit and its completion handed back to the main thread, so the game and the window run on while
/// a call is out. The player is known to the server by a secret key kept in the data folder
/// (<see cref="PlayerKey"/>). The local services stay underneath: every record is kept on this
/// machine as well, so while the server cannot be reached the screens show the records kept here,
/// and a record level reported meanwhile waits in the data folder (<see cref="ScoreQueue"/>) until
/// the server answers again. Calls go out one after another, in the order they were made.
/// </summary>
public sealed partial class NetworkGameServices : IGameServices, IServiceScreenData
{
    public const string UrlKey = "ServicesUrl";
    public const string TimeoutKey = "ServicesTimeoutMs";
    public const int DefaultTimeoutMs = 5000;

    /// <summary>A saved game of 1 MiB, written as a JSON string, stays well under this.</summary>
    public const int MaxReplyBytes = 8 << 20;

    /// <summary>The name a new player is given when the server refuses the one of this machine.</summary>
    public const string FallbackName = "Player";

    private const string SessionPath = "/v1/session";

    private readonly LocalGameServices _local;
    private readonly IServicesHttp _http;
    private readonly MainThreadQueue _main;
    private readonly StoredSettings _settings;
    private readonly ILog _log;
    private readonly IClock _clock;
    private readonly PlayerKey _key;
    private readonly ScoreQueue _queue;
    private readonly string _board;
    private readonly List<Action<bool>> _sessionWaiters = new();
    private Task _tail = Task.CompletedTask;
    private bool _signedIn;
    private bool _session;
    private bool _banned;
    private Timer? _retry;

    public NetworkGameServices(Uri server, LocalGameServices local, IServicesHttp http, MainThreadQueue main, StoredSettings settings,
        string dataFolder, ILog log, IClock clock, string leaderboardId)
    {
        Server = server;
        _local = local;
        _http = http;
        _main = main;
        _settings = settings;
        _log = log;
        _clock = clock;
        _board = leaderboardId;
        _key = new PlayerKey(dataFolder, log, clock);
        _queue = new ScoreQueue(dataFolder, log);
        SavedGame = new NetworkSavedGames(this);
    }

    /// <summary>
    /// The services the settings ask for: the server's when <see cref="UrlKey"/> names an http(s)
    /// address, else the local ones (a setting that is not such an address is reported and ignored).
    /// </summary>
    public static IGameServices Choose(StoredSettings settings, LocalGameServices local, IServicesHttp http, MainThreadQueue main,
        string dataFolder, ILog log, IClock clock, string leaderboardId)
    {
        var set = settings.GetString(UrlKey)?.Trim();
        if (string.IsNullOrEmpty(set)) return local;
        if (!Uri.TryCreate(set, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(server.UserInfo))
        {
            log.Write($"game services: {UrlKey} '{set}' is not an http or https address; the local services are used");
            return local;
        }
        return new NetworkGameServices(server, local, http, main, settings, dataFolder, log, clock, leaderboardId);
    }

    public Uri Server { get; }
    public LocalGameServices Local => _local;
    public IGameServicesScreens? Screens { get; set; }
    public ISavedGameClient SavedGame { get; }
    public ScoreQueue Queue => _queue;
    public PlayerKey Key => _key;

    public bool IsAuthenticated => _signedIn && _local.IsAuthenticated;

    /// <summary>Whether the last call reached the server.</summary>
    public bool Online { get; private set; } = true;

    public string PlayerName { get; private set; } = "";

    /// <summary>How long a report waiting in the queue waits before it is tried again on its own.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(30);

    public void Authenticate(Action<bool> done)
    {
        if (IsAuthenticated) { done(true); return; }
        _local.Authenticate(ok =>
        {
            if (!ok) { _signedIn = false; done(false); return; }
            if (PlayerName.Length == 0) PlayerName = _local.PlayerName;
            WithSession(_ =>
            {
                // Unreachable, the player is still signed in (to the records kept here); refused, not.
                _signedIn = !_banned;
                done(_signedIn);
            });
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated) { done(false); return; }
        _local.ReportScore(score, leaderboardId, _ => { });
        if (leaderboardId != _board || score < 0) { done(true); return; }
        _queue.Add(score);
        SendQueued(done);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (IsAuthenticated) Screens?.ShowLeaderboard(this, leaderboardId);
    }

    public void ShowAchievementsUI()
    {
        if (IsAuthenticated) Screens?.ShowAchievements(this);
    }

    /// <summary>Sends the level waiting in the queue, if any; it stays there until the server has taken it.</summary>
    public void SendQueued(Action<bool>? done = null)
    {
        if (_queue.Waiting is not { } level) { done?.Invoke(true); return; }
        WithSession(ok =>
        {
            if (!ok) { done?.Invoke(false); return; }
            Call("POST", "/v1/leaderboard/scores", Json(new ServicesApi.ScoreBody { Level = level }, ServicesJson.Default.ScoreBody), reply =>
            {
                if (reply == null) { done?.Invoke(false); return; }
                switch (reply.Status)
                {
                    case 200:
                        _queue.Sent(level);
                        done?.Invoke(true);
                        return;
                    case 400 or 422:
                        // The server will never take it: waiting on would only block the queue.
                        _log.Write($"game services: the server refused the record level {level}: {Reason(reply)}");
                        _queue.Sent(level);
                        break;
                    default:
                        _log.Write($"game services: the record level {level} waits: the server answered {reply.Status} {Reason(reply)}");
                        ArmRetry();
                        break;
                }
                done?.Invoke(false);
            });
        });
    }

    /// <summary>Runs <paramref name="next"/> once the server knows this player (true), or could not be asked (false).</summary>
    internal void WithSession(Action<bool> next)
    {
        if (_session) { next(true); return; }
        _sessionWaiters.Add(next);
        if (_sessionWaiters.Count == 1) StartSession(PlayerName.Length > 0 ? PlayerName : _local.PlayerName, mayFallBack: true);
    }

    private void StartSession(string name, bool mayFallBack)
    {
        if (name.Length == 0) name = FallbackName;
        Call("POST", SessionPath, Json(new ServicesApi.NameBody { Name = name }, ServicesJson.Default.NameBody), reply =>
        {
            if (reply?.Status == 200 && Parse(reply, ServicesJson.Default.SessionReply) is { } session)
            {
                _session = true;
                _banned = false;
                var kept = LocalGameServices.CleanName(session.Name ?? "");
                if (kept.Length > 0 && kept != PlayerName)
                {
                    PlayerName = kept;
                    // The records kept here carry the name the other players see.
                    if (_local.IsAuthenticated && kept != _local.PlayerName) _local.Rename(kept);
                }
                SessionEnd(true);
                if (_queue.Waiting != null) SendQueued();
                return;
            }
            if (reply?.Status == 400 && mayFallBack && name != FallbackName)
            {
                StartSession(FallbackName, mayFallBack: false);
                return;
            }
            if (reply?.Status == 403)
            {
                _banned = true;
                _log.Write($"game services: the server refused this player: {Reason(reply)}");
            }
            else if (reply != null)
                _log.Write($"game services: the server did not sign the player in: {reply.Status} {Reason(reply)}");
            SessionEnd(false);
        });
    }

    private void SessionEnd(bool ok)
    {
        var waiting = _sessionWaiters.ToArray();
        _sessionWaiters.Clear();
        foreach (var w in waiting) w(ok);
    }

    /// <summary>
    /// Sends one call after those before it. <paramref name="done"/> runs on the main thread with the
    /// answer, or null when the server could not be reached in time. A call made while the one before
    /// it was still out fails with it when that one found the server unreachable, so a burst of calls
    /// to a server that is down costs one time limit, not one each.
    /// </summary>
    internal void Call(string method, string path, string? json, Action<ServicesReply?> done) => Call(method, path, json, done, again: false);

    private void Call(string method, string path, string? json, Action<ServicesReply?> done, bool again)
    {
        string key;
        try { key = _key.Get(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: cannot keep the player key: {e.Message}");
            done(null);
            return;
        }
        var prev = _tail;
        bool prevOut = !prev.IsCompleted;
        var request = new ServicesRequest(method, path, json);
        var task = After(prev, prevOut, request, key, Timeout());
        _tail = task;
        _main.When(task, t =>
        {
            bool was = Online;
            if (t.IsCompletedSuccessfully && t.Result.Status == 401 && path != SessionPath && !again)
            {
                // The server does not know the key (its players were reset): sign in anew, then ask once more.
                _session = false;
                WithSession(ok =>
                {
                    if (ok) Call(method, path, json, done, again: true);
                    else done(t.Result);
                });
                return;
            }
            // A database too slow to answer (503) is a server that cannot serve now, as one that cannot be reached.
            if (t.IsCompletedSuccessfully && t.Result.Status != 503)
            {
                Online = true;
                if (!was) _log.Write($"game services: the server at {Server} answers again");
                done(t.Result);
                if (!was && _session && _queue.Waiting != null) SendQueued();
                return;
            }
            Online = false;
            if (was)
                _log.Write($"game services: the server at {Server} cannot be reached: " +
                    (t.IsCompletedSuccessfully ? $"it answered {t.Result.Status}" : t.Exception?.InnerException?.Message ?? "cancelled"));
            ArmRetry();
            done(null);
        });
    }

    private async Task<ServicesReply> After(Task prev, bool prevOut, ServicesRequest request, string key, TimeSpan timeout)
    {
        await prev.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (prevOut && prev.IsFaulted && prev.Exception?.InnerException is ServicesUnreachableException)
            throw new ServicesUnreachableException("the server did not answer the call before this one");
        return await _http.SendAsync(Server, request, key, timeout, MaxReplyBytes).ConfigureAwait(false);
    }

    /// <summary>While a report waits, it is tried again after <see cref="RetryInterval"/>, on the main thread.</summary>
    private void ArmRetry()
    {
        if (_retry != null || _queue.Waiting == null || !_signedIn) return;
        _retry = new Timer(_ => _main.Post(() =>
        {
            _retry?.Dispose();
            _retry = null;
            SendQueued();
        }), null, RetryInterval, System.Threading.Timeout.InfiniteTimeSpan);
    }

    private TimeSpan Timeout() => TimeSpan.FromMilliseconds(Math.Clamp(_settings.GetInt(TimeoutKey, DefaultTimeoutMs), 100, 60_000));

    internal static string Json<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    internal static T? Parse<T>(ServicesReply reply, JsonTypeInfo<T> type) where T : class
    {
        try { return JsonSerializer.Deserialize(reply.Body, type); }
        catch (JsonException) { return null; }
    }

    /// <summary>The server's reason for a refusal, for the log (its own words, cut short).</summary>
    internal static string Reason(ServicesReply reply)
    {
        var error = Parse(reply, ServicesJson.Default.ErrorReply)?.Error ?? "";
        error = new string(error.Where(c => !char.IsControl(c)).Take(200).ToArray());
        return error.Length > 0 ? $"({error})" : "";
    }

    internal bool Banned => _banned;
    internal IClock Clock => _clock;
    internal ILog Log => _log;
}
