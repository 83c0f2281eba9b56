/*
 * Checks that generated models, tracks and sounds come back unchanged from a written copy, and
 * that a damaged copy is refused. SceneAssets.WriteTo and TryRead are tried on a memory stream and
 * on a file, where arrays are loaded only on demand. AssetCache adds the stored file, whose name
 * and content must both fit before TryLoad accepts it. Expected values come from the generators
 * themselves, such as CarModels and SoundBank.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.Desktop.Render;
using Tidehall.Scene;

namespace Tidehall.Tests;

public sealed class AssetCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and finds no copy stored by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tidehall-assets-").FullName;

    /// <summary>
    /// Runs after the test method has returned and its own streams are closed; on Windows an open
    /// file would stop the deletion.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_asset_handed_in_before_its_first_use_is_the_one_used_and_a_built_one_stays()
    {
        // Both assets count into this one variable: it stays 0 while a given value is used, and
        // reaches 1 when the second asset builds its own. A value given after that is ignored.
        int builds = 0;
        var given = new Asset<string>(() => { builds++; return "built"; });
        given.Give("kept");
        Assert.Equal("kept", given.Value);
        Assert.Equal(0, builds);

        var built = new Asset<string>(() => { builds++; return "built"; });
        Assert.Equal("built", built.Value);
        built.Give("kept");
        Assert.Equal("built", built.Value);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void The_assets_written_read_back_as_this_build_makes_them()
    {
        using var stream = new MemoryStream();
        SceneAssets.WriteTo(stream);
        // Writing leaves the position at the end, so reading must be sent back to the start.
        stream.Position = 0;
        var copy = SceneAssets.TryRead(stream);

        Assert.NotNull(copy);
        Assert.Equal(CarModels.LevelCount, copy.CarModels.Count);
        Assert.Equal(CarModels.LevelCount, copy.LowDetailCarModels.Count);
        Assert.Equal(CarModels.GetLowDetail(37).Positions, copy.LowDetailCarModels[37].Positions);
        Assert.Equal(CarModels.GetLowDetail(37).SeenIn, copy.LowDetailCarModels[37].SeenIn);
        // Only the low-detail models carry SeenIn; the full model must come back with null and not
        // with an empty array.
        Assert.Null(copy.CarModels[37].SeenIn);
        // The first, one middle and the last level are compared in full, so an error that shifts
        // the later models would show.
        foreach (int level in new[] { 0, 37, CarModels.LevelCount - 1 })
        {
            var made = CarModels.Get(level);
            var read = copy.CarModels[level];
            Assert.Equal(made.Name, read.Name);
            Assert.Equal(made.Positions, read.Positions);
            Assert.Equal(made.Normals, read.Normals);
            Assert.Equal(made.Colors, read.Colors);
            Assert.Equal((made.BoundsMin, made.BoundsMax), (read.BoundsMin, read.BoundsMax));
        }
        foreach (var (made, read) in new[] { TrackMaps.Small, TrackMaps.Large }.Zip(copy.TrackLayouts))
        {
            Assert.Equal(made.Name, read.Name);
            Assert.Equal(made.PathPoints, read.PathPoints);
            Assert.Equal((made.CameraPosition, made.CameraRotation), (read.CameraPosition, read.CameraRotation));
            Assert.Equal(made.Scenery.Select(m => (m.Name, m.VertexCount)), read.Scenery.Select(m => (m.Name, m.VertexCount)));
            Assert.Equal(made.Scenery[^1].Positions, read.Scenery[^1].Positions);
        }
        // The order matters as well as the content: the effects come first and the music last,
        // which is why Sounds[^1] is the music below.
        Assert.Equal(SoundBank.AllEffects.Append(SoundBank.Music).Select(c => (c.Name, c.SampleRate, c.Samples.Length)),
            copy.Sounds.Select(c => (c.Name, c.SampleRate, c.Samples.Length)));
        Assert.Equal(SoundBank.Music.Samples, copy.Sounds[^1].Samples);
    }

    [Fact]
    public void A_copy_read_from_its_file_holds_no_arrays_until_asked_and_reads_them_again_once_let_go()
    {
        var path = Path.Combine(_folder, "copy.assets");
        using (var written = File.Create(path)) SceneAssets.WriteTo(written);
        // Must stay open to the end of the test, because the copy reads its arrays through this
        // handle when they are first asked for.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
        var copy = SceneAssets.TryRead(file, file.SafeFileHandle);

        Assert.NotNull(copy);
        var made = CarModels.Get(37);
        var read = copy.CarModels[37];
        Assert.False(read.IsHeld);
        // Name, vertex count and bounds are known without loading the arrays; asking for Positions
        // is what makes the mesh held.
        Assert.Equal((made.Name, made.VertexCount, made.BoundsMin, made.BoundsMax), (read.Name, read.VertexCount, read.BoundsMin, read.BoundsMax));
        Assert.Equal(made.Positions, read.Positions);
        Assert.True(read.IsHeld);
        // Release returns true because the arrays can be read from the file again, as the request
        // for Normals then does.
        Assert.True(read.Release());
        Assert.False(read.IsHeld);
        Assert.Equal(made.Normals, read.Normals);
        Assert.Equal(made.Colors, read.Colors);
        Assert.Equal(CarModels.GetLowDetail(37).SeenIn, copy.LowDetailCarModels[37].SeenIn);
        Assert.Equal(TrackMaps.Large.Scenery[^1].Positions, copy.TrackLayouts[1].Scenery[^1].Positions);
        Assert.False(copy.Sounds[^1].IsRendered);
        Assert.Equal(SoundBank.Music.Samples, copy.Sounds[^1].Samples);

        // A mesh with no copy to read from keeps its arrays.
        var own = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("box");
        Assert.False(own.Release());
        Assert.True(own.IsHeld);
    }

    [Fact]
    public void A_count_larger_than_what_is_left_of_the_copy_is_refused_before_anything_is_made_of_it()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the read that
        // follows.
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(CarModels.LevelCount);
            w.Write("Car 0");
            // Claims sixteen million entries while only 64 bytes follow, so TryRead must return
            // null.
            w.Write(16_000_000);
            w.Write(new byte[64]);
        }
        stream.Position = 0;
        Assert.Null(SceneAssets.TryRead(stream));
    }

    [Theory]
    [InlineData("kept whole", true)]
    [InlineData("a byte of a model flipped", false)]
    [InlineData("the checksum flipped", false)]
    [InlineData("cut short", false)]
    [InlineData("a byte longer", false)]
    [InlineData("another file's name", false)]
    public void A_kept_copy_is_taken_only_whole(string damage, bool taken)
    {
        var kept = new AssetCache(_folder);
        kept.Store();
        var path = kept.FilePath;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a byte of a model flipped": bytes[bytes.Length / 3] ^= 0x10; break;
            case "the checksum flipped": bytes[^3] ^= 0x01; break;
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            // The extra zero goes in before the last eight bytes, so the file still ends in the
            // same bytes and only what precedes them has grown.
            case "a byte longer": bytes = [.. bytes[..^8], 0, .. bytes[^8..]]; break;
            case "another file's name":
                File.Move(path, Path.Combine(_folder, "0123456789abcdef0123456789abcdef.assets"));
                // Emptied so that the write below is skipped; otherwise the file would be created
                // again under its right name and the load would succeed.
                bytes = [];
                break;
        }
        if (bytes.Length > 0) File.WriteAllBytes(path, bytes);

        // A new AssetCache has to find and check the file on disk, without any state left in the
        // one that stored it.
        Assert.Equal(taken, new AssetCache(_folder).TryLoad());
    }
}
