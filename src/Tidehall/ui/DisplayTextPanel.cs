using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The hint panel.</summary>
public sealed class DisplayTextPanel : Component
{
    /// <summary>The hint slots asked for, in order (read by tests until the panel shows them).</summary>
    public List<int> Requested { get; } = new();

    public void DisplayTextPanelActive(int index) => Requested.Add(index);
}
