namespace Tidehall.Platform.Services;

public enum SelectUIStatus { SavedGameSelected, UserClosedUI, InternalError, AuthenticationError }

public enum SavedGameRequestStatus { Success, InternalError, AuthenticationError, BadInputError }

public enum DataSource { ReadCacheOrNetwork, ReadNetworkOnly }

public enum ConflictResolutionStrategy { UseLongestPlaytime }

/// <summary>What the platform knows of one slot. A slot chosen as "new" arrives with an empty name.</summary>
public sealed record SavedGameMetadata(string Filename, string Description, TimeSpan TotalTimePlayed, DateTime LastModifiedTimestamp)
{
    public static readonly SavedGameMetadata New = new("", "", TimeSpan.Zero, DateTime.MinValue);
}

/// <summary>The changes a commit makes to a slot's metadata.</summary>
public sealed record SavedGameMetadataUpdate(string Description, TimeSpan PlayedTime);

/// <summary>The saved-games service.</summary>
public interface ISavedGameClient
{
    void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> done);

    void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done);

    void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> done);

    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done);
}

/// <summary>One showing of the selection screen: what it offers and where its answer goes.</summary>
public sealed class SavedGameSelection
{
    private readonly Action<SelectUIStatus, SavedGameMetadata?> _done;
    private readonly Action<SavedGameMetadata, Action<bool>> _delete;
    private bool _answered;

    internal SavedGameSelection(string title, int maxShown, bool allowCreate, bool allowDelete, List<SavedGameMetadata> slots,
        Action<SavedGameMetadata, Action<bool>> delete, Action<SelectUIStatus, SavedGameMetadata?> done)
    {
        Title = title;
        MaxShown = maxShown;
        AllowCreate = allowCreate;
        AllowDelete = allowDelete;
        Slots = slots;
        _delete = delete;
        _done = done;
    }

    public string Title { get; }
    public int MaxShown { get; }
    public bool AllowCreate { get; }
    public bool AllowDelete { get; }

    /// <summary>The slots shown, newest first, at most <see cref="MaxShown"/>.</summary>
    public List<SavedGameMetadata> Slots { get; }

    public bool Answered => _answered;

    public void Select(SavedGameMetadata slot) => Answer(SelectUIStatus.SavedGameSelected, slot);
    public void SelectNew() => Answer(SelectUIStatus.SavedGameSelected, SavedGameMetadata.New);
    public void Close() => Answer(SelectUIStatus.UserClosedUI, null);

    /// <summary>
    /// Deletes a slot (where deleting is offered) and drops it from the list; <paramref name="done"/>
    /// (on the main thread) tells whether it went.
    /// </summary>
    public void Delete(SavedGameMetadata slot, Action<bool>? done = null)
    {
        if (!AllowDelete || _answered) { done?.Invoke(false); return; }
        _delete(slot, ok =>
        {
            if (ok) Slots.Remove(slot);
            done?.Invoke(ok);
        });
    }

    private void Answer(SelectUIStatus status, SavedGameMetadata? slot)
    {
        if (_answered) return;
        _answered = true;
        _done(status, slot);
    }
}
