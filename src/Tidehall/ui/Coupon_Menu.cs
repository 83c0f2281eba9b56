using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The coupon redemption dialog.</summary>
public sealed class Coupon_Menu : Component
{
    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public void Coupon_Menu_Open() => Panel.SetActive(true);

    public bool ActiveStateGet() => Panel.activeSelf;

    public void ColseBtn_OnClick() => Panel.SetActive(false);
}
