/*
 * Paints a 64-pixel image in memory, gives it to the already open window and frees it; later
 * shapes cover earlier ones, so their order matters.
 */
using Raylib_cs;

namespace Tidehall.Desktop;

/// <summary>The window's icon, drawn in code: a little red car on a round sky-blue badge.</summary>
public static class WindowIcon
{
    public static void Apply()
    {
        const int s = 64;
        var image = Raylib.GenImageColor(s, s, new Color(0, 0, 0, 0));
        // Radius 31 stays inside the square, whose corners remain transparent; the lighter circle
        // of radius 27 leaves a darker rim 4 pixels wide.
        Raylib.ImageDrawCircle(ref image, s / 2, s / 2, s / 2 - 1, new Color(70, 150, 230, 255));
        Raylib.ImageDrawCircle(ref image, s / 2, s / 2, s / 2 - 5, new Color(120, 196, 250, 255));
        Raylib.ImageDrawRectangle(ref image, 6, 40, 52, 6, new Color(80, 86, 96, 255));          // road
        Raylib.ImageDrawRectangle(ref image, 12, 26, 40, 12, new Color(228, 62, 52, 255));       // body
        Raylib.ImageDrawRectangle(ref image, 20, 17, 22, 11, new Color(228, 62, 52, 255));       // cabin
        Raylib.ImageDrawRectangle(ref image, 23, 19, 7, 7, new Color(214, 236, 250, 255));       // windows
        Raylib.ImageDrawRectangle(ref image, 32, 19, 7, 7, new Color(214, 236, 250, 255));
        Raylib.ImageDrawRectangle(ref image, 48, 28, 4, 4, new Color(255, 240, 170, 255));       // head light
        // Centred at y 39 with radius 6, the wheels overlap both the body, which ends at 38, and
        // the road, which starts at 40.
        Raylib.ImageDrawCircle(ref image, 21, 39, 6, new Color(40, 42, 50, 255));                // wheels
        Raylib.ImageDrawCircle(ref image, 43, 39, 6, new Color(40, 42, 50, 255));
        Raylib.ImageDrawCircle(ref image, 21, 39, 2, new Color(190, 196, 206, 255));
        Raylib.ImageDrawCircle(ref image, 43, 39, 2, new Color(190, 196, 206, 255));
        Raylib.SetWindowIcon(image);
        // The pixels are unmanaged memory, which the garbage collector would not free.
        Raylib.UnloadImage(image);
    }
}
