using Tidehall.Platform;
using C = Tidehall.Scene.TrackOutline.Corner;

namespace Tidehall.Scene;

/// <summary>
/// The two race tracks. Both are authored in the placement area's frame (x along it, z across it, +z away
/// from the camera) and driven anticlockwise as seen on screen: right along the front straight first.
/// </summary>
public static class TrackMaps
{
    public const float RoadWidth = 7f;
    public const float KerbWidth = 1f;

    internal static readonly Asset<TrackLayout> SmallMap = new(BuildSmall);
    internal static readonly Asset<TrackLayout> LargeMap = new(BuildLarge);

    /// <summary>A compact loop for 6 to 19 cars: a rounded oblong with a gentle S on the far side.</summary>
    public static TrackLayout Small => SmallMap.Value;

    /// <summary>The long circuit for 20 to 35 cars: a chicane on the front straight and a hairpin into the infield.</summary>
    public static TrackLayout Large => LargeMap.Value;

    private static TrackLayout BuildSmall()
    {
        C[] outline =
        {
            new(-40, -14, 10), new(40, -14, 11), new(40, 14, 11),
            new(12, 14, 12), new(-6, 6, 12), // the S: the far straight steps toward the camera
            new(-40, 6, 9),
        };
        return new TrackWorldBuilder("small", outline, 0x9E3779B9u).Build(w =>
        {
            w.Pond(16, -1.5f, 9, 3.6f);
            w.Grandstand(26, 23.5f, 24);
            w.Tent(-33, 15, 4.2f, WorldPalette.Festive[0]);
            w.Tent(-25, 16.5f, 3.8f, WorldPalette.Festive[3]);
            w.Tent(-17, 15.5f, 3.6f, WorldPalette.Festive[1]);
            for (int i = 0; i < 6; i++) w.Flag(-6 + i * 5.5f, 20, i);
            w.Tyres(50, -20);
            w.Tyres(-50, -20);
            w.Tyres(50, 21);
            w.Tyres(-16, -3);
            w.Tyres(-30, -2);
        });
    }

    private static TrackLayout BuildLarge()
    {
        C[] outline =
        {
            new(-56, -17, 12),
            new(12, -17, 9), new(21, -11, 9), new(29, -11, 9), new(38, -17, 9), // chicane
            new(58, -17, 13), new(58, 17, 13),
            new(2, 17, 7), new(2, -2, 7), new(-12, -2, 7), new(-12, 17, 7), // hairpin into the infield
            new(-56, 17, 12),
        };
        return new TrackWorldBuilder("large", outline, 0x7F4A7C15u).Build(w =>
        {
            w.Pond(37, 4.5f, 9.5f, 4.2f);
            w.Grandstand(32, 27, 30);
            w.Tent(-44, -3, 4.2f, WorldPalette.Festive[0]);
            w.Tent(-36, -1, 3.8f, WorldPalette.Festive[2]);
            w.Tent(-28, -3.5f, 3.6f, WorldPalette.Festive[5]);
            for (int i = 0; i < 6; i++) w.Flag(-50 + i * 6f, 24, i);
            w.Tyres(68, -23);
            w.Tyres(68, 23);
            w.Tyres(-66, -23);
            w.Tyres(-5, 6);
            w.Tyres(26, -2);
            w.Tyres(45, -6);
        });
    }

    /// <summary>Both maps, for code that treats them alike.</summary>
    public static IReadOnlyList<TrackLayout> All => new[] { Small, Large };

}
