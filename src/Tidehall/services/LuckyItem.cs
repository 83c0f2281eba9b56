using Tidehall.Platform;

namespace Tidehall.Services;

/// <summary>The bonus airplane that crosses the track from time to time.</summary>
public sealed class LuckyItem : Component
{
    public void InseartLuckyItem() { }

    public void HitCommand() { }
}
