using Tidehall.Platform;
using Tidehall.Platform.Os;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The quit dialog: yes saves once and ends the program, no closes it; the recommendation buttons
/// open store pages. Enter confirms it (the back key closes it through the hub's sweep).
/// </summary>
public sealed class Finish_Menu : Component
{
    public Data DataControl = null!;
    public UiText FinishAskText = null!;
    public UiText FinishYesText = null!;
    public UiText FinishCloseText = null!;
    public UiText Recommend_Text = null!;

    /// <summary>The dialog's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public override bool WantsUpdate => true;

    public override void Update()
    {
        if (ActiveStateGet() && scene.Input.GetKeyDown(Key.Enter)) FinishYesBtn_OnClick();
    }

    public void Finish_Menu_SetActive() => Panel.SetActive(true);

    public void FinishYesBtn_OnClick()
    {
        DataControl.DataSaveCheckAndCommand();
        Data.FinishSavedCheck = true;
        scene.Platform.QuitApplication();
    }

    public void Finish_Menu_Close() => Panel.SetActive(false);

    /// <summary>Opens the store page of a recommendation index (0, 1, 2 this game, 10, 50, 70); any other index does nothing.</summary>
    public void Recommend_Btn_OnClick(int index)
    {
        var address = StoreSettings.MarketAddress(scene.Platform.Settings, index);
        if (address != null) StoreLinks.Open(scene.Platform, address);
    }

    public bool ActiveStateGet() => Panel.activeSelf;
}
