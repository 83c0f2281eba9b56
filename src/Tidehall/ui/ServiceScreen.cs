using System.Globalization;
using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>What the three game-service screens share: a panel, a scrolling list of pooled rows, a title.</summary>
public abstract class ServiceScreen : Component
{
    public SceneObject Panel = null!;
    public UiText TitleText = null!;
    public SceneObject RowContent = null!;
    public ScrollView RowScroll = null!;
    public Template Row_Prefab = null!;
    public Tidehall.Services.Sound_Control Sound_Control = null!;
    public readonly List<ServiceRow> Rows = new();

    /// <summary>The list's window, and how far below the title it starts without and with a status line above it.</summary>
    public SceneObject Viewport = null!;
    public float ListTop, ListTopBelowStatus;

    public static readonly Color32 RowColor = new(250, 246, 236);

    public bool ActiveStateGet() => Panel.activeSelf;

    /// <summary>Row <paramref name="index"/> of the pool, shown and reset.</summary>
    protected ServiceRow RowAt(int index)
    {
        while (Rows.Count <= index)
            Rows.Add(scene.Instantiate(Row_Prefab, default, System.Numerics.Quaternion.Identity, RowContent).GetComponent<ServiceRow>()!);
        var row = Rows[index];
        row.gameObject.SetActive(true);
        // A reused row still has the listeners of its last fill; if they stayed, a click would run
        // the old action too.
        row.RowBtn.RemoveAllListeners();
        row.RowBtn.interactable = true;
        row.DeleteBtn.RemoveAllListeners();
        row.DeleteBtn.gameObject.SetActive(false);
        row.Back.color = RowColor;
        row.Badge.text = "";
        row.Side.text = "";
        row.Detail.text = "";
        // Icon and Title still hold their previous content, so the caller has to set both.
        return row;
    }

    /// <summary>Moves the list down under a status line that shows, or up into its place when there is none.</summary>
    protected void ListBelowStatus(bool status)
    {
        var r = RectTransform.Stretch(12, status ? ListTopBelowStatus : ListTop, 12, 12);
        Viewport.Rect!.anchoredPosition = r.anchoredPosition;
        Viewport.Rect.sizeDelta = r.sizeDelta;
    }

    protected void RowsEnd(int shown)
    {
        for (int i = shown; i < Rows.Count; i++) Rows[i].gameObject.SetActive(false);
        RowContent.GetComponent<VerticalLayout>()!.Rebuild();
        RowScroll.ScrollToTop();
    }

    public static string DateText(DateTime d) => d.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hours come from the total, so whole days are kept: 1 day, 2 h, 3 min and 4 s gives 26:03:04.
    /// </summary>
    public static string PlayedText(TimeSpan t) =>
        string.Create(CultureInfo.InvariantCulture, $"{(long)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
}
