using System.Numerics;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests;

public class LowDetailCarTests
{
    [Theory]
    [MemberData(nameof(CarModelTests.Levels), MemberType = typeof(CarModelTests))]
    public void The_low_detail_car_is_lighter_with_the_same_outline(int level)
    {
        var full = CarModels.Get(level);
        var low = CarModels.GetLowDetail(level);

        Assert.True(low.VertexCount < full.VertexCount, $"{low.VertexCount} vertices against {full.VertexCount}");
        // The same box within 4 % of the car's size on each axis: the same outline at a glance.
        var size = full.Size;
        float tolerance = 0.04f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        foreach (var (a, b) in new[] { (full.BoundsMin, low.BoundsMin), (full.BoundsMax, low.BoundsMax) })
        {
            Assert.InRange(MathF.Abs(a.X - b.X), 0f, tolerance);
            Assert.InRange(MathF.Abs(a.Y - b.Y), 0f, tolerance);
            Assert.InRange(MathF.Abs(a.Z - b.Z), 0f, tolerance);
        }
        Assert.Equal(0f, low.BoundsMin.Y, 3);
        // The same paints: no part of the design is left out (though a face under a pixel, and with it
        // one shade of a paint, may be), and nothing painted that the design does not paint.
        var lowPaints = low.Colors.ToHashSet();
        Assert.Subset(full.Colors.ToHashSet(), lowPaints);
        foreach (var paint in full.Colors.ToHashSet())
            Assert.True(lowPaints.Any(c => SamePaint(c, paint)), $"{paint} is in no shade in the low model");
    }

    /// <summary>
    /// What the low model leaves out of its design (faces inside others, faces other faces hide from every
    /// eye above the car, faces under a pixel) shows nowhere: seen all round from the heights the track is
    /// seen from, as small as the low model is drawn and as large, the model as designed at that detail,
    /// every face kept, shows the same paint as the low model nearly everywhere on the car.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarModelTests.Levels), MemberType = typeof(CarModelTests))]
    public void The_low_detail_car_leaves_out_only_what_shows_nowhere_at_its_size(int level)
    {
        var designed = CarMeshFactory.Build(CarModels.Design(level), keepHiddenFaces: true, lowDetail: true);
        var low = CarModels.GetLowDetail(level);
        Assert.True(low.VertexCount < designed.VertexCount, $"{low.VertexCount} vertices against {designed.VertexCount}");
        int shown = 0, differ = 0;
        foreach (float pixels in new[] { MeshDetail.LowDetailBelowPixels / 2, MeshDetail.LowDetailBelowPixels })
            for (int heading = 0; heading < 360; heading += 45)
                foreach (float height in new[] { 20f, 45f, 70f })
                {
                    var eye = FaceVisibility.Eye((heading + 10) * MathF.PI / 180f, height * MathF.PI / 180f);
                    float unitsPerPixel = designed.Size.Length() / pixels;
                    var (min, max) = FaceVisibility.Extent(designed.Positions, eye);
                    int w = (int)MathF.Ceiling((max.X - min.X) / unitsPerPixel) + 1, h = (int)MathF.Ceiling((max.Y - min.Y) / unitsPerPixel) + 1;
                    var a = FaceVisibility.Picture(designed.Positions, unitsPerPixel, eye, min, w, h);
                    var b = FaceVisibility.Picture(low.Positions, unitsPerPixel, eye, min, w, h);
                    for (int i = 0; i < a.Length; i++)
                    {
                        if (a[i] < 0 && b[i] < 0) continue;
                        shown++;
                        if (a[i] < 0 || b[i] < 0 || designed.Colors[3 * a[i] + 2] != low.Colors[3 * b[i] + 2]) differ++;
                    }
                }
        Assert.True(differ <= 0.002f * shown, $"{differ} of {shown} pixels of the car differ");
    }

