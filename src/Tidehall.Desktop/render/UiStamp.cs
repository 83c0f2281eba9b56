using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>What decides an element's pixels: its place, its clipping and what its image or text shows.</summary>
public readonly record struct UiStamp(SceneObject Element, UiRect Rect, UiRect Clip, Color32 Color, Color32 Outline,
    float A, float B, float C, int Flags, string? Text, object? Picture);
