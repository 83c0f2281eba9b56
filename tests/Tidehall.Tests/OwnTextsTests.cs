/*
 * Checks that each text the game shows comes from its text tables in the chosen language. One test
 * compares the rows of OwnTexts across the text sets. The other starts a game per language, walks
 * through its screens, and collects the visible texts through the local function Look. Known then
 * judges each collected text, turning table rows with places into patterns through PatternOf.
 * Judging waits until the walk is over, so one failure lists the unknown texts of all screens
 * together.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class OwnTextsTests
{
    /// <summary>
    /// Each entry gives one run of the screen walk. The text set is read back from the started
    /// game, so two languages may share a set without a change here.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.ChineseTraditional,
        SystemLanguage.German, SystemLanguage.French, SystemLanguage.Russian,
    };

    /// <summary>
    /// Handed to the address panel during the walk and listed again among the known data, so the
    /// panel may show it.
    /// </summary>
    private const string Address = "https://example.org/tidehall";

    /// <summary>
    /// The capture group matters beyond matching: Regex.Split also returns captured digits, and
    /// PatternOf relies on that. A place has exactly one digit, {0} to {9}.
    /// </summary>
    private static readonly Regex Place = new(@"\{(\d)\}");

    [Fact]
    public void Every_row_has_seven_texts_with_the_same_places()
    {
        // An empty table would let the loop below pass without checking anything.
        Assert.NotEmpty(OwnTexts.All);
        foreach (var row in OwnTexts.All)
        {
            var name = OwnTexts.NameOf(row);
            var english = Places(row.In(TextSet.English));
            foreach (var set in Enum.GetValues<TextSet>())
            {
                Assert.False(string.IsNullOrWhiteSpace(row.In(set)), $"{name} in {set} is empty");
                // Sets are compared, so a translation may move {1} before {0} or repeat a place,
                // but may not drop or add one.
                Assert.True(english.SetEquals(Places(row.In(set))), $"{name} in {set} has other places than in English");
            }
        }
    }

    private static HashSet<string> Places(string text) => Place.Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>The game's fixed texts outside the menu text table (coupon dialog, cloud titles and results): the same in every language.</summary>
    private static IEnumerable<string> FixedTexts() =>
        Coupon_Menu.Texts.Concat(new[] { Option_Menu.ErrorText, Option_Menu.CompletedText, Option_Menu.SaveTitle, Option_Menu.LoadTitle });

    /// <summary>
    /// Splitting "Saved as {0}." gives "Saved as ", "0" and ".". The even pieces are the fixed
    /// words, which are escaped and joined by (.+), so the row matches "Saved as x." with x
    /// captured. A place must hold at least one character, and Singleline lets it span line breaks.
    /// </summary>
    private static Regex PatternOf(string text) =>
        new("^" + string.Join("(.+)", Place.Split(text).Where((_, i) => i % 2 == 0).Select(Regex.Escape)) + "$", RegexOptions.Singleline);

    /// <summary>Whether a shown text comes from one of the two tables in <paramref name="set"/> (or is no words at all).</summary>
    private static bool Known(string text, TextSet set, IReadOnlyCollection<string> data)
    {
        // Numbers, signs and empty text need no translation.
        if (!text.Any(char.IsLetter)) return true;
        if (data.Contains(text) || IsAddressOrFileName(text)) return true;
        // Table rows are counted from 1, and the last row number is RowCount itself.
        for (int row = 1; row <= LocalizedTexts.RowCount; row++)
            if (LocalizedTexts.Text(set, row) == text) return true;
        if (FixedTexts().Contains(text)) return true;
        foreach (var own in OwnTexts.All)
        {
            // A row without places yields just the whole match as a group, so there is nothing
            // further to check and the equal text is accepted. For a row with places, each
            // captured value is judged in turn by calling this method again, which admits one
            // table text set inside another.
            var m = PatternOf(own.In(set)).Match(text);
            if (!m.Success) continue;
            // What fills a place is a number, a date, a path or a name the game was given, or a text of the tables itself.
            if (m.Groups.Values.Skip(1).All(g => !g.Value.Any(char.IsLetter) || data.Any(d => g.Value.Contains(d)) || Known(g.Value, set, data)))
                return true;
        }
        return false;
    }

    /// <summary>A web address or a file's name: what the game was given or made, no words of its own.</summary>
    private static bool IsAddressOrFileName(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" || Regex.IsMatch(text, @"^[\w-]+\.png$");

    /// <summary>
    /// A widget under a hidden parent is left out even when its own object is switched on.
    /// </summary>
    private static IEnumerable<UiText> Shown(TestGame t) =>
        t.Game.Scene.AllComponents.OfType<UiText>().Where(w => w.gameObject.activeInHierarchy && w.text.Length > 0);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_screen_is_a_row_of_one_of_the_two_tables_in_the_language(SystemLanguage language)
    {
        // The game is built without starting so that the language is in place before Start runs.
        using var t = TestGame.Launch(start: false);
        t.Platform.SystemLanguage = language;
        t.Platform.RecordedUrls.Available = false;
        t.Game.Start();
        var set = t.Game.Localizing.TextSet;
        var seen = new List<(string Screen, string Object, string Text)>();
        // The short step comes before reading, so texts filled in by a frame are seen too.
        void Look(string screen)
        {
            t.Step(0.1f);
            foreach (var w in Shown(t)) seen.Add((screen, w.gameObject.Name, w.text));
        }
        var ui = t.Game.UI_Control;

        Look("the track");
        ui.FishShop_Menu_Open();
        Look("the car shop, empty");
        ui.MyFish_Menu_Open();
        Look("the collection");
        ui.Laboratory_Menu_Open();
        Look("the upgrades");
        ui.MenuActiveCheckAndClose();

        t.Place(12, t.Fish.PathPointList[3]);
        t.Game.Boast_Menu.FishSetAndActive(12);
        Look("the show-off view");
        t.Game.Boast_Menu.ColseBtn_OnClick();
        ui.FishShop_Menu_Open();
        Look("the car shop with rows");
        ui.MenuActiveCheckAndClose();

        var picture = t.Game.Picture_Menu;
        picture.Picture_Menu_OpenWithScreenShot();
        // The picture is taken during a step, and saving before that writes nothing, so the frames
        // must pass before the save button is pressed.
        t.Step(0.2f);
        picture.SaveBtnOnClick();
        Look("the picture view");
        picture.BoastBtnOnClick();
        Look("the share panel");
        var share = ui.Share_Menu;
        share.LinkCopyBtn_OnClick();
        Look("the share panel, link copied");
        share.FolderBtn_OnClick();
        Look("the share panel, folder shown");
        ui.MenuActiveCheckAndClose();

        t.Game.Option_Menu.Option_Menu_Open();
        Look("the options");
        t.Game.Option_Menu.SaveToCloud();
        Look("the save selection");
        // The slot selection is a component on the leaderboard's own game object, so it is fetched
        // from there.
        var slots = ui.Leaderboard_Menu.gameObject.GetComponent<SavedGame_Menu>()!;
        slots.NewSlotBtn_OnClick();
        t.Step(1);
        Look("the cloud notice");
        t.Game.Option_Menu.CloudInfoCloseBtn_OnClick();
        // The first save made a slot. Opening the selection again brings a row with a delete
        // button, which the tap below needs; First throws if there is none.
        t.Game.Option_Menu.SaveToCloud();
        t.Step(0.1f);
        UiProbe.Tap(t, slots.Rows.First(r => r.gameObject.activeSelf && r.DeleteBtn.gameObject.activeSelf).DeleteBtn.gameObject);
        Look("the save selection, delete asked");
        slots.ColseBtn_OnClick();
        t.Step(1);
        t.Game.Option_Menu.CloudInfoCloseBtn_OnClick();
        ui.MenuActiveCheckAndClose();

        ui.PlayGameLeaderBoardShow_OnClick();
        Look("the leaderboard");
        ui.Leaderboard_Menu.ColseBtn_OnClick();
        ui.PlayGameAchievementShow_OnClick();
        Look("the achievements");
        ui.Achievement_Menu.ColseBtn_OnClick();

        // The same menu has two faces: true shows the reward offer, false the review request.
        t.Game.Reward_Menu.Reward_SetActive(true);
        Look("the reward offer");
        t.Game.Reward_Menu.ColseBtn_OnClick();
        t.Game.Reward_Menu.Reward_SetActive(false);
        Look("the review request");
        t.Game.Reward_Menu.ColseBtn_OnClick();

        t.Game.Finish_Menu.Finish_Menu_SetActive();
        Look("the quit dialog");
        ui.UrlFallbackPanel.UrlFallbackPanel_Open(Address);
        Look("the address panel");
        ui.UrlFallbackPanel.CopyBtn_OnClick();
        Look("the address panel, copied");
        ui.UrlFallbackPanel.ColseBtn_OnClick();
        t.Game.Finish_Menu.Finish_Menu_Close();

        if (set == TextSet.Korean)
        {
            t.Game.Coupon_Menu.Coupon_Menu_Open();
            Look("the coupon dialog");
            t.Game.Coupon_Menu.ColseBtn_OnClick();
        }

        var hints = t.Game.DisplayTextPanel;
        // The hints are switched on by hand, one at a time. The panel has to be active as well, or
        // Shown would skip the hint as hidden.
        foreach (var hint in new[] { hints.FirstClickTextBtn, hints.AquariumFishFullTextBtn, hints.CreateBaseFishTextBtn,
                     hints.ViewSizeTextBtn, hints.FinalLevelTextBtn, hints.LevelUpTextBtn })
        {
            hints.Panel.SetActive(true);
            hint.gameObject.SetActive(true);
            Look("a hint");
            hint.gameObject.SetActive(false);
        }
        hints.Panel.SetActive(false);

        var overlay = AdOverlay.Open(t.Game.Scene, 2, 1, () => { }, _ => { });
        Look("the sponsor card");
        t.StepUntil(() => overlay.Earned, 4);
        Look("the sponsor card, earned");

        // Guards the walk itself: the folder message must have been reached and read, or its check
        // would mean nothing.
        Assert.Contains(seen, s => s.Screen == "the share panel, folder shown");
        var player = t.Platform.LocalServices.PlayerName;
        // Names and paths the game was given carry letters but belong to no table, so a text equal
        // to one, or a place containing one, is accepted.
        var data = new[] { player, t.Platform.DataFolder, Data.saveImgFilePath, Address };
        var unknown = seen.Where(s => !Known(s.Text, set, data)).Distinct().Select(s => $"{s.Screen} / {s.Object}: \"{s.Text}\"").ToList();
        Assert.True(unknown.Count == 0, $"{set}: texts in neither table:\n" + string.Join("\n", unknown));
        // Every widget of the scene, shown or not, holds a text of the set (or a number, or none yet).
        var stale = t.Game.Scene.AllComponents.OfType<UiText>().Where(w => w.text.Length > 0 && !Known(w.text, set, data))
            .Select(w => $"{w.gameObject.Name}: \"{w.text}\"").Distinct().ToList();
        Assert.True(stale.Count == 0, $"{set}: hidden widgets holding texts in neither table:\n" + string.Join("\n", stale));
    }
}
