namespace Tidehall.Platform;

/// <summary>A clickable element; handlers run in the order they were added.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _onClick = new();

    public bool interactable = true;

    /// <summary>Set by the event system while the pointer is over the button (the renderer highlights it).</summary>
    public bool hovered { get; internal set; }
    public bool pressed { get; internal set; }

    public void AddListener(Action handler) => _onClick.Add(handler);

    /// <summary>Binds a handler with a constant argument, as a scene binds a button to a level.</summary>
    public void AddListener<T>(Action<T> handler, T argument) => _onClick.Add(() => handler(argument));

    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    public void Click()
    {
        if (!interactable) return;
        foreach (var h in _onClick.ToArray()) h();
    }
}
