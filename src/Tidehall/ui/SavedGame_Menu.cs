/*
 * Shows one saved-game request as a list of pooled rows and passes the player's choice back to
 * that request. SavedGame_Open stores the request and calls Fill, which rebuilds the list from it;
 * Fill runs again whenever a delete is armed or finishes. Choosing a slot, a new slot or close
 * goes through Answer, which ends the request, while deleting leaves the screen open.
 */
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>
/// The saved-game selection screen: its title, the slots with description, played time and date,
/// a "new slot" row where creating is offered, delete buttons where deleting is offered, and close.
/// </summary>
public sealed class SavedGame_Menu : ServiceScreen
{
    public static string NewSlotText => OwnTexts.NewSlot.Text;
    public UiText EmptyText = null!;

    /// <summary>
    /// Non-null while a request awaits its answer; Fill relies on that, and the button handlers do
    /// nothing once it is null.
    /// </summary>
    private SavedGameSelection? _selection;

    public void SavedGame_Open(SavedGameSelection selection)
    {
        _selection = selection;
        _armed = null;
        TitleText.text = selection.Title;
        Fill();
        Panel.SetActive(true);
    }

    private void Fill()
    {
        var sel = _selection!;
        int n = 0;
        if (sel.AllowCreate)
        {
            var row = RowAt(n++);
            row.Icon.sprite = new Sprite(SpriteNames.Box);
            row.Title.text = NewSlotText;
            row.Detail.text = OwnTexts.NewSlotDetail.Text;
            row.RowBtn.AddListener(NewSlotBtn_OnClick);
            row.Back.color = new Color32(214, 240, 214);
        }
        // The cap counts saved slots only: with MaxShown 3 and creating allowed, up to four rows
        // appear.
        foreach (var slot in sel.Slots.Take(sel.MaxShown))
        {
            var row = RowAt(n++);
            row.Icon.sprite = new Sprite(SpriteNames.Car);
            row.Title.text = slot.Description.Length > 0 ? slot.Description : slot.Filename;
            row.Detail.text = OwnTexts.SlotDetail.Format(slot.Filename, PlayedText(slot.TotalTimePlayed));
            row.Side.text = slot.LastModifiedTimestamp == DateTime.MinValue ? "" : DateText(slot.LastModifiedTimestamp);
            row.RowBtn.AddListener(SlotBtn_OnClick, slot);
            if (slot == _armed)
            {
                row.Detail.text = DeleteAskText;
                row.Side.text = "";
                row.Back.color = new Color32(255, 222, 214);
            }
            if (sel.AllowDelete)
            {
                row.DeleteBtn.gameObject.SetActive(true);
                row.DeleteBtn.AddListener(DeleteBtn_OnClick, slot);
            }
        }
        // Rows from n on may remain from a longer earlier fill, so they are hidden here.
        RowsEnd(n);
        EmptyText.gameObject.SetActive(sel.Slots.Count == 0 && !sel.AllowCreate);
    }

    public void SlotBtn_OnClick(SavedGameMetadata slot) => Answer(s => s.Select(slot));

    public void NewSlotBtn_OnClick() => Answer(s => s.SelectNew());

    public static string DeleteAskText => OwnTexts.DeleteAsk.Text;

    /// <summary>A first press on a slot's delete button asks; a second press on the same one deletes it.</summary>
    public void DeleteBtn_OnClick(SavedGameMetadata slot)
    {
        if (_selection == null) return;
        Sound_Control.ButtonPushSound_Play();
        // Pressing delete on another slot moves the question there, so only one slot is armed at a
        // time.
        if (_armed != slot)
        {
            _armed = slot;
            Fill();
            return;
        }
        _armed = null;
        var selection = _selection;
        selection.Delete(slot, _ =>
        {
            // The callback can run after the screen was closed or opened for another request; the
            // list is then left alone.
            if (_selection == selection) Fill();
        });
    }

    private SavedGameMetadata? _armed;

    /// <summary>Closing without a choice answers "closed by the player".</summary>
    public void ColseBtn_OnClick() => Answer(s => s.Close());

    private void Answer(Action<SavedGameSelection> answer)
    {
        var sel = _selection;
        if (sel == null) return;
        // Cleared and hidden before the callback runs, so a request opened from inside it is not
        // wiped or hidden afterwards.
        _selection = null;
        Panel.SetActive(false);
        answer(sel);
    }
}
