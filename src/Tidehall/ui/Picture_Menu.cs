using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The screenshot picture view.</summary>
public sealed class Picture_Menu : Component
{
    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public bool ActiveStateGet() => Panel.activeSelf;

    public void Picture_Menu_Close() => Panel.SetActive(false);
}
