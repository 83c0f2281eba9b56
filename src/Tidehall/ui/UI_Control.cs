using Tidehall.Camera;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Localization;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The UI hub: holds every menu and the main screen's fixed widgets, sets the menus up at scene start,
/// and owns navigation: the main-menu openers, the sweep that closes everything, the back key, the
/// collapsible main-menu buttons, full-screen mode and the camera view-size presets.
/// </summary>
public sealed partial class UI_Control : Component
{
    public AdMob AdMob = null!;
    public Localizing Localizing = null!;
    public Sound_Control Sound_Control = null!;
    public FishObject FishObject = null!;
    public MainCamera MainCamera = null!;
    public MyFish_Menu MyFish_Menu = null!;
    public FishShop_Menu FishShop_Menu = null!;
    public Laboratory_Menu Laboratory_Menu = null!;
    public Boast_Menu Boast_Menu = null!;
    public Reward_Menu Reward_Menu = null!;
    public Finish_Menu Finish_Menu = null!;
    public Picture_Menu Picture_Menu = null!;
    public Option_Menu Option_Menu = null!;
    public Coupon_Menu Coupon_Menu = null!;
    public DisplayTextPanel DisplayTextPanel = null!;
    public SceneObject Main_Menu = null!;
    public SceneObject CoinView = null!;
    public SceneObject FullSizeScreen = null!;
    public List<Color32> BackImgColorList = new();
    public Sprite Coin5Img = null!;
    public Sprite Gem5Img = null!;
    public SceneObject CaremaSetPanel = null!;
    public Template RewardItemValue_Prefeb = null!;
    public List<SceneObject> RewardItemValueList = new();
    public UrlFallbackPanel UrlFallbackPanel = null!;
    public UiImage MainMenuBtns = null!;
    public UiButton MainMenuAppearBtn = null!;
    /// <summary>The desktop's share panel (clipboard, store link, picture folder).</summary>
    public Share_Menu Share_Menu = null!;

    public override void Start()
    {
        MyFish_Menu.FirstSetting();
        FishShop_Menu.FirstSetting();
        Localizing.LanguageSet();
    }

    /// <summary>Shows a reward popup over the track that credits <paramref name="Value"/> coins when it ends.</summary>
    public void RewardItemValue_Insert(int Value)
    {
        foreach (var popup in RewardItemValueList)
        {
            if (popup.activeSelf) continue;
            popup.GetComponent<RewardItemValue>()!.Insert(Value);
            return;
        }
        var clone = scene.Instantiate(RewardItemValue_Prefeb, System.Numerics.Vector3.Zero,
            MathX.AngleAxis(-100, System.Numerics.Vector3.UnitY));
        RewardItemValueList.Add(clone);
        var item = clone.GetComponent<RewardItemValue>()!;
        item.FishObject = FishObject;
        item.Insert(Value);
    }

    // Reward popups credit when they end, 2.5 s after they appear (the airplane's 1.2 s). One still
    // rising when the game pauses or ends is paid now, before the state component's save (it is
    // registered after this hub), so a reward earned a moment before minimising or quitting is never
    // lost. When the quit dialog has already made its own save, the paid coins are saved once more.
    public override void OnApplicationPause(bool paused)
    {
        if (paused) RewardItemValue_CreditNow();
    }

    public override void OnApplicationQuit()
    {
        if (RewardItemValue_CreditNow() && Data.FinishSavedCheck) FishObject.DataControl.DataSaveCheckAndCommand();
    }

    /// <summary>Pays every reward popup that is still rising; true if any paid.</summary>
    public bool RewardItemValue_CreditNow()
    {
        bool paid = FishObject.LuckyItem.LuckItemValue.CreditNow();
        foreach (var popup in RewardItemValueList) paid |= popup.GetComponent<RewardItemValue>()!.CreditNow();
        return paid;
    }

