using Tidehall.Platform;

namespace Tidehall.Scene;

// Stand-in until the real clips land.
public static class SoundBank
{
    public const int SampleRate = 22050;
    private static AudioClip C(string n) => new(n, new float[64], SampleRate);
    public static AudioClip BubbleSound_Clip { get; } = C("BubbleSound");
    public static AudioClip FishCreate_False_Clip { get; } = C("FishCreate_False");
    public static AudioClip FishCreate_True_Clip { get; } = C("FishCreate_True");
    public static AudioClip FishCatchSound_Clip { get; } = C("FishCatchSound");
    public static AudioClip EggCreate_Clip { get; } = C("EggCreate");
    public static AudioClip EggToButterfly_Clip { get; } = C("EggToButterfly");
    public static AudioClip WaterTicSound_Clip { get; } = C("WaterTicSound");
    public static AudioClip WaterTicBicSound_Clip { get; } = C("WaterTicBicSound");
    public static AudioClip NewFish_Clip { get; } = C("NewFish");
    public static AudioClip OneAuto_Clip { get; } = C("OneAuto");
    public static AudioClip Button_Clip { get; } = C("Button");
    public static AudioClip LuckItemAppear_Clip { get; } = C("LuckItemAppear");
    public static AudioClip Music { get; } = C("Music");
}
