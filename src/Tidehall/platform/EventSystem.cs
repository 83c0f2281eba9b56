using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Delivers pointer presses to the UI: answers whether the pointer is over a UI element and clicks
/// the topmost button when a press is released over it without dragging.
/// </summary>
public sealed class EventSystem
{
    private const float DragThreshold = 12f;
    private readonly Scene _scene;
    private UiButton? _pressedButton;
    private IUiPointerHandler? _dragTarget;
    private Vector2 _pressPoint;
    private Vector2 _lastPoint;
    private bool _dragging;
    private UiButton? _hovered;
    // Whether this frame's press landed on the UI, decided before any click handler changed the UI.
    private bool _pressOverUi;
    private long _pressFrame = -1;

    // Working fields of one hit test.
    private SceneObject? _hitObject;
    private Vector2 _probe;
    private float _scale;
    private float _hitScale = 1f;
    private float _pressScale = 1f;

    private InputField? _focusedField;
    private readonly List<IKeyboardHolder> _keyboardHolders = new();

    public EventSystem(Scene scene) => _scene = scene;

    /// <summary>
    /// The text field that has the keyboard, or null. A focused field that is hidden does not count:
    /// it takes no keys until it is shown again.
    /// </summary>
    public InputField? FocusedField =>
        _focusedField != null && _focusedField.isFocused && _focusedField.gameObject.activeInHierarchy ? _focusedField : null;

    /// <summary>Gives the keyboard to a field; the field that had it ends its edit, so one field types at a time.</summary>
    internal void Focus(InputField field)
    {
        var previous = _focusedField;
        _focusedField = field;
        if (previous != null && previous != field) previous.DeactivateInputField();
    }

    internal void Unfocus(InputField field)
    {
        if (_focusedField == field) _focusedField = null;
    }

    /// <summary>The one that keeps the keyboard now (the last to take it whose panel is in view), or null.</summary>
    public IKeyboardHolder? KeyboardHolder
    {
        get
        {
            for (int i = _keyboardHolders.Count - 1; i >= 0; i--)
                if (_keyboardHolders[i].Panel is not { } panel || panel.activeInHierarchy) return _keyboardHolders[i];
            return null;
        }
    }

    /// <summary>Takes the keyboard from the game until <see cref="ReleaseKeyboard"/>.</summary>
    public void HoldKeyboard(IKeyboardHolder holder)
    {
        if (!_keyboardHolders.Contains(holder)) _keyboardHolders.Add(holder);
    }

    public void ReleaseKeyboard(IKeyboardHolder holder) => _keyboardHolders.Remove(holder);

    /// <summary>Whether the primary pointer is over an element that takes presses.</summary>
    public bool IsPointerOverGameObject() =>
        _scene.Input.pointerDown && _pressFrame == _scene.FrameCount ? _pressOverUi : HitTest(_scene.Input.pointerPosition) != null;

