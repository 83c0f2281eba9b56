/*
 * Fills the achievements list from an answer that may come at once or later. Opening shows the
 * panel and asks the services; Show then writes one row per achievement, and until it runs a
 * loading line stands in. The counter _asked ties each answer to the opening that asked for it, so
 * a late one cannot overwrite a newer screen.
 */
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>The achievements screen: what the platform holds, unlocked ones with their dates.</summary>
public sealed class Achievement_Menu : ServiceScreen
{
    public static readonly Color32 LockedColor = new(200, 206, 216);
    public static readonly Color32 UnlockedColor = new(255, 240, 190);

    /// <summary>One line above the list: loading, or that the server is offline (empty with the local services).</summary>
    public UiText StatusText = null!;

    /// <summary>
    /// Raised on opening and on closing, which makes every earlier request stale.
    /// </summary>
    private int _asked;

    public void Achievement_Open(IServiceScreenData services)
    {
        int asked = ++_asked;
        bool answered = false;
        // Must precede the request: an answer given during the call is dropped if the panel is not
        // active.
        Panel.SetActive(true);
        services.LoadAchievements(view =>
        {
            answered = true;
            if (asked == _asked && Panel.activeSelf) Show(view);
        });
        // An answer given during the call has already filled the list, and the loading text would
        // cover it.
        if (answered) return;
        RowsEnd(0);
        StatusText.text = OwnTexts.Loading.Text;
        ListBelowStatus(true);
    }

    private void Show(AchievementsView view)
    {
        var states = view.States;
        for (int i = 0; i < states.Count; i++)
        {
            var a = states[i];
            var row = RowAt(i);
            // A missing unlock date is what marks an achievement as locked.
            bool done = a.UnlockedAt != null;
            row.Title.text = OwnTexts.CarLevel.Format(a.Definition.UnlockScore);
            row.Detail.text = done
                ? OwnTexts.UnlockedAt.Format(DateText(a.UnlockedAt!.Value))
                : OwnTexts.ReachCarLevel.Format(a.Definition.UnlockScore);
            row.Icon.sprite = new Sprite(done ? SpriteNames.Star : SpriteNames.Lock);
            row.Back.color = done ? UnlockedColor : LockedColor;
        }
        RowsEnd(states.Count);
        StatusText.text = view.Offline ? OwnTexts.AchievementsOffline.Text : "";
        ListBelowStatus(view.Offline);
    }

    public void ColseBtn_OnClick()
    {
        _asked++;
        Panel.SetActive(false);
    }
}
