using Raylib_cs;

namespace Tidehall.Desktop;

/// <summary>The window's icon, drawn in code: a little red car on a round sky-blue badge.</summary>
public static class WindowIcon
{
    /// <summary>The sizes desktop menus and task bars look for (the hicolor theme's folders).</summary>
    public static readonly int[] DesktopSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static void Apply()
    {
        var image = Draw(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes tidehall-SIZE.png for every desktop size into <paramref name="folder"/>; the exit code.</summary>
    public static int WriteFiles(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tidehall: {folder} cannot be made: {e.Message}");
            return 1;
        }
        foreach (var size in DesktopSizes)
        {
            var file = Path.Combine(folder, $"tidehall-{size}.png");
            var image = Draw(size);
            bool written = Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            if (!written)
            {
                Console.Error.WriteLine($"tidehall: {file} cannot be written");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// The icon at <paramref name="size"/> pixels: drawn on a 64-unit grid four times larger than asked
    /// and scaled down, so its round edges come out smooth at every size.
    /// </summary>
    public static Image Draw(int size)
    {
        int k = Math.Max(1, size * 4 / 64);
        int s = 64 * k;
        var image = Raylib.GenImageColor(s, s, new Color(0, 0, 0, 0));
        void Circle(int x, int y, int r, Color c) => Raylib.ImageDrawCircle(ref image, x * k, y * k, r * k, c);
        void Rect(int x, int y, int w, int h, Color c) => Raylib.ImageDrawRectangle(ref image, x * k, y * k, w * k, h * k, c);
        Raylib.ImageDrawCircle(ref image, s / 2, s / 2, s / 2 - k, new Color(70, 150, 230, 255));
        Circle(32, 32, 27, new Color(120, 196, 250, 255));
        Rect(6, 40, 52, 6, new Color(80, 86, 96, 255));          // road
        Rect(12, 26, 40, 12, new Color(228, 62, 52, 255));       // body
        Rect(20, 17, 22, 11, new Color(228, 62, 52, 255));       // cabin
        Rect(23, 19, 7, 7, new Color(214, 236, 250, 255));       // windows
        Rect(32, 19, 7, 7, new Color(214, 236, 250, 255));
        Rect(48, 28, 4, 4, new Color(255, 240, 170, 255));       // head light
        Circle(21, 39, 6, new Color(40, 42, 50, 255));           // wheels
        Circle(43, 39, 6, new Color(40, 42, 50, 255));
        Circle(21, 39, 2, new Color(190, 196, 206, 255));
        Circle(43, 39, 2, new Color(190, 196, 206, 255));
        if (s != size) Raylib.ImageResize(ref image, size, size);
        return image;
    }
}
