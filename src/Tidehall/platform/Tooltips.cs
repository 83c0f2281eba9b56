using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Hover help: when the pointer has rested on an element with a <see cref="UiTooltip"/> for
/// <see cref="Delay"/> seconds, a small card with its text opens beside the element: below it, else
/// above, else to a side, always inside the window and never over the element itself (so never over
/// what the pointer points at). A press, the pointer leaving the element, or the element going out of
/// view closes it; after a press the element's tip waits until the pointer has left it. An element drawn over the tipped one (a menu window) hides its tip.
/// </summary>
public sealed class Tooltips : Component
{
    public const float Delay = 0.5f;
    public const float MaxWidth = 380f, Padding = 12f, Gap = 10f, Margin = 8f;

    /// <summary>The card (its own canvas's child) and its text, which the scene builds.</summary>
    public SceneObject Card = null!;
    public UiText Label = null!;

    public UiTooltip? Hovered { get; private set; }
    public UiTooltip? Shown { get; private set; }
    /// <summary>The element's rectangle and the card's, in canvas units, while a tip is shown.</summary>
    public UiRect TargetRect { get; private set; }
    public UiRect CardRect { get; private set; }

    private float _rested;
    private UiTooltip? _pressed;
    private UiTooltip? _found;
    private UiRect _foundRect;
    private bool _covered;
    private Vector2 _probe;

    public override bool WantsUpdate => true;
    public override int UpdateOrder => 9;

    public override void Update()
    {
        var input = scene.Input;
        var over = Find(input.pointerPosition, out var rect);
        // A pressed element's tip waits until the pointer has left it: a click is not a question.
        if (input.pointerDown || input.pointerHeld) _pressed = over;
        else if (over != _pressed) _pressed = null;
        if (over != Hovered)
        {
            Hovered = over;
            _rested = 0;
            Hide();
        }
        if (Hovered == null || Hovered == _pressed) { Hide(); return; }
        _rested += scene.smoothDeltaTime;
        if (Shown == null && _rested >= Delay) Show(Hovered, rect);
    }

    private void Hide()
    {
        if (Shown == null) return;
        Shown = null;
        Card.SetActive(false);
    }

    private void Show(UiTooltip tip, UiRect target)
    {
        var text = tip.text();
        if (text.Length == 0) return;
        float scale = CanvasScale();
        var canvas = new UiRect(0, 0, scene.Platform.ScreenWidth / scale, scene.Platform.ScreenHeight / scale);
        var size = CardSize(text, Label.fontSize, MathF.Min(MaxWidth, canvas.Width - 2 * Margin));
        var card = Place(target, size, canvas);
        Label.text = text;
        Card.Rect = RectTransform.At(Vector2.Zero, new Vector2(card.X, card.Y), new Vector2(card.Width, card.Height), Vector2.Zero);
        Card.SetActive(true);
        Shown = tip;
        TargetRect = target;
        CardRect = card;
    }

    private float CanvasScale() =>
        UiLayout.CanvasOf(Card)!.ScaleFor(scene.Platform.ScreenWidth, scene.Platform.ScreenHeight);

