namespace Tidehall.Localization;

/// <summary>The widgets whose font size depends on the text set (the row of the size table).</summary>
public enum SizedWidget
{
    FishCoin_Double_TitleText,
    FishCoin_Double_ContentText,
    FishCoin_Reward_TitleText,
    FishCoin_Reward_ContentText,
    Fish_MaxCount_TitleText,
    FishCoin_Time_TitleText,
    Auto_Time_TitleText,
    FishEgg_MaxCount_TitleText,
    FishEgg_Time_TitleText,
    FishLevel_Max_TitleText,
    FishLevel_Min_TitleText,
    FishCoin_Double_UpgradeBtnText,
    FishCoin_Reward_UpgradeBtnText,
    Reward_Menu_ReviewAskText,
    Reward_Menu_ReviewRewardYesText,
    Option_Menu_CloudNoticeText,
    Option_Menu_CloudSaveText,
    Option_Menu_CloudLoadText,
    Picture_Menu_BoastText,
    Picture_Menu_SaveText,
    Picture_Menu_CloseText,
    Boast_Menu_BoastText,
    Boast_Menu_ClostText,
}
