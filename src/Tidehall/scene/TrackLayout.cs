using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

public sealed class TrackLayout
{
    public string Name = "";
    public IReadOnlyList<Vector3> PathPoints = Array.Empty<Vector3>();
    public IReadOnlyList<Mesh> Scenery = Array.Empty<Mesh>();
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
}
