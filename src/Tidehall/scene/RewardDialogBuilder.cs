/*
 * Builds two hidden panels on the canvas: the reward dialog, driven by game.Reward_Menu, and the
 * web address panel, driven by an UrlFallbackPanel component created here. Each build method first
 * creates the visuals with their handlers bound, then stores the parts in the controlling object,
 * and last switches the panel off. From then on the controllers work only through those stored
 * references. Build must run before ModalDialogs.Wire, which reads Reward_Menu.Panel.
 */
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The reward dialog (the coin offer and the review request, one window with two faces) and the
/// panel that shows a web address the machine could not open, with a copy button.
/// </summary>
public static class RewardDialogBuilder
{
    /// <summary>
    /// Taken from the shared menu palette, so a change to BuyColor there recolours the yes and
    /// confirm buttons here.
    /// </summary>
    private static readonly Color32 YesColor = MenuBuilder.BuyColor;
    private static readonly Color32 NoColor = new(120, 132, 160);
    private static readonly Color32 CardColor = new(255, 250, 236);

    public static void Build(SceneObject canvas, GameScene game)
    {
        BuildRewardMenu(canvas, game);
        BuildUrlPanel(canvas, game);
    }

    private static void BuildRewardMenu(SceneObject canvas, GameScene game)
    {
        // Reward_Menu must already exist: its methods are bound to the buttons while they are
        // built, well before its fields are filled at the end.
        var menu = game.Reward_Menu;
        var panel = Image(canvas, "Reward Menu", RectTransform.Stretch(), MenuBuilder.Backdrop, 0).gameObject;
        var windowImage = Image(panel, "Window", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(600, 440)), MenuBuilder.WindowColor, 30);
        windowImage.outlineColor = Hud.Gold;
        windowImage.outlineWidth = 4;
        var window = windowImage.gameObject;
        // A round badge on the top edge: the airplane that brought the reward.
        var badge = Image(window, "Badge", RectTransform.At(V(0.5f, 0), V(0, -46), V(104, 104), V(0.5f, 0)), Hud.Gold, 52, null, false);
        // A 104 square with a corner radius of 52 is a full circle. Placed at -46, it stands 46
        // above the window and reaches 58 into it, which is why both faces start 70 down.
        badge.outlineColor = Color32.White;
        badge.outlineWidth = 4;
        Image(badge.gameObject, "Icon", RectTransform.Stretch(18, 18, 18, 18), Color32.White, 0, new Sprite(SpriteNames.Plane), false);
        // The cross, the No button and the back key wired in ModalDialogs all end in this same
        // handler, so whatever closing has to do belongs there.
        var close = Button(window, "Close Button", RectTransform.At(V(1, 0), V(-12, 12), V(60, 52), V(1, 0)), MenuBuilder.RemoveColor, 18, menu.ColseBtn_OnClick);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 10, 14, 10), Color32.White, 0, new Sprite(SpriteNames.Close), false);

        // The coin offer.
        var coin = Node(window, "Coin_Panel", RectTransform.Stretch(24, 70, 24, 24));
        // The coin face is 440 - 70 - 24 = 346 high: question from 0 to 96, card from 108 to 220,
        // buttons from 262 to 346. A taller question would run into the card, since nothing here
        // reflows.
        var ask = Text(coin, "CoinAskText", RectTransform.At(V(0.5f, 0), V(0, 0), V(540, 96), V(0.5f, 0)),
            "Would you like to see a simple ad and receive a bonus?", 32, Hud.TextLight);
        ask.wrap = true;
        var card = Image(coin, "Reward Card", RectTransform.At(V(0.5f, 0), V(0, 108), V(320, 112), V(0.5f, 0)), CardColor, 24, null, false);
        var rewardImg = Image(card.gameObject, "CoinRewardImg", RectTransform.At(V(0, 0.5f), V(16, 0), V(88, 88), V(0, 0.5f)),
            Color32.White, 0, new Sprite(SpriteNames.CoinMany), false);
        // Only a starting text; the label is handed to the menu below together with the icon, so
        // the offer can be changed after building.
        var rewardText = Text(card.gameObject, "CoinRewardText", RectTransform.Stretch(112, 0, 14, 0), "x 1000", 48, new Color32(200, 120, 0));
        rewardText.outlineColor = new Color32(255, 236, 180);
        var yes = Button(coin, "Coin Yes Button", RectTransform.At(V(0.5f, 1), V(-120, 0), V(220, 84), V(0.5f, 1)), YesColor, 26, menu.CoinRewardYesBtn_OnClick);
        var yesText = Text(yes.gameObject, "CoinRewardYesText", RectTransform.Stretch(12, 0, 12, 0), "Yes", 36, Hud.TextLight);
        var no = Button(coin, "Coin No Button", RectTransform.At(V(0.5f, 1), V(120, 0), V(220, 84), V(0.5f, 1)), NoColor, 26, menu.ColseBtn_OnClick);
        var noText = Text(no.gameObject, "CoinRewardCloseText", RectTransform.Stretch(12, 0, 12, 0), "No", 36, Hud.TextLight);

        // The review request.
        var review = Node(window, "Review_Panel", RectTransform.Stretch(24, 70, 24, 24));
        // The review face fills the same rectangle as the coin face, and neither is switched off
        // here. Which one is seen depends on Coin_Panel and Review_Panel being toggled, and
        // showing both would draw one over the other.
        var stars = Node(review, "Stars", RectTransform.At(V(0.5f, 0), V(0, 0), V(300, 56), V(0.5f, 0)));
        // A step of 62 leaves 6 between stars that are 56 wide.
        for (int i = 0; i < 5; i++)
            Image(stars, "Star " + i, RectTransform.At(V(0, 0.5f), V(i * 62, 0), V(56, 56), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Star), false);
        var reviewAsk = Text(review, "ReviewAskText", RectTransform.At(V(0.5f, 0), V(0, 68), V(540, 100), V(0.5f, 0)),
            "We will wait for your valued feedback ~", 32, Hud.TextLight);
        reviewAsk.wrap = true;
        var gift = Image(review, "Review Reward", RectTransform.At(V(0.5f, 0), V(0, 176), V(220, 64), V(0.5f, 0)), CardColor, 20, null, false);
        Image(gift.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(12, 0), V(48, 48), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Coin), false);
        // Unlike the coin amount, this text is not stored in the menu, so it stays as written
        // here. If the review reward changes, this line has to change with it.
        Text(gift.gameObject, "Amount", RectTransform.Stretch(66, 0, 12, 0), "+3000", 38, new Color32(200, 120, 0));
        var confirm = Button(review, "Review Yes Button", RectTransform.At(V(0.5f, 1), V(0, 0), V(300, 84), V(0.5f, 1)), YesColor, 26, menu.ReviewRewardYesBtn_OnClick);
        var confirmText = Text(confirm.gameObject, "ReviewRewardYesText", RectTransform.Stretch(12, 0, 12, 0), "Confirm", 36, Hud.TextLight);

        // Takes every press on the window for a moment after it opens, so a click meant for the
        // airplane does not land on a button.
        var block = Image(window, "DontClickPanel", RectTransform.Stretch(), Color32.Clear, 30);
        // The blocker starts switched off, as it would otherwise swallow the presses meant for the
        // buttons. It is added after both faces and the close button so that it lies over them; a
        // control added to the window after it would escape the block.
        block.gameObject.SetActive(false);

        menu.admob = game.AdMob;
        menu.UI_Control = game.UI_Control;
        menu.Sound_Control = game.Sound_Control;
        menu.FishObject = game.FishObject;
        menu.DontClickPanel = block.gameObject;
        menu.Coin_Panel = coin;
        menu.Review_Panel = review;
        menu.CoinRewardImg = rewardImg;
        menu.CoinRewardText = rewardText;
        // The offer's icon starts as the coin picture; having both sprites at hand lets the menu
        // swap it without building anything.
        menu.CoinManyImage = new Sprite(SpriteNames.CoinMany);
        menu.RubyManyImage = new Sprite(SpriteNames.RubyMany);
        menu.CoinAskText = ask;
        menu.CoinRewardYesText = yesText;
        menu.CoinRewardCloseText = noText;
        menu.ReviewAskText = reviewAsk;
        menu.ReviewRewardYesText = confirmText;
        menu.Panel = panel;
        // Hiding the root hides the window and both faces at once, whatever their own active flags
        // say.
        panel.SetActive(false);
    }

    private static void BuildUrlPanel(SceneObject canvas, GameScene game)
    {
        // The component lives on UI_Control's object and not on the panel, so switching the panel
        // off leaves the component's own object active.
        var host = game.UI_Control.gameObject;
        // Sound_Control is set before the component is attached, but Panel and the texts are
        // filled only at the end of this method. Nothing may open the panel, or use those fields
        // on attaching, before then.
        var fallback = host.AddComponent(new UrlFallbackPanel { Sound_Control = game.Sound_Control });
        game.UI_Control.UrlFallbackPanel = fallback;
        var panel = Image(canvas, "Web Address Panel", RectTransform.Stretch(), MenuBuilder.Backdrop, 0).gameObject;
        var windowImage = Image(panel, "Window", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(640, 320)), MenuBuilder.WindowColor, 26);
        windowImage.outlineColor = new Color32(255, 255, 255, 200);
        windowImage.outlineWidth = 4;
        var window = windowImage.gameObject;
        Image(window, "Icon", RectTransform.At(V(0, 0), V(22, 14), V(44, 44), V(0, 0)), Color32.White, 0, new Sprite(SpriteNames.Share), false);
        var title = Text(window, "Title", RectTransform.At(V(0, 0), V(76, 10), V(470, 52), V(0, 0)),
            Localization.OwnTexts.OpenPageInBrowser, 30, Hud.TextLight, TextAnchor.MiddleLeft);
        // The title has a fixed width of 470, ending at 546, with the close button starting at 640
        // - 12 - 60 = 568. Best fit shrinks a longer translation instead of letting it run under
        // the button.
        title.bestFit = true;
        var close = Button(window, "Close Button", RectTransform.At(V(1, 0), V(-12, 12), V(60, 52), V(1, 0)), MenuBuilder.RemoveColor, 18, fallback.ColseBtn_OnClick);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 10, 14, 10), Color32.White, 0, new Sprite(SpriteNames.Close), false);
        // The bottom inset of 122 leaves 20 above the copy button, which takes up 22 + 80 = 102.
        // The address gets the remaining 320 - 76 - 122 = 122, less its own insets, and wraps
        // because web addresses can be long.
        var box = Image(window, "Address Box", RectTransform.Stretch(24, 76, 24, 122), CardColor, 16, null, false);
        var address = Text(box.gameObject, "Address", RectTransform.Stretch(14, 6, 14, 6), "", 26, MenuBuilder.RowTextColor);
        address.wrap = true;
        var copy = Button(window, "Copy Button", RectTransform.At(V(0.5f, 1), V(0, -22), V(260, 80), V(0.5f, 1)), MenuBuilder.MenuButtonColor, 24, fallback.CopyBtn_OnClick);
        Image(copy.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(16, 0), V(40, 40), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Check), false);
        var copyText = Text(copy.gameObject, "Label", RectTransform.Stretch(62, 0, 12, 0), Localization.OwnTexts.Copy, 34, Hud.TextLight);

        fallback.Panel = panel;
        fallback.AddressText = address;
        fallback.CopyText = copyText;
        fallback.TitleText = title;
        // The share menu gets the same instance as UI_Control, so both routes open one panel and
        // the later address replaces the earlier one.
        game.UI_Control.Share_Menu.UrlFallbackPanel = fallback;
        panel.SetActive(false);
    }
}
