namespace Tidehall.Platform;

/// <summary>A named picture; the renderer draws each name as a procedural icon or panel style.</summary>
public sealed record Sprite(string name);