    /// <summary>Closes every open menu and collapses the main-menu buttons; true if anything changed.</summary>
    public bool MenuActiveCheckAndClose()
    {
        bool result = false;
        if (FullSizeScreen.activeSelf) { FullSizeScreen_Close(); result = true; }
        if (MyFish_Menu.ActiveStateGet()) { MyFish_Menu.SetActiveFalse(); result = true; }
        if (FishShop_Menu.ActiveStateGet()) { FishShop_Menu.SetActiveFalse(); result = true; }
        if (Laboratory_Menu.ActiveStateGet()) { Laboratory_Menu.ColseBtn_OnClick(); result = true; }
        if (Boast_Menu.ActiveStateGet()) { Boast_Menu.ColseBtn_OnClick(); result = true; }
        if (Reward_Menu.ActiveStateGet()) { Reward_Menu.ColseBtn_OnClick(); result = true; }
        if (Option_Menu.ActiveStateGet()) { Option_Menu.Option_Menu_Close(); result = true; }
        if (Coupon_Menu.ActiveStateGet()) { Coupon_Menu.ColseBtn_OnClick(); result = true; }
        if (Finish_Menu.ActiveStateGet()) { Finish_Menu.Finish_Menu_Close(); result = true; }
        if (Picture_Menu.ActiveStateGet()) { Picture_Menu.Picture_Menu_Close(); result = true; }
        if (Share_Menu.ActiveStateGet()) { Share_Menu.Share_Menu_Close(); result = true; }
        if (DisplayTextPanel.ActiveStateGet()) { DisplayTextPanel.DisplayTextPanel_Close(); result = true; }
        if (Leaderboard_Menu.ActiveStateGet()) { Leaderboard_Menu.ColseBtn_OnClick(); result = true; }
        if (Achievement_Menu.ActiveStateGet()) { Achievement_Menu.ColseBtn_OnClick(); result = true; }
        if (UrlFallbackPanel.ActiveStateGet()) { UrlFallbackPanel.ColseBtn_OnClick(); result = true; }
        if (MainMenuBtns.gameObject.activeSelf) { MainMenuDisppearBtn_Onclick(); result = true; }
        return result;
    }

    /// <summary>The back key: closes what is open, or asks whether to quit when nothing was.</summary>
    public void EscapeKeyDown()
    {
        if (Option_Menu.CloudInfoImgActiveStateGet()) return;
        if (MenuActiveCheckAndClose()) return;
        Finish_Menu.Finish_Menu_SetActive();
    }

    public void FullSizeScreen_Set()
    {
        Sound_Control.ButtonPushSound_Play();
        MenuActiveCheckAndClose();
        Data.FullSizeScreen = true;
        Main_Menu.SetActive(false);
        CoinView.SetActive(false);
        if (Data.FishCoin_Double) FishObject.FishCoinDouble_Img.SetActive(false);
        FullSizeScreen.SetActive(true);
    }

    public void FullSizeScreen_Close()
    {
        Data.FullSizeScreen = false;
        FullSizeScreen.SetActive(false);
        MenuActiveCheckAndClose();
        Main_Menu.SetActive(true);
        CoinView.SetActive(true);
        if (Data.FishCoin_Double) FishObject.FishCoinDouble_Img.SetActive(true);
    }

    public void MainMenuAppearBtn_Onclick()
    {
        MainMenuAppearBtn.gameObject.SetActive(false);
        CaremaSetPanel.SetActive(false);
        MainMenuBtns.gameObject.SetActive(true);
    }

    public void MainMenuDisppearBtn_Onclick()
    {
        MainMenuBtns.gameObject.SetActive(false);
        CaremaSetPanel.SetActive(false);
        MainMenuAppearBtn.gameObject.SetActive(true);
    }

    public void MyFish_Menu_Open()
    {
        Sound_Control.ButtonPushSound_Play();
        MyFish_Menu.MyFishMenuSetAndActive();
    }

    public void FishShop_Menu_Open()
    {
        Sound_Control.ButtonPushSound_Play();
        FishShop_Menu.FishShop_MenuSetAndActive();
    }

    public void Laboratory_Menu_Open()
    {
        Sound_Control.ButtonPushSound_Play();
        Laboratory_Menu.LaboratoryMenuActive();
    }

    /// <summary>Shows or hides the panel of view-size presets.</summary>
    public void CaremaSetPanel_Setting()
    {
        Sound_Control.ButtonPushSound_Play();
        CaremaSetPanel.SetActive(!CaremaSetPanel.activeSelf);
    }

    /// <summary>Stores the view size of a preset (1 closest .. 7 widest) and re-applies the view.</summary>
    public void CaremaSetByLevel(int level)
    {
        Sound_Control.ButtonPushSound_Play();
        Data.orthographicSize = ViewSizeOf(level);
        MainCamera.ViewSetting(-1);
    }

    public static float ViewSizeOf(int level) => level switch
    {
        1 => 4f,
        2 => 4.5f,
        3 => 5f,
        4 => 5.5f,
        5 => 6f,
        6 => 6.5f,
        _ => 7f,
    };
}
