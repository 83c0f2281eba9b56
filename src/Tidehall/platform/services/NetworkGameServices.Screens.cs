/*
 * Fills the leaderboard and achievements screens from the server and changes the player's name
 * there. Requests go through WithSession and then Call, so they wait for sign-in and for the calls
 * made earlier. Without a usable answer the two loads show the local records marked offline, while
 * a rename reports false. Some paths run done before the method returns, so callers must be ready
 * for that.
 */
namespace Tidehall.Platform.Services;

public sealed partial class NetworkGameServices
{
    /// <summary>How many players the leaderboard screen lists from the top, and how many on each side of the player's own place.</summary>
    public const int TopShown = 10;
    public const int AroundShown = 2;

    public void LoadLeaderboard(string leaderboardId, Action<LeaderboardView> done)
    {
        // Only the board given at construction is asked of the server. Another id is answered at
        // once from the local records, with Offline false because no server call failed.
        if (leaderboardId != _board) { done(_local.OwnRecords(leaderboardId, offline: false)); return; }
        WithSession(ok =>
        {
            if (!ok) { done(_local.OwnRecords(_board, offline: true)); return; }
            Call("GET", $"/v1/leaderboard?top={TopShown}&around={AroundShown}", null, reply =>
            {
                var board = reply?.Status == 200 ? Parse(reply, ServicesJson.Default.BoardReply) : null;
                if (board == null)
                {
                    if (reply != null) _log.Write($"game services: the server did not give the leaderboard: {reply.Status} {Reason(reply)}");
                    done(_local.OwnRecords(_board, offline: true));
                    return;
                }
                done(ViewOf(board));
            });
        });
    }

    /// <summary>The top, then the rows round the player's own place where that is below the top.</summary>
    private static LeaderboardView ViewOf(ServicesApi.BoardReply board)
    {
        var rows = new List<LeaderboardRow>();
        foreach (var r in (board.Top ?? new()).Take(TopShown)) rows.Add(RowOf(r));
        // The last rank listed, which relies on Top coming in rank order. Around rows join only
        // past it, so the overlap is not shown twice: with 1 to 10 listed and the player 11th,
        // around rows 9 to 13 add 11, 12 and 13.
        long last = rows.Count > 0 ? rows[^1].Rank : 0;
        foreach (var r in board.Around ?? new())
            if (r.Rank > last) { rows.Add(RowOf(r)); last = r.Rank; }
        var me = board.Me == null ? null : RowOf(board.Me);
        return new LeaderboardView(rows, me, Players: true, Offline: false);
    }

    private static LeaderboardRow RowOf(ServicesApi.Row r) =>
        new(r.Rank, LocalGameServices.CleanName(r.Name ?? ""), r.Level, LocalTime(r.ReachedAt), r.Me);

    /// <summary>
    /// A missing time becomes DateTime.MinValue. One without a kind is taken as UTC before
    /// conversion, and one already local stays as it is.
    /// </summary>
    internal static DateTime LocalTime(DateTime? d) =>
        d is not { } t ? DateTime.MinValue : t.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(t, DateTimeKind.Utc).ToLocalTime() : t.ToLocalTime();

    public void LoadAchievements(Action<AchievementsView> done)
    {
        var here = _local.AchievementStates();
        WithSession(ok =>
        {
            if (!ok) { done(new AchievementsView(here, Offline: true)); return; }
            Call("GET", "/v1/achievements", null, reply =>
            {
                var list = reply?.Status == 200 ? Parse(reply, ServicesJson.Default.AchievementsReply) : null;
                if (list == null) { done(new AchievementsView(here, Offline: true)); return; }
                var server = new Dictionary<string, DateTime>(StringComparer.Ordinal);
                foreach (var a in list.Achievements ?? new())
                    if (a.Id != null) server[a.Id] = LocalTime(a.UnlockedAt);
                // Unlocked on either side: a level reached here and still waiting in the queue counts already.
                var states = here.Select(s =>
                {
                    // The earlier time wins: unlocked here at 12:00 and on the server at 11:00
                    // gives 11:00. The list is built from the local definitions, so a server id
                    // without one is dropped.
                    DateTime? at = s.UnlockedAt;
                    if (server.TryGetValue(s.Definition.Id, out var d) && (at == null || d < at)) at = d;
                    return s with { UnlockedAt = at };
                }).ToList();
                done(new AchievementsView(states, Offline: false));
            });
        });
    }

    public void RenamePlayer(string name, Action<bool> done)
    {
        var clean = LocalGameServices.CleanName(name);
        if (!IsAuthenticated || clean.Length == 0) { done(false); return; }
        if (clean == PlayerName) { done(true); return; }
        WithSession(ok =>
        {
            if (!ok) { done(false); return; }
            Call("PUT", "/v1/players/me/name", Json(new ServicesApi.NameBody { Name = clean }, ServicesJson.Default.NameBody), reply =>
            {
                if (reply?.Status != 200)
                {
                    if (reply != null) _log.Write($"game services: the server did not take the name: {reply.Status} {Reason(reply)}");
                    done(false);
                    return;
                }
                // The name in the reply wins over the one sent, which serves when the reply has no
                // readable name or cleaning empties it. PlayerName and the local records change
                // only after a 200, so a refused rename alters neither.
                var kept = LocalGameServices.CleanName(Parse(reply, ServicesJson.Default.SessionReply)?.Name ?? clean);
                PlayerName = kept.Length > 0 ? kept : clean;
                _local.Rename(PlayerName);
                done(true);
            });
        });
    }
}
