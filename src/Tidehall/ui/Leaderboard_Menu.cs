using System.Globalization;
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>
/// The leaderboard screen. With the game-services server: the top players with their names, levels
/// and dates, the rows round the player's own place, and the player's rank; when the server cannot
/// be reached, the records kept on this machine under one line saying so. With the local services:
/// the record levels reported, best first, with their dates. The player's name can be changed here.
/// </summary>
public sealed class Leaderboard_Menu : ServiceScreen
{
    public static readonly Color32 OwnRowColor = new(255, 236, 176);

    public InputField NameInput = null!;
    public UiText EmptyText = null!;

    /// <summary>One line above the list: loading, the player's rank, or that the server is offline.</summary>
    public UiText StatusText = null!;

    private IServiceScreenData? _services;
    private string _board = "";
    private int _asked;

    public LeaderboardView? Shown { get; private set; }

    public void Leaderboard_Open(IServiceScreenData services, string leaderboardId)
    {
        _services = services;
        _board = leaderboardId;
        NameInput.onEndEdit = NameInput_OnEndEdit;
        NameInput.text = services.PlayerName;
        Panel.SetActive(true);
        Refresh();
    }

    /// <summary>Asks for the board again; an answer that arrives after the screen closed or was asked again is dropped.</summary>
    public void Refresh()
    {
        if (_services == null) return;
        int asked = ++_asked;
        bool answered = false;
        _services.LoadLeaderboard(_board, view =>
        {
            answered = true;
            if (asked == _asked && Panel.activeSelf) Show(view);
        });
        if (answered) return;
        // The answer comes from the server: an empty list under "loading" meanwhile.
        Shown = null;
        RowsEnd(0);
        EmptyText.gameObject.SetActive(false);
        StatusText.text = OwnTexts.Loading.Text;
        ListBelowStatus(true);
    }

    private void Show(LeaderboardView view)
    {
        Shown = view;
        var rows = view.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var e = rows[i];
            var row = RowAt(i);
            var level = OwnTexts.CarLevel.Format(e.Level);
            row.Badge.text = e.Rank.ToString(CultureInfo.InvariantCulture);
            row.Title.text = view.Players ? e.Name : level;
            row.Detail.text = view.Players ? level : e.Name;
            row.Side.text = e.ReachedAt == DateTime.MinValue ? "" : DateText(e.ReachedAt);
            row.Icon.sprite = new Sprite(e.Rank == 1 ? SpriteNames.Trophy : SpriteNames.Car);
            if (view.Players && e.IsMe) row.Back.color = OwnRowColor;
        }
        RowsEnd(rows.Count);
        EmptyText.gameObject.SetActive(rows.Count == 0);
        StatusText.text = view.Offline ? OwnTexts.Offline.Text
            : !view.Players ? ""
            : view.Me is { } me ? OwnTexts.YourRank.Format(me.Rank.ToString(CultureInfo.InvariantCulture))
            : OwnTexts.NotRanked.Text;
        ListBelowStatus(StatusText.text.Length > 0);
    }

    public void NameInput_OnEndEdit(string name)
    {
        if (_services == null) return;
        var services = _services;
        var before = services.PlayerName;
        services.RenamePlayer(name, ok =>
        {
            if (_services != services) return;
            // Shows the name as stored: cleaned, or the old one when the new one was refused.
            NameInput.text = services.PlayerName;
            if (!ok && LocalGameServices.CleanName(name) != before && Panel.activeSelf)
            {
                StatusText.text = OwnTexts.NameNotChanged.Text;
                ListBelowStatus(true);
            }
            else if (ok && services.PlayerName != before && Panel.activeSelf) Refresh();
        });
    }

    public void ColseBtn_OnClick()
    {
        if (NameInput.isFocused) NameInput.DeactivateInputField();
        _asked++;
        Panel.SetActive(false);
    }
}
