namespace Tidehall.Desktop.Render;

/// <summary>
/// Which elements of the menus and the HUD a frame draws again, and which dirty rectangles go back
/// to the scenery picture first, when the screen keeps the last frame. In: this frame's and the last
/// frame's element stamps (in walking order, each with the box its pixels cover) and where the
/// world of both frames lies. Out: the elements to redraw (those that would look otherwise, those
/// the world reaches under, and, as each of those is restored to the scenery under it, every
/// element overlapping it in turn) and the rectangles to restore. The others stay on the screen.
/// </summary>
public sealed class UiRedrawPlan
{
    /// <summary>What one more rectangle costs, in pixels copied: a copy call against a plain memory copy.</summary>
    public const long RestoreSlack = 4_000;

    private List<UiStamp> _stamps = new(128), _stampsBefore = new(128);
    private List<PixelRect> _boxes = new(128), _boxesBefore = new(128);
    private readonly List<bool> _redraw = new(128);
    private readonly ScreenDamage _redrawn = new();
    private ScreenDamage _worldAhead = new(), _worldBefore = new();

    /// <summary>Starts this frame's list of elements; the list so far becomes the last frame's.</summary>
    public void BeginFrame()
    {
        (_stamps, _stampsBefore) = (_stampsBefore, _stamps);
        (_boxes, _boxesBefore) = (_boxesBefore, _boxes);
        _stamps.Clear();
        _boxes.Clear();
    }

    /// <summary>The next element in walking order, with the box its pixels cover.</summary>
    public void Add(in UiStamp stamp, PixelRect box)
    {
        _stamps.Add(stamp);
        _boxes.Add(box);
    }

    /// <summary>Elements this frame.</summary>
    public int Count => _stamps.Count;

    /// <summary>Elements the plan draws again.</summary>
    public int RedrawCount { get; private set; }

    /// <summary>True when element <paramref name="index"/> (in walking order) is drawn again.</summary>
    public bool Redraws(int index) => _redraw[index];

    /// <summary>
    /// Plans the frame. <paramref name="worldAhead"/>: where this frame's world will draw;
    /// <paramref name="worldBefore"/>: where the last frame's did; <paramref name="shown"/>: where the
    /// menus on the screen lie. False: every element is drawn (they are not the same elements as the
    /// last frame's, or the screen does not hold the last frame).
    /// </summary>
    public bool Plan(int width, int height, ScreenDamage worldAhead, ScreenDamage worldBefore, ScreenDamage shown)
    {
        int n = _stamps.Count;
        if (worldAhead.All || n != _stampsBefore.Count) return false;
        if (shown.Width != width || shown.Height != height || shown.All || worldBefore.Width != width) return false;
        _worldAhead = worldAhead;
        _worldBefore = worldBefore;
        _redraw.Clear();
        _redrawn.Reset(width, height);
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(_stamps[i].Element, _stampsBefore[i].Element)) return false;
            bool changed = _stamps[i] != _stampsBefore[i];
            _redraw.Add(changed);
            if (changed) RedrawAt(i);
        }
        Spread();
        return true;
    }

    /// <summary>
    /// The dirty rectangles that go back from the scenery picture before drawing: the last frame's
    /// world and the elements drawn again (all that shows of the menus when <paramref name="planned"/>
    /// is false), joined where that is cheaper. A joined rectangle also covers a little that was not
    /// marked: an element left on the screen that it reaches is drawn again too.
    /// </summary>
    public void PlanRestore(bool planned, ScreenDamage worldBefore, ScreenDamage shown, ScreenDamage restored, List<PixelRect> restore)
    {
        while (true)
        {
            restored.CopyFrom(worldBefore);
            restored.UnionWith(planned ? _redrawn : shown);
            restored.Rects(restore, RestoreSlack);
            if (!planned) return;
            bool grew = false;
            for (int i = 0; i < _redraw.Count; i++)
            {
                if (_redraw[i] || !Overlaps(restore, _boxes[i])) continue;
                _redraw[i] = true;
                RedrawAt(i);
                grew = true;
            }
            if (!grew) return;
            Spread();
        }
    }

    /// <summary>Until nothing more joins: an element under the world, or touching a part that goes back, goes back whole too.</summary>
    private void Spread()
    {
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < _redraw.Count; i++)
            {
                if (_redraw[i]) continue;
                var b = _boxes[i];
                if (!_redrawn.Touches(b) && !_worldAhead.Touches(b) && !_worldBefore.Touches(b)) continue;
                _redraw[i] = true;
                RedrawAt(i);
                grew = true;
            }
        }
        RedrawCount = 0;
        foreach (bool r in _redraw) if (r) RedrawCount++;
    }

    private static bool Overlaps(List<PixelRect> rects, PixelRect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return false;
        foreach (var r in rects)
            if (r.X < b.Right && b.X < r.Right && r.Y < b.Bottom && b.Y < r.Bottom) return true;
        return false;
    }

    /// <summary>Both where the element draws now and where it drew in the last frame go back.</summary>
    private void RedrawAt(int i)
    {
        _redrawn.Add(_boxes[i]);
        _redrawn.Add(_boxesBefore[i]);
    }
}
