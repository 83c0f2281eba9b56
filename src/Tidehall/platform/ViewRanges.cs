namespace Tidehall.Platform;

/// <summary>
/// The ranges of direction an eye can see a model from, in the model's own space: <see cref="Sectors"/>
/// ranges of heading round it (a full turn, the first starting behind it, heading measured from +Z
/// towards +X) in each of the bands of height above its horizon between <see cref="BandEdgesDegrees"/>.
/// Range <c>band * Sectors + sector</c>; directions below the lowest band or above the highest are in none.
/// </summary>
public static class ViewRanges
{
    public const int Sectors = 16;

    /// <summary>The height of the eye above the model's horizon at the edges of the bands, in degrees.</summary>
    public static readonly float[] BandEdgesDegrees = [12f, 33f, 50f, 72f];

    public static int Bands => BandEdgesDegrees.Length - 1;

    public static int Count => Sectors * Bands;

    /// <summary>The heading (radians) where sector <paramref name="edge"/> starts (and sector edge - 1 ends).</summary>
    public static float SectorEdge(int edge) => -MathF.PI + edge * (MathF.Tau / Sectors);
}
