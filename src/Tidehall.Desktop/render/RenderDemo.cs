/*
 * Runs a windowed loop that draws sample cars, trees and interface widgets, then prints the
 * average frame time and can save a picture of the last frame. Run owns the whole lifetime: it
 * reads the options, opens the window, loads the font, builds the item list once, and releases
 * everything at the end. Within a frame the order matters, because later drawing covers earlier
 * drawing: sky, then the 3D items between Begin and End, then the HUD. Animation depends only on
 * elapsed seconds, passed down as t, so no state carries over between frames except the frame
 * counter and the timing start.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>A throw-away scene that exercises the drawing kit; the real host replaces it.</summary>
public static class RenderDemo
{
    /// <summary>
    /// Serves two purposes: its characters decide which glyphs the font is asked for, and DrawHud
    /// picks entries by position (1, and 7 to 13). Append new texts at the end, since an insertion
    /// shifts those indices. A literal drawn by DrawHud should also appear here so that its glyphs
    /// are requested.
    /// </summary>
    private static readonly string[] Texts =
    {
        "Tidehall", "Merge cars, earn coins!", "Level 12", "1,234,567", "250", "Auto merge", "Shop",
        "Русский: Объединяй машины", "한국어: 자동차를 합치세요", "日本語: 車を合体させよう",
        "简体中文: 合并汽车赚金币", "繁體中文: 合併汽車賺金幣", "Français: déjà vu, ça coûte", "Options",
    };

    /// <summary>
    /// Returns 0 after a normal run and 1 when there is no display or no window.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 0;
        string? screenshot = null;
        bool msaa = true, hud = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a trailing --frames matches no case and is
                // ignored. ++i consumes the value, and text that is not a number makes int.Parse
                // throw. Zero or less means running until the window is closed.
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--no-msaa": msaa = false; break;
                case "--no-hud": hud = false; break;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Tidehall needs a graphical display (DISPLAY or WAYLAND_DISPLAY is not set).");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // From here on msaa holds what OpenWindow reported rather than what was asked for, and the
        // closing summary prints that.
        msaa = OpenWindow(msaa);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Tidehall could not open a window.");
            return 1;
        }
        // Escape closes a raylib window by default; the null key turns that off.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A run with a frame limit is a measurement, so the 60 FPS cap is lifted (0 means no cap)
        // to keep waiting out of the timing.
        Raylib.SetTargetFPS(frames > 0 ? 0 : 60);

        var codepoints = Texts.SelectMany(t => EnumerateCodepoints(t)).Concat("0123456789".Select(c => (int)c));
        var font = FontLibrary.Load(64, codepoints);
        foreach (var (lang, src) in FontLibrary.LastSources) Console.WriteLine($"font {lang}: {src}");
        var ui = new UiPainter(font);
        var world = new WorldRenderer();
        var scene = BuildScene();

        var clock = Stopwatch.StartNew();
        int frame = 0;
        double measuredFrom = 0;
        while (!Raylib.WindowShouldClose())
        {
            // Timing starts at the eleventh frame, leaving the first ten out of the average.
            if (frame == 10) measuredFrom = clock.Elapsed.TotalMilliseconds;
            float t = (float)clock.Elapsed.TotalSeconds;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 205, 245, 255));
            DrawSky(w, h);
            var camPos = new Vector3(88, 60, -60);
            var view = GameProjection.View(camPos, GameProjection.LookRotation(new Vector3(88, 0, 2) - camPos, Vector3.UnitY));
            var proj = GameProjection.Perspective(40f, w / (float)h, 0.5f, 1000f);
            world.Begin(view, proj);
            foreach (var item in scene)
            {
                // Row vectors apply the left matrix first, so the item turns about its own origin
                // and is then moved into place. The reverse order would swing it round the world's
                // origin. At 0.8 radians a second a full turn takes about 7.9 seconds.
                var m = item.Spin ? Matrix4x4.CreateRotationY(t * 0.8f) * Matrix4x4.CreateTranslation(item.Position) : Matrix4x4.CreateTranslation(item.Position);
                world.DrawMesh(item.Mesh, m, item.Tint);
                if (item.Shadow > 0) world.DrawBlobShadow(item.Position, item.Mesh.Size.X * item.Shadow, item.Mesh.Size.Z * item.Shadow, item.Spin ? -t * 0.8f : 0f, 0.55f);
            }
            world.End();
            if (hud) DrawHud(ui, w, h, t);
            // With frames = 3 this becomes true when frame is 2, the third pass.
            bool last = frames > 0 && frame + 1 >= frames;
            if (last && screenshot != null)
            {
                // Raylib queues 2D drawing, so the queue is flushed before the pixels are read.
                // The read comes before EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            frame++;
            if (last) break;
        }
        // For example, 110 frames divide the time since frame 10 by 100. Runs of ten frames or
        // fewer report 0, which also avoids dividing by zero.
        double ms = frame > 10 ? (clock.Elapsed.TotalMilliseconds - measuredFrom) / (frame - 10) : 0;
        Console.WriteLine($"frames {frame}, msaa {(msaa ? "on" : "off")}, {ms:F2} ms/frame after warm-up");
        // Graphics resources go before CloseWindow, which destroys the context they belong to.
        world.Dispose();
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The result tells whether the first, multisampled attempt gave a window. False covers both a
    /// successful second attempt and a total failure, so the caller must still check IsWindowReady.
    /// </summary>
    private static bool OpenWindow(bool msaa)
    {
        if (msaa)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(1280, 720, "Tidehall");
            if (Raylib.IsWindowReady()) return true;
            Console.Error.WriteLine("Tidehall: multisampling unavailable, drawing without it.");
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Tidehall");
        return false;
    }

    /// <summary>
    /// Walks runes rather than chars, so a surrogate pair yields one codepoint instead of two
    /// halves.
    /// </summary>
    private static IEnumerable<int> EnumerateCodepoints(string s)
    {
        foreach (var r in s.EnumerateRunes()) yield return r.Value;
    }

    /// <summary>
    /// Shadow is a multiple of the mesh's X and Z size, and 0 means no shadow.
    /// </summary>
    private sealed record Item(Tidehall.Platform.Mesh Mesh, Vector3 Position, Color32 Tint, float Shadow, bool Spin);

    private static List<Item> BuildScene()
    {
        var items = new List<Item>();
        // The ground box is centred at -0.5 with height 1, so its top lies at y = 0. The road
        // rises to 0.02 and its edge lines to 0.06, which keeps the surfaces from flickering
        // through one another.
        var ground = new MeshBuilder()
            .Box(new Vector3(88, -0.5f, 10), new Vector3(400, 1, 260), Color32.FromHex(0x7CCB5A))
            .Box(new Vector3(88, 0.01f, -6), new Vector3(170, 0.02f, 12), Color32.FromHex(0x8A9099))
            .Box(new Vector3(88, 0.03f, -12.2f), new Vector3(170, 0.06f, 0.8f), Color32.FromHex(0xF2F2F2))
            .Box(new Vector3(88, 0.03f, 0.2f), new Vector3(170, 0.06f, 0.8f), Color32.FromHex(0xE24B3C))
            .Build("ground");
        items.Add(new Item(ground, Vector3.Zero, Color32.White, 0, false));
        var palette = new uint[] { 0xE8453C, 0x3A8DDE, 0xF5C330, 0x8E5BD9, 0x2FBF9A, 0xFF8A3D };
        // Cars stand at x = 52 to 122 in steps of 14, alternating between z = 6 and z = 14; only
        // the third one spins.
        for (int i = 0; i < 6; i++)
            items.Add(new Item(CarMesh(Color32.FromHex(palette[i])), new Vector3(52 + i * 14, 0, 6 + (i % 2) * 8), Color32.White, 1.25f, i == 2));
        for (int i = 0; i < 9; i++)
        {
            var tree = new MeshBuilder()
                .Cylinder(new Vector3(0, 1.2f, 0), 0.5f, 2.4f, 6, Color32.FromHex(0x8B5A2B))
                .Cone(new Vector3(0, 4.2f, 0), 2.4f, 0f, 4.4f, 7, Color32.FromHex(0x2E9E4F))
                .Cone(new Vector3(0, 6.2f, 0), 1.7f, 0f, 3.2f, 7, Color32.FromHex(0x3DB85E))
                .Build("tree");
            items.Add(new Item(tree, new Vector3(30 + i * 15, 0, 30 + (i % 3) * 5), Color32.White, 2f, false));
        }
        return items;
    }

    /// <summary>
    /// The origin lies on the ground under the car's middle: wheels of radius 0.75 centred at y =
    /// 0.75 just touch y = 0. The headlights put the front towards negative Z.
    /// </summary>
    private static Tidehall.Platform.Mesh CarMesh(Color32 body)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(4.2f, 1.2f, 8f), body);
        b.Frustum(new Vector3(0, 2.3f, -0.4f), new Vector3(3.6f, 1.2f, 4.2f), 3f, 3f, Color32.FromHex(0xD6ECFA));
        b.Box(new Vector3(0, 2.95f, -0.4f), new Vector3(3.1f, 0.12f, 3.1f), body.Shade(0.95f));
        // A quarter turn about Z lays the upright cylinder along X, as an axle runs.
        var wheelRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var (x, z) in new[] { (-2.1f, -2.6f), (2.1f, -2.6f), (-2.1f, 2.6f), (2.1f, 2.6f) })
            b.Cylinder(new Vector3(x, 0.75f, z), 0.75f, 0.7f, 10, Color32.FromHex(0x2A2D35), wheelRot, Color32.FromHex(0xB8BEC8));
        // The body's front face is at z = -4; the lamps reach -4.07, so they stand proud of it.
        b.Box(new Vector3(-1.4f, 1.3f, -4.02f), new Vector3(0.8f, 0.35f, 0.1f), Color32.FromHex(0xFFF3B0));
        b.Box(new Vector3(1.4f, 1.3f, -4.02f), new Vector3(0.8f, 0.35f, 0.1f), Color32.FromHex(0xFFF3B0));
        return b.Build("car");
    }

    private static void DrawSky(int w, int h) =>
        Raylib.DrawRectangleGradientV(0, 0, w, h / 2, new Color(112, 180, 240, 255), new Color(186, 222, 246, 255));

    private static void DrawHud(UiPainter ui, int w, int h, float t)
    {
        var panel = new Color32(22, 34, 58, 200);
        var white = Color32.White;
        var outline = new Color32(20, 30, 50, 255);
        // Top bar: coins and gems.
        ui.RoundedRect(20, 16, 300, 64, 32, panel);
        ui.Icon(IconKind.Coin, 52, 48, 48, white);
        ui.Text("1,234,567", 86, 48, 36, white, TextAlign.MiddleLeft, outline, 2f);
        ui.RoundedRect(336, 16, 200, 64, 32, panel);
        ui.Icon(IconKind.Gem, 368, 48, 46, white);
        ui.Text("250", 400, 48, 36, white, TextAlign.MiddleLeft, outline, 2f);
        ui.Text("Tidehall", w / 2f, 48, 52, new Color32(255, 214, 70), TextAlign.MiddleCenter, outline, 3f, new Color32(0, 0, 0, 90));
        // Level bar.
        ui.RoundedRect(w - 340, 16, 320, 64, 20, panel);
        ui.Text("Level 12", w - 324, 34, 26, white, TextAlign.MiddleLeft);
        // The fill swings between 0.55 and 0.75: a base of 0.65 plus or minus 0.1.
        ui.FillBar(w - 324, 52, 288, 20, 0.5f + 0.5f * MathF.Sin(t) * 0.2f + 0.15f, new Color32(0, 0, 0, 120), new Color32(92, 214, 110));
        ui.Icon(IconKind.Star, w - 38, 34, 30, white);

        // Languages panel.
        ui.RoundedRect(20, 100, 520, 300, 24, new Color32(255, 255, 255, 230));
        ui.RoundedRectOutline(20, 100, 520, 300, 24, 4, new Color32(60, 120, 200, 255));
        string[] langs = { Texts[7], Texts[8], Texts[9], Texts[10], Texts[11], Texts[12] };
        var ink = new Color32(34, 44, 66);
        ui.Text(Texts[1], 44, 118, 32, ink);
        for (int i = 0; i < langs.Length; i++) ui.Text(langs[i], 44, 164 + i * 38, 28, ink);

        // Icon sheet.
        var kinds = Enum.GetValues<IconKind>();
        float sx = w - 560, sy = 100;
        ui.RoundedRect(sx, sy, 540, 330, 24, panel);
        for (int i = 0; i < kinds.Length; i++)
        {
            // Eight icons a row: index 9 lands in column 1, row 1, at sx + 113 and sy + 152.
            float cx = sx + 50 + (i % 8) * 63, cy = sy + 52 + (i / 8) * 100;
            ui.Circle(cx, cy, 28, new Color32(255, 255, 255, 36));
            ui.Icon(kinds[i], cx, cy, 40, white);
            ui.Text(kinds[i].ToString(), cx, cy + 36, 15, new Color32(220, 230, 245), TextAlign.UpperCenter);
        }

        // Bottom row: round buttons with a radial cooldown and a wide shop button.
        float by = h - 80;
        for (int i = 0; i < 3; i++)
        {
            float cx = 70 + i * 110;
            ui.Circle(cx, by + 4, 44, new Color32(0, 0, 0, 70));
            ui.Circle(cx, by, 44, new Color32(255, 163, 42));
            ui.RadialFill(cx, by, 44, 0.25f + i * 0.3f, new Color32(0, 0, 0, 70));
            ui.CircleOutline(cx, by, 44, 4, white);
            ui.Icon(i switch { 0 => IconKind.Auto, 1 => IconKind.Box, _ => IconKind.Upgrade }, cx, by, 48, white);
        }
        float bw = 280, bx = w / 2f - bw / 2;
        // The darker plate goes first and 6 pixels lower, so its bottom edge stays visible as the
        // button's thickness.
        ui.RoundedRect(bx, by - 36 + 6, bw, 76, 38, new Color32(28, 120, 50));
        ui.RoundedRect(bx, by - 36, bw, 76, 38, new Color32(72, 200, 96));
        ui.Icon(IconKind.Car, bx + 58, by + 2, 58, white);
        ui.Text("Shop", bx + 178, by + 2, 40, white, TextAlign.MiddleCenter, new Color32(20, 90, 40), 2.5f);
        ui.Icon(IconKind.Lock, w - 70, by, 64, white);
        ui.Text(Texts[13], w - 120, by, 28, white, TextAlign.MiddleRight, outline, 2f);
    }
}
