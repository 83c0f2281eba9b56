using Tidehall.Platform;
using Tidehall.Track;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>The main screen's fixed widgets: balance, car counter, box and auto-merge buttons, badges.</summary>
public sealed class Hud
{
    /// <summary>
    /// The fourth value is alpha, so panels let some of the scene show through. MenuBuilder uses
    /// these colours too, for its button column, labels and level badges, so a change here reaches
    /// the menus.
    /// </summary>
    public static readonly Color32 PanelColor = new(20, 38, 66, 200);
    public static readonly Color32 Gold = new(255, 205, 60);
    public static readonly Color32 TextLight = new(255, 255, 255);

    /// <summary>Draws the balance above every menu: the player sees it while spending it.</summary>
    public const int BalanceSortOrder = 900;

    /// <summary>The balance's widest extent in reference pixels (the flow shrinks it to its digits): nothing else of the HUD lies in it.</summary>
    public const float BalanceLeft = 16, BalanceTop = 16, BalanceWidth = 420, BalanceHeight = 68;
    public const float BalanceRight = BalanceLeft + BalanceWidth, BalanceBottom = BalanceTop + BalanceHeight;
    private const float CounterWidth = 240, Gap = 12;

    public SceneObject Canvas { get; private init; } = null!;
    /// <summary>Every control of the main screen but the balance; full-screen mode hides it whole.</summary>
    public SceneObject Controls { get; private init; } = null!;
    public SceneObject CoinView { get; private init; } = null!;
    public SceneObject CarCounter { get; private init; } = null!;
    public UiButton BoxButton { get; private init; } = null!;
    public UiButton AutoButton { get; private init; } = null!;
    public SceneObject SaveNotice { get; private init; } = null!;
    public UiText SaveNoticeText { get; private init; } = null!;

