using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Os;
using Tidehall.Services;

namespace Tidehall.Ui;

/// <summary>
/// Shows the address of a web page the machine could not open (no browser opener, or it failed),
/// or the path of a folder it could not show (no file manager opener), with a button that copies it
/// to the clipboard, so the player can still reach the page or the folder.
/// </summary>
public sealed class UrlFallbackPanel : Component
{
    public SceneObject Panel = null!;
    public UiText AddressText = null!;
    public UiText CopyText = null!;
    public UiText TitleText = null!;
    public Sound_Control Sound_Control = null!;
    public string CopyLabel => OwnTexts.Copy.Text;
    public string CopiedLabel => OwnTexts.Copied.Text;
    private string shownUrl = "";

    public string ShownUrl => shownUrl;

    public override void Start() => scene.Platform.UrlOpener.OpenFailed += UrlFallbackPanel_Open;

    public void UrlFallbackPanel_Open(string url)
    {
        if (!WebAddress.IsWeb(url)) return;
        Show(url, OwnTexts.OpenPageInBrowser);
    }

    /// <summary>Shows a folder's path (the picture folder the file manager could not show).</summary>
    public void FolderPanel_Open(string folder) => Show(folder, OwnTexts.OpenFolderYourself);

    private void Show(string shown, OwnText title)
    {
        shownUrl = shown;
        AddressText.text = shown;
        TitleText.ownText = title;
        TitleText.text = title.Text;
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
