/*
 * Pauses and resumes the background music with the application and plays one-shot sound effects,
 * obeying the player's switches in Data. The music is first started by Data.DataLoad, not here.
 * Each effect method hands a clip and a volume to Effect, which reads Data.SoundOn at that moment,
 * so a changed switch counts from the next sound on.
 */
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Services;

/// <summary>Background music and every sound effect; each effect is silent while sound is switched off.</summary>
public sealed class Sound_Control : Component
{
    public AudioSource Music_Audio = null!;
    public AudioSource Sound_Audio = null!;
    public AudioClip BubbleSound_Clip = null!;
    public AudioClip FishCreate_False_Clip = null!;
    public AudioClip FishCreate_True_Clip = null!;
    public AudioClip FishCatchSound_Clip = null!;
    public AudioClip EggCreate_Clip = null!;
    public AudioClip EggToButterfly_Clip = null!;
    public AudioClip WaterTicSound_Clip = null!;
    public AudioClip WaterTicBicSound_Clip = null!;
    public AudioClip NewFish_Clip = null!;
    public AudioClip OneAuto_Clip = null!;
    public AudioClip Button_Clip = null!;
    public AudioClip LuckItemAppear_Clip = null!;

    /// <summary>
    /// True between a pause that stopped playing music and the next resume, so music that was
    /// already silent is not started by a resume.
    /// </summary>
    private bool musicPausedByApp;

    /// <summary>The music pauses with the game (a minimised window) and resumes with it.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!Music_Audio.isPlaying) return;
            Music_Audio.Pause();
            musicPausedByApp = true;
        }
        else if (musicPausedByApp)
        {
            // Cleared before the switch is tested: if the music was turned off meanwhile, the
            // pending resume is dropped rather than kept for later.
            musicPausedByApp = false;
            if (Data.MusicOn == 1) Music_Audio.Play();
        }
    }

    private void Effect(AudioClip clip, float volumeScale)
    {
        if (Data.SoundOn == 1) Sound_Audio.PlayOneShot(clip, volumeScale);
    }

    /// <summary>
    /// Shares its clip with FishCatchSound_Play and differs in volume alone, so replacing that clip
    /// changes both sounds.
    /// </summary>
    public void ButtonPushSound_Play() => Effect(FishCatchSound_Clip, 1f);
    public void FishCatchSound_Play() => Effect(FishCatchSound_Clip, 0.85f);
    public void FishCreate_True_Play() => Effect(FishCreate_True_Clip, 1f);
    public void FishCreate_False_Play() => Effect(FishCreate_False_Clip, 1f);
    public void EggToButterfly_Play() => Effect(EggToButterfly_Clip, 0.7f);
    public void NewFishSound_Play() => Effect(NewFish_Clip, 1f);
    public void EggCreate_Play() => Effect(EggCreate_Clip, 1f);
    public void BubbleSound_Play() => Effect(BubbleSound_Clip, 1f);
    public void WaterTicSound_Play() => Effect(WaterTicSound_Clip, 1f);
    public void WaterTicBicSound_Play() => Effect(WaterTicBicSound_Clip, 0.7f);
    public void LuckItemAppear_Play() => Effect(LuckItemAppear_Clip, 2.5f);
    public void OneAutoCommand_Play() => Effect(OneAuto_Clip, 1f);
    public void ButtonSound_Play() => Effect(Button_Clip, 1f);
}
