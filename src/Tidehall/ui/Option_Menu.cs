using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The options menu.</summary>
public sealed partial class Option_Menu : Component
{
    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public bool ActiveStateGet() => Panel.activeSelf;

    public void Option_Menu_Close() => Panel.SetActive(false);
}
