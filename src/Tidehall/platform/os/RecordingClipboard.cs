namespace Tidehall.Platform.Os;

/// <summary>The clipboard of tests and headless runs: keeps what was copied.</summary>
public sealed class RecordingClipboard : IClipboard
{
    /// <summary>The last text copied.</summary>
    public string? Text { get; private set; }
    public List<string> Texts { get; } = new();
    public bool CanCopyImage { get; set; } = true;
    public List<string> Images { get; } = new();

    public void SetText(string text)
    {
        Text = text;
        Texts.Add(text);
    }

    public bool CopyImage(string pngFile)
    {
        if (!CanCopyImage || !File.Exists(pngFile)) return false;
        Images.Add(pngFile);
        return true;
    }
}
