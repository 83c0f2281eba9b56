using Raylib_cs;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>The window system's clipboard, through raylib: text only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public bool CanCopyImage => false;

    public bool CopyImage(string pngFile) => false;
}
