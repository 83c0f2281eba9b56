/*
 * Covers the quit dialog: saving and ending the program, its keys, and the recommendation buttons
 * that open store pages. Addresses are checked through RecordedUrls, which collects what the game
 * asked to open. Store ids and the web form come from the settings file, so tests that change them
 * write the file into the data folder before launching a game on the same root.
 */
using Tidehall.Platform;
using Tidehall.Platform.Os;
using Tidehall.State;

namespace Tidehall.Tests;

public class FinishMenuTests
{
    [Fact]
    public void Yes_saves_exactly_once_ends_the_program_and_the_quit_notification_does_not_save_again()
    {
        using var t = TestGame.Launch();
        t.Step(1f);
        var settings = t.Platform.Settings;
        var finish = t.Game.Finish_Menu;
        finish.Finish_Menu_SetActive();
        Data.fishCoin = 4321;
        // Counted just before the press, so the difference is exactly the saves that Yes makes.
        int flushes = settings.FlushCount;
        UiProbe.Tap(t, finish.FinishYesText.gameObject);
        Assert.True(t.Platform.QuitRequested);
        Assert.True(Data.FinishSavedCheck);
        Assert.Equal(flushes + 1, settings.FlushCount);
        // Pausing and quitting are further occasions to save; with FinishSavedCheck set, neither
        // may flush again.
        t.Game.Scene.Pause(true);
        t.Quit();
        Assert.Equal(flushes + 1, settings.FlushCount);
        Assert.Contains("\"fishCoin\":4321", t.StoredRecord);
    }

    [Fact]
    public void Enter_confirms_the_open_dialog_only_and_the_back_key_closes_it()
    {
        using var t = TestGame.Launch();
        var finish = t.Game.Finish_Menu;
        // The dialog is still closed here, so Enter must not end the program.
        t.Platform.PressKey(Key.Enter);
        t.Step(TestGame.Frame);
        Assert.False(t.Platform.QuitRequested);

        // The back key asks to quit once nothing else (the first-play hint) is open.
        t.Game.UI_Control.MenuActiveCheckAndClose();
        t.Platform.PressKey(Key.Escape);
        t.Step(TestGame.Frame);
        Assert.True(finish.ActiveStateGet());
        t.Platform.PressKey(Key.Escape);
        t.Step(TestGame.Frame);
        Assert.False(finish.ActiveStateGet());
        Assert.False(t.Platform.QuitRequested);

        finish.Finish_Menu_SetActive();
        t.Platform.PressKey(Key.Enter);
        t.Step(TestGame.Frame);
        Assert.True(t.Platform.QuitRequested);
    }

    /// <summary>
    /// The index is an identifier and not a position in a list: 10, 50 and 70 are valid while 3 is
    /// not. An unknown index opens nothing and raises no error.
    /// </summary>
    [Theory]
    [InlineData(0, "com.tidehall.ferncastle")]
    [InlineData(1, "com.tidehall.marrowdeep")]
    [InlineData(2, "com.tidehall.game")]
    [InlineData(10, "com.tidehall.quillmoor")]
    [InlineData(50, "com.tidehall.saltmarsh")]
    [InlineData(70, "com.tidehall.brimwell")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void A_recommendation_opens_its_store_page_as_a_web_address_and_leaves_the_dialog_open(int index, string? id)
    {
        using var t = TestGame.Launch();
        var finish = t.Game.Finish_Menu;
        finish.Finish_Menu_SetActive();
        finish.Recommend_Btn_OnClick(index);
        Assert.True(finish.ActiveStateGet());
        if (id == null) Assert.Empty(t.Platform.RecordedUrls.Opened);
        else Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + id }, t.Platform.RecordedUrls.Opened);
    }

    [Fact]
    public void The_store_ids_and_the_web_form_are_settings_and_unsound_values_fall_back_to_the_defaults()
    {
        var root = TestGame.NewRoot();
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        // A separate settings object writes the file, and Flush must run before the launch for the
        // game to find the values.
        var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
        settings.SetString(StoreSettings.WebFormKey, "https://store.example.org/app/{id}?ref=quit");
        settings.SetString(StoreSettings.IdKey(70), "org.example.brimwell");
        // Blanks, & and = do not belong in a store id, so this value is ignored and button 0 keeps
        // its default id, still placed in the configured web form.
        settings.SetString(StoreSettings.IdKey(0), "x&y=1 rm -rf");
        settings.SetString(StoreSettings.IdKey(2), "org.example.tidehall");
        settings.Flush();
        using var t = TestGame.Launch(root: root);
        var finish = t.Game.Finish_Menu;
        finish.Recommend_Btn_OnClick(70);
        finish.Recommend_Btn_OnClick(0);
        Assert.Equal(new[]
        {
            "https://store.example.org/app/org.example.brimwell?ref=quit",
            "https://store.example.org/app/com.tidehall.ferncastle?ref=quit",
        }, t.Platform.RecordedUrls.Opened);
        // This game's own page is what sharing sends.
        Assert.Equal("https://store.example.org/app/org.example.tidehall?ref=quit", Data.GooglePlayURL);
        Assert.Equal(Data.GooglePlayURL, Data.GooglePlayMarketURL);
    }

    /// <summary>
    /// Only the first row is sound. The others have a further parameter after the id, an empty id,
    /// a form that is not a web address, a form without the {id} place, and an input that is not a
    /// market address; each gives null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.a.b", "https://s.example/{id}", "https://s.example/com.a.b")]
    [InlineData("market://details?id=com.a.b&x=1", "https://s.example/{id}", null)]
    [InlineData("market://details?id=", "https://s.example/{id}", null)]
    [InlineData("market://details?id=com.a.b", "file:///etc/{id}", null)]
    [InlineData("market://details?id=com.a.b", "https://s.example/", null)]
    [InlineData("https://s.example/com.a.b", "https://s.example/{id}", null)]
    public void Market_addresses_map_to_the_web_form_only_with_a_sound_id_and_a_web_form(string market, string form, string? web)
    {
        Assert.Equal(web, StoreLinks.ToWeb(market, form));
    }

    [Fact]
    public void An_unusable_web_form_setting_falls_back_to_the_default_form()
    {
        var root = TestGame.NewRoot();
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        // Contains {id} but is not a web address, so having the placeholder is not enough for a
        // form to be used.
        File.WriteAllText(Path.Combine(folder, HeadlessPlatform.SettingsFileName), "{\"StorePageWebForm\":\"javascript:{id}\"}");
        using var t = TestGame.Launch(root: root);
        t.Game.Finish_Menu.Recommend_Btn_OnClick(2);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.tidehall.game" }, t.Platform.RecordedUrls.Opened);
    }
}