    /// <summary>One colour is the other in light or shade: the same proportions of red, green and blue.</summary>
    private static bool SamePaint(Color32 a, Color32 b)
    {
        int am = Math.Max(a.r, Math.Max(a.g, a.b)), bm = Math.Max(b.r, Math.Max(b.g, b.b));
        if (am == 0 || bm == 0) return am == bm;
        float f = am / (float)bm;
        return MathF.Abs(a.r - f * b.r) <= 3 && MathF.Abs(a.g - f * b.g) <= 3 && MathF.Abs(a.b - f * b.b) <= 3;
    }

    [Theory]
    [InlineData(8, 6)]
    [InlineData(10, 6)]
    [InlineData(12, 8)]
    [InlineData(6, 6)]
    [InlineData(4, 4)]
    public void Round_parts_lose_about_a_third_of_their_sides_but_never_go_below_six(int sides, int low)
    {
        Assert.Equal(low, MeshBuilder.LowDetailSides(sides));
        Assert.Equal(sides, new MeshBuilder().Sides(sides));
        Assert.Equal(low, new MeshBuilder { LowDetail = true }.Sides(sides));
    }

    [Theory]
    [InlineData(1000f, 0f)]   // far away: a few pixels
    [InlineData(60f, 0f)]  // about 87 pixels: a car on the track
    [InlineData(10f, 1f)]     // close: the full model
    [InlineData(-5f, 1f)]     // behind the camera: never the light one by mistake
    public void The_model_is_chosen_by_its_size_on_screen(float depth, float fullExpected)
    {
        var full = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("full");
        var light = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("light");
        var renderer = new MeshRenderer { mesh = full, lowDetailMesh = light };
        // A car 5 units across under a 38 degree field of view on a 720-pixel-high screen.
        float pixels = MeshDetail.Pixels(5f, depth, MathF.Tan(19f * MathF.PI / 180f), 720);

        Assert.Same(fullExpected == 1f ? full : light, MeshDetail.Pick(renderer, pixels));
        Assert.Same(full, MeshDetail.Pick(new MeshRenderer { mesh = full }, 1f));
    }

    [Fact]
    public void A_late_low_model_is_made_once_when_asked_and_made_ready_only_for_shown_objects()
    {
        var platform = new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-late-low"), 1);
        var scene = new Platform.Scene(platform);
        var full = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("full");
        int made = 0;
        MeshRenderer Car(string name, bool shown)
        {
            var obj = scene.CreateObject(name);
            var renderer = obj.AddComponent(new MeshRenderer
            {
                mesh = full,
                lowDetailSource = () => { Interlocked.Increment(ref made); return new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build(name + "-low"); },
            });
            obj.SetActive(shown);
            return renderer;
        }
        var onTrack = Car("on track", shown: true);
        var kept = Car("kept aside", shown: false);
        Assert.Equal(0, made);

        MeshDetail.MakeReady(scene);
        Assert.Equal(1, made);
        var low = onTrack.lowDetailMesh;
        Assert.Equal("on track-low", low!.Name);
        Assert.Same(low, onTrack.lowDetailMesh);
        Assert.Same(low, MeshDetail.Pick(onTrack, 10f));
        Assert.Equal(1, made);

        // One kept aside gets its own the first time it is drawn.
        Assert.Equal("kept aside-low", MeshDetail.Pick(kept, 10f)!.Name);
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_size_on_screen_grows_with_the_screen_and_shrinks_with_distance()
    {
        float t = MathF.Tan(19f * MathF.PI / 180f);
        Assert.Equal(MeshDetail.Pixels(5f, 40f, t, 1080), 1.5f * MeshDetail.Pixels(5f, 40f, t, 720), 3);
        Assert.Equal(MeshDetail.Pixels(5f, 80f, t, 720), 0.5f * MeshDetail.Pixels(5f, 40f, t, 720), 3);
        Assert.Equal(720f, MeshDetail.Pixels(2f * t, 1f, t, 720), 3);
    }
}
