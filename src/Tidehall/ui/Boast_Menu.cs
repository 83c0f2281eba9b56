using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The show-off view of one car.</summary>
public sealed class Boast_Menu : Component
{
    /// <summary>The view's panel; the view is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>Stays closed until the view has a car to show; a new record level calls it on every merge.</summary>
    public void FishSetAndActive(int level) { }

    public void ColseBtn_OnClick() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
