using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

// Stand-in until the real models land.
public static class CarModels
{
    public const int LevelCount = 89;
    private static readonly Mesh?[] Cache = new Mesh?[LevelCount];

    public static Mesh Get(int level)
    {
        lock (Cache)
        {
            return Cache[level] ??= new MeshBuilder().Box(new Vector3(0, 0.75f, 0), new Vector3(2, 1.5f, 4), BodyColor(level)).Build("car" + level);
        }
    }

    public static Vector3 ColliderSize(int level) => new(2, 1.5f, 4);
    public static Vector3 ColliderCenter(int level) => new(0, 0.75f, 0);
    public static Color32 BodyColor(int level) => new((byte)(level * 37), (byte)(200 - level), (byte)(level * 91));
    public static string FamilyName(int level) => "compact";
}
