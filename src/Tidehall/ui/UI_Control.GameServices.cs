using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Ui;

public sealed partial class UI_Control
{
    public Leaderboard_Menu Leaderboard_Menu = null!;
    public Achievement_Menu Achievement_Menu = null!;

    /// <summary>The leaderboard button: reports the record and shows the board, signing in first if needed.</summary>
    public void PlayGameLeaderBoardShow_OnClick()
    {
        Sound_Control.ButtonPushSound_Play();
        var services = scene.Platform.GameServices;
        if (services.IsAuthenticated)
        {
            LeaderBoardReportAndShow();
            return;
        }
        services.Authenticate(success =>
        {
            if (success) LeaderBoardReportAndShow();
        });
    }

    private void LeaderBoardReportAndShow()
    {
        var services = scene.Platform.GameServices;
        services.ReportScore(Data.fishLevel, GPGSIds.leaderboard_fish_level, _ => { });
        services.ShowLeaderboardUI(GPGSIds.leaderboard_fish_level);
    }

    /// <summary>The achievements button: shows the achievements while signed in; otherwise nothing at all.</summary>
    public void PlayGameAchievementShow_OnClick()
    {
        var services = scene.Platform.GameServices;
        if (services.IsAuthenticated) services.ShowAchievementsUI();
    }
}
