using System.Numerics;

namespace Tidehall.Platform;

/// <summary>An oriented box in the owner's local space; ray casts hit it while the owner is active.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
