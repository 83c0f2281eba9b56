namespace Tidehall.Platform;

/// <summary>A named picture; the renderer draws each name as a procedural icon or panel style, or the texture when one is given.</summary>
public sealed record Sprite(string name)
{
    /// <summary>The picture of a sprite made from a texture (a screenshot); null for the named pictures.</summary>
    public Texture2D? texture { get; init; }

    /// <summary>A sprite showing the whole of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture2D texture) => new("texture") { texture = texture };
}
