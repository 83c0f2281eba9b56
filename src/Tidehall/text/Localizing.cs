/*
 * Puts the game's captions into one language by mapping the platform's language to a text set and
 * writing texts and font sizes into the widgets. LanguageSet passes the platform's language to
 * LanguageSetByCode, which fixes the text set first and then runs three passes: own captions found
 * by walking the scene, table rows through TextWidgets, and sizes through SizedWidgets. The menu
 * fields must be assigned before that, because both lists reach their widgets through them.
 * GameLanguage and the two status lines are static and so shared by all readers; ResetForLaunch
 * puts them and the set in OwnTexts back to their starting values.
 */
using Tidehall.Platform;
using Tidehall.Ui;

namespace Tidehall.Localization;

/// <summary>
/// Writes the menu texts of the system language into the menus' text widgets, sets the font sizes
/// of that text set, and keeps the language and the two cloud status lines for the other menus.
/// </summary>
public sealed class Localizing : Component
{
    /// <summary>
    /// The menu fields have no constructor to fill them; null! only quiets the compiler. A menu
    /// left unassigned fails when the enumeration first reaches it: without Boast_Menu, rows 1 to
    /// 17 are already written when row 18 throws.
    /// </summary>
    public Laboratory_Menu Laboratory_Menu = null!;
    public Boast_Menu Boast_Menu = null!;
    public Reward_Menu Reward_Menu = null!;
    public Finish_Menu Finish_Menu = null!;
    public Picture_Menu Picture_Menu = null!;
    public Option_Menu Option_Menu = null!;
    public DisplayTextPanel DisplayTextPanel = null!;

    /// <summary>The system language as the platform reported it (not the text set chosen for it).</summary>
    public static SystemLanguage GameLanguage;
    /// <summary>
    /// Both lines hold a copy of the table text made by LanguageSetByCode, so they are empty before
    /// its first run and change language only when it runs again.
    /// </summary>
    public static string saveIngText = "";
    public static string loadIngText = "";

    /// <summary>
    /// Runs once, before the first use of any static member or instance. It also resets
    /// OwnTexts.Set, so a set chosen there before this class is first touched is lost.
    /// </summary>
    static Localizing() => ResetForLaunch();

    /// <summary>
    /// Covers static state only. The TextSet of an existing component and the captions already in
    /// widgets stay as they are until LanguageSetByCode runs.
    /// </summary>
    public static void ResetForLaunch()
    {
        GameLanguage = SystemLanguage.English;
        saveIngText = "";
        loadIngText = "";
        OwnTexts.ResetForLaunch();
    }

    /// <summary>The text set in force since <see cref="LanguageSetByCode"/> ran.</summary>
    public TextSet TextSet { get; private set; } = TextSet.English;

    public void LanguageSet() => LanguageSetByCode(scene.Platform.SystemLanguage);

    /// <summary>
    /// For ChineseSimplified, GameLanguage keeps ChineseSimplified while TextSet and OwnTexts.Set
    /// both become Chinese. It can be called again to switch languages, since each pass overwrites
    /// the widget texts.
    /// </summary>
    public void LanguageSetByCode(SystemLanguage language)
    {
        GameLanguage = language;
        TextSet = TextSetOf(language);
        // Must come before WriteOwnTexts: OwnText.Text reads this static set, not the component's
        // TextSet, and would otherwise return the previous language.
        OwnTexts.Set = TextSet;
        WriteOwnTexts();
        // Runs after the own captions, so a widget that has an ownText and is also listed in
        // TextWidgets ends up with the table row.
        WriteTexts();
        saveIngText = LocalizedTexts.Text(TextSet, LocalizedTexts.SaveIngRow);
        loadIngText = LocalizedTexts.Text(TextSet, LocalizedTexts.LoadIngRow);
        WriteSizes();
    }

