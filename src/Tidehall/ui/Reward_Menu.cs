using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Os;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The reward dialog the bonus airplane opens now and then: either an offer of coins for watching a
/// short sponsor card, or a request to review the game (3000 coins, offered until accepted once).
/// </summary>
public sealed class Reward_Menu : Component
{
    public const float DontClickTime = 0.9f;
    public const int ReviewRewardCoins = 3000;

    public AdMob admob = null!;
    public UI_Control UI_Control = null!;
    public Sound_Control Sound_Control = null!;
    public SceneObject DontClickPanel = null!;
    public FishObject FishObject = null!;
    public SceneObject Coin_Panel = null!;
    public SceneObject Review_Panel = null!;
    public UiImage CoinRewardImg = null!;
    public UiText CoinRewardText = null!;
    public Sprite CoinManyImage = null!;
    public Sprite RubyManyImage = null!;
    public int CoinValue = 100;
    public UiText CoinAskText = null!;
    public UiText CoinRewardYesText = null!;
    public UiText CoinRewardCloseText = null!;
    public UiText ReviewAskText = null!;
    public UiText ReviewRewardYesText = null!;
    /// <summary>The dialog's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public void Reward_SetActive(bool Coin)
    {
        DontClickPanel.SetActive(true);
        Invoke(nameof(DontClickPanel_Clear), DontClickTime);
        if (Coin)
        {
            float x = FishObject.MovieRewardCoin_Value_Get(true);
            CoinValue = CoinOffer(x, out bool ruby, out long shown);
            CoinRewardImg.sprite = ruby ? RubyManyImage : CoinManyImage;
            CoinRewardText.text = OwnTexts.Times.Format(NumberText.Of(shown));
            Coin_Panel.SetActive(true);
            Review_Panel.SetActive(false);
        }
        else
        {
            Sound_Control.NewFishSound_Play();
            Coin_Panel.SetActive(false);
            Review_Panel.SetActive(true);
        }
        Panel.SetActive(true);
    }

    /// <summary>
    /// The coins an offer of <paramref name="x"/> pays and the number it shows: below 10000 the coins
    /// themselves (truncated); from 10000 whole rubies of 10000 (rounded, a half to the even one).
    /// The reward popup pays an int, so an offer past its range is capped at the most it can carry.
    /// </summary>
    public static int CoinOffer(float x, out bool ruby, out long shown)
    {
        ruby = x >= 10000;
        if (!ruby)
        {
            shown = (int)x;
            return (int)shown;
        }
        shown = (long)Math.Min(Math.Round(x / 10000.0, MidpointRounding.ToEven), int.MaxValue / 10000);
        return (int)shown * 10000;
    }

    public void CoinRewardYesBtn_OnClick()
    {
        admob.RewardedVideo_Show(AdMob.ad_Kind.CoinReward);
        Panel.SetActive(false);
    }

    public void CoinReward_Result() => UI_Control.RewardItemValue_Insert(CoinValue);

    public void ReviewRewardYesBtn_OnClick()
    {
        Data.ReviewCheck = 1;
        UI_Control.RewardItemValue_Insert(ReviewRewardCoins);
        // A store-app address (market://) has no opener on the desktop: its web page opens instead.
        scene.Platform.UrlOpener.Open(WebAddress.IsWeb(Data.GooglePlayMarketURL) ? Data.GooglePlayMarketURL : Data.GooglePlayURL);
        Panel.SetActive(false);
    }

    public void DontClickPanel_Clear() => DontClickPanel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;

    public void ColseBtn_OnClick() => Panel.SetActive(false);
}
