using Raylib_cs;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>The window system's clipboard, through raylib.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
