/*
 * Checks the translated texts from the system language down to the widgets on screen. LaunchIn
 * starts a game in a given language, and the tests compare its widgets with the rows of
 * LocalizedTexts, their font sizes, and the captions in OwnTexts that no row covers.
 * LocaleLanguage is tested without a game: it turns locale names, options and environment
 * variables into a SystemLanguage. The second class checks that the command line accepts a
 * language code or refuses it by name.
 */
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class LocalizingTests
{
    /// <summary>
    /// The language is set between Launch and Start because the game picks its text set while
    /// starting; set any later, it would come too late for these checks.
    /// </summary>
    private static TestGame LaunchIn(SystemLanguage language)
    {
        var t = TestGame.Launch(start: false);
        t.Platform.SystemLanguage = language;
        t.Game.Start();
        return t;
    }

    /// <summary>
    /// Several languages share a set: the three Chinese values all use the one Chinese set, and a
    /// language without a set of its own, such as Spanish, falls back to English.
    /// </summary>
    public static TheoryData<SystemLanguage, TextSet> Languages => new()
    {
        { SystemLanguage.Korean, TextSet.Korean },
        { SystemLanguage.English, TextSet.English },
        { SystemLanguage.Japanese, TextSet.Japanese },
        { SystemLanguage.Chinese, TextSet.Chinese },
        { SystemLanguage.ChineseSimplified, TextSet.Chinese },
        { SystemLanguage.ChineseTraditional, TextSet.Chinese },
        { SystemLanguage.German, TextSet.German },
        { SystemLanguage.French, TextSet.French },
        { SystemLanguage.Russian, TextSet.Russian },
        { SystemLanguage.Spanish, TextSet.English },
        { SystemLanguage.Unknown, TextSet.English },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_widget_shows_its_row_of_the_chosen_set_and_the_language_is_kept_as_reported(SystemLanguage language, TextSet set)
    {
        using var t = LaunchIn(language);
        var loc = t.Game.Localizing;
        // The reported language is kept as it came, not narrowed to its set: ChineseTraditional
        // stays ChineseTraditional although the texts come from TextSet.Chinese.
        Assert.Equal(language, Localizing.GameLanguage);
        Assert.Equal(set, loc.TextSet);
        foreach (var (row, widget) in loc.TextWidgets())
            Assert.Equal(LocalizedTexts.Text(set, row), widget.text);
        // Rows 30 and 31 are the two status lines. They are held as static strings and belong to
        // no widget, so the loop above does not reach them.
        Assert.Equal(LocalizedTexts.Text(set, 30), Localizing.saveIngText);
        Assert.Equal(LocalizedTexts.Text(set, 31), Localizing.loadIngText);
        // Every row's widgets: 36 widgets for rows 1 to 29, every row but the two status lines in use.
        Assert.Equal(36, loc.TextWidgets().Count());
        Assert.Equal(Enumerable.Range(1, 29), loc.TextWidgets().Select(w => w.Row).Distinct().OrderBy(r => r));
        // Compares the count with the enum, so a new SizedWidget value without a widget behind it
        // fails here.
        Assert.Equal(Enum.GetValues<SizedWidget>().Length, loc.SizedWidgets().Count());
    }

    /// <summary>
    /// A 0 in a row means the set gives no size there and the scene's own must remain. German, for
    /// instance, sets 29 for both titles, 20 for the free buttons and 25 for the cloud texts, while
    /// Korean changes none of the four.
    /// </summary>
    [Theory]
    [InlineData(TextSet.Korean, 0, 0, 0, 0)]
    [InlineData(TextSet.English, 29, 29, 0, 0)]
    [InlineData(TextSet.Japanese, 28, 0, 0, 0)]
    [InlineData(TextSet.Chinese, 33, 0, 0, 0)]
    [InlineData(TextSet.German, 29, 29, 20, 25)]
    [InlineData(TextSet.French, 29, 0, 0, 20)]
    [InlineData(TextSet.Russian, 29, 0, 20, 20)]
    public void Each_set_gives_its_font_sizes_and_a_dash_keeps_the_scene_size(TextSet set, int doubleTitle, int autoTitle, int freeButton, int cloudSave)
    {
        // Goes back from a set to a language that selects it; English is the default arm.
        var language = set switch
        {
            TextSet.Korean => SystemLanguage.Korean, TextSet.Japanese => SystemLanguage.Japanese, TextSet.Chinese => SystemLanguage.Chinese,
            TextSet.German => SystemLanguage.German, TextSet.French => SystemLanguage.French, TextSet.Russian => SystemLanguage.Russian,
            _ => SystemLanguage.English,
        };
        // The sizes the scene gives before any set writes its own.
        float sceneTitle, sceneAuto, sceneFree, sceneSave;
        // This game is launched but never started, so no set has written its sizes yet. It is
        // disposed before the second launch.
        using (var plain = TestGame.Launch(start: false))
        {
            var lab0 = plain.Game.Laboratory_Menu;
            (sceneTitle, sceneAuto, sceneFree, sceneSave) = (lab0.FishCoin_Double.TitleText.fontSize, lab0.Auto_Time.TitleText.fontSize,
                lab0.FishCoin_Double.UpgradeBtnText.fontSize, plain.Game.Option_Menu.CloudSaveText.fontSize);
        }
        using var t = LaunchIn(language);
        var lab = t.Game.Laboratory_Menu;
        Assert.Equal(doubleTitle == 0 ? sceneTitle : doubleTitle, lab.FishCoin_Double.TitleText.fontSize);
        Assert.Equal(autoTitle == 0 ? sceneAuto : autoTitle, lab.Auto_Time.TitleText.fontSize);
        Assert.Equal(freeButton == 0 ? sceneFree : freeButton, lab.FishCoin_Double.UpgradeBtnText.fontSize);
        // One size covers the free button of both rows, as the next two lines have one size for
        // both cloud texts.
        Assert.Equal(freeButton == 0 ? sceneFree : freeButton, lab.FishCoin_Reward.UpgradeBtnText.fontSize);
        Assert.Equal(cloudSave == 0 ? sceneSave : cloudSave, t.Game.Option_Menu.CloudSaveText.fontSize);
        Assert.Equal(cloudSave == 0 ? sceneSave : cloudSave, t.Game.Option_Menu.CloudLoadText.fontSize);
        // Sizes outside the four shared columns, checked only for the set that gives them.
        if (set == TextSet.Korean) Assert.Equal(30, t.Game.Reward_Menu.ReviewAskText.fontSize);
        if (set == TextSet.Russian)
        {
            Assert.Equal(25, t.Game.Reward_Menu.ReviewRewardYesText.fontSize);
            Assert.Equal(28, t.Game.Boast_Menu.ClostText.fontSize);
            Assert.Equal(22, lab.FishEgg_MaxCount.TitleText.fontSize);
            Assert.Equal(27, lab.FishLevel_Min.TitleText.fontSize);
            Assert.Equal(30, t.Game.Picture_Menu.CloseText.fontSize);
        }
    }

    [Fact]
    public void The_tables_hold_the_quirks_of_the_translations_exactly()
    {
        // The German table holds an English sentence in this row. These checks pin the texts
        // exactly, stray spaces and line breaks included, so tidying a table fails the test.
        Assert.Equal("Reduce auto skill generation time", LocalizedTexts.Text(TextSet.German, 7));
        Assert.Equal("自動", LocalizedTexts.Text(TextSet.Japanese, 7));
        Assert.Equal("自動", LocalizedTexts.Text(TextSet.Chinese, 7));
        Assert.Equal("Doublez les pièces voiture \n(5 min.) ", LocalizedTexts.Text(TextSet.French, 1));
        Assert.EndsWith(". ", LocalizedTexts.Text(TextSet.French, 5));
        // Three parts mean two line breaks. The loop below checks that row 24 has no break in any
        // other set.
        Assert.Equal(3, LocalizedTexts.Text(TextSet.Korean, 24).Split('\n').Length);
        Assert.Contains("бабочка  и", LocalizedTexts.Text(TextSet.Russian, 15));
        Assert.Equal("還請下載\n[ Brimwell ]〜", LocalizedTexts.Text(TextSet.Chinese, 27));
        Assert.Equal("무 료", LocalizedTexts.Text(TextSet.Korean, 4));
        // Rows count from 1 to RowCount inclusive, and no set may leave a gap.
        foreach (TextSet set in Enum.GetValues<TextSet>())
            for (int row = 1; row <= LocalizedTexts.RowCount; row++)
            {
                var text = LocalizedTexts.Text(set, row);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{set} row {row} is empty");
                if (set != TextSet.Korean && row == 24) Assert.DoesNotContain('\n', text);
            }
    }

    [Fact]
    public void Rows_that_share_a_text_give_every_widget_the_same_word()
    {
        using var t = LaunchIn(SystemLanguage.French);
        var g = t.Game;
        Assert.Equal("Enregistrer", g.Picture_Menu.SaveText.text);
        // Comparing widget with widget shows that both take the word from a shared row, while the
        // literal above pins the word itself.
        Assert.Equal(g.Picture_Menu.SaveText.text, g.Option_Menu.CloudSaveText.text);
        Assert.Equal("Oui", g.Finish_Menu.FinishYesText.text);
        Assert.Equal("Fermer", g.Picture_Menu.CloseText.text);
        Assert.Equal("Offre", g.Picture_Menu.BoastText.text);
        Assert.Equal(g.Picture_Menu.BoastText.text, g.Boast_Menu.BoastText.text);
        Assert.Equal(g.Picture_Menu.CloseText.text, g.Boast_Menu.ClostText.text);
        Assert.Equal(g.Finish_Menu.FinishYesText.text, g.Reward_Menu.CoinRewardYesText.text);
        Assert.Equal("Non", g.Reward_Menu.CoinRewardCloseText.text);
        Assert.Equal(LocalizedTexts.Text(TextSet.French, 3), g.Laboratory_Menu.FishCoin_Reward.ContentText.text);
        // Together with the line above, this ties the double and the reward content to row 3.
        Assert.Equal(g.Laboratory_Menu.FishCoin_Double.ContentText.text, g.Laboratory_Menu.FishCoin_Reward.ContentText.text);
    }

    [Fact]
    public void A_widget_that_no_row_names_shows_our_own_caption_in_the_language_and_a_value_stays_a_value()
    {
        using var english = LaunchIn(SystemLanguage.English);
        // Both strings are read before the Korean game starts, because Localizing.GameLanguage is
        // static and the second start changes it for both games.
        var title = english.Game.FishShop_Menu.Panel.Find("Title")!.GetComponent<UiText>()!.text;
        var limit = english.Game.Laboratory_Menu.Fish_MaxCount.ContentText.text;
        using var korean = LaunchIn(SystemLanguage.Korean);
        Assert.Equal(OwnTexts.CarShopTitle.In(TextSet.English), title);
        Assert.Equal(OwnTexts.CarShopTitle.In(TextSet.Korean), korean.Game.FishShop_Menu.Panel.Find("Title")!.GetComponent<UiText>()!.text);
        // The content text is a value and not a caption, so it must read the same in Korean as in
        // English.
        Assert.Equal(limit, korean.Game.Laboratory_Menu.Fish_MaxCount.ContentText.text);
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ do not matter, and the region may
    /// follow an underscore or a hyphen. The region counts for Chinese: TW and HK give traditional,
    /// CN simplified, and a bare zh plain Chinese. C and POSIX name no language.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("fr_FR", SystemLanguage.French)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("es_ES.UTF-8", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_names_give_their_language(string locale, SystemLanguage language)
    {
        Assert.Equal(language, LocaleLanguage.Parse(locale));
    }

    /// <summary>
    /// The first source that gives a value decides, even when that value names no language:
    /// LC_ALL=C yields Unknown and does not fall through to the Japanese LC_MESSAGES. With the
    /// earlier ones null, de_DE.UTF-8 in LANG is reached and gives German.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ko_KR", "ja_JP", "de_DE", SystemLanguage.Korean)]
    [InlineData(null, null, "", "ja_JP", "de_DE", SystemLanguage.Japanese)]
    [InlineData(null, null, null, null, "de_DE.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "C", "ja_JP", "de_DE", SystemLanguage.Unknown)]
    [InlineData(null, null, null, null, null, SystemLanguage.Unknown)]
    [InlineData(null, "ru", "ko_KR", "ja_JP", "de_DE", SystemLanguage.Russian)]
    [InlineData("fr", "ru", "ko_KR", "ja_JP", "de_DE", SystemLanguage.French)]
    [InlineData(" ", "", "zh_CN", null, null, SystemLanguage.ChineseSimplified)]
    public void The_option_then_the_setting_then_LC_ALL_LC_MESSAGES_and_LANG_choose_the_language(
        string? option, string? setting, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        // LANGUAGE is set to ko in every case, yet the row of nulls expects Unknown, which shows
        // that this variable is not consulted.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = "ko" };
        // The lookup is passed in as a function, so the test neither reads nor changes the
        // environment of its own process.
        Assert.Equal(expected, LocaleLanguage.Resolve(option, setting, name => env.GetValueOrDefault(name)));
    }
}

public class LanguageOptionTests
{
    /// <summary>
    /// The code is kept as typed, region included, and not turned into a SystemLanguage at this
    /// point. Spanish is accepted although it has no text set of its own.
    /// </summary>
    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("zh_TW", "zh_TW")]
    [InlineData("es", "es")]
    public void The_lang_option_takes_a_language_code(string value, string kept)
    {
        Assert.Equal(kept, Tidehall.Desktop.DesktopOptions.Parse(new[] { "--lang", value }).Lang);
    }

    /// <summary>
    /// C is a valid locale name, but it names no language, so as an option it is an error and not a
    /// quiet Unknown.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("C")]
    [InlineData("../../etc")]
    public void The_lang_option_refuses_what_names_no_language(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => Tidehall.Desktop.DesktopOptions.Parse(new[] { "--lang", value }));
        // The message has to name the option, so that the user can tell which argument was
        // refused.
        Assert.Contains("--lang", e.Message);
    }
}
