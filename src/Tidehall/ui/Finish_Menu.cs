using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>The quit dialog.</summary>
public sealed class Finish_Menu : Component
{
    public Data DataControl = null!;
    public UiText FinishAskText = null!;
    /// <summary>The dialog's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public void Finish_Menu_SetActive() => Panel.SetActive(true);

    public void Finish_Menu_Close() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
