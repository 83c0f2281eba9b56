using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The car shop.</summary>
public sealed class FishShop_Menu : Component
{
    public SceneObject? Panel;

    public bool ActiveStateGet() => Panel != null && Panel.activeSelf;

    public void FishLevelCount_Set() { }
}
