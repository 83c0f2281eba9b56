using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Os;
using Tidehall.Services;

namespace Tidehall.Ui;

/// <summary>
/// Shows the address of a web page the machine could not open (no browser opener, or it failed),
/// with a button that copies it to the clipboard, so the player can still reach the page.
/// </summary>
public sealed class UrlFallbackPanel : Component
{
    public SceneObject Panel = null!;
    public UiText AddressText = null!;
    public UiText CopyText = null!;
    public Sound_Control Sound_Control = null!;
    public string CopyLabel => OwnTexts.Copy.Text;
    public string CopiedLabel => OwnTexts.Copied.Text;
    private string shownUrl = "";

    public string ShownUrl => shownUrl;

    public override void Start() => scene.Platform.UrlOpener.OpenFailed += UrlFallbackPanel_Open;

    public void UrlFallbackPanel_Open(string url)
    {
        if (!WebAddress.IsWeb(url)) return;
        shownUrl = url;
        AddressText.text = url;
        CopyText.text = CopyLabel;
        Panel.SetActive(true);
    }

    public void CopyBtn_OnClick()
    {
        Sound_Control.ButtonPushSound_Play();
        scene.Platform.Clipboard.SetText(shownUrl);
        CopyText.text = CopiedLabel;
    }

    public void ColseBtn_OnClick() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