    /// <summary>
    /// The card's place for an element's rectangle: toward the middle of the window, so it covers open
    /// ground rather than the controls along the edges: beside a small element at a side edge (the menu
    /// column, the corner buttons), else below an element in the upper half and above one in the lower
    /// half; moved inside the window; the first place that lies inside the window clear of the element,
    /// trying the other sides after.
    /// </summary>
    public static UiRect Place(UiRect target, Vector2 size, UiRect canvas)
    {
        float ClampX(float x) => Math.Clamp(x, canvas.X + Margin, MathF.Max(canvas.X + Margin, canvas.Right - Margin - size.X));
        float ClampY(float y) => Math.Clamp(y, canvas.Y + Margin, MathF.Max(canvas.Y + Margin, canvas.Bottom - Margin - size.Y));
        var c = target.Center;
        var below = new UiRect(ClampX(c.X - size.X / 2), target.Bottom + Gap, size.X, size.Y);
        var above = new UiRect(ClampX(c.X - size.X / 2), target.Y - Gap - size.Y, size.X, size.Y);
        var right = new UiRect(target.Right + Gap, ClampY(c.Y - size.Y / 2), size.X, size.Y);
        var left = new UiRect(target.X - Gap - size.X, ClampY(c.Y - size.Y / 2), size.X, size.Y);
        bool lower = c.Y > canvas.Center.Y, rightHalf = c.X > canvas.Center.X;
        var (v1, v2) = lower ? (above, below) : (below, above);
        var (h1, h2) = rightHalf ? (left, right) : (right, left);
        bool atSide = target.Width < 150 && (c.X < canvas.X + canvas.Width * 0.25f || c.X > canvas.Right - canvas.Width * 0.25f);
        Span<UiRect> tries = stackalloc UiRect[4];
        if (atSide) { tries[0] = h1; tries[1] = v1; tries[2] = v2; tries[3] = h2; }
        else { tries[0] = v1; tries[1] = h1; tries[2] = h2; tries[3] = v2; }
        foreach (var r in tries)
            if (r.X >= canvas.X && r.Y >= canvas.Y && r.Right <= canvas.Right && r.Bottom <= canvas.Bottom && !Overlaps(r, target))
                return r;
        // No side has room (a tiny window): the corner farthest from the element.
        float x = c.X < canvas.Center.X ? canvas.Right - Margin - size.X : canvas.X + Margin;
        float y = c.Y < canvas.Center.Y ? canvas.Bottom - Margin - size.Y : canvas.Y + Margin;
        return new UiRect(x, y, size.X, size.Y);
    }

    public static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The card's size for a text: the lines it breaks into within <paramref name="maxWidth"/>, each character
    /// counted as wide as it reads (a CJK or Hangul character a full em, others a little over half).
    /// </summary>
    public static Vector2 CardSize(string text, float fontSize, float maxWidth)
    {
        float room = maxWidth - 2 * Padding, widest = 0, line = 0, word = 0;
        int lines = 1;
        foreach (var ch in text)
        {
            float w = Advance(ch) * fontSize;
            bool breakable = ch == ' ' || w >= fontSize;
            if (ch == ' ')
            {
                line += word + w;
                word = 0;
                continue;
            }
            word += w;
            if (line + word > room && line > 0) { widest = MathF.Max(widest, line); line = 0; lines++; }
            if (breakable) { line += word; word = 0; }
        }
        line += word;
        widest = MathF.Max(widest, MathF.Min(line, room));
        // Some slack over the estimate, and lines of even length rather than a last word alone.
        float total = 0;
        foreach (var ch in text) total += Advance(ch) * fontSize;
        float width = MathF.Max(widest, total / lines) * 1.12f;
        return new Vector2(MathF.Min(maxWidth, width + 2 * Padding), lines * fontSize * 1.3f + 2 * Padding - fontSize * 0.3f);
    }

    private static float Advance(char c) =>
        c >= 0x1100 && (c <= 0x11FF || c >= 0x2E80 && c <= 0xA4CF || c >= 0xAC00 && c <= 0xD7A3 || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFF60)
            ? 1f : c is >= 'A' and <= 'Z' or 'm' or 'w' or 'M' or 'W' ? 0.68f : 0.56f;

    /// <summary>The tipped element under a screen point, unless something that takes presses is drawn over it.</summary>
    private UiTooltip? Find(Vector2 screenPoint, out UiRect rect)
    {
        int w = scene.Platform.ScreenWidth, h = scene.Platform.ScreenHeight;
        // The same point over the same UI in the same window finds the same.
        long changes = UiChanges.Count;
        if (changes == _lastChanges && screenPoint == _lastPoint && w == _lastW && h == _lastH)
        {
            rect = _lastRect;
            return _lastFound;
        }
        var found = Look(screenPoint, w, h, out rect);
        (_lastChanges, _lastPoint, _lastW, _lastH, _lastFound, _lastRect) = (changes, screenPoint, w, h, found, rect);
        return found;
    }

