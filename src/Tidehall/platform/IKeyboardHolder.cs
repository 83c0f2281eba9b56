namespace Tidehall.Platform;

/// <summary>
/// Something shown over the whole game that keeps the keyboard while it is up (a sponsor card): no
/// key reaches the game under it, and the back key is its own.
/// </summary>
public interface IKeyboardHolder
{
    /// <summary>The back key (Escape) went down while this holds the keyboard.</summary>
    void OnBackKey();

    /// <summary>Whether <paramref name="key"/> still reaches the game's components under this holder (a dialog's own key, read where it always was).</summary>
    bool Passes(Key key) => false;

    /// <summary>The panel the holder shows, if any: a text field inside it keeps its typing.</summary>
    SceneObject? Panel => null;
}
