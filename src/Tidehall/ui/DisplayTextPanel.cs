using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The hint panel.</summary>
public sealed class DisplayTextPanel : Component
{
    /// <summary>The panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>The hint slots asked for, in order (read by tests until the panel shows them).</summary>
    public List<int> Requested { get; } = new();

    public void DisplayTextPanelActive(int index) => Requested.Add(index);

    public bool ActiveStateGet() => Panel.activeSelf;

    public void DisplayTextPanel_Close() => Panel.SetActive(false);
}
