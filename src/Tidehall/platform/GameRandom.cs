namespace Tidehall.Platform;

/// <summary>Seeded uniform random numbers; one per scene so a seed replays a game exactly.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private readonly Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        Draws++;
        return a + (b - a) * (_random.Next(FloatSteps + 1) / (float)FloatSteps);
    }

    /// <summary>An integer in [a, b), b excluded; a when the range is empty.</summary>
    public int Range(int a, int b)
    {
        Draws++;
        return b <= a ? a : _random.Next(a, b);
    }

    /// <summary>How many numbers were drawn so far (a replay draws the same ones in the same order).</summary>
    public long Draws { get; private set; }

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
