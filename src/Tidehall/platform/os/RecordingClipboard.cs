namespace Tidehall.Platform.Os;

/// <summary>The clipboard of tests and headless runs: keeps the last text copied.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
