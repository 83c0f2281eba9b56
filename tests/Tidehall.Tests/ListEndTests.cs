/*
 * Opens the collection or the car shop at several window shapes, scrolls to the end and measures
 * the gap between the last row and the bottom of the viewport. A content height that counts too
 * many rows would leave a larger gap there.
 */
using Tidehall.Platform;

namespace Tidehall.Tests;

public class ListEndTests
{
    public static TheoryData<int, int, string> Lists()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (720, 1280) })
            foreach (var list in new[] { "collection", "car shop" })
                data.Add(w, h, list);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Scrolled_to_its_end_a_list_shows_its_last_row_at_the_bottom_not_an_empty_cell(int width, int height, string list)
    {
        // Puts a count of 2 at index 40 alone, matching the fish level and limit in the record.
        var counts = new int[89];
        counts[40] = 2;
        using var t = TestGame.Launch(record: "{\"fishLevel\":40,\"fishcountLimit\":40,\"FishLevelCount_List\":[" + string.Join(",", counts) + "]}", start: false);
        // The size is set before Start, so the menus are first laid out for it.
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        t.Game.Start();
        t.Step(0.2f);
        SceneObject content;
        if (list == "collection")
        {
            t.Game.UI_Control.MyFish_Menu_Open();
            content = t.Game.MyFish_Menu.MyFishContentPanel;
        }
        else
        {
            t.Game.UI_Control.FishShop_Menu_Open();
            content = t.Game.FishShop_Menu.FishShopPanel;
        }
        var view = content.Parent!.GetComponent<ScrollView>()!;
        // A normalized position of 0 is the end of the list.
        view.verticalNormalizedPosition = 0;
        t.Step(0.1f);
        var viewport = UiSpace.RectOf(content.Parent!);
        // Takes children that are active and have an image, or that hold a button somewhere below
        // them, so bare cells do not count as rows. Y grows downwards, so the largest Bottom is
        // the lowest row.
        float lastBottom = content.Children.Where(c => c.activeSelf && c.GetComponent<UiImage>() != null || c.GetComponentInChildren<UiButton>() != null)
            .Max(c => UiSpace.RectOf(c).Bottom);
        Assert.InRange(viewport.Bottom - lastBottom, 0f, 12f);
    }
}
