using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A node of the scene: name, tag, layer, activation, a parent-relative transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>UI layout; set for objects that live on a UI canvas, null for 3D objects.</summary>
    public RectTransform? Rect { get => _rect; set { if (value != _rect) { _rect = value; UiChanges.Note(); } } }
    private RectTransform? _rect;

    /// <summary>Draw order among siblings on a canvas and among root canvases.</summary>
    public int SortOrder { get => _sortOrder; set { if (value != _sortOrder) { _sortOrder = value; UiChanges.Note(); } } }
    private int _sortOrder;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The same list for the platform's per-frame walks (no interface call per element).</summary>
    internal List<SceneObject> ChildList => _children;
    /// <summary>Scratch of a walk over the UI (<see cref="Tooltips"/>): the walk's number when a shown tip lies below, and the rectangle and canvas scale then.</summary>
    internal int WalkMark;
    internal UiRect WalkRect;
    internal float WalkScale;
    public bool Destroyed { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            // Checking this object's own flag is enough, because DestroyTree marks every
            // descendant too.
            return !Destroyed;
        }
    }

    /// <summary>Called after the own active flag changed, with the new value (one owner watches its pooled objects).</summary>
    public Action<SceneObject, bool>? ActiveChanged;

    public void SetActive(bool value)
    {
        // Showing a panel that is already shown still brings it to the top: its menu was opened again.
        if (value) _parent?.RaiseShown(this);
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene.ActivationChanges++;
        // Only what lies on a canvas is walked over: a car or a coin label shown or hidden changes no walk.
        if (OnCanvas) UiChanges.Note();
        ActiveChanged?.Invoke(this, value);
    }

    /// <summary>
    /// A panel shown on a stacking canvas goes on top: it becomes the last child (drawn last, hit
    /// first), and its canvas goes above the other canvases of the same sort order.
    /// </summary>
    private void RaiseShown(SceneObject child)
    {
        var canvas = OwnCanvas;
        if (canvas == null || !canvas.stacksPanels) return;
        if (_children[^1] != child)
        {
            _children.Remove(child);
            _children.Add(child);
            UiChanges.Note();
        }
        canvas.raisedAt = Scene.NextRaise();
    }

    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        Matrix4x4 world = default;
        if (keepWorld) world = WorldMatrix;
        var old = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Scene.Reparented(this, old, parent);
        Scene.ActivationChanges++;
        UiChanges.Note();
        if (keepWorld && Matrix4x4.Decompose(world * (parent != null ? Inverse(parent.WorldMatrix) : Matrix4x4.Identity),
                out var s, out var r, out var t))
        {
            _localScale = s; _localRotation = r; _localPosition = t;
        }
    }

    /// <summary>
    /// With no inverse the identity stands in, so a world value is then used as a local one.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    /// <summary>
    /// Vectors multiply from the left, so scale applies first and translation last: with scale 2
    /// and position (10, 0, 0), local point (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set => _localPosition = _parent == null ? value : Vector3.Transform(value, Inverse(_parent.WorldMatrix));
    }

    public Quaternion rotation
    {
        // The right-hand quaternion acts first: local rotation, then the parent's.
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => _localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Noted(component);
        UiChanges.Note();
        Scene.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Returns the first match in the order added; T may also be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// Searches depth first, this object before its children, and includes inactive objects.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes a component for good (a shop model must neither drive nor be touched).</summary>
    public void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        (OwnCanvas, OwnFlow, OwnImage, OwnTip, HasMask, HasButton) = (null, null, null, null, false, false);
        foreach (var c in _components) Noted(c);
        UiChanges.Note();
        Scene.Unregister(component);
    }

    /// <summary>Notes a component that is now last in the list among the UI parts the per-frame walks ask for.</summary>
    private void Noted(Component component)
    {
        switch (component)
        {
            case UiCanvas canvas: OwnCanvas ??= canvas; break;
            case UiFlow flow: OwnFlow ??= flow; break;
            case UiImage image: OwnImage ??= image; break;
            case UiTooltip tip: OwnTip ??= tip; break;
            case UiMask: HasMask = true; break;
            case UiButton: HasButton = true; break;
        }
    }

    /// <summary>Whether the object's topmost ancestor (or the object itself) is a canvas.</summary>
    private bool OnCanvas
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o.OwnCanvas != null;
        }
    }

    /// <summary>The object's canvas component (its first), or null: what <c>GetComponent&lt;UiCanvas&gt;()</c> finds, without a search.</summary>
    internal UiCanvas? OwnCanvas { get; private set; }

    /// <summary>The first flow row, image and hover help among the components, and whether there is a mask or a button: the UI walks' questions, answered without a search.</summary>
    internal UiFlow? OwnFlow { get; private set; }
    internal UiImage? OwnImage { get; private set; }
    internal UiTooltip? OwnTip { get; private set; }
    internal bool HasMask { get; private set; }
    internal bool HasButton { get; private set; }

    /// <summary>Whether this object is <paramref name="ancestor"/> or lies somewhere under it.</summary>
    public bool IsInside(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Looks through descendants only, finishing one child's subtree before the next sibling; the
    /// name must match exactly.
    /// </summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    internal void DestroyTree()
    {
        Destroyed = true;
        Scene.ActivationChanges++;
        UiChanges.Note();
        foreach (var c in _components) Scene.Unregister(c);
        foreach (var child in _children) child.DestroyTree();
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        Scene.ActivationChanges++;
        UiChanges.Note();
    }

    public override string ToString() => Name;
}
