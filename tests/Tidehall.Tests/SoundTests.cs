/*
 * Checks which clip and volume each sound operation sends to the audio output, and that the sound
 * and music settings are respected. The platform's audio records one-shot sounds in a list, so
 * tests clear that list after the launch and then compare its contents. Data.SoundOn governs the
 * effects and Data.MusicOn whether the music returns after a pause.
 */
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Tests;

public class SoundTests
{
    /// <summary>
    /// Two operations share the FishCatchSound clip and differ in volume alone, so the volume has
    /// to be part of the comparison.
    /// </summary>
    [Theory]
    [InlineData(nameof(Sound_Control.ButtonPushSound_Play), "FishCatchSound", 1f)]
    [InlineData(nameof(Sound_Control.FishCatchSound_Play), "FishCatchSound", 0.85f)]
    [InlineData(nameof(Sound_Control.FishCreate_True_Play), "FishCreate_True", 1f)]
    [InlineData(nameof(Sound_Control.FishCreate_False_Play), "FishCreate_False", 1f)]
    [InlineData(nameof(Sound_Control.EggToButterfly_Play), "EggToButterfly", 0.7f)]
    [InlineData(nameof(Sound_Control.NewFishSound_Play), "NewFish", 1f)]
    [InlineData(nameof(Sound_Control.EggCreate_Play), "EggCreate", 1f)]
    [InlineData(nameof(Sound_Control.BubbleSound_Play), "BubbleSound", 1f)]
    [InlineData(nameof(Sound_Control.WaterTicSound_Play), "WaterTicSound", 1f)]
    [InlineData(nameof(Sound_Control.WaterTicBicSound_Play), "WaterTicBicSound", 0.7f)]
    [InlineData(nameof(Sound_Control.LuckItemAppear_Play), "LuckItemAppear", 2.5f)]
    [InlineData(nameof(Sound_Control.OneAutoCommand_Play), "OneAuto", 1f)]
    [InlineData(nameof(Sound_Control.ButtonSound_Play), "Button", 1f)]
    public void Each_effect_plays_its_clip_at_its_volume_and_is_silent_while_sound_is_off(string operation, string clip, float volume)
    {
        using var t = TestGame.Launch();
        // The operation arrives as text, so it is found by reflection. Using nameof in the rows
        // makes the compiler reject a name that no longer exists.
        var play = typeof(Sound_Control).GetMethod(operation)!;
        var shots = t.Platform.RecordedAudio.OneShots;
        shots.Clear();
        // Played twice in a row to show that a repeat is neither dropped nor merged with the
        // first.
        play.Invoke(t.Game.Sound_Control, null);
        play.Invoke(t.Game.Sound_Control, null);
        Assert.Equal(new[] { (clip, volume), (clip, volume) }, shots);

        Data.SoundOn = 0;
        play.Invoke(t.Game.Sound_Control, null);
        // Still the two earlier entries, so the third call added nothing.
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void The_track_manager_forwards_its_sounds()
    {
        using var t = TestGame.Launch();
        t.Platform.RecordedAudio.OneShots.Clear();
        t.Fish.FishCreate_False_Play();
        t.Fish.BubbleSound_Play();
        t.Fish.WaterTicSound_Play();
        Assert.Equal(new[] { "FishCreate_False", "BubbleSound", "WaterTicSound" }, t.Sounds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_music_pauses_with_the_game_and_resumes_with_it(int musicOn)
    {
        using var t = TestGame.Launch(record: null);
        var music = t.Game.Sound_Control.Music_Audio;
        // For the row with music off, the music is stopped before the game pauses, so that
        // resuming is the step that could wrongly start it.
        if (musicOn == 0) music.Pause();
        Data.MusicOn = musicOn;
        t.Game.Scene.Pause(true);
        Assert.False(music.isPlaying);
        t.Game.Scene.Pause(false);
        Assert.Equal(musicOn == 1, music.isPlaying);
    }
}
