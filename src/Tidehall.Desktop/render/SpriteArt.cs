/*
 * Paints each named UI sprite into a rectangle, with painter shapes, direct raylib calls or a
 * pictogram. Draw is the way in: names with art of their own are handled in its switch and return
 * there, the rest are looked up in Icons, and a name found in neither throws. Knows answers from
 * OwnArt and Icons without drawing, so a new shape needs both a case in Draw and an entry in
 * OwnArt, while a new pictogram needs only its Icons entry. Nothing is kept between calls:
 * movement comes wholly from the time passed in. Later shapes cover earlier ones, so the order of
 * calls matters.
 */
using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Desktop.Render;

/// <summary>
/// The art of every named sprite (<see cref="SpriteNames"/>): an icon of the icon set, or a shape
/// of its own drawn here. A name without art is an error, never a plain rectangle.
/// </summary>
public static class SpriteArt
{
    /// <summary>True when <paramref name="name"/> has art.</summary>
    public static bool Knows(string name) => OwnArt.Contains(name) || Icons.ContainsKey(name);

    /// <summary>The backdrops whose rays and light cones spread far past their rectangles and move by themselves.</summary>
    public static bool SpreadsOverScreen(string name) => name is SpriteNames.ShowOffBack or SpriteNames.Spotlight;

    /// <summary>How far past its rectangle a sprite's art may reach, in pixels.</summary>
    public static float Reach(UiRect r) => 4f + 0.08f * MathF.Max(r.Width, r.Height);

