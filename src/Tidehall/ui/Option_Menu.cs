using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The options menu: the music and sound switches, the exit button to the quit dialog, the coupon
/// entry (Korean players only), and the cloud save and load buttons with their notice panel.
/// </summary>
public sealed partial class Option_Menu : Component
{
    public Finish_Menu Finish_Menu = null!;
    public Data DataControl = null!;
    public SceneObject CouponImg = null!;
    public UiImage CloudInfoImg = null!;
    public UiText CloudInfoText = null!;
    public UiButton CloudInfoCloseBtn = null!;
    public Sound_Control Sound_Control = null!;
    public Sprite[] MusicSpriteList = Array.Empty<Sprite>();
    public Sprite[] SoundSpriteList = Array.Empty<Sprite>();
    public UiText CloudNoticeText = null!;
    public UiText CloudSaveText = null!;
    public UiText CloudLoadText = null!;
    public UiButton MusicBtn = null!;
    public UiButton SoundBtn = null!;

    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public const string ErrorText = "Error";
    public const string CompletedText = "Completed";

    public void Option_Menu_Open()
    {
        Sound_Control.ButtonPushSound_Play();
        CloudInfo_Set(-1);
        MusicStateSet();
        SoundStateSet();
        CouponImg.SetActive(Localizing.GameLanguage == SystemLanguage.Korean);
        Panel.SetActive(true);
    }

    public void Option_Menu_Close() => Panel.SetActive(false);

    public void MusicBtn_OnClick()
    {
        Data.MusicOn = Data.MusicOn == 1 ? 0 : 1;
        MusicStateSet();
    }

    public void SoundBtn_OnClick()
    {
        Data.SoundOn = Data.SoundOn == 1 ? 0 : 1;
        SoundStateSet();
    }

    public void MusicStateSet()
    {
        var image = MusicBtn.gameObject.GetComponent<UiImage>()!;
        var music = Sound_Control.Music_Audio;
        if (Data.MusicOn == 1)
        {
            image.sprite = MusicSpriteList[1];
            if (!music.isPlaying) music.Play();
        }
        else
        {
            image.sprite = MusicSpriteList[0];
            if (music.isPlaying) music.Pause();
        }
    }

    public void SoundStateSet()
    {
        SoundBtn.gameObject.GetComponent<UiImage>()!.sprite = SoundSpriteList[Data.SoundOn == 1 ? 1 : 0];
        Sound_Control.ButtonPushSound_Play();
    }

    public void ExitBtn_OnClick()
    {
        Option_Menu_Close();
        Finish_Menu.Finish_Menu_SetActive();
    }

    /// <summary>Shows the notice panel for a cloud operation: -1 hides it, 0 "Error", 1 "Completed", 11 saving, 12 loading.</summary>
    public void CloudInfo_Set(int type)
    {
        switch (type)
        {
            case 0: CloudNotice(ErrorText, closable: true); break;
            case 1: CloudNotice(CompletedText, closable: true); break;
            case 11: CloudNotice(Localizing.saveIngText, closable: false); break;
            case 12: CloudNotice(Localizing.loadIngText, closable: false); break;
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
}
