namespace Tidehall.Platform;

/// <summary>
/// The capture of runs without a window: nothing is drawn, so a request is answered at once with a
/// picture of the platform's screen size (a gradient, so two captures of different sizes differ).
/// </summary>
public sealed class HeadlessScreenCapture(Func<(int Width, int Height)> size) : IScreenCapture
{
    public int Captures { get; private set; }

    /// <summary>Runs at the moment of each capture (a test looks at what the frame showed then).</summary>
    public Action? Observe { get; set; }

    public void CaptureAfterDraw(Action<Texture2D> done)
    {
        var (w, h) = size();
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                rgb[i] = (byte)(255 * x / Math.Max(1, w - 1));
                rgb[i + 1] = (byte)(255 * y / Math.Max(1, h - 1));
                rgb[i + 2] = 128;
            }
        Captures++;
        Observe?.Invoke();
        done(new Texture2D(w, h, rgb));
    }
}
