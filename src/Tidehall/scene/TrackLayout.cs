using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>One authored race track: the line the cars drive, the static world round it and the view onto it.</summary>
public sealed class TrackLayout
{
    public string Name = "";

    /// <summary>Road centre line in driving order on the ground (y = 0); the last point joins the first.</summary>
    public IReadOnlyList<Vector3> PathPoints = Array.Empty<Vector3>();

    /// <summary>Static meshes already in world coordinates (ground, road, kerbs, trees, props).</summary>
    public IReadOnlyList<Mesh> Scenery = Array.Empty<Mesh>();

    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
}
