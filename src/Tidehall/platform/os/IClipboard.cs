namespace Tidehall.Platform.Os;

/// <summary>The system clipboard: text always, pictures where the desktop has a clipboard tool.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>Whether a picture can be put on the clipboard here (a clipboard tool is installed).</summary>
    bool CanCopyImage { get; }

    /// <summary>Puts the PNG file at <paramref name="pngFile"/> on the clipboard; false when that failed.</summary>
    bool CopyImage(string pngFile);
}
