using Raylib_cs;
using Tidehall.Platform;
using Texture2D = Tidehall.Platform.Texture2D;

namespace Tidehall.Desktop;

/// <summary>
/// Answers capture requests once the window's frame has been drawn completely (the host calls
/// <see cref="FrameDrawn"/> just before it presents the frame): the framebuffer, 24-bit RGB.
/// </summary>
public sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    private readonly List<Action<Texture2D>> _waiting = new();

    public bool HasRequests => _waiting.Count > 0;

    public void CaptureAfterDraw(Action<Texture2D> done) => _waiting.Add(done);

    public void FrameDrawn()
    {
        if (_waiting.Count == 0) return;
        var texture = Read();
        var callbacks = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in callbacks) done(texture);
    }

    /// <summary>The framebuffer as it stands, rows from the top.</summary>
    public static Texture2D Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The framebuffer can differ from the window's logical size (scaled displays): keep the framebuffer's.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int w = image.Width, h = image.Height;
            var rgb = new byte[w * h * 3];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            return new Texture2D(w, h, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
