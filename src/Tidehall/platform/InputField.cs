using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A one-line text entry. A press on it focuses it; while focused, typed characters and Backspace
/// edit <see cref="text"/>, Ctrl+A selects all of it (what is typed next replaces it, Backspace or
/// Delete clears it), Enter or a press elsewhere ends the edit. <see cref="textComponent"/> shows
/// the text with a blinking caret, <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Component, IUiPointerHandler
{
    private const float BlinkPeriod = 0.5f;

    public UiText textComponent = null!;
    public UiText? placeholder;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool interactable = true;
    public Action<string>? onValueChanged;
    public Action<string>? onEndEdit;
    /// <summary>Shown behind the text while all of it is selected.</summary>
    public UiImage? selectionHighlight;

    private string _text = "";
    /// <summary>
    /// Must stay equal to _text plus the caret; it is rebuilt only when the text changes, so
    /// blinking creates no strings.
    /// </summary>
    private string _withCaret = "|";
    private float _blink;
    private bool _caretShown;

    public override bool WantsUpdate => true;

    public bool isFocused { get; private set; }

    /// <summary>All of the text is selected (Ctrl+A): the next edit replaces or clears it.</summary>
    public bool allSelected { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            var filtered = Filter(value ?? "");
            // Compared after filtering, so a value whose extra characters are all rejected
            // refreshes the display without raising onValueChanged.
            if (filtered == _text) { Show(); return; }
            _text = filtered;
            _withCaret = _text + "|";
            Show();
            onValueChanged?.Invoke(_text);
        }
    }

    public override void Start() => Show();

    public void ActivateInputField()
    {
        if (!interactable) return;
        isFocused = true;
        scene.EventSystem.Focus(this);
        _blink = 0;
        _caretShown = true;
        Show();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        allSelected = false;
        scene.EventSystem.Unfocus(this);
        Show();
        onEndEdit?.Invoke(_text);
    }

    public void OnPointerDown(Vector2 canvasPoint) => ActivateInputField();
    public void OnDrag(Vector2 canvasDelta) { }
    public void OnPointerUp() { }
    public void OnWheel(float delta) { }

    public override void Update()
    {
        if (!isFocused) return;
        var input = scene.Input;
        if (input.pointerDown && !IsSelfOrBelow(scene.EventSystem.HitTest(input.pointerPosition)))
        {
            DeactivateInputField();
            return;
        }
        if (input.controlHeld && input.GetKeyDown(Key.A) && _text.Length > 0)
        {
            allSelected = true;
            Show();
        }
        else if (allSelected && (input.HasTypedText || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete)))
        {
            allSelected = false;
            _text = "";
            _withCaret = "|";
            if (input.HasTypedText) Append(input.typedText);
            else text = "";
            if (_text.Length == 0) onValueChanged?.Invoke(_text);
        }
        else
        {
            if (input.HasTypedText) Append(input.typedText);
            if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        }
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        _blink += scene.smoothDeltaTime;
        if (_blink >= BlinkPeriod)
        {
            _blink -= BlinkPeriod;
            _caretShown = !_caretShown;
            Show();
        }
    }

    private void Append(string typed)
    {
        // Gathered first and assigned once, so several characters in one frame raise
        // onValueChanged at most once.
        var next = _text;
        foreach (var c in typed)
        {
            if (characterLimit > 0 && next.Length >= characterLimit) break;
            if (Accepts(next, c)) next += c;
        }
        text = next;
    }

    /// <summary>
    /// The minus passes only as the first kept character: "4-2" becomes "42". A lone "-" also
    /// passes, so integer text may not parse as a number.
    /// </summary>
    private bool Accepts(string current, char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        _ => !char.IsControl(c),
    };

    private string Filter(string value)
    {
        var kept = "";
        foreach (var c in value)
        {
            if (characterLimit > 0 && kept.Length >= characterLimit) break;
            if (Accepts(kept, c)) kept += c;
        }
        return kept;
    }

    private bool IsSelfOrBelow(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == gameObject) return true;
        return false;
    }

    private void Show()
    {
        if (selectionHighlight != null) selectionHighlight.gameObject.SetActive(isFocused && allSelected && _text.Length > 0);
        if (textComponent == null) return;
        textComponent.text = isFocused && _caretShown && !allSelected ? _withCaret : _text;
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0 && !isFocused);
    }
}
