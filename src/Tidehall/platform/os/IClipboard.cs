namespace Tidehall.Platform.Os;

/// <summary>The desktop's clipboard.</summary>
public interface IClipboard
{
    /// <summary>Whether a picture can be put on the clipboard here (a clipboard tool is installed).</summary>
    bool CanCopyImage { get; }

    /// <summary>Puts the PNG file at <paramref name="pngFile"/> on the clipboard; false when that failed.</summary>
    bool CopyImage(string pngFile);

    /// <summary>Puts a line of text on the clipboard; false when that failed.</summary>
    bool CopyText(string text);
}
