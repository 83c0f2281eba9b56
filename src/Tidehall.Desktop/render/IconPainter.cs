/*
 * Paints one pictogram per call into whatever raylib is drawing to at that moment, be it the
 * screen or the scratch picture of IconCache. Draw makes a fresh Pen for the place, size and tint,
 * then picks the shapes by kind. Those shapes are layered back to front, so the order of calls
 * within an icon decides what covers what. The Pen turns icon units (centre at 0, 0, y pointing
 * down) into pixels, works out the tinted colours and passes the shapes on to Raylib or UiPainter.
 * Its Rotation is the only state that changes while an icon is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Procedural pictograms built from raylib shapes in a [-1, 1] box. Coloured icons (coin, gem, lock,
/// star, trophy, crown, car, box, tag, shop, upgrade) multiply their own palette by the tint; the rest are
/// drawn in the tint with darker cut-outs.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Shapes may reach a little past the box, but a cell in IconCache ends 1.25 units plus about
    /// two pixels from the centre, and whatever lies beyond is cut from the cached copy. The
    /// farthest here is the Pointer's shadow, whose tip sits at 0.95 + 0.168 + 0.1 = 1.218.
    /// </summary>
    public static void Draw(IconKind kind, float cx, float cy, float size, Color32 tint)
    {
        // Half the size is one unit, so the box from -1 to 1 spans exactly the size asked for: at
        // 40 pixels a unit is 20.
        var g = new Pen(cx, cy, size * 0.5f, tint);
        switch (kind)
        {
            case IconKind.Coin: Coin(g); break;
            case IconKind.Gem: Gem(g); break;
            case IconKind.Lock: Lock(g); break;
            case IconKind.Close: g.Line(-0.58f, -0.58f, 0.58f, 0.58f, 0.3f, g.Main); g.Line(-0.58f, 0.58f, 0.58f, -0.58f, 0.3f, g.Main); break;
            case IconKind.SellMarker: Tag(g); break;
            case IconKind.Car: Car(g); break;
            case IconKind.Box: Box(g); break;
            case IconKind.Auto: Auto(g); break;
            case IconKind.Shop: Shop(g); break;
            case IconKind.Upgrade: Upgrade(g); break;
            case IconKind.Collection: Collection(g); break;
            case IconKind.Menu: for (int i = -1; i <= 1; i++) g.RRect(-0.8f, i * 0.55f - 0.12f, 1.6f, 0.24f, 0.12f, g.Main); break;
            case IconKind.Camera: CameraIcon(g); break;
            case IconKind.FullScreen: FullScreen(g); break;
            case IconKind.Options: Gear(g); break;
            case IconKind.Picture: Picture(g); break;
            case IconKind.Share: Share(g); break;
            case IconKind.Check: g.Line(-0.66f, 0.04f, -0.2f, 0.5f, 0.3f, g.Main); g.Line(-0.2f, 0.5f, 0.7f, -0.5f, 0.3f, g.Main); break;
            case IconKind.Star: Star(g, 0f, 0f, 1f, g.Pal(0xF2A516)); Star(g, 0f, 0.06f, 0.78f, g.Pal(0xFFCB2E)); Star(g, -0.05f, -0.02f, 0.34f, g.Pal(0xFFE58A)); break;
            case IconKind.Plane: Plane(g); break;
            case IconKind.Trophy: Trophy(g); break;
            case IconKind.Crown: Crown(g); break;
            case IconKind.Music: Music(g); break;
            case IconKind.Sound: Sound(g); break;
            case IconKind.Zoom: Zoom(g); break;
            case IconKind.Pointer: Pointer(g); break;
            // A kind added to the enum without a case here throws at its first drawing, not at
            // build time.
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static void Coin(Pen g)
    {
        // The darker disc sits 0.06 lower than the face, so only a thin crescent of it shows below
        // as the coin's edge.
        g.Circle(0, 0.06f, 1f, g.Pal(0xB86E00));
        g.Circle(0, 0, 1f, g.Pal(0xD98F0B));
        g.Circle(0, 0, 0.86f, g.Pal(0xFFC21F));
        g.Ring(0, 0, 0.6f, 0.68f, 0, 360, g.Pal(0xE39A0C));
        g.Circle(0, 0, 0.6f, g.Pal(0xFFD447));
        Star(g, 0, 0.02f, 0.42f, g.Pal(0xF0A514));
        // Angles are in degrees and run clockwise on screen from the right, because y points down:
        // 195 to 255 is the upper left, where the gloss belongs.
        g.Ring(0, 0, 0.72f, 0.8f, 195, 255, g.Pal(0xFFFFFF, 170));
        g.Circle(-0.5f, -0.42f, 0.08f, g.Pal(0xFFFFFF, 200));
    }

    private static void Gem(Pen g)
    {
        // Neighbouring facets share these corner points, so moving one moves the edge of all the
        // facets that meet there and opens no gap between them.
        var tl = g.P(-0.42f, -0.66f); var tr = g.P(0.42f, -0.66f);
        var gl = g.P(-0.96f, -0.2f); var gr = g.P(0.96f, -0.2f);
        var ml = g.P(-0.36f, -0.2f); var mr = g.P(0.36f, -0.2f);
        var b = g.P(0, 0.94f);
        g.Tri(tl, tr, mr, g.Pal(0x9BE4FF)); g.Tri(tl, mr, ml, g.Pal(0x9BE4FF));
        g.Tri(gl, tl, ml, g.Pal(0x5CC4FA));
        g.Tri(tr, gr, mr, g.Pal(0x3FA7F0));
        g.Tri(gl, ml, b, g.Pal(0x2F86E3));
        g.Tri(ml, mr, b, g.Pal(0x1F6ED6));
        g.Tri(mr, gr, b, g.Pal(0x1753B0));
        g.Tri(g.P(-0.3f, -0.6f), g.P(0.02f, -0.6f), g.P(-0.3f, -0.3f), g.Pal(0xFFFFFF, 190));
    }

    private static void Lock(Pen g)
    {
        var steel = g.Pal(0xB9C2CF);
        // The half ring from 180 to 360 degrees is the upper half. The two bars below continue its
        // ends: their x ranges, 0.36 to 0.56 on either side, equal the ring's inner and outer
        // radius, so a change to one needs the other.
        g.Ring(0, -0.3f, 0.36f, 0.56f, 180, 360, steel);
        g.Rect(-0.56f, -0.3f, 0.2f, 0.3f, steel);
        g.Rect(0.36f, -0.3f, 0.2f, 0.3f, steel);
        g.RRect(-0.8f, -0.08f, 1.6f, 1.02f, 0.2f, g.Pal(0xD8930F));
        g.RRect(-0.8f, -0.08f, 1.6f, 0.9f, 0.2f, g.Pal(0xFFC02B));
        g.Circle(0, 0.3f, 0.15f, g.Pal(0x7A4A00));
        g.Poly(g.Pal(0x7A4A00), (-0.08f, 0.34f), (0.08f, 0.34f), (0.11f, 0.62f), (-0.11f, 0.62f));
        g.Rect(-0.64f, 0.02f, 1.28f, 0.08f, g.Pal(0xFFE08A, 200));
    }

    private static void Tag(Pen g)
    {
        // The same outline is drawn twice, the dark one 0.06 lower, which leaves a rim under the
        // lighter face.
        g.Poly(g.Pal(0x26A356), (-0.96f, 0.06f), (-0.46f, -0.56f), (0.92f, -0.56f), (0.92f, 0.68f), (-0.46f, 0.68f));
        g.Poly(g.Pal(0x3CC46A), (-0.96f, 0f), (-0.46f, -0.62f), (0.92f, -0.62f), (0.92f, 0.6f), (-0.46f, 0.6f));
        g.Circle(-0.46f, 0f, 0.13f, g.Pal(0xFFFFFF));
        g.Circle(0.28f, 0f, 0.4f, g.Pal(0xD98F0B));
        g.Circle(0.28f, 0f, 0.33f, g.Pal(0xFFC21F));
        g.Rect(0.22f, -0.19f, 0.12f, 0.38f, g.Pal(0xE39A0C));
    }

    private static void Car(Pen g)
    {
        var body = g.Pal(0xE8453C);
        g.Poly(body, (-0.56f, -0.02f), (-0.32f, -0.56f), (0.3f, -0.56f), (0.6f, -0.02f));
        g.RRect(-0.96f, -0.1f, 1.92f, 0.6f, 0.2f, body);
        g.Rect(-0.96f, 0.26f, 1.92f, 0.1f, g.Pal(0xB8302A));
        var glass = g.Pal(0xCDEBFF);
        g.Poly(glass, (-0.42f, -0.08f), (-0.26f, -0.46f), (-0.04f, -0.46f), (-0.04f, -0.08f));
        g.Poly(glass, (0.04f, -0.08f), (0.04f, -0.46f), (0.25f, -0.46f), (0.46f, -0.08f));
        g.RRect(0.78f, 0.0f, 0.16f, 0.12f, 0.05f, g.Pal(0xFFE36B));
        // The wheels come after the body so that they cover its lower edge.
        foreach (float x in WheelsX)
        {
            g.Circle(x, 0.5f, 0.27f, g.Pal(0x262A33));
            g.Circle(x, 0.5f, 0.12f, g.Pal(0xC8CED8));
        }
    }

    private static void Box(Pen g)
    {
        g.RRect(-0.84f, -0.5f, 1.68f, 1.4f, 0.08f, g.Pal(0xC4854A));
        g.RRect(-0.96f, -0.82f, 1.92f, 0.44f, 0.08f, g.Pal(0xE0A266));
        g.Rect(-0.15f, -0.82f, 0.3f, 1.72f, g.Pal(0xF4D6A2));
        g.Rect(-0.84f, -0.38f, 1.68f, 0.06f, g.Pal(0x9E6634));
    }

    private static void Auto(Pen g)
    {
        // Two arcs of 135 degrees, half a turn apart, leave gaps of 45 degrees. An arrowhead
        // reaches about 28 degrees into its gap (atan of 0.34 / 0.64), so it stops short of the
        // next arc.
        Arrow(g, 200, 335);
        Arrow(g, 20, 155);
        g.Circle(0, 0, 0.16f, g.Main);
    }

    /// <summary>
    /// Draws an arc with a head at its end angle. The head's base lies across the band, 0.3 to each
    /// side of the middle radius 0.64 (halfway between 0.52 and 0.76), and its tip lies 0.34
    /// further along the tangent, in the direction of growing angles.
    /// </summary>
    private static void Arrow(Pen g, float from, float to)
    {
        g.Ring(0, 0, 0.52f, 0.76f, from, to, g.Main);
        float a = to * MathF.PI / 180f, rm = 0.64f;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var p = n * rm;
        g.Tri(g.P(p.X + n.X * 0.3f, p.Y + n.Y * 0.3f), g.P(p.X - n.X * 0.3f, p.Y - n.Y * 0.3f), g.P(p.X + t.X * 0.34f, p.Y + t.Y * 0.34f), g.Main);
    }

    private static void Shop(Pen g)
    {
        g.Rect(-0.8f, -0.36f, 1.6f, 1.26f, g.Pal(0xF7F2E8));
        g.RRect(-0.22f, 0.2f, 0.44f, 0.7f, 0.06f, g.Pal(0x3A7BD5));
        g.RRect(-0.66f, 0.05f, 0.34f, 0.34f, 0.05f, g.Pal(0x9AD3FF));
        g.RRect(0.32f, 0.05f, 0.34f, 0.34f, 0.05f, g.Pal(0x9AD3FF));
        // Five stripes of 0.384 make up the awning's 1.92, from -0.96 to 0.96, red on even and
        // white on odd ones. Each ends in a filled lower half disc (inner radius 0, 0 to 180
        // degrees) as wide as its stripe.
        for (int i = 0; i < 5; i++)
        {
            float x0 = -0.96f + i * 0.384f;
            var c = g.Pal(i % 2 == 0 ? 0xE84B3CU : 0xFFFFFFU);
            g.Rect(x0, -0.82f, 0.384f, 0.42f, c);
            g.Ring(x0 + 0.192f, -0.4f, 0f, 0.192f, 0, 180, c);
        }
    }

    private static void Upgrade(Pen g)
    {
        var dark = g.Pal(0x2C9E3D);
        // The arrow is not convex, yet Poly fills it properly because its fan starts at the tip,
        // from which the corners follow each other in one turning direction. Started at (0.8, 0),
        // the fan would spill out beside the shaft.
        g.Poly(dark, (0, -0.84f), (0.8f, 0f), (0.34f, 0f), (0.34f, 0.94f), (-0.34f, 0.94f), (-0.34f, 0f), (-0.8f, 0f));
        g.Poly(g.Pal(0x52D866), (0, -0.94f), (0.76f, -0.12f), (0.3f, -0.12f), (0.3f, 0.84f), (-0.3f, 0.84f), (-0.3f, -0.12f), (-0.76f, -0.12f));
        g.Poly(g.Pal(0xA8F0B2), (0, -0.8f), (0.1f, -0.7f), (-0.5f, -0.2f), (-0.6f, -0.2f));
    }

    private static void Collection(Pen g)
    {
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the column and i < 2 the upper row. Tile 3 therefore starts
            // at (0.08, 0.08), and its middle, 0.08 + 0.39 = 0.47, is where the star goes.
            float x = i % 2 == 0 ? -0.86f : 0.08f, y = i < 2 ? -0.86f : 0.08f;
            g.RRect(x, y, 0.78f, 0.78f, 0.16f, g.Main);
        }
        Star(g, 0.47f, 0.47f, 0.28f, g.Detail);
    }

    private static void CameraIcon(Pen g)
    {
        g.Poly(g.Main, (-0.4f, -0.4f), (-0.24f, -0.7f), (0.24f, -0.7f), (0.4f, -0.4f));
        g.RRect(-0.96f, -0.5f, 1.92f, 1.26f, 0.22f, g.Main);
        g.Circle(0, 0.12f, 0.44f, g.Detail);
        g.Circle(0, 0.12f, 0.3f, g.Main);
        g.Circle(0.66f, -0.26f, 0.08f, g.Detail);
    }

    /// <summary>A magnifying glass with a plus: the view's zoom.</summary>
    private static void Zoom(Pen g)
    {
        g.Line(0.3f, 0.3f, 0.8f, 0.8f, 0.34f, g.Main);
        g.Ring(-0.2f, -0.2f, 0.48f, 0.7f, 0, 360, g.Main);
        g.Line(-0.46f, -0.2f, 0.06f, -0.2f, 0.16f, g.Main);
        g.Line(-0.2f, -0.46f, -0.2f, 0.06f, 0.16f, g.Main);
    }

    /// <summary>A bold arrow pointing straight down, white on an orange rim with a soft shadow.</summary>
    private static void Pointer(Pen g)
    {
        var shadow = g.Pal(0x000000, 70);
        var rim = g.Pal(0xF07A1A);
        var face = g.Pal(0xFFFFFF);
        // Three passes, back to front: shadow, rim, face. The first two are grown by 0.12, and the
        // shadow is also shifted down by 0.1.
        foreach (var (col, grow, dy) in new[] { (shadow, 0.12f, 0.1f), (rim, 0.12f, 0f), (face, 0f, 0f) })
        {
            // The height grows by one grow, not two, since only the top edge moves up. The shaft's
            // lower end stays at 0.15 + dy, hidden inside the head that begins at or above 0.05 +
            // dy.
            g.RRect(-0.26f - grow, -0.95f - grow + dy, 0.52f + 2 * grow, 1.1f + grow, 0.14f + grow, col);
            g.Poly(col, (-0.8f - grow * 1.6f, 0.05f - grow * 0.7f + dy), (0.8f + grow * 1.6f, 0.05f - grow * 0.7f + dy), (0f, 0.95f + grow * 1.4f + dy));
        }
    }

    private static readonly float[] WheelsX = { -0.5f, 0.52f };
    /// <summary>
    /// Signs that mirror one corner bracket into all four corners.
    /// </summary>
    private static readonly (float, float)[] Corners = { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) };

    private static void FullScreen(Pen g)
    {
        const float a = 0.82f, l = 0.42f, w = 0.2f;
        foreach (var (sx, sy) in Corners)
        {
            // Both arms start at the corner point and run inward by l. For (1, -1) they go from
            // (0.82, -0.82) to (0.40, -0.82) and to (0.82, -0.40); the round caps of Line fill the
            // joint.
            g.Line(sx * a, sy * a, sx * (a - l), sy * a, w, g.Main);
            g.Line(sx * a, sy * a, sx * a, sy * (a - l), w, g.Main);
        }
    }

    private static void Gear(Pen g)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X);
            // Goes r outward along the tooth's direction and w sideways from it, so one set of
            // numbers serves all eight teeth.
            Vector2 Q(float r, float w) => d * r + s * w;
            // A tooth narrows from 0.4 at its root to 0.3 at its tip. The root lies at 0.5, under
            // the disc of radius 0.7 drawn afterwards, so no seam shows.
            var p0 = Q(0.5f, 0.2f); var p1 = Q(0.96f, 0.15f); var p2 = Q(0.96f, -0.15f); var p3 = Q(0.5f, -0.2f);
            g.Poly(g.Main, (p0.X, p0.Y), (p1.X, p1.Y), (p2.X, p2.Y), (p3.X, p3.Y));
        }
        g.Circle(0, 0, 0.7f, g.Main);
        g.Circle(0, 0, 0.28f, g.Detail);
    }

    private static void Picture(Pen g)
    {
        g.RRectOutline(-0.9f, -0.74f, 1.8f, 1.48f, 0.18f, 0.16f, g.Main);
        g.Poly(g.Main, (-0.7f, 0.56f), (-0.22f, -0.1f), (0.1f, 0.32f), (0.3f, 0.08f), (0.7f, 0.56f));
        g.Circle(0.38f, -0.32f, 0.15f, g.Main);
    }

    private static void Share(Pen g)
    {
        g.Line(-0.52f, 0f, 0.5f, -0.58f, 0.14f, g.Main);
        g.Line(-0.52f, 0f, 0.5f, 0.58f, 0.14f, g.Main);
        g.Circle(0.5f, -0.58f, 0.28f, g.Main);
        g.Circle(-0.52f, 0f, 0.28f, g.Main);
        g.Circle(0.5f, 0.58f, 0.28f, g.Main);
    }

    private static void Star(Pen g, float x, float y, float r, Color c)
    {
        var center = g.P(x, y);
        // Ten triangles round the centre join points that alternate between r and 0.45 r, 36
        // degrees apart. Starting at -90 degrees puts the first tip straight up: i = 0 goes from
        // the tip at -90 to the notch at -54, i = 1 from there to the tip at -18.
        for (int i = 0; i < 10; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.PI / 5, a1 = a0 + MathF.PI / 5;
            float r0 = i % 2 == 0 ? r : r * 0.45f, r1 = i % 2 == 0 ? r * 0.45f : r;
            g.Tri(center, g.P(x + MathF.Cos(a0) * r0, y + MathF.Sin(a0) * r0), g.P(x + MathF.Cos(a1) * r1, y + MathF.Sin(a1) * r1), c);
        }
    }

    private static void Plane(Pen g)
    {
        // The plane is laid out pointing up and turned 45 degrees clockwise, which takes its nose
        // from (0, -0.96) to about (0.68, -0.68). Rotation goes back to 0 at the end because it
        // affects whatever the same Pen draws next.
        g.Rotation = MathF.PI / 4;
        g.RRect(-0.15f, -0.96f, 0.3f, 1.84f, 0.15f, g.Main);
        g.Poly(g.Main, (-0.96f, 0.14f), (-0.1f, -0.34f), (0.1f, -0.34f), (0.96f, 0.14f), (0.96f, 0.32f), (0.1f, 0.08f), (-0.1f, 0.08f), (-0.96f, 0.32f));
        g.Poly(g.Main, (-0.42f, 0.86f), (-0.08f, 0.6f), (0.08f, 0.6f), (0.42f, 0.86f), (0.42f, 0.96f), (-0.42f, 0.96f));
        g.Rotation = 0;
    }

    private static void Trophy(Pen g)
    {
        var gold = g.Pal(0xFFC21F);
        var deep = g.Pal(0xD98F0B);
        // The handles are half rings open towards the cup, 90 to 270 being the left half and -90
        // to 90 the right. The cup is drawn over their inner ends.
        g.Ring(-0.6f, -0.46f, 0.15f, 0.27f, 90, 270, deep);
        g.Ring(0.6f, -0.46f, 0.15f, 0.27f, -90, 90, deep);
        g.Poly(gold, (-0.64f, -0.88f), (0.64f, -0.88f), (0.56f, -0.36f), (0.28f, -0.04f), (-0.28f, -0.04f), (-0.56f, -0.36f));
        g.Poly(g.Pal(0xFFE27A), (-0.48f, -0.8f), (-0.3f, -0.8f), (-0.22f, -0.2f), (-0.34f, -0.26f));
        g.Rect(-0.12f, -0.06f, 0.24f, 0.5f, deep);
        g.RRect(-0.44f, 0.42f, 0.88f, 0.2f, 0.06f, gold);
        g.RRect(-0.62f, 0.62f, 1.24f, 0.3f, 0.08f, deep);
        Star(g, 0, -0.5f, 0.22f, g.Pal(0xFFF1B8));
    }

    /// <summary>A king's crown: three points with pearls on a jewelled band (the balance's mark of ten thousand gems).</summary>
    private static void Crown(Pen g)
    {
        var gold = g.Pal(0xFFC21F);
        var deep = g.Pal(0xD98F0B);
        var light = g.Pal(0xFFE27A);
        // Tri takes pixel positions, unlike the Pen's other shapes, so each corner passes through
        // P first.
        g.Tri(g.P(-0.86f, -0.52f), g.P(-0.82f, 0.12f), g.P(-0.18f, 0.12f), gold);
        g.Tri(g.P(0.86f, -0.52f), g.P(0.82f, 0.12f), g.P(0.18f, 0.12f), gold);
        g.Tri(g.P(0, -0.74f), g.P(-0.46f, 0.12f), g.P(0.46f, 0.12f), gold);
        g.Rect(-0.82f, 0.04f, 1.64f, 0.46f, gold);
        g.Tri(g.P(-0.8f, -0.36f), g.P(-0.76f, 0.1f), g.P(-0.58f, 0.1f), light);
        g.RRect(-0.9f, 0.46f, 1.8f, 0.38f, 0.08f, deep);
        g.Circle(-0.86f, -0.56f, 0.14f, light);
        g.Circle(0, -0.8f, 0.15f, light);
        g.Circle(0.86f, -0.56f, 0.14f, light);
        g.Circle(0, 0.65f, 0.13f, g.Pal(0xE8435A));
        g.Circle(-0.52f, 0.65f, 0.1f, g.Pal(0x3FA7F0));
        g.Circle(0.52f, 0.65f, 0.1f, g.Pal(0x3FA7F0));
    }

    private static void Music(Pen g)
    {
        g.Circle(-0.42f, 0.58f, 0.26f, g.Main);
        g.Circle(0.56f, 0.42f, 0.26f, g.Main);
        g.Rect(-0.28f, -0.66f, 0.13f, 1.24f, g.Main);
        g.Rect(0.7f, -0.82f, 0.13f, 1.24f, g.Main);
        // The beam rises to the right and covers the tops of both stems; the right stem starts at
        // -0.82, inside the beam, so it does not stick out.
        g.Poly(g.Main, (-0.28f, -0.66f), (0.83f, -0.94f), (0.83f, -0.66f), (-0.28f, -0.38f));
    }

    private static void Sound(Pen g)
    {
        g.Rect(-0.92f, -0.3f, 0.4f, 0.6f, g.Main);
        g.Poly(g.Main, (-0.55f, -0.3f), (-0.02f, -0.76f), (-0.02f, 0.76f), (-0.55f, 0.3f));
        // Zero degrees points right, so a range even on both sides of it gives waves that open
        // away from the speaker.
        g.Ring(0.02f, 0, 0.32f, 0.46f, -48, 48, g.Main);
        g.Ring(0.02f, 0, 0.6f, 0.74f, -50, 50, g.Main);
    }

    /// <summary>Maps icon units to screen pixels and keeps the tint.</summary>
    private sealed class Pen
    {
        private readonly float _cx, _cy, _u;
        private readonly Color32 _tint;

        public Pen(float cx, float cy, float unit, Color32 tint)
        {
            _cx = cx; _cy = cy; _u = unit; _tint = tint;
            Main = WorldRenderer.ToRl(tint);
            Detail = WorldRenderer.ToRl(tint.Shade(0.5f));
        }

        public Color Main { get; }
        public Color Detail { get; }
        public float Rotation { get; set; }

        /// <summary>
        /// Multiplies a 0xRRGGBB colour and its alpha by the tint, channel by channel, rounding
        /// down. White leaves it as it is; with a tint of (128, 128, 128, 255), 0xFFC21F (255, 194,
        /// 31) becomes (128, 97, 15).
        /// </summary>
        public Color Pal(uint rgb, byte a = 255) => new(
            (byte)((rgb >> 16 & 0xFF) * _tint.r / 255), (byte)((rgb >> 8 & 0xFF) * _tint.g / 255),
            (byte)((rgb & 0xFF) * _tint.b / 255), (byte)(a * _tint.a / 255));

        /// <summary>
        /// Turns the point about the icon's centre first, then scales and moves it, so Rotation
        /// never shifts the icon as a whole. With the centre at x = 100 and a unit of 20, x = 0.5
        /// lands on 110.
        /// </summary>
        public Vector2 P(float x, float y)
        {
            if (Rotation != 0f)
            {
                float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
                (x, y) = (x * c - y * s, x * s + y * c);
            }
            return new Vector2(_cx + x * _u, _cy + y * _u);
        }

        /// <summary>raylib only fills counter-clockwise triangles (as seen on screen), so order them.</summary>
        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
        {
            // With y pointing down, a positive cross product means clockwise on screen. For (0,
            // 0), (10, 0), (0, 10) it is 100, so the last two corners swap places.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, col);
        }

        /// <summary>
        /// Fills a fan from the first point: four points give the triangles 0-1-2 and 0-2-3. The
        /// result matches the outline only if the later points turn round the first in one
        /// direction. One or two points draw nothing, and at least one is needed.
        /// </summary>
        public void Poly(Color col, params (float X, float Y)[] pts)
        {
            var p0 = P(pts[0].X, pts[0].Y);
            for (int i = 1; i + 1 < pts.Length; i++) Tri(p0, P(pts[i].X, pts[i].Y), P(pts[i + 1].X, pts[i + 1].Y), col);
        }

        public void Circle(float x, float y, float r, Color col) => Raylib.DrawCircleSector(P(x, y), r * _u, 0, 360, Segments(r), col);

        public void Ring(float x, float y, float rIn, float rOut, float from, float to, Color col)
        {
            // P turns only the ring's centre, so the angles have to be turned as well, from
            // radians into the degrees raylib expects.
            float rot = Rotation * 180f / MathF.PI;
            Raylib.DrawRing(P(x, y), rIn * _u, rOut * _u, from + rot, to + rot, Segments(rOut), col);
        }

        /// <summary>
        /// Goes through Poly rather than a raylib rectangle so that it follows Rotation.
        /// </summary>
        public void Rect(float x, float y, float w, float h, Color col) =>
            Poly(col, (x, y), (x + w, y), (x + w, y + h), (x, y + h));

        public void RRect(float x, float y, float w, float h, float r, Color col)
        {
            if (Rotation != 0f)
            {
                // Rotated rounded boxes are only used for slim parts: caps plus a body are enough.
                bool tall = h >= w;
                // The caps take half the shorter side as their radius, and r is not used on this
                // path. The Plane's body, 0.3 by 1.84 from y = -0.96, gets caps of 0.15 centred at
                // -0.81 and 0.73, with the body between them.
                float rr = (tall ? w : h) / 2;
                if (tall) { Rect(x, y + rr, w, h - 2 * rr, col); Circle(x + rr, y + rr, rr, col); Circle(x + rr, y + h - rr, rr, col); }
                else { Rect(x + rr, y, w - 2 * rr, h, col); Circle(x + rr, y + rr, rr, col); Circle(x + w - rr, y + rr, rr, col); }
                return;
            }
            var p = P(x, y);
            UiPainter.DrawRounded(p.X, p.Y, w * _u, h * _u, r * _u, col);
        }

        /// <summary>
        /// Meant for a Rotation of 0: only the top left corner goes through P, while the width and
        /// height stay along the screen's axes.
        /// </summary>
        public void RRectOutline(float x, float y, float w, float h, float r, float thick, Color col)
        {
            var p = P(x, y);
            UiPainter.DrawRoundedOutline(p.X, p.Y, w * _u, h * _u, r * _u, thick * _u, col);
        }

        /// <summary>
        /// The discs at both ends carry the line half its thickness past its end points, which is
        /// what closes the joint where two lines share a point, as in the Check.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float thick, Color col)
        {
            var a = P(x0, y0);
            var b = P(x1, y1);
            Raylib.DrawLineEx(a, b, thick * _u, col);
            Raylib.DrawCircleSector(a, thick * _u / 2, 0, 360, Segments(thick), col);
            Raylib.DrawCircleSector(b, thick * _u / 2, 0, 360, Segments(thick), col);
        }

        /// <summary>
        /// More segments for larger radii in pixels, kept between 10 and 48. With a unit of 32, a
        /// radius of 1 gets 38 and one of 0.08 gets the minimum of 10; from 40 pixels on the count
        /// stays at 48.
        /// </summary>
        private int Segments(float r) => Math.Clamp((int)(r * _u * 1.2f), 10, 48);
    }
}
