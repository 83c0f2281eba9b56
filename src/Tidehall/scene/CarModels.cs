using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The 89 car levels as flat-shaded low-poly meshes. Model space: +Z forward, +Y up, +X to the car's
/// right; wheels stand on y = 0 and the car is centred on x = 0, z = 0. Each mesh is built once per process.
/// </summary>
public static class CarModels
{
    public const int LevelCount = 89;

    private static readonly Lazy<CarDesign>[] Designs = Enumerable.Range(0, LevelCount)
        .Select(level => new Lazy<CarDesign>(() => CarDesign.For(level), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    internal static readonly Asset<Mesh>[] Meshes = Enumerable.Range(0, LevelCount)
        .Select(level => new Asset<Mesh>(() => CarMeshFactory.Build(Designs[level].Value)))
        .ToArray();

    /// <summary>The same designs for a car small on screen (the track view): see <see cref="MeshBuilder.LowDetail"/>.</summary>
    internal static readonly Asset<Mesh>[] LowDetailMeshes = Enumerable.Range(0, LevelCount)
        .Select(level => new Asset<Mesh>(() => CarMeshFactory.Build(Designs[level].Value, lowDetail: true)))
        .ToArray();

    public static Mesh Get(int level) => Meshes[Check(level)].Value;

    public static Mesh GetLowDetail(int level) => LowDetailMeshes[Check(level)].Value;

    /// <summary>The box that tightly covers the whole car, wheels, wings and roof add-ons included.</summary>
    public static Vector3 ColliderSize(int level) => Get(level).Size;

    public static Vector3 ColliderCenter(int level)
    {
        var mesh = Get(level);
        return (mesh.BoundsMin + mesh.BoundsMax) / 2;
    }

    public static Color32 BodyColor(int level) => Designs[Check(level)].Value.Body;

    public static string FamilyName(int level) => Designs[Check(level)].Value.Family;

    internal static CarDesign Design(int level) => Designs[Check(level)].Value;

    private static int Check(int level) =>
        level is >= 0 and < LevelCount ? level : throw new ArgumentOutOfRangeException(nameof(level), level, "no such car level");
}