    private long _lastChanges = -1;
    private Vector2 _lastPoint;
    private int _lastW, _lastH;
    private UiTooltip? _lastFound;
    private UiRect _lastRect;

    private UiTooltip? Look(Vector2 screenPoint, int w, int h, out UiRect rect)
    {
        _found = null;
        _covered = false;
        // Only an element with a tip can be found: while none lies under the point, the walk of
        // every canvas below would find nothing, and most frames it is so.
        if (!AnyTipUnder(screenPoint, w, h))
        {
            rect = _foundRect;
            return null;
        }
        var canvases = UiLayout.Canvases(scene);
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvasObj = canvases[c];
            if (canvasObj == Card.Parent) continue;
            float s = canvasObj.OwnCanvas!.ScaleFor(w, h);
            _probe = screenPoint / s;
            var root = new UiRect(0, 0, w / s, h / s);
            Walk(canvasObj, root, root, null);
        }
        rect = _foundRect;
        return _covered ? null : _found;
    }

    private int _walk;
    private int _tipW, _tipH;

    /// <summary>
    /// Whether some shown element with a tip has its rectangle (laid out as <see cref="Walk"/> lays it
    /// out, clipping aside) over the point: when not, the walk cannot find a tip. Marks every object
    /// above a shown tip with this walk's number, so that the walk passes over the rest until it has
    /// found one (what holds no tip can neither be found nor cover a tip found before it).
    /// </summary>
    private bool AnyTipUnder(Vector2 screenPoint, int w, int h)
    {
        _walk++;
        (_tipW, _tipH) = (w, h);
        bool any = false;
        var tips = scene.TooltipElements;
        for (int t = 0; t < tips.Count; t++)
        {
            var obj = tips[t].gameObject;
            if (!Laid(obj)) continue;
            if (!any && obj.WalkRect.Contains(screenPoint / obj.WalkScale)) any = true;
        }
        return any;
    }

    /// <summary>
    /// Lays out an object and those above it as the walk does (each once a walk), marking them;
    /// false when it is not shown or not on a canvas the walk visits.
    /// </summary>
    private bool Laid(SceneObject obj)
    {
        if (obj.WalkMark == _walk) return true;
        if (!obj.activeSelf) return false;
        var parent = obj.Parent;
        if (parent == null)
        {
            if (obj == Card.Parent || obj.OwnCanvas is not { } canvas) return false;
            float scale = canvas.ScaleFor(_tipW, _tipH);
            obj.WalkScale = scale;
            obj.WalkRect = new UiRect(0, 0, _tipW / scale, _tipH / scale);
        }
        else
        {
            if (!Laid(parent)) return false;
            obj.WalkScale = parent.WalkScale;
            obj.WalkRect = obj.Rect == null ? parent.WalkRect : obj.Rect.Resolve(parent.WalkRect);
        }
        obj.WalkMark = _walk;
        return true;
    }

    private void Walk(SceneObject obj, in UiRect parentRect, in UiRect clip, UiTooltip? within)
    {
        bool laid = obj.WalkMark == _walk;
        if (!obj.activeSelf || _found == null && !laid) return;
        // What lies above a tip was laid out already this walk, the same way.
        var rect = laid ? obj.WalkRect : obj.Parent == null || obj.Rect == null ? parentRect : obj.Rect.Resolve(parentRect);
        bool inside = rect.Contains(_probe) && clip.Contains(_probe);
        var tip = obj.OwnTip;
        if (inside && tip != null) { _found = tip; _foundRect = rect; _covered = false; within = tip; }
        else if (inside && _found != null && within != _found && TakesPresses(obj)) _covered = true;
        var childClip = obj.HasMask ? clip.Intersect(rect) : clip;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], rect, childClip, within);
    }

    private static bool TakesPresses(SceneObject obj) =>
        obj.OwnImage is { raycastTarget: true } || obj.HasButton;
}
