using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Desktop.Render;

namespace Tidehall.Desktop;

/// <summary>
/// With TIDEHALL_DAMAGE_CHECK=1, every frame that only put back and redrew the parts it marked, or
/// (drawn whole) cleared the depth only where the last frame drew models, is drawn a second time
/// whole with all the depth cleared, and the two screens are compared: any pixel that differs is a
/// part drawn (or depth written) outside the marks. The second drawing draws every rounded shape in
/// its parts, so a shape copied whole from where it is kept (and what the copy leaves out) is checked too. The count is printed at exit; with TIDEHALL_DAMAGE_DUMP=PREFIX the
/// first pair that differs is written to PREFIX-partial.ppm and PREFIX-whole.ppm.
/// </summary>
internal sealed unsafe class DamageCheck
{
    private byte[] _partial = Array.Empty<byte>(), _whole = Array.Empty<byte>();

    public int Frames { get; private set; }
    public long DifferingPixels { get; private set; }
    public int FramesDiffering { get; private set; }

    public static DamageCheck? FromEnvironment() =>
        Environment.GetEnvironmentVariable("TIDEHALL_DAMAGE_CHECK") == "1" ? new DamageCheck() : null;

    /// <summary>Call after <paramref name="renderer"/> drew the frame of <paramref name="scene"/>: draws it again whole and compares.</summary>
    public void AfterDraw(SceneRenderer renderer, Platform.Scene scene, int width, int height, float time)
    {
        if (renderer.Changed.All && !renderer.DepthClearedInPart) return;
        int length = width * height * 4;
        if (_partial.Length < length) { _partial = new byte[length]; _whole = new byte[length]; }
        Read(_partial, width, height);
        _changed.CopyFrom(renderer.Changed);
        renderer.Invalidate();
        int icons = renderer.Painter.Icons.Count, strips = renderer.Scenery.Strips;
        bool keepsShapes = renderer.KeepsShapes;
        renderer.KeepsShapes = false;
        renderer.Draw(scene, width, height, time);
        renderer.KeepsShapes = keepsShapes;
        Read(_whole, width, height);
        // The second drawing is not the same frame when it moved the scenery picture on by a sharper
        // strip (every frame draws one while the view holds still), or put an icon shown a second time
        // in its cache (copied from there after, a shade apart from drawing it): the frame now on the
        // screen, drawn whole, is shown whole.
        if (renderer.Scenery.Strips != strips || renderer.Painter.Icons.Count != icons) return;
        // The frame on the screen is the one drawn in part (when the two agree): it is shown as such.
        renderer.Changed.CopyFrom(_changed);
        Frames++;
        long differing = 0;
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int i = 0; i < length; i += 4)
        {
            if (_partial[i] == _whole[i] && _partial[i + 1] == _whole[i + 1] && _partial[i + 2] == _whole[i + 2]) continue;
            differing++;
            int p = i / 4, x = p % width, y = height - 1 - p / width;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        DifferingPixels += differing;
        if (differing > 0 && FramesDiffering == 0 && Environment.GetEnvironmentVariable("TIDEHALL_DAMAGE_DUMP") is { Length: > 0 } dump)
        {
            // The first pair that differs, as pictures (PPM, top row first) to look at side by side.
            foreach (var (name, buf) in new[] { ("partial", _partial), ("whole", _whole) })
            {
                var rgb = new byte[width * height * 3];
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                    {
                        int k = 4 * ((height - 1 - y) * width + x), o = 3 * (y * width + x);
                        rgb[o] = buf[k]; rgb[o + 1] = buf[k + 1]; rgb[o + 2] = buf[k + 2];
                    }
                using var f = File.Create($"{dump}-{name}.ppm");
                f.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n"));
                f.Write(rgb);
            }
        }
        if (differing > 0 && FramesDiffering++ == 0) _first = $"; first in frame {Frames}, pixels ({x0}, {y0}) to ({x1}, {y1}) from the top left";
    }

    /// <summary>
    /// Call after the frame was shown: the window's pixels, read back from the X server, must be the
    /// frame's, though only its changed parts were copied there.
    /// </summary>
    public void AfterPresent(DirtyRectPresenter presenter, int width, int height)
    {
        int length = width * height * 4;
        if (_partial.Length < length) { _partial = new byte[length]; _whole = new byte[length]; }
        if (!presenter.ReadWindow(_partial, width, height)) return;
        Read(_whole, width, height);
        ShownFrames++;
        long differing = 0;
        // The drawn screen's rows come bottom row first.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int w = 4 * (y * width + x), d = 4 * ((height - 1 - y) * width + x);
                if (_partial[w] != _whole[d] || _partial[w + 1] != _whole[d + 1] || _partial[w + 2] != _whole[d + 2]) differing++;
            }
        if (differing > 0) ShownDiffering++;
    }

    public int ShownFrames { get; private set; }
    public int ShownDiffering { get; private set; }

    private static void Read(byte[] into, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = into) Gl.glReadPixels(0, 0, width, height, Gl.Rgba, Gl.UnsignedByte, p);
    }

    private string _first = "";
    private readonly ScreenDamage _changed = new();

    public string Summary() =>
        $"damage check: {Frames} frames drawn in part compared with the whole, {FramesDiffering} differ, {DifferingPixels} pixels in all{_first}; " +
        $"{ShownFrames} frames on the window compared with the frame drawn, {ShownDiffering} differ";
}