    /// <summary>The topmost element under a screen point that takes presses, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        _hitObject = null;
        _probe = screenPoint;
        int w = _scene.Platform.ScreenWidth, h = _scene.Platform.ScreenHeight;
        var canvases = UiLayout.Canvases(_scene);
        // The topmost element is the last one in draw order: looked for from the top down (the last
        // canvas first, the last child before its siblings and before its parent), the first found is it.
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvasObj = canvases[c];
            var canvas = canvasObj.OwnCanvas!;
            _scale = canvas.ScaleFor(w, h);
            var root = new UiRect(0, 0, w / _scale, h / _scale);
            if (Walk(canvasObj, root, root)) break;
        }
        return _hitObject;
    }

    public static UiButton? ButtonOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var b = o.GetComponent<UiButton>();
            if (b != null) return b;
        }
        return null;
    }

    private static IUiPointerHandler? HandlerOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IUiPointerHandler h) return h;
        }
        return null;
    }

    private bool Walk(SceneObject obj, in UiRect parentRect, in UiRect clip)
    {
        if (!obj.activeSelf) return false;
        return WalkAt(obj, obj.Parent == null || obj.Rect == null ? parentRect : obj.Rect.Resolve(parentRect), clip);
    }

    /// <summary>
    /// An element at a rectangle already laid out (by its anchors or by a flow row), as the renderer
    /// draws it: whether it or something drawn over it within it takes the press at the probe.
    /// </summary>
    private bool WalkAt(SceneObject obj, UiRect rect, in UiRect clip)
    {
        var p = _probe / _scale;
        // Nothing clipped to a rectangle the point lies outside can be under it.
        if (!clip.Contains(p)) return false;
        var flow = obj.OwnFlow;
        int start = _flow.Count;
        if (flow != null) rect = UiLayout.Flow(obj, flow, rect, _scale, _scene.Platform.TextMeasure, _flow);
        var childClip = obj.HasMask ? clip.Intersect(rect) : clip;
        if (flow != null)
        {
            bool found = false;
            for (int i = _flow.Count - 1; i >= start && !found; i--) found = WalkAt(_flow[i].Child, UiLayout.Placed(_flow[i], rect), childClip);
            _flow.RemoveRange(start, _flow.Count - start);
            if (found) return true;
        }
        else
        {
            var children = obj.ChildList;
            for (int i = children.Count - 1; i >= 0; i--)
                if (Walk(children[i], rect, childClip)) return true;
        }
        if (!rect.Contains(p) || !TakesPresses(obj)) return false;
        _hitObject = obj;
        _hitScale = _scale;
        return true;
    }

    /// <summary>Placed children of the flow rows being walked; a nested row appends after its parent's and takes its part back.</summary>
    private readonly List<UiLayout.FlowPlace> _flow = new();

    /// <summary>
    /// An image that is a raycast target takes presses, and so does a button, unless the button's own
    /// image is set not to (a button drawn only to show something, like a hint card, lets presses through).
    /// </summary>
    private static bool TakesPresses(SceneObject obj) => obj.OwnImage is { } image ? image.raycastTarget : obj.HasButton;

    internal void Process()
    {
        var input = _scene.Input;
        if (KeyboardHolder is { } holder)
        {
            // The frame's keys end here: the back key goes to the holder, nothing to the game but the
            // holder's own keys, and a text field inside the holder's panel keeps its typing.
            bool back = input.GetKeyDown(Key.Escape);
            var field = FocusedField;
            bool typing = field != null && holder.Panel is { } panel && field.gameObject.IsInside(panel);
            input.ConsumeKeys(k => k != Key.Escape && (typing || holder.Passes(k)), typing);
            if (back) holder.OnBackKey();
        }
        var point = input.pointerPosition;
        // What the hover found is what a press at the same point finds, as long as nothing ran in between.
        SceneObject? hoverHit = null;
        bool hoverHitHolds = false;
        if (point != _lastHoverPoint || input.pointerDown || input.pointerUp)
        {
            hoverHit = UpdateHover(point);
            hoverHitHolds = true;
        }
        ProcessPresses(input, point, hoverHitHolds, hoverHit);
    }

    private Vector2 _lastHoverPoint = new(float.NaN);

    private SceneObject? UpdateHover(Vector2 point)
    {
        _lastHoverPoint = point;
        var hit = HitTest(point);
        var hover = ButtonOf(hit);
        if (hover != _hovered)
        {
            if (_hovered != null) _hovered.hovered = false;
            if (hover != null) hover.hovered = true;
            _hovered = hover;
        }
        return hit;
    }

    private void ProcessPresses(Input input, Vector2 point, bool hoverHitHolds, SceneObject? hoverHit)
    {
        if (input.wheel != 0)
        {
            HandlerOf(HitTest(point))?.OnWheel(input.wheel);
            hoverHitHolds = false;
        }
        if (input.pointerDown)
        {
            var hit = hoverHitHolds ? hoverHit : HitTest(point);
            _pressOverUi = hit != null;
            _pressFrame = _scene.FrameCount;
            _pressedButton = ButtonOf(hit);
            if (_pressedButton != null) _pressedButton.pressed = true;
            _dragTarget = HandlerOf(hit);
            _pressPoint = _lastPoint = point;
            _dragging = false;
            _pressScale = _hitScale;
            _dragTarget?.OnPointerDown(point / _pressScale);
        }
        else if (input.pointerHeld && (_dragTarget != null || _pressedButton != null))
        {
            if (!_dragging && Vector2.Distance(point, _pressPoint) > DragThreshold * _pressScale)
            {
                _dragging = true;
                if (_dragTarget != null && _pressedButton != null) { _pressedButton.pressed = false; _pressedButton = null; }
            }
            if (_dragging && point != _lastPoint) _dragTarget?.OnDrag((point - _lastPoint) / _pressScale);
            _lastPoint = point;
        }
        if (input.pointerUp)
        {
            var button = _pressedButton;
            _pressedButton = null;
            if (button != null) button.pressed = false;
            _dragTarget?.OnPointerUp();
            _dragTarget = null;
            if (button != null && button.gameObject.activeInHierarchy && ButtonOf(HitTest(point)) == button)
                button.Click();
        }
    }

}
