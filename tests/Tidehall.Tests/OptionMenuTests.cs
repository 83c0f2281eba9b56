/*
 * Checks the options menu: the music and sound switches, the coupon entry, the cloud notice and
 * the way to the quit dialog. LaunchIn prepares the language and, if wanted, a stored settings
 * file before the game starts. The switches act on static values in Data at once, but reach the
 * file only through a save, so the tests read both. Sounds and music are checked through the
 * recording audio of the test platform.
 */
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class OptionMenuTests
{
    /// <summary>
    /// The settings have to be on disk before the launch to count as those of an earlier session.
    /// With null no file is written, and the game begins in a new root without stored values.
    /// </summary>
    private static TestGame LaunchIn(SystemLanguage language, string? settingsJson = null)
    {
        var root = TestGame.NewRoot();
        if (settingsJson != null)
        {
            var folder = Path.Combine(root, "Tidehall", "data");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, HeadlessPlatform.SettingsFileName), settingsJson);
        }
        var t = TestGame.Launch(root: root, start: false);
        t.Platform.SystemLanguage = language;
        t.Game.Start();
        return t;
    }

    /// <summary>
    /// Counts since the recording began and not since the last call, so a test that has already
    /// caused sounds compares with an earlier count.
    /// </summary>
    private static int ButtonSounds(TestGame t) => t.Sounds.Count(s => s == t.Game.Sound_Control.FishCatchSound_Clip.Name);

    [Fact]
    public void Opening_with_sound_on_plays_the_button_sound_twice_and_shows_both_switches_on()
    {
        using var t = TestGame.Launch();
        var menu = t.Game.Option_Menu;
        menu.Option_Menu_Open();
        Assert.True(menu.ActiveStateGet());
        Assert.Equal(2, ButtonSounds(t));
        // Index 1 of each sprite list is the picture for on and index 0 the one for off.
        Assert.Equal(menu.MusicSpriteList[1], menu.MusicBtn.gameObject.GetComponent<UiImage>()!.sprite);
        Assert.Equal(menu.SoundSpriteList[1], menu.SoundBtn.gameObject.GetComponent<UiImage>()!.sprite);
    }

    [Fact]
    public void Music_off_pauses_and_on_resumes_where_it_was_and_music_never_started_starts_from_the_beginning()
    {
        using (var t = TestGame.Launch())
        {
            var audio = t.Platform.RecordedAudio;
            var music = t.Game.Sound_Control.Music_Audio;
            var menu = t.Game.Option_Menu;
            Assert.True(music.isPlaying);
            menu.MusicBtn_OnClick();
            Assert.Equal(0, Data.MusicOn);
            Assert.False(music.isPlaying);
            Assert.Equal(menu.MusicSpriteList[0], menu.MusicBtn.gameObject.GetComponent<UiImage>()!.sprite);
            menu.MusicBtn_OnClick();
            Assert.True(music.isPlaying);
            // Starts and resumes are counted apart. One of each means that the music began once at
            // launch and was then continued, not played again from the beginning.
            Assert.Equal((1, 1), (audio.StartsOf(music), audio.ResumesOf(music)));
        }
        // Music stored as off is never started at launch, so there is nothing to resume. Switching
        // it on must give one start and no resume.
        using (var t = LaunchIn(SystemLanguage.English, "{\"MusicOn\":0}"))
        {
            var audio = t.Platform.RecordedAudio;
            var music = t.Game.Sound_Control.Music_Audio;
            Assert.False(music.isPlaying);
            Assert.Equal(0, audio.StartsOf(music));
            t.Game.Option_Menu.MusicBtn_OnClick();
            Assert.True(music.isPlaying);
            Assert.Equal((1, 0), (audio.StartsOf(music), audio.ResumesOf(music)));
        }
    }

    [Fact]
    public void Sound_off_is_silent_sound_on_plays_the_button_sound_and_the_next_save_stores_both_switches()
    {
        using var t = TestGame.Launch();
        var menu = t.Game.Option_Menu;
        int before = ButtonSounds(t);
        menu.SoundBtn_OnClick();
        Assert.Equal(0, Data.SoundOn);
        // The switch takes effect before its own button sound would play, so turning sound off
        // adds nothing to the count, while turning it on again below adds one.
        Assert.Equal(before, ButtonSounds(t));
        menu.MusicBtn_OnClick();

        // Switching is not saving: the file keeps the old values until the next save.
        var stored = new StoredSettings(t.SettingsFile);
        // The default of 1 makes a key that is not stored yet count as on, so the check holds
        // whether or not the file already has the key.
        Assert.NotEqual(0, stored.GetInt(Data.SoundOnKey, 1));
        t.Data.DataSaveCheckAndCommand();
        // The file is opened anew to see what the save has written.
        stored = new StoredSettings(t.SettingsFile);
        Assert.Equal((0, 0), (stored.GetInt(Data.MusicOnKey, 1), stored.GetInt(Data.SoundOnKey, 1)));

        menu.SoundBtn_OnClick();
        Assert.Equal(before + 1, ButtonSounds(t));

        // The next launch reads them back: music stays silent.
        t.Data.DataSaveCheckAndCommand();
        t.Quit();
        using var again = t.Relaunch();
        // Sound was switched on again before the last save and music was not, hence 0 and 1.
        Assert.Equal((0, 1), (Data.MusicOn, Data.SoundOn));
        Assert.False(again.Game.Sound_Control.Music_Audio.isPlaying);
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, true)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.Japanese, false)]
    [InlineData(SystemLanguage.Spanish, false)]
    [InlineData(SystemLanguage.Unknown, false)]
    public void The_coupon_entry_shows_for_Korean_players_only(SystemLanguage language, bool shown)
    {
        using var t = LaunchIn(language);
        t.Game.Option_Menu.Option_Menu_Open();
        Assert.Equal(shown, t.Game.Option_Menu.CouponImg.activeSelf);
        // The other languages end here, as they have no entry to tap.
        if (!shown) return;
        UiProbe.Tap(t, t.Game.Option_Menu.CouponImg);
        Assert.True(t.Game.Coupon_Menu.ActiveStateGet());
    }

    /// <summary>
    /// The number given to CloudInfo_Set picks the notice: 11 is saving, 12 loading, 1 completed,
    /// and 7 hides it. The progress words follow the language, here German, while the results read
    /// "Completed" and "Error" in English. A running notice has no close button and holds back the
    /// escape key, so the menu stays open until there is a result.
    /// </summary>
    [Fact]
    public void The_cloud_notice_blocks_the_back_key_while_running_and_its_close_button_hides_a_result()
    {
        using var t = LaunchIn(SystemLanguage.German);
        var menu = t.Game.Option_Menu;
        menu.Option_Menu_Open();
        menu.CloudInfo_Set(11);
        Assert.Equal("Speichert.", menu.CloudInfoText.text);
        Assert.False(menu.CloudInfoCloseBtn.gameObject.activeSelf);
        t.Platform.PressKey(Key.Escape);
        t.Step(TestGame.Frame);
        Assert.True(menu.ActiveStateGet());
        Assert.True(menu.CloudInfoImgActiveStateGet());

        // A save whose selection screen is closed without a choice fails, and the notice can be closed.
        menu.SaveToCloud();
        // The selection screen is a component on the object of UI_Control, so it is looked up
        // there.
        var selection = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;
        Assert.True(selection.ActiveStateGet());
        selection.ColseBtn_OnClick();
        Assert.Equal("Error", menu.CloudInfoText.text);
        Assert.True(menu.CloudInfoCloseBtn.gameObject.activeSelf);
        UiProbe.Tap(t, menu.CloudInfoCloseBtn.gameObject);
        Assert.False(menu.CloudInfoImgActiveStateGet());
        Assert.True(menu.ActiveStateGet());

        menu.CloudInfo_Set(12);
        Assert.Equal("Lädt.", menu.CloudInfoText.text);
        // Closing the menu leaves the notice as it was. It is the next opening that clears it, so
        // an old notice does not greet the player.
        menu.Option_Menu_Close();
        Assert.True(menu.CloudInfoImgActiveStateGet());
        menu.Option_Menu_Open();
        Assert.False(menu.CloudInfoImgActiveStateGet());
        menu.CloudInfo_Set(1);
        Assert.Equal("Completed", menu.CloudInfoText.text);
        menu.CloudInfo_Set(7);
        Assert.False(menu.CloudInfoImgActiveStateGet());
    }

    [Fact]
    public void The_cloud_buttons_and_the_exit_button_work_by_taps()
    {
        using var t = TestGame.Launch();
        var menu = t.Game.Option_Menu;
        // The main menu has to be unfolded first, because the options button is tapped inside it.
        UiProbe.Tap(t, t.Game.UI_Control.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, t.Game.UI_Control.Main_Menu.Find("Options Button")!);
        Assert.True(menu.ActiveStateGet());
        UiProbe.Tap(t, menu.Panel.Find("Cloud Load Button")!);
        var selection = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;
        Assert.True(selection.ActiveStateGet());
        // Leaving the selection without a choice ends a load with the same "Error" as a save, and
        // that notice is closed before the exit button is tried.
        UiProbe.Tap(t, selection.Panel.Find("Close Button")!);
        Assert.Equal("Error", menu.CloudInfoText.text);
        UiProbe.Tap(t, menu.CloudInfoCloseBtn.gameObject);
        UiProbe.Tap(t, menu.Panel.Find("Exit Button")!);
        Assert.False(menu.ActiveStateGet());
        Assert.True(t.Game.Finish_Menu.ActiveStateGet());
    }
}
