using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>The options menu: the cloud save and load buttons with their notice panel, and the coupon entry.</summary>
public sealed partial class Option_Menu : Component
{
    public Data DataControl = null!;
    public SceneObject CouponImg = null!;
    public UiImage CloudInfoImg = null!;
    public UiText CloudInfoText = null!;
    public UiButton CloudInfoCloseBtn = null!;
    public Sound_Control Sound_Control = null!;

    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public const string ErrorText = "Error";
    public const string CompletedText = "Completed";

    /// <summary>The texts of the saving and loading notices.</summary>
    public static string saveIngText = "Saving...";
    public static string loadIngText = "Loading...";

    /// <summary>Shows the notice panel for a cloud operation: -1 hides it, 0 "Error", 1 "Completed", 11 saving, 12 loading.</summary>
    public void CloudInfo_Set(int type)
    {
        switch (type)
        {
            case 0: CloudNotice(ErrorText, true); break;
            case 1: CloudNotice(CompletedText, true); break;
            case 11: CloudNotice(saveIngText, false); break;
            case 12: CloudNotice(loadIngText, false); break;
            default: CloudInfoImg.gameObject.SetActive(false); break;
        }
    }

    private void CloudNotice(string text, bool closable)
    {
        CloudInfoText.text = text;
        CloudInfoCloseBtn.gameObject.SetActive(closable);
        CloudInfoImg.gameObject.SetActive(true);
    }

    public void CloudInfoCloseBtn_OnClick() => CloudInfo_Set(-1);

    public bool ActiveStateGet() => Panel.activeSelf;

    /// <summary>Whether the cloud notice is shown; the back key does nothing while it is.</summary>
    public bool CloudInfoImgActiveStateGet() => CloudInfoImg.gameObject.activeSelf;

    public void Option_Menu_Close() => Panel.SetActive(false);
}
