using System.Collections;
using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Owns the objects and components of one launch and runs its frames. Nothing advances while paused.
/// </summary>
public sealed class Scene
{
    /// <summary>Yield this from a routine to resume after the current frame's updates.</summary>
    public static readonly object EndOfFrame = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updating = new();
    private readonly List<Component> _pending = new();
    private readonly List<Component> _all = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<UiTooltip> _tooltips = new();
    private readonly List<Delayed> _delayed = new();
    private readonly List<Delayed> _dueNow = new(16);
    private readonly List<IEnumerator> _routines = new();
    private readonly List<IEnumerator> _endOfFrame = new();
    private readonly List<IEnumerator> _routineScratch = new();
    private long _sequence;
    private long _raise;
    private bool _started;
    private Task? _holdTask;
    private Action<Task>? _holdDone;

    public Scene(IPlatform platform)
    {
        Platform = platform;
        Random = new GameRandom(platform.RandomSeed);
        EventSystem = new EventSystem(this);
    }

    public IPlatform Platform { get; }
    public GameRandom Random { get; }
    public EventSystem EventSystem { get; }
    public Input Input => Platform.Input;

    /// <summary>The frame time of the frame being run (the host passes its smoothed frame time).</summary>
    public float smoothDeltaTime { get; private set; }

    /// <summary>Seconds of play since the scene started, paused time excluded.</summary>
    public double time { get; private set; }

    public long FrameCount { get; private set; }
    public bool Paused { get; private set; }
    public bool QuitDelivered { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    internal List<SceneObject> RootList => _roots;

    /// <summary>The shown canvases in draw order as <see cref="UiLayout.Canvases(Scene)"/> last made them, and the UI's change count then.</summary>
    internal readonly List<SceneObject> ShownCanvases = new();
    internal long ShownCanvasesAt = -1;
    public IReadOnlyList<BoxCollider> Colliders => _colliders;
    /// <summary>Every hover help attached to an object of the scene, shown or not.</summary>
    public IReadOnlyList<UiTooltip> TooltipElements => _tooltips;
    public IReadOnlyList<Component> AllComponents => _all;

    /// <summary>The camera the world is drawn through; the scene wiring sets it.</summary>
    public Camera? MainCamera { get; set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.SetParent(parent);
        else _roots.Add(o);
        UiChanges.Note();
        return o;
    }

    /// <summary>Builds a fresh object tree from the template's recipe at the given place; the clone is shown.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var root = template.Build(this, parent);
        root.position = position;
        root.rotation = rotation;
        root.SetActive(true);
        return root;
    }

    public void Destroy(SceneObject obj)
    {
        obj.DestroyTree();
        if (obj.Parent == null) _roots.Remove(obj);
        else obj.DetachFromParent();
        UiChanges.Note();
    }

    internal long NextRaise() => ++_raise;

    internal void Reparented(SceneObject obj, SceneObject? oldParent, SceneObject? newParent)
    {
        if (oldParent == null && newParent != null) _roots.Remove(obj);
        else if (oldParent != null && newParent == null) _roots.Add(obj);
    }

    internal void Register(Component c)
    {
        c.Sequence = _sequence++;
        _all.Add(c);
        if (c is BoxCollider box) _colliders.Add(box);
        else if (c is UiTooltip tip) _tooltips.Add(tip);
        if (c.WantsUpdate) _pending.Add(c);
    }

    internal void Unregister(Component c)
    {
        _all.Remove(c);
        if (c is BoxCollider box) _colliders.Remove(box);
        else if (c is UiTooltip tip) _tooltips.Remove(tip);
        if (_updating.Remove(c)) ActivationChanges++;
        _pending.Remove(c);
    }

