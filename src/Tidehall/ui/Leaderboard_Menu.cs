using Tidehall.Localization;
using System.Globalization;
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>The leaderboard screen: the record levels reported, best first, with their dates; the player's name can be changed here.</summary>
public sealed class Leaderboard_Menu : ServiceScreen
{
    public InputField NameInput = null!;
    public UiText EmptyText = null!;

    private LocalGameServices? _services;
    private string _board = "";

    public void Leaderboard_Open(LocalGameServices services, string leaderboardId)
    {
        _services = services;
        _board = leaderboardId;
        NameInput.onEndEdit = NameInput_OnEndEdit;
        NameInput.text = services.PlayerName;
        Refresh();
        Panel.SetActive(true);
    }

    public void Refresh()
    {
        if (_services == null) return;
        var entries = _services.LeaderboardEntries(_board);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = RowAt(i);
            row.Badge.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.Title.text = OwnTexts.CarLevel.Format(e.Score);
            row.Detail.text = e.Player;
            row.Side.text = DateText(e.Date);
            row.Icon.sprite = new Sprite(i == 0 ? "trophy" : "car");
        }
        RowsEnd(entries.Count);
        EmptyText.gameObject.SetActive(entries.Count == 0);
    }

    public void NameInput_OnEndEdit(string name)
    {
        if (_services == null) return;
        _services.Rename(name);
        // Shows the name as stored: cleaned, or the old one when the new one was refused; the
        // player's own rows take it at once.
        NameInput.text = _services.PlayerName;
        Refresh();
    }

    public void ColseBtn_OnClick()
    {
        if (NameInput.isFocused) NameInput.DeactivateInputField();
        Panel.SetActive(false);
    }
}
