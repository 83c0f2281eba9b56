namespace Tidehall.Platform.Os;

/// <summary>The clipboard of tests and headless runs: remembers what was copied.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public bool CanCopyImage { get; set; } = true;
    public List<string> Images { get; } = new();
    public List<string> Texts { get; } = new();

    public bool CopyImage(string pngFile)
    {
        if (!CanCopyImage || !File.Exists(pngFile)) return false;
        Images.Add(pngFile);
        return true;
    }

    public bool CopyText(string text)
    {
        Texts.Add(text);
        return true;
    }
}