    /// <summary>Chinese in every variant reads the traditional set; languages without a set read English.</summary>
    public static TextSet TextSetOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => TextSet.Chinese,
        SystemLanguage.French => TextSet.French,
        SystemLanguage.German => TextSet.German,
        SystemLanguage.Japanese => TextSet.Japanese,
        SystemLanguage.Korean => TextSet.Korean,
        SystemLanguage.Russian => TextSet.Russian,
        _ => TextSet.English,
    };

    /// <summary>Every widget that shows a row of the text table, with its row.</summary>
    public IEnumerable<(int Row, UiText Widget)> TextWidgets()
    {
        // As an iterator, this body runs only while the result is enumerated, and the menus are
        // read at that time, not at the call.
        var lab = Laboratory_Menu;
        yield return (1, lab.FishCoin_Double.TitleText);
        yield return (2, lab.FishCoin_Reward.TitleText);
        // A row number may repeat when widgets share a wording: row 3 fills the content text of
        // both coin panels, so editing that row changes both.
        yield return (3, lab.FishCoin_Double.ContentText);
        yield return (3, lab.FishCoin_Reward.ContentText);
        yield return (4, lab.FishCoin_Double.UpgradeBtnText);
        yield return (4, lab.FishCoin_Reward.UpgradeBtnText);
        yield return (5, lab.Fish_MaxCount.TitleText);
        yield return (6, lab.FishCoin_Time.TitleText);
        yield return (7, lab.Auto_Time.TitleText);
        yield return (8, lab.FishEgg_MaxCount.TitleText);
        yield return (9, lab.FishEgg_Time.TitleText);
        yield return (10, lab.FishLevel_Max.TitleText);
        yield return (11, lab.FishLevel_Min.TitleText);
        var hint = DisplayTextPanel;
        yield return (12, hint.FirstClickText);
        yield return (13, hint.AquariumFishFullText);
        yield return (14, hint.CreateBaseFishText);
        yield return (15, hint.ViewSizeText);
        yield return (16, hint.FinalLevelText);
        yield return (17, hint.LevelUpText);
        yield return (18, Boast_Menu.BoastText);
        yield return (18, Picture_Menu.BoastText);
        yield return (19, Boast_Menu.ClostText);
        yield return (19, Picture_Menu.CloseText);
        yield return (20, Picture_Menu.SaveText);
        yield return (20, Option_Menu.CloudSaveText);
        yield return (21, Reward_Menu.CoinAskText);
        yield return (22, Reward_Menu.CoinRewardYesText);
        yield return (22, Finish_Menu.FinishYesText);
        yield return (23, Reward_Menu.CoinRewardCloseText);
        yield return (23, Finish_Menu.FinishCloseText);
        yield return (24, Reward_Menu.ReviewAskText);
        yield return (25, Reward_Menu.ReviewRewardYesText);
        yield return (26, Finish_Menu.FinishAskText);
        yield return (27, Finish_Menu.Recommend_Text);
        yield return (28, Option_Menu.CloudLoadText);
        yield return (29, Option_Menu.CloudNoticeText);
    }

    /// <summary>The widgets of the size table.</summary>
    public IEnumerable<(SizedWidget Size, UiText Widget)> SizedWidgets()
    {
        // Covers only part of TextWidgets: widgets of DisplayTextPanel and Finish_Menu, for
        // instance, are not listed and keep the font size they were built with.
        var lab = Laboratory_Menu;
        yield return (SizedWidget.FishCoin_Double_TitleText, lab.FishCoin_Double.TitleText);
        yield return (SizedWidget.FishCoin_Double_ContentText, lab.FishCoin_Double.ContentText);
        yield return (SizedWidget.FishCoin_Reward_TitleText, lab.FishCoin_Reward.TitleText);
        yield return (SizedWidget.FishCoin_Reward_ContentText, lab.FishCoin_Reward.ContentText);
        yield return (SizedWidget.Fish_MaxCount_TitleText, lab.Fish_MaxCount.TitleText);
        yield return (SizedWidget.FishCoin_Time_TitleText, lab.FishCoin_Time.TitleText);
        yield return (SizedWidget.Auto_Time_TitleText, lab.Auto_Time.TitleText);
        yield return (SizedWidget.FishEgg_MaxCount_TitleText, lab.FishEgg_MaxCount.TitleText);
        yield return (SizedWidget.FishEgg_Time_TitleText, lab.FishEgg_Time.TitleText);
        yield return (SizedWidget.FishLevel_Max_TitleText, lab.FishLevel_Max.TitleText);
        yield return (SizedWidget.FishLevel_Min_TitleText, lab.FishLevel_Min.TitleText);
        yield return (SizedWidget.FishCoin_Double_UpgradeBtnText, lab.FishCoin_Double.UpgradeBtnText);
        yield return (SizedWidget.FishCoin_Reward_UpgradeBtnText, lab.FishCoin_Reward.UpgradeBtnText);
        yield return (SizedWidget.Reward_Menu_ReviewAskText, Reward_Menu.ReviewAskText);
        yield return (SizedWidget.Reward_Menu_ReviewRewardYesText, Reward_Menu.ReviewRewardYesText);
        yield return (SizedWidget.Option_Menu_CloudNoticeText, Option_Menu.CloudNoticeText);
        yield return (SizedWidget.Option_Menu_CloudSaveText, Option_Menu.CloudSaveText);
        yield return (SizedWidget.Option_Menu_CloudLoadText, Option_Menu.CloudLoadText);
        yield return (SizedWidget.Picture_Menu_BoastText, Picture_Menu.BoastText);
        yield return (SizedWidget.Picture_Menu_SaveText, Picture_Menu.SaveText);
        yield return (SizedWidget.Picture_Menu_CloseText, Picture_Menu.CloseText);
        yield return (SizedWidget.Boast_Menu_BoastText, Boast_Menu.BoastText);
        yield return (SizedWidget.Boast_Menu_ClostText, Boast_Menu.ClostText);
    }

    private void WriteTexts()
    {
        foreach (var (row, widget) in TextWidgets()) widget.text = LocalizedTexts.Text(TextSet, row);
    }

    /// <summary>Every widget built with a caption of our own table gets it in the set now in force.</summary>
    private void WriteOwnTexts()
    {
        // The pattern skips components that are not UiText and widgets whose ownText is null. Text
        // is written as it stands, without Format, so a numbered place such as {0} would show
        // literally.
        foreach (var component in scene.AllComponents)
            if (component is UiText { ownText: { } own } widget) widget.text = own.Text;
    }

    private void WriteSizes()
    {
        // A null size means the table has no entry for this set and widget; the widget then keeps
        // its current size.
        foreach (var (size, widget) in SizedWidgets())
            if (LocalizedTexts.FontSize(TextSet, size) is { } s) widget.fontSize = s;
    }
}
