using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>One row of the upgrade menu; the scene fills its widgets.</summary>
public sealed class LaboratoryItem : Component
{
    public UiText TitleText = null!;
    public UiText ContentText = null!;
    public UiText UpgradeBtnText = null!;
    public UiText UpgradeBtnValueText = null!;
    public SceneObject UpgradeBtn = null!;
    public UiImage UpgradeBtnValueImg = null!;
    public UiImage DisableBtnImage = null!;
    public UiImage FullBtnImage = null!;
    public long CoinValue = 100;
}
