/*
 * Carries the listing, opening, reading, writing and deleting of slots over the session and call
 * queue of NetworkGameServices. Opening a slot records its version and bytes in _opened; a commit
 * takes its base version from there, and a read is answered from there when it can be. Put sends
 * the commit and settles a conflict with at most one further write. Slot names are checked before
 * they become part of a URL path. Server replies are handled on the main thread and _opened has no
 * lock, so calls belong on that thread too.
 */
using System.Text;

namespace Tidehall.Platform.Services;

/// <summary>
/// The saved games on the game-services server: the player's slots (names as the folder slots have
/// them, at most 1 MiB each), each with a version. Opening a slot fetches it; a commit names the
/// version it was opened at, and when another machine saved in between (409) the version with the
/// longer played time is kept, as the folder slots do with a sync tool's conflict copies: ours is
/// written over it when it was played longer, else the server's stays and the save ends in an error.
/// </summary>
internal sealed class NetworkSavedGames : ISavedGameClient
{
    private readonly NetworkGameServices _s;
    /// <summary>
    /// What the server last held for each slot, as far as this client knows. Version 0 stands for a
    /// slot not yet made. The arrays are kept and handed out without copying, so callers must not
    /// change them.
    /// </summary>
    private readonly Dictionary<string, (long Version, byte[] Data)> _opened = new(StringComparer.Ordinal);

    internal NetworkSavedGames(NetworkGameServices services) => _s = services;

    /// <summary>
    /// Marks a 409 that is about the number of slots, not about versions. Put must tell it from a
    /// deleted slot, since writing again would not help.
    /// </summary>
    private const string SlotLimitError = "slot limit";

    /// <summary>
    /// Throws on invalid bytes where the default encoding would put replacement characters. The
    /// save travels as a JSON string, so bytes that are not UTF-8 would otherwise come back
    /// changed.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> done)
    {
        if (!_s.IsAuthenticated) { done(SelectUIStatus.AuthenticationError, null); return; }
        if (_s.Screens == null) { done(SelectUIStatus.InternalError, null); return; }
        _s.WithSession(ok =>
        {
            if (!ok) { done(SelectUIStatus.InternalError, null); return; }
            _s.Call("GET", "/v1/saves", null, reply =>
            {
                var list = reply?.Status == 200 ? NetworkGameServices.Parse(reply, ServicesJson.Default.SlotsReply) : null;
                // Read again because Screens can be set to something else, or to null, while the
                // call is out.
                var screens = _s.Screens;
                if (list == null || screens == null)
                {
                    if (reply != null) _s.Log.Write($"saved games: the server did not list the slots: {reply.Status} {NetworkGameServices.Reason(reply)}");
                    done(SelectUIStatus.InternalError, null);
                    return;
                }
                // Names the folder slots would not accept are left out, then the newest come
                // first, so the limit cuts off the oldest. A negative limit shows none.
                var slots = (list.Slots ?? new()).Where(m => m.Name != null && FolderSavedGames.IsSlotName(m.Name)).Select(MetaOf)
                    .OrderByDescending(m => m.LastModifiedTimestamp).Take(Math.Max(0, maxDisplayedSavedGames)).ToList();
                screens.ShowSavedGameSelection(new SavedGameSelection(title, maxDisplayedSavedGames, showCreateSaveUI, showDeleteSaveUI,
                    slots, Delete, done));
            });
        });
    }