    /// <summary>Draws the art of <paramref name="name"/> in <paramref name="r"/> (pixels), <paramref name="fill"/> of it for a pie.</summary>
    public static void Draw(UiPainter ui, string name, UiRect r, Color32 color, float fill, FillMethod method, float time)
    {
        var c = r.Center;
        // Sizing by the smaller side keeps round art and icons undistorted and centred in a
        // rectangle that is not square.
        float size = MathF.Min(r.Width, r.Height);
        switch (name)
        {
            case SpriteNames.Clock:
                ui.Circle(c.X, c.Y, size / 2, new Color32(0, 0, 0, 110));
                // Any method but Radial gives a whole disc, whatever the fill. The pie stops 3
                // pixels inside the dark disc and the white ring takes the outer 2.5, which leaves
                // a thin dark line between them.
                ui.RadialFill(c.X, c.Y, size / 2 - 3, method == FillMethod.Radial ? fill : 1f, color);
                ui.CircleOutline(c.X, c.Y, size / 2, 2.5f, Color32.White);
                return;
            case SpriteNames.Hand:
                ui.Icon(IconKind.Pointer, c.X, c.Y, size, color);
                return;
            case SpriteNames.MusicOn or SpriteNames.MusicOff or SpriteNames.SoundOn or SpriteNames.SoundOff:
            {
                bool on = name is SpriteNames.MusicOn or SpriteNames.SoundOn;
                // The grey takes the alpha of the given colour, so a sprite that is fading stays
                // equally transparent when switched off.
                var plate = on ? color : Color32.Lerp(color, new Color32(110, 116, 130, color.a), 0.75f);
                float radius = MathF.Min(r.Width, r.Height) * 0.24f;
                // The shadow goes first and 4 pixels lower, so it shows as a strip under the
                // plate; Reach allows at least those 4 pixels.
                ui.RoundedRect(r.X, r.Y + 4, r.Width, r.Height, radius, new Color32(0, 0, 0, 60));
                ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, plate);
                float icon = size * 0.62f;
                ui.Icon(name is SpriteNames.MusicOn or SpriteNames.MusicOff ? IconKind.Music : IconKind.Sound, c.X, c.Y, icon, on ? Color32.White : new Color32(225, 225, 230));
                if (!on)
                {
                    var slash = WorldRenderer.ToRl(new Color32(235, 70, 60));
                    float h = icon * 0.5f;
                    Raylib.DrawLineEx(new Vector2(c.X - h, c.Y - h), new Vector2(c.X + h, c.Y + h), MathF.Max(4f, icon * 0.1f), slash);
                }
                return;
            }
            case SpriteNames.Exit:
            {
                // A power sign: an open ring with a bar through its gap.
                float outer = size * 0.42f, thick = MathF.Max(3f, size * 0.1f);
                // Angles run clockwise from the right, so -60 to 240 leaves a 60 degree gap
                // centred on straight up, where the bar goes.
                Raylib.DrawRing(c, outer - thick, outer, -60f, 240f, 40, WorldRenderer.ToRl(color));
                // With size 100, outer is 42 and thick 10: the bar starts 45 pixels above the
                // centre, 3 beyond the ring, and ends 0.9 above the centre.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - thick / 2, c.Y - outer - thick * 0.3f, thick, outer * 1.05f), 1f, 6, WorldRenderer.ToRl(color));
                return;
            }
            case SpriteNames.ShowOffBack:
                DrawShowOffBack(r, color, time);
                return;
            case SpriteNames.Spotlight:
                DrawSpotlight(r, color);
                return;
            case SpriteNames.Stage:
                DrawStage(r, color);
                return;
            case SpriteNames.CoinMany:
                ui.Icon(IconKind.Coin, c.X - size * 0.2f, c.Y + size * 0.12f, size * 0.62f, color);
                ui.Icon(IconKind.Coin, c.X + size * 0.2f, c.Y + size * 0.12f, size * 0.62f, color);
                // Drawn last so that the top coin overlaps the two below it.
                ui.Icon(IconKind.Coin, c.X, c.Y - size * 0.16f, size * 0.66f, color);
                return;
            case SpriteNames.RubyMany:
                ui.Icon(IconKind.Gem, c.X - size * 0.22f, c.Y + size * 0.14f, size * 0.56f, color);
                ui.Icon(IconKind.Gem, c.X + size * 0.22f, c.Y + size * 0.14f, size * 0.56f, color);
                ui.Icon(IconKind.Gem, c.X, c.Y - size * 0.14f, size * 0.64f, color);
                return;
            case SpriteNames.DiamondMany:
                ui.Icon(IconKind.Gem, c.X - size * 0.26f, c.Y + size * 0.22f, size * 0.44f, color);
                ui.Icon(IconKind.Gem, c.X + size * 0.26f, c.Y + size * 0.22f, size * 0.44f, color);
                // The crown is gold whatever colour is passed; only the gems take the tint.
                ui.Icon(IconKind.Crown, c.X, c.Y - size * 0.1f, size * 0.72f, Hud.Gold);
                return;
            case SpriteNames.ShopRow0:
            case SpriteNames.ShopRow1:
                // Alternating row backgrounds: the odd rows a shade deeper.
                ui.RoundedRect(r.X, r.Y, r.Width, r.Height, MathF.Min(r.Height, r.Width) * 0.12f,
                    name == SpriteNames.ShopRow1 ? color.Shade(0.93f) : color);
                return;
        }
        // A name listed in OwnArt but given no case above also ends here and throws, although
        // Knows returns true for it.
        if (!Icons.TryGetValue(name, out var kind)) throw new InvalidOperationException($"the sprite \"{name}\" has no art (names are listed in SpriteNames)");
        ui.Icon(kind, c.X, c.Y, size, color);
    }

    /// <summary>The names drawn here rather than from the icon set.</summary>
    private static readonly HashSet<string> OwnArt = new(StringComparer.Ordinal)
    {
        SpriteNames.Clock, SpriteNames.Hand, SpriteNames.MusicOn, SpriteNames.MusicOff, SpriteNames.SoundOn, SpriteNames.SoundOff, SpriteNames.Exit, SpriteNames.ShowOffBack, SpriteNames.Spotlight, SpriteNames.Stage, SpriteNames.CoinMany, SpriteNames.RubyMany, SpriteNames.DiamondMany, SpriteNames.ShopRow0, SpriteNames.ShopRow1,
    };

    /// <summary>
    /// Matching is exact, case included. A name repeated here would silently take the later icon,
    /// and one that also has a case in Draw would never reach this table.
    /// </summary>
    private static readonly Dictionary<string, IconKind> Icons = new(StringComparer.Ordinal)
    {
        [SpriteNames.Coin] = IconKind.Coin,
        [SpriteNames.Gem] = IconKind.Gem,
        [SpriteNames.Lock] = IconKind.Lock,
        [SpriteNames.Close] = IconKind.Close,
        [SpriteNames.SellMarker] = IconKind.SellMarker,
        [SpriteNames.Car] = IconKind.Car,
        [SpriteNames.Box] = IconKind.Box,
        [SpriteNames.Auto] = IconKind.Auto,
        [SpriteNames.Shop] = IconKind.Shop,
        [SpriteNames.Upgrade] = IconKind.Upgrade,
        [SpriteNames.Collection] = IconKind.Collection,
        [SpriteNames.Menu] = IconKind.Menu,
        [SpriteNames.FullScreen] = IconKind.FullScreen,
        [SpriteNames.Options] = IconKind.Options,
        [SpriteNames.Picture] = IconKind.Picture,
        [SpriteNames.Share] = IconKind.Share,
        [SpriteNames.Check] = IconKind.Check,
        [SpriteNames.Star] = IconKind.Star,
        [SpriteNames.Plane] = IconKind.Plane,
        [SpriteNames.Trophy] = IconKind.Trophy,
        [SpriteNames.Crown] = IconKind.Crown,
        [SpriteNames.Zoom] = IconKind.Zoom,
    };

    /// <summary>A night-blue gradient with light rays turning slowly round a point a little above the middle.</summary>
    private static void DrawShowOffBack(UiRect r, Color32 color, float time)
    {
        var top = WorldRenderer.ToRl(color.Shade(0.75f));
        var bottom = WorldRenderer.ToRl(Color32.Lerp(color, new Color32(90, 40, 120), 0.55f));
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
        // Rays and glow share this centre. The sixteen faint glow discs all overlap here, so the
        // light builds up towards it.
        var c = new Vector2(r.Center.X, r.Y + r.Height * 0.47f);
        // The rectangle's diagonal, so a ray reaches past the corners at any angle; this is why
        // the art spreads beyond its rectangle.
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        // Keep this even: bright and dim rays alternate, and an odd count would put two bright
        // ones side by side.
        const int rays = 14;
        float turn = time * 6f;
        for (int i = 0; i < rays; i++)
        {
            float a = turn + i * 360f / rays;
            var ray = new Color(255, 236, 170, i % 2 == 0 ? 30 : 18);
            // Each ray fills half its step: 360 / 14 is about 25.7 degrees, so 12.9 lit and 12.9
            // empty.
            Raylib.DrawCircleSector(c, reach, a, a + 360f / rays * 0.5f, 6, ray);
        }
        // A warm glow behind the stage, fading outward.
        for (int k = 16; k >= 1; k--)
            Raylib.DrawCircleV(c, MathF.Min(r.Width, r.Height) * 0.036f * k, new Color(255, 210, 120, 4));
        // Twinkling sparkles scattered over the backdrop.
        for (int i = 0; i < 28; i++)
        {
            // Scrambles the index into a position from 0 to 1 that is the same every frame, so
            // sparkles twinkle without jumping about.
            float hx = Frac(MathF.Sin(i * 12.9898f) * 43758.5453f), hy = Frac(MathF.Sin(i * 78.233f) * 12345.678f);
            // Swings between 0 and 1; the index varies speed (1.5 to 3.1) and phase, so the
            // sparkles do not pulse together.
            float tw = 0.5f + 0.5f * MathF.Sin(time * (1.5f + i % 5 * 0.4f) + i);
            float sz = (2f + i % 3) * MathF.Min(r.Width, r.Height) / 720f * (0.6f + tw);
            var p = new Vector2(r.X + hx * r.Width, r.Y + hy * r.Height);
            // Alpha stays between 90 and 240, within a byte.
            var col = new Color(255, 250, 220, (int)(90 + 150 * tw));
            // The origin is half the bar's size, which centres it on p; the second bar crosses it
            // to make a plus.
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, sz * 3.2f, sz * 0.7f), new Vector2(sz * 1.6f, sz * 0.35f), 0, col);
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, sz * 0.7f, sz * 3.2f), new Vector2(sz * 0.35f, sz * 1.6f), 0, col);
        }
    }

    /// <summary>
    /// Rounds down, not towards zero, so negatives also land in range: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>A soft cone of light from above onto the stage.</summary>
    private static void DrawSpotlight(UiRect r, Color32 color)
    {
        var c = WorldRenderer.ToRl(color);
        // Same colour with no alpha, so the edges fade out without shifting towards black.
        var clear = new Color(c.R, c.G, c.B, (byte)0);
        float cx = r.Center.X;
        for (int k = 0; k < 5; k++)
        {
            // The base half-width grows from 0.25 to 0.7 of the rectangle's width, so the widest
            // cones pass its sides. Overlapping layers make the middle brightest.
            float spread = 0.18f + k * 0.08f;
            var apexL = new Vector2(cx - r.Width * 0.04f, r.Y);
            var apexR = new Vector2(cx + r.Width * 0.04f, r.Y);
            var baseL = new Vector2(cx - r.Width * spread * 1.4f, r.Bottom);
            var baseR = new Vector2(cx + r.Width * spread * 1.4f, r.Bottom);
            var a = new Color(c.R, c.G, c.B, (byte)(c.A / 3));
            Rlgl.Begin(DrawMode.Triangles);
            // Two triangles form one cone layer. Both run counter-clockwise on screen, the side
            // raylib keeps when culling back faces.
            Vertex(apexL, a); Vertex(baseL, clear); Vertex(baseR, clear);
            Vertex(apexL, a); Vertex(baseR, clear); Vertex(apexR, a);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector2 p, Color c)
    {
        // The colour must be set before the vertex, which takes the current one; differing corner
        // colours make the gradient. Call only between Begin and End.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A round podium seen from a little above: a side band, a gold rim and a lit top.</summary>
    private static void DrawStage(UiRect r, Color32 color)
    {
        var c = new Vector2(r.Center.X, r.Y + r.Height * 0.36f);
        float rx = r.Width / 2, ry = r.Height * 0.3f, depth = r.Height * 0.3f;
        // Painted from back to front: shadow, base, side band, then the top, whose gold ellipse
        // hides the band's straight upper edge.
        Ellipse(c + new Vector2(0, depth + r.Height * 0.08f), rx * 1.04f, ry * 1.05f, new Color32(0, 0, 0, 70));
        Ellipse(c + new Vector2(0, depth), rx, ry, color.Shade(0.55f));
        Raylib.DrawRectangleRec(new Rectangle(c.X - rx, c.Y, rx * 2, depth), WorldRenderer.ToRl(color.Shade(0.7f)));
        // Light stripes on the side band.
        for (int i = -3; i <= 3; i++)
        {
            float x = c.X + i * rx / 3.6f;
            Raylib.DrawRectangleRec(new Rectangle(x - 3, c.Y + depth * 0.25f, 6, depth * 0.5f), new Color(255, 230, 150, 120));
        }
        Ellipse(c, rx, ry, Hud.Gold);
        // Slightly smaller than the gold ellipse beneath, which is left showing as the rim.
        Ellipse(c, rx * 0.95f, ry * 0.9f, color.Shade(1.25f));
        Ellipse(c + new Vector2(0, -ry * 0.08f), rx * 0.7f, ry * 0.62f, Color32.Lerp(color.Shade(1.25f), Color32.White, 0.25f));
    }

    /// <summary>
    /// raylib takes a whole-pixel centre here, so the fraction is dropped; the radii keep theirs.
    /// </summary>
    private static void Ellipse(Vector2 c, float rx, float ry, Color32 color) =>
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, WorldRenderer.ToRl(color));
}
