namespace Tidehall.Platform;

/// <summary>Reads the window's pixels once a frame has been completely drawn.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the pixels of the frame being made; <paramref name="done"/> runs on the main thread
    /// after the whole frame (world and UI) has been drawn, with a texture exactly the size of the
    /// framebuffer.
    /// </summary>
    void CaptureAfterDraw(Action<Texture2D> done);
}
