namespace Tidehall.Platform;

/// <summary>Seeded uniform random numbers; one per scene so a seed replays a game exactly.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private readonly Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * (_random.Next(FloatSteps + 1) / (float)FloatSteps);

    /// <summary>An integer in [a, b), b excluded; a when the range is empty.</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
