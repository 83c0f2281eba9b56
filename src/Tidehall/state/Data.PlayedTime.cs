namespace Tidehall.State;

public sealed partial class Data
{
    /// <summary>Stored setting: whole seconds the game has run unpaused, over every launch.</summary>
    public const string PlayedTimeKey = "PlayedTime";

    /// <summary>The stored played time when this launch began; -1 until first read.</summary>
    private static long playedSecondsAtLaunch = -1;

    /// <summary>
    /// The real total played time: the stored total of earlier launches plus this launch's running,
    /// unpaused time (the scene's clock stops while paused or held). The cloud save writes it as the
    /// slot's played time, so the longer-played version of a slot wins a conflict.
    /// </summary>
    public TimeSpan PlayedTimeGet()
    {
        if (playedSecondsAtLaunch < 0) playedSecondsAtLaunch = Math.Max(0, scene.Platform.Settings.GetInt(PlayedTimeKey, 0));
        return TimeSpan.FromSeconds(playedSecondsAtLaunch + Math.Floor(scene.time));
    }

    /// <summary>
    /// A loaded save brings its played time along: the total becomes the larger of the slot's and
    /// this game's, so a save carried to another machine keeps winning conflicts there.
    /// </summary>
    public void PlayedTimeTakeOver(TimeSpan slotPlayed)
    {
        var current = PlayedTimeGet();
        if (slotPlayed <= current) return;
        double seconds = Math.Min(int.MaxValue, Math.Floor(slotPlayed.TotalSeconds));
        playedSecondsAtLaunch = Math.Max(playedSecondsAtLaunch, (long)seconds - (long)Math.Floor(scene.time));
    }

    private void PlayedTimeStore() =>
        scene.Platform.Settings.SetInt(PlayedTimeKey, (int)Math.Min(int.MaxValue, PlayedTimeGet().TotalSeconds));

    /// <summary>Sets the game services up and signs the player in once; the result is not waited for.</summary>
    public void GooglePlayGameSet()
    {
        PlayedTimeGet();
        scene.Platform.GameServices.Authenticate(_ => { });
    }
}
