using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The show-off view of one car.</summary>
public sealed class Boast_Menu : Component
{
    public void FishSetAndActive(int level) { }
}
