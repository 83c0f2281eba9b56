using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

// Stand-in until the real effects land.
public static class EffectModels
{
    public static Mesh SelectionMarker { get; } = new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 0.05f, 16, new Color32(255, 220, 40)).Build("sel");
    public static Mesh RingMarker { get; } = new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 0.05f, 16, new Color32(40, 220, 255)).Build("ring");
    public static Mesh NewCarBox { get; } = new MeshBuilder().Box(new Vector3(0, 1.25f, 0), new Vector3(2.5f, 2.5f, 2.5f), new Color32(240, 90, 90)).Build("box");
    public static ParticleStyle Appear { get; } = new(20, 0.8f, 6, 0.7f, 5, 0.6f, 0.1f, Color32.White, new Color32(255, 230, 120), 1f);
    public static ParticleStyle Jump0 { get; } = Appear;
    public static ParticleStyle Jump1 { get; } = Appear;
    public static ParticleStyle Jump2 { get; } = Appear;
}
