using Tidehall.Localization;
using System.Globalization;
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>The achievements screen: what the platform holds, unlocked ones with their dates.</summary>
public sealed class Achievement_Menu : ServiceScreen
{
    public static readonly Color32 LockedColor = new(200, 206, 216);
    public static readonly Color32 UnlockedColor = new(255, 240, 190);

    public void Achievement_Open(LocalGameServices services)
    {
        var states = services.AchievementStates();
        for (int i = 0; i < states.Count; i++)
        {
            var a = states[i];
            var row = RowAt(i);
            bool done = a.UnlockedAt != null;
            row.Title.text = OwnTexts.CarLevel.Format(a.Definition.UnlockScore);
            row.Detail.text = done
                ? OwnTexts.UnlockedAt.Format(DateText(a.UnlockedAt!.Value))
                : OwnTexts.ReachCarLevel.Format(a.Definition.UnlockScore);
            row.Icon.sprite = new Sprite(done ? "star" : "lock");
            row.Back.color = done ? UnlockedColor : LockedColor;
        }
        RowsEnd(states.Count);
        Panel.SetActive(true);
    }

    public void ColseBtn_OnClick() => Panel.SetActive(false);
}