    public static Hud Build(Platform.Scene scene, FishObject fo)
    {
        var hud = Canvas(scene, "HUD", 0);
        hud.GetComponent<UiCanvas>()!.stacksPanels = false;
        var canvas = Node(hud, "Main Screen", RectTransform.Stretch());
        var balance = Canvas(scene, "Balance", BalanceSortOrder);
        balance.GetComponent<UiCanvas>()!.stacksPanels = false;

        // Balance: three groups of four digits with unit marks (coin, gem = ten thousand, crown = ten thousand gems).
        var coinView = Image(balance, "Coin View", RectTransform.At(V(0, 0), V(BalanceLeft, BalanceTop), V(BalanceWidth, BalanceHeight)), PanelColor, 22).gameObject;
        coinView.AddComponent(new UiFlow { padding = 10, spacing = 4 });
        Image(coinView, "Coin Icon", RectTransform.At(V(0, 0.5f), V(10, 0), V(50, 50)), Color32.White, 0, new Sprite(SpriteNames.Coin), false);
        var top = Text(coinView, "Coin Text 2", RectTransform.At(V(0, 0.5f), V(66, 0), V(108, 56)), "", 38, Gold, TextAnchor.MiddleRight);
        Image(coinView, "Unit 2", RectTransform.At(V(0, 0.5f), V(176, 0), V(26, 26)), Color32.White, 0, new Sprite(SpriteNames.Crown), false);
        var mid = Text(coinView, "Coin Text 1", RectTransform.At(V(0, 0.5f), V(204, 0), V(94, 56)), "", 38, TextLight, TextAnchor.MiddleRight);
        Image(coinView, "Unit 1", RectTransform.At(V(0, 0.5f), V(300, 0), V(26, 26)), Color32.White, 0, new Sprite(SpriteNames.Gem), false);
        var low = Text(coinView, "Coin Text 0", RectTransform.At(V(0, 0.5f), V(328, 0), V(84, 56)), "0", 38, TextLight, TextAnchor.MiddleRight);
        fo.FishCoinTextUIList = new List<UiText> { low, mid, top };

        // Car counter: in the middle of the top edge where the balance leaves room for it, else right
        // of the balance (clear of the badge and clocks at the top right), else under the balance.
        var counterRect = RectTransform.At(V(0.5f, 0), V(0, BalanceTop), V(CounterWidth, BalanceHeight));
        counterRect.narrowBelow = 2 * (BalanceRight + Gap + CounterWidth / 2);
        var beside = RectTransform.At(V(0, 0), V(BalanceRight + Gap, BalanceTop), V(CounterWidth, BalanceHeight));
        beside.narrowBelow = BalanceRight + Gap + CounterWidth + Gap + 160;
        beside.whenNarrow = RectTransform.At(V(0, 0), V(BalanceLeft, BalanceBottom + 10), V(CounterWidth, BalanceHeight));
        counterRect.whenNarrow = beside;
        var counter = Image(canvas, "Car Counter", counterRect, PanelColor, 22).gameObject;
        fo.FishCountFlash = counter.AddComponent(new Flash { image = counter.GetComponent<UiImage>()! });
        Image(counter, "Car Icon", RectTransform.At(V(0, 0.5f), V(10, 0), V(48, 48)), Color32.White, 0, new Sprite(SpriteNames.Car), false);
        fo.FishCountTxt = Text(counter, "Car Count", RectTransform.At(V(0, 0), V(64, 4), V(166, 40)), "0 / 6", 32, TextLight);
        Image(counter, "Car Count Back", RectTransform.At(V(0, 1), V(68, -10), V(158, 12)), new Color32(0, 0, 0, 120), 6, null, false);
        fo.FishCountProgress = Image(counter, "Car Count Fill", RectTransform.At(V(0, 1), V(68, -10), V(158, 12)), new Color32(120, 230, 120), 6, null, false);

        // Coin doubling badge and the two countdown fills.
        var badge = Image(hud, "Coin Double", RectTransform.At(V(1, 0), V(-16, 16), V(92, 92)), new Color32(255, 120, 40, 230), 46).gameObject;
        Text(badge, "x2", RectTransform.Stretch(0, 0, 0, 12), Localization.OwnTexts.DoubleMark, 40, TextLight);
        fo.FishCoinDoubleProgress = Image(badge, "Coin Double Fill", RectTransform.At(V(0.5f, 1), V(0, -10), V(64, 8)), Gold, 4, null, false);
        badge.SetActive(false);
        fo.FishCoinDouble_Img = badge;
        fo.FishCoin_Double_CoolTime_Progress = Image(canvas, "Coin Double Time", RectTransform.At(V(1, 0), V(-116, 20), V(40, 40)),
            new Color32(255, 150, 60), 20, new Sprite(SpriteNames.Clock), false);
        fo.FishCoin_Double_CoolTime_Progress.fillMethod = FillMethod.Radial;
        fo.FishCoin_Double_CoolTime_Progress.gameObject.SetActive(false);
        fo.FishCoin_Reward_CoolTime_Progress = Image(canvas, "Coin Reward Time", RectTransform.At(V(1, 0), V(-116, 66), V(40, 40)),
            new Color32(90, 200, 255), 20, new Sprite(SpriteNames.Clock), false);
        fo.FishCoin_Reward_CoolTime_Progress.fillMethod = FillMethod.Radial;
        fo.FishCoin_Reward_CoolTime_Progress.gameObject.SetActive(false);

        // New-car box button.
        var box = Button(canvas, "Box Button", RectTransform.At(V(0.5f, 1), V(0, -18), V(150, 150)), fo.EggReadyColor, 75, fo.InsertNewEgg);
        fo.EggButtonImg = box.gameObject.GetComponent<UiImage>()!;
        fo.EggButtonImg.outlineColor = new Color32(255, 255, 255, 230);
        fo.EggButtonImg.outlineWidth = 5;
        fo.EggCountProgress = Image(box.gameObject, "Box Fill", RectTransform.Stretch(8, 8, 8, 8), fo.EggReadyFillColor, 67, null, false);
        fo.EggCountProgress.fillMethod = FillMethod.Vertical;
        fo.EggIconImg = Image(box.gameObject, "Box Icon", RectTransform.At(V(0.5f, 0.5f), V(0, -14), V(76, 76)), Color32.White, 0, new Sprite(SpriteNames.Box), false);
        fo.EggCountTxt = Text(box.gameObject, "Box Count", RectTransform.At(V(0.5f, 1), V(0, -10), V(120, 36)), "3/6", 30, TextLight);
        fo.EggCountTxt.outlineColor = new Color32(120, 60, 0);
        // An arrow right above the box button, pointing down at it.
        var hand = Image(canvas, "Box Pointer", RectTransform.At(V(0.5f, 1), V(0, -184), V(72, 72), V(0.5f, 1)), Color32.White, 0, new Sprite(SpriteNames.Hand), false);
        hand.gameObject.AddComponent(new Bobbing());
        fo.CreateEggPushImg = hand.gameObject;

        // Auto-merge button: time fill round the button, streak bar under it.
        var auto = Button(canvas, "Auto Merge Button", RectTransform.At(V(0.5f, 1), V(150, -30), V(112, 112)), new Color32(110, 90, 230), 56, fo.OneAuto_Btn_OnClick);
        auto.gameObject.GetComponent<UiImage>()!.outlineColor = new Color32(255, 255, 255, 220);
        auto.gameObject.GetComponent<UiImage>()!.outlineWidth = 4;
        fo.OneAutoTimeImg = Image(auto.gameObject, "Auto Time Fill", RectTransform.Stretch(6, 6, 6, 6), new Color32(160, 140, 255), 50, null, false);
        fo.OneAutoTimeImg.fillMethod = FillMethod.Radial;
        fo.OneAutoTimeImg.fillAmount = 0;
        Image(auto.gameObject, "Auto Icon", RectTransform.At(V(0.5f, 0.5f), V(0, -6), V(60, 60)), Color32.White, 0, new Sprite(SpriteNames.Auto), false);
        Image(auto.gameObject, "Auto Streak Back", RectTransform.At(V(0.5f, 1), V(0, 14), V(96, 12)), new Color32(0, 0, 0, 130), 6, null, false);
        fo.OneAutoFrontImg = Image(auto.gameObject, "Auto Streak Fill", RectTransform.At(V(0.5f, 1), V(0, 14), V(96, 12)), new Color32(255, 110, 200), 6, null, false);
        fo.OneAutoFrontImg.fillAmount = 0;
        fo.OneAuto_Text = Text(auto.gameObject, "Auto Count", RectTransform.At(V(1, 0), V(6, -6), V(48, 36)), "", 28, TextLight);
        fo.OneAuto_Text.outlineColor = new Color32(40, 20, 90);

        canvas.AddComponent(new HudKeys { BoxButton = box, AutoButton = auto });

        // Shown only while saving fails: small, out of the way of play, but impossible to miss for long
        // (full-screen mode, which hides the controls, leaves it in view).
        var noticeRect = RectTransform.At(V(0.5f, 0), V(0, 94), V(760, 40));
        noticeRect.whenNarrow = RectTransform.At(V(0.5f, 0), V(0, 172), V(660, 40));
        var notice = Image(hud, "Save Notice", noticeRect, new Color32(150, 30, 30, 215), 14, null, false);
        var noticeText = Text(notice.gameObject, "Save Notice Text", RectTransform.Stretch(12, 12, 0, 0), "", 22, TextLight);
        notice.gameObject.SetActive(false);

        return new Hud
        {
            Canvas = hud, Controls = canvas, CoinView = coinView, CarCounter = counter, BoxButton = box, AutoButton = auto,
            SaveNotice = notice.gameObject, SaveNoticeText = noticeText,
        };
    }
}
