namespace Tidehall.Platform;

/// <summary>
/// Something shown over the whole game that keeps the keyboard while it is up (a sponsor card): no
/// key reaches the game under it, and the back key is its own.
/// </summary>
public interface IKeyboardHolder
{
    /// <summary>The back key (Escape) went down while this holds the keyboard.</summary>
    void OnBackKey();
}
