using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The modal dialogs keep the keyboard while shown (quit, the saved-game selection and the cloud
/// notice under it, the reward dialog, the coupon dialog): only their own keys act. The quit dialog's
/// Enter says yes and the back key says no; the back key closes the reward and coupon dialogs and is
/// ignored during a cloud operation, as everywhere while one runs. The notice's saving or loading line
/// is hidden while the selection screen lies over it.
/// </summary>
public static class ModalDialogs
{
    public static void Wire(GameScene game)
    {
        var options = game.Option_Menu;
        var selection = game.UI_Control.Leaderboard_Menu.gameObject.GetComponent<Ui.SavedGame_Menu>()!.Panel;
        ModalKeyboard.On(game.Finish_Menu.Panel, game.Finish_Menu.Finish_Menu_Close, Key.Enter);
        ModalKeyboard.On(options.CloudInfoImg.gameObject, null);
        ModalKeyboard.On(selection, null);
        ModalKeyboard.On(game.Reward_Menu.Panel, game.Reward_Menu.ColseBtn_OnClick);
        ModalKeyboard.On(game.Coupon_Menu.Panel, game.Coupon_Menu.ColseBtn_OnClick);
        selection.ActiveChanged += (_, shown) => options.CloudInfoText.gameObject.SetActive(!shown);
    }
}
