using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

// Stand-in until the real maps land.
public static class TrackMaps
{
    public static TrackLayout Small { get; } = Oval("small", 40, 15);
    public static TrackLayout Large { get; } = Oval("large", 60, 21);

    private static TrackLayout Oval(string name, float rx, float rz)
    {
        var rot = MathX.AngleAxis(-11, Vector3.UnitY);
        var pts = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            float a = MathF.Tau * i / 40;
            pts.Add(Vector3.Transform(new Vector3(MathF.Cos(a) * rx, 0, MathF.Sin(a) * rz), rot) + new Vector3(88, 0, 2));
        }
        var ground = new MeshBuilder().Box(new Vector3(88, -0.5f, 2), new Vector3(400, 1, 200), new Color32(120, 200, 110)).Build("ground");
        var camPos = new Vector3(88, rx * 1.3f, 2 - rx * 1.2f);
        return new TrackLayout
        {
            Name = name, PathPoints = pts, Scenery = new[] { ground }, CameraPosition = camPos,
            CameraRotation = MathX.LookRotation(new Vector3(88, 0, 2) - camPos, Vector3.UnitY),
        };
    }
}