    /// <summary>Runs every scene-start routine once.</summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException("scene already started");
        _started = true;
        MergePending();
        // Components created while others start (clones) are started on their first frame.
        var snapshot = _all.ToArray();
        Array.Sort(snapshot, CompareOrder);
        foreach (var c in snapshot)
        {
            if (c.Started) continue;
            c.Started = true;
            c.Start();
        }
    }

    /// <summary>Runs one frame with <paramref name="dt"/> as the smoothed frame time.</summary>
    public void Step(float dt)
    {
        if (!_started) throw new InvalidOperationException("scene not started");
        if (Paused || QuitDelivered) return;
        if (_holdTask != null)
        {
            if (!_holdTask.IsCompleted)
            {
                // Held: the game stands still and input is dropped, while the host keeps drawing.
                Input.EndFrame();
                return;
            }
            var (task, done) = (_holdTask, _holdDone!);
            (_holdTask, _holdDone) = (null, null);
            done(task);
        }
        Platform.MainThread.RunPosted();
        smoothDeltaTime = dt;
        time += dt;
        FrameCount++;
        MergePending();
        RunDelayed(dt);
        RunRoutines(_routines);
        EventSystem.Process();
        if (_shownAt != ActivationChanges) NoteShown();
        for (int i = 0; i < _updating.Count; i++)
        {
            // While nothing was shown, hidden, moved, destroyed, added or removed, the components that
            // are hidden now are those that were when the list was made: they are passed over
            // unvisited, and those it lists as shown are shown.
            bool noted = _shownAt == ActivationChanges;
            if (noted && (i = _nextShown[i]) >= _updating.Count) break;
            var c = _updating[i];
            if (!noted && !c.gameObject.activeInHierarchy) continue;
            if (!c.Started) { c.Started = true; c.Start(); }
            c.Update();
        }
        RunRoutines(_endOfFrame);
        Input.EndFrame();
    }

    /// <summary>A count that moves whenever an object's activity in the hierarchy may have changed (shown, hidden, moved, destroyed) or a component joined or left the updating list.</summary>
    internal long ActivationChanges;

    private int[] _nextShown = Array.Empty<int>();
    private long _shownAt = -1;

    /// <summary>For each place in the updating list, the first place at or after it whose object is active in the hierarchy now.</summary>
    private void NoteShown()
    {
        int n = _updating.Count;
        if (_nextShown.Length < n + 1) _nextShown = new int[n + 1];
        int next = n;
        _nextShown[n] = n;
        for (int j = n - 1; j >= 0; j--)
        {
            if (_updating[j].gameObject.activeInHierarchy) next = j;
            _nextShown[j] = next;
        }
        _shownAt = ActivationChanges;
    }

    /// <summary>Whether the game stands still waiting for outside work (<see cref="Hold"/>).</summary>
    public bool Held => _holdTask != null;

    /// <summary>
    /// Stops the game until <paramref name="task"/> (running off the main thread) has finished, then runs
    /// <paramref name="done"/> on the main thread at the start of the next frame. Frames until then
    /// advance nothing, so the game waits as if blocked while the window keeps drawing.
    /// </summary>
    public void Hold(Task task, Action<Task> done)
    {
        if (_holdTask != null) throw new InvalidOperationException("the scene is already held");
        (_holdTask, _holdDone) = (task, done);
    }

    /// <summary>Delivers the application's pause or resume notification.</summary>
    public void Pause(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        foreach (var c in _all.ToArray()) c.OnApplicationPause(paused);
    }

    /// <summary>Delivers the application's quit notification (once).</summary>
    public void Quit()
    {
        if (QuitDelivered) return;
        QuitDelivered = true;
        foreach (var c in _all.ToArray()) c.OnApplicationQuit();
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Physics.Raycast(_colliders, ray, out hit);

    internal void Schedule(Action action, float seconds) => _delayed.Add(new Delayed(action, seconds));

    internal void StartRoutine(IEnumerator routine)
    {
        // Runs up to its first yield at once, like a started routine does.
        Advance(routine);
    }

    private void Advance(IEnumerator routine)
    {
        if (!routine.MoveNext()) return;
        if (ReferenceEquals(routine.Current, EndOfFrame)) _endOfFrame.Add(routine);
        else _routines.Add(routine);
    }

    private void RunRoutines(List<IEnumerator> list)
    {
        if (list.Count == 0) return;
        _routineScratch.Clear();
        _routineScratch.AddRange(list);
        list.Clear();
        foreach (var r in _routineScratch) Advance(r);
        _routineScratch.Clear();
    }

    private void RunDelayed(float dt)
    {
        if (_delayed.Count == 0) return;
        _dueNow.Clear();
        for (int i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            d.Left -= dt;
            if (d.Left <= 0) { _dueNow.Add(d); _delayed.RemoveAt(i); i--; }
            else _delayed[i] = d;
        }
        foreach (var d in _dueNow) d.Action();
        _dueNow.Clear();
    }

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        foreach (var c in _pending)
        {
            int index = _updating.BinarySearch(c, OrderComparer.Instance);
            _updating.Insert(index < 0 ? ~index : index, c);
        }
        _pending.Clear();
        ActivationChanges++;
    }

    private static int CompareOrder(Component a, Component b)
    {
        int order = a.UpdateOrder.CompareTo(b.UpdateOrder);
        return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
    }

    private sealed class OrderComparer : IComparer<Component>
    {
        public static readonly OrderComparer Instance = new();
        public int Compare(Component? a, Component? b) => CompareOrder(a!, b!);
    }

    /// <summary>
    /// Uses the list of delayed actions once, so the runtime compiles its code for them now (a host
    /// calls it on another thread before the first frame) rather than in the first frame.
    /// </summary>
    public static void WarmUp() => CollectionUse.ListOf(new Delayed(() => { }, 0));

    private struct Delayed
    {
        public Delayed(Action action, float left) { Action = action; Left = left; }
        public Action Action;
        public float Left;
    }
}