    private void Delete(SavedGameMetadata slot, Action<bool> deleted)
    {
        if (!FolderSavedGames.IsSlotName(slot.Filename)) { deleted(false); return; }
        _s.Call("DELETE", "/v1/saves/" + slot.Filename, null, reply =>
        {
            // Gone already (deleted from another machine) is as good as deleted.
            bool ok = reply?.Status is 204 or 200 or 404;
            // Forgetting the version makes a later commit of this name start from 0, as for a new
            // slot, instead of naming a version that is gone.
            if (ok) _opened.Remove(slot.Filename);
            else if (reply != null) _s.Log.Write($"saved games: the server did not delete {slot.Filename}: {reply.Status} {NetworkGameServices.Reason(reply)}");
            deleted(ok);
        });
    }

    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        if (!_s.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (!FolderSavedGames.IsSlotName(filename)) { done(SavedGameRequestStatus.BadInputError, null); return; }
        _s.WithSession(ok =>
        {
            if (!ok) { done(SavedGameRequestStatus.InternalError, null); return; }
            _s.Call("GET", "/v1/saves/" + filename, null, reply =>
            {
                if (reply?.Status == 404)
                {
                    // A slot not made yet: the commit creates it.
                    _opened[filename] = (0, Array.Empty<byte>());
                    done(SavedGameRequestStatus.Success, new SavedGameMetadata(filename, "", TimeSpan.Zero, DateTime.MinValue));
                    return;
                }
                var slot = reply?.Status == 200 ? NetworkGameServices.Parse(reply, ServicesJson.Default.Slot) : null;
                if (slot == null)
                {
                    if (reply != null) _s.Log.Write($"saved games: the server did not open {filename}: {reply.Status} {NetworkGameServices.Reason(reply)}");
                    done(SavedGameRequestStatus.InternalError, null);
                    return;
                }
                _opened[filename] = (slot.Version, Encoding.UTF8.GetBytes(slot.Data ?? ""));
                // The requested name replaces the one in the reply, so that a commit or read made
                // with this metadata finds the entry just stored under that key.
                done(SavedGameRequestStatus.Success, MetaOf(slot) with { Filename = filename });
            });
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        if (!_s.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        string text;
        try { text = StrictUtf8.GetString(data); }
        catch (DecoderFallbackException) { done(SavedGameRequestStatus.BadInputError, null); return; }
        if (!FolderSavedGames.IsSlotName(game.Filename) || data.Length > FolderSavedGames.MaxSlotBytes)
        {
            done(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        // A slot never opened here is sent as new, with base 0. If the server answers 409 with a
        // version of its own, Put lets the played time decide.
        long baseVersion = _opened.TryGetValue(game.Filename, out var o) ? o.Version : 0;
        Put(game.Filename, update, text, data, baseVersion, retried: false, done);
    }

    /// <summary>
    /// Writes the slot, and calls itself once more at most, with retried set, so two machines
    /// saving in turn cannot keep it looping. For example, opened at version 3 while the server is
    /// at 5 with 600 seconds played: a save with 700 is sent again with base 5, one with 500 ends
    /// in InternalError. Equal times count for ours.
    /// </summary>
    private void Put(string name, SavedGameMetadataUpdate update, string text, byte[] data, long baseVersion, bool retried,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        // Whole seconds, rounded down and never below zero, are both sent and compared in a
        // conflict: 59.9 becomes 59, which still wins against 59 on the server.
        long played = (long)Math.Max(0, Math.Floor(update.PlayedTime.TotalSeconds));
        var body = NetworkGameServices.Json(new ServicesApi.PutSlotBody
        {
            Description = update.Description, PlayedSeconds = played, BaseVersion = baseVersion, Data = text,
        }, ServicesJson.Default.PutSlotBody);
        _s.Call("PUT", "/v1/saves/" + name, body, reply =>
        {
            if (reply == null) { done(SavedGameRequestStatus.InternalError, null); return; }
            if (reply.Status == 200 && NetworkGameServices.Parse(reply, ServicesJson.Default.PutSlotReply) is { } written)
            {
                // Keeping the new version lets the next commit follow without opening the slot
                // again; with the old one it would run into a conflict with our own save.
                _opened[name] = (written.Version, data);
                done(SavedGameRequestStatus.Success, new SavedGameMetadata(name, update.Description, update.PlayedTime, _s.Clock.Now));
                return;
            }
            var conflict = reply.Status == 409 ? NetworkGameServices.Parse(reply, ServicesJson.Default.ErrorReply) : null;
            // A 409 that carries no current version means the slot is gone. The retry is only for
            // a save that had a base version: with base 0 it would send the same request again.
            if (conflict is { Current: null } && conflict.Error != SlotLimitError && baseVersion > 0 && !retried)
            {
                // Deleted from elsewhere since it was opened: this save makes it anew.
                Put(name, update, text, data, 0, retried: true, done);
                return;
            }
            if (conflict?.Current is { } current)
            {
                if (!retried && played >= current.PlayedSeconds)
                {
                    Put(name, update, text, data, current.Version, retried: true, done);
                    return;
                }
                _s.Log.Write($"saved games: {name} was saved from elsewhere meanwhile with a longer played time; that version is kept");
                done(SavedGameRequestStatus.InternalError, null);
                return;
            }
            _s.Log.Write($"saved games: the server did not store {name}: {reply.Status} {NetworkGameServices.Reason(reply)}");
            // These statuses reject the content itself, so the caller learns that its input is
            // bad; the rest are reported as internal errors.
            done(reply.Status is 400 or 413 or 422 ? SavedGameRequestStatus.BadInputError : SavedGameRequestStatus.InternalError, null);
        });
    }

    /// <summary>
    /// Answers from _opened without asking the server, so the bytes are those of the last open or
    /// commit here. Otherwise it opens the slot first, which fills the entry; a slot the server
    /// does not have then reads as Success with an empty array.
    /// </summary>
    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done)
    {
        if (!_s.IsAuthenticated) { done(SavedGameRequestStatus.AuthenticationError, null); return; }
        if (_opened.TryGetValue(game.Filename, out var o)) { done(SavedGameRequestStatus.Success, o.Data); return; }
        OpenWithAutomaticConflictResolution(game.Filename, DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLongestPlaytime,
            (status, _) =>
            {
                if (status != SavedGameRequestStatus.Success || !_opened.TryGetValue(game.Filename, out var fetched)) done(status, null);
                else done(SavedGameRequestStatus.Success, fetched.Data);
            });
    }

    /// <summary>
    /// A played time that is negative or not finite shows as zero, because TimeSpan.FromSeconds
    /// throws on NaN and infinity and one bad slot would break the whole list.
    /// </summary>
    private static SavedGameMetadata MetaOf(ServicesApi.SlotMeta m) =>
        new(m.Name ?? "", m.Description ?? "", TimeSpan.FromSeconds(double.IsFinite(m.PlayedSeconds) ? Math.Clamp(m.PlayedSeconds, 0, 1e12) : 0),
            NetworkGameServices.LocalTime(m.ModifiedAt));
}
