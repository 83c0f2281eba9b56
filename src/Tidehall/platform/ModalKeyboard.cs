namespace Tidehall.Platform;

/// <summary>
/// Keeps the keyboard for a modal panel while it is shown: the game's shortcuts (Space, A, F12, the
/// back key's sweep) do not reach anything under it; its own keys do: the back key goes to
/// <see cref="onBack"/> (nothing when unset), the keys in <see cref="passes"/> reach the components
/// that read them, and a text field inside the panel keeps its typing.
/// </summary>
public sealed class ModalKeyboard : Component, IKeyboardHolder
{
    public Action? onBack;
    public Key[] passes = Array.Empty<Key>();

    public void OnBackKey() => onBack?.Invoke();

    public bool Passes(Key key) => Array.IndexOf(passes, key) >= 0;

    public SceneObject? Panel => gameObject;

    /// <summary>Makes <paramref name="panel"/> hold the keyboard whenever it is shown.</summary>
    public static ModalKeyboard On(SceneObject panel, Action? onBack, params Key[] passes)
    {
        var keys = panel.AddComponent(new ModalKeyboard { onBack = onBack, passes = passes });
        panel.ActiveChanged += (_, shown) =>
        {
            if (shown) panel.Scene.EventSystem.HoldKeyboard(keys);
            else panel.Scene.EventSystem.ReleaseKeyboard(keys);
        };
        if (panel.activeSelf) panel.Scene.EventSystem.HoldKeyboard(keys);
        return keys;
    }
}
