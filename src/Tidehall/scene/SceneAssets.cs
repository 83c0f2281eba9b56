using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The scene's heavy assets (the car models of every level, the two tracks, the sounds and the music):
/// built side by side before the scene asks for them, or read back from a copy written by an earlier
/// run of the same build (<see cref="WriteTo"/>, <see cref="TryRead"/>). Read from a file, the copy's
/// vertex arrays and samples stay in it until something asks for them (most cars are never drawn in
/// a run, and no sound is read where none can play), and a model's arrays are let go again once the
/// renderer has its own copy (<see cref="Mesh.Release"/>).
/// </summary>
public static class SceneAssets
{
    /// <summary>The sounds, the two tracks and the car models of every level (the shop and the collection show them all).</summary>
    public static void Warm() => Warm(sounds: true);

    /// <summary>
    /// The two tracks and the car models of every level, and the sounds when <paramref name="sounds"/>;
    /// the low-detail models too unless <paramref name="lowDetail"/> is false (then the cars made ask for
    /// theirs, and <see cref="WarmLowDetail"/> makes the rest).
    /// </summary>
    public static void Warm(bool sounds, bool lowDetail = true)
    {
        var soundsMade = sounds ? Task.Run(WarmSounds) : Task.CompletedTask;
        // The two tracks are the longest jobs: each on a core of its own from the start.
        var small = Task.Run(() => _ = TrackMaps.Small);
        var large = Task.Run(() => _ = TrackMaps.Large);
        // The low-detail models take the longest (each is drawn from every side to see what shows): first.
        int first = lowDetail ? 0 : CarModels.LevelCount;
        Parallel.For(first, 2 * CarModels.LevelCount, i =>
        {
            if (i < CarModels.LevelCount) CarModels.GetLowDetail(i);
            else CarModels.Get(i - CarModels.LevelCount);
        });
        Task.WaitAll(soundsMade, small, large);
    }

    /// <summary>
    /// The low-detail car models of every level not made yet, one after another: made while the game
    /// runs, on one core, and the garbage their making leaves (several times what they keep) collected
    /// every few models instead of piling up on top of the running game's memory.
    /// </summary>
    public static void WarmLowDetail()
    {
        for (int i = 0; i < CarModels.LevelCount; i++)
        {
            if (CarModels.LowDetailMeshes[i].IsReady) continue;
            CarModels.GetLowDetail(i);
            if (i % 8 == 7) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>The effects and the music, side by side.</summary>
    public static void WarmSounds()
    {
        var effects = Task.Run(() => _ = SoundBank.AllEffects);
        _ = SoundBank.Music.Samples;
        effects.Wait();
    }

    private const int FormatVersion = 5;
    private const int MaxItems = 1 << 24;

    /// <summary>Writes every asset (building what is not built yet) to <paramref name="stream"/>.</summary>
    public static void WriteTo(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(FormatVersion);
        w.Write(CarModels.Meshes.Length);
        foreach (var car in CarModels.Meshes) WriteMesh(w, car.Value);
        foreach (var car in CarModels.LowDetailMeshes) WriteMesh(w, car.Value);
        foreach (var track in new[] { TrackMaps.SmallMap, TrackMaps.LargeMap })
        {
            var t = track.Value;
            w.Write(t.Name);
            WriteArray(w, t.PathPoints.ToArray());
            WriteArray(w, [t.CameraPosition]);
            WriteArray(w, [t.CameraRotation]);
            w.Write(t.Scenery.Count);
            foreach (var mesh in t.Scenery) WriteMesh(w, mesh);
        }
        var clips = SoundBank.Assets;
        w.Write(clips.Count);
        foreach (var clip in clips)
        {
            var c = clip.Value;
            w.Write(c.Name);
            w.Write(c.SampleRate);
            WriteArray(w, c.Samples);
        }
    }

    /// <summary>A copy read back whole, not handed in yet: the caller checks the file's checksum first.</summary>
    public sealed class Copy
    {
        internal Mesh[] Cars = [];
        internal Mesh[] LowDetailCars = [];
        internal TrackLayout[] Tracks = [];
        internal AudioClip[] Clips = [];

        /// <summary>The car models by level, the small and the large track, the effects and the music.</summary>
        public IReadOnlyList<Mesh> CarModels => Cars;
        public IReadOnlyList<Mesh> LowDetailCarModels => LowDetailCars;
        public IReadOnlyList<TrackLayout> TrackLayouts => Tracks;
        public IReadOnlyList<AudioClip> Sounds => Clips;

        /// <summary>
        /// Hands every asset in. One already built keeps its own, but its model arrays may from now on be
        /// let go and read back from the copy (a first start, once its assets are written).
        /// </summary>
        public void HandIn()
        {
            for (int i = 0; i < Cars.Length; i++) HandIn(Scene.CarModels.Meshes[i], Cars[i]);
            for (int i = 0; i < LowDetailCars.Length; i++) HandIn(Scene.CarModels.LowDetailMeshes[i], LowDetailCars[i]);
            HandIn(TrackMaps.SmallMap, Tracks[0]);
            HandIn(TrackMaps.LargeMap, Tracks[1]);
            var assets = SoundBank.Assets;
            for (int i = 0; i < Clips.Length; i++) assets[i].Give(Clips[i]);
        }

        private static void HandIn(Asset<Mesh> asset, Mesh kept)
        {
            if (asset.IsReady) KeepCopy(asset.Value, kept);
            else asset.Give(kept);
        }

        private static void HandIn(Asset<TrackLayout> asset, TrackLayout kept)
        {
            if (!asset.IsReady)
            {
                asset.Give(kept);
                return;
            }
            var built = asset.Value.Scenery;
            if (built.Count != kept.Scenery.Count) return;
            for (int m = 0; m < built.Count; m++) KeepCopy(built[m], kept.Scenery[m]);
        }

        /// <summary>A built mesh reads its arrays back from the copy's once let go (the copy holds none of them itself).</summary>
        private static void KeepCopy(Mesh built, Mesh kept)
        {
            if (built.VertexCount != kept.VertexCount || built.Name != kept.Name) return;
            built.KeepCopy(() =>
            {
                var arrays = kept.Data;
                kept.Release();
                return arrays;
            });
            built.Release();
        }
    }

    /// <summary>
    /// Reads a copy written by <see cref="WriteTo"/>; null unless all of it reads as this build expects.
    /// With <paramref name="file"/> (the file <paramref name="stream"/> reads, kept open) the vertex
    /// arrays and the samples are passed over, and read from the file when first asked for.
    /// </summary>
    public static Copy? TryRead(Stream stream, SafeFileHandle? file = null)
    {
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadInt32() != FormatVersion) return null;
            if (r.ReadInt32() != CarModels.Meshes.Length) return null;
            var cars = new Mesh[CarModels.Meshes.Length];
            for (int i = 0; i < cars.Length; i++) cars[i] = ReadMesh(r, file);
            var lowDetailCars = new Mesh[CarModels.LowDetailMeshes.Length];
            for (int i = 0; i < lowDetailCars.Length; i++) lowDetailCars[i] = ReadMesh(r, file);
            var tracks = new TrackLayout[2];
            for (int i = 0; i < tracks.Length; i++)
            {
                var t = new TrackLayout { Name = r.ReadString(), PathPoints = ReadArray<Vector3>(r) };
                var camera = ReadArray<Vector3>(r);
                var rotation = ReadArray<Quaternion>(r);
                if (camera.Length != 1 || rotation.Length != 1) return null;
                (t.CameraPosition, t.CameraRotation) = (camera[0], rotation[0]);
                var scenery = new Mesh[Count(r)];
                for (int m = 0; m < scenery.Length; m++) scenery[m] = ReadMesh(r, file);
                t.Scenery = scenery;
                tracks[i] = t;
            }
            var assets = SoundBank.Assets;
            if (r.ReadInt32() != assets.Count) return null;
            var clips = new AudioClip[assets.Count];
            for (int i = 0; i < clips.Length; i++)
            {
                string name = r.ReadString();
                int rate = r.ReadInt32();
                if (file == null) clips[i] = new AudioClip(name, ReadArray<float>(r), rate);
                else
                {
                    var samples = PassArray<float>(r);
                    clips[i] = new AudioClip(name, () => ReadAt<float>(file, samples), rate);
                }
            }
            if (stream.ReadByte() != -1) return null;
            if (tracks[0].Name != "small" || tracks[1].Name != "large") return null;
            return new Copy { Cars = cars, LowDetailCars = lowDetailCars, Tracks = tracks, Clips = clips };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or InvalidDataException)
        {
            return null;
        }
    }

    private static void WriteMesh(BinaryWriter w, Mesh mesh)
    {
        var arrays = mesh.Data;
        w.Write(mesh.Name);
        WriteArray(w, [mesh.BoundsMin, mesh.BoundsMax]);
        WriteArray(w, arrays.Positions);
        WriteArray(w, arrays.Normals);
        WriteArray(w, arrays.Colors);
        WriteArray(w, arrays.SeenIn ?? []);
    }

    private static Mesh ReadMesh(BinaryReader r, SafeFileHandle? file)
    {
        string name = r.ReadString();
        var bounds = ReadArray<Vector3>(r);
        if (bounds.Length != 2) throw new InvalidDataException("a model without its bounds");
        if (file == null)
        {
            var (p, n, c, s) = (ReadArray<Vector3>(r), ReadArray<Vector3>(r), ReadArray<Color32>(r), ReadArray<ulong>(r));
            return new Mesh(name, p, n, c, s.Length == 0 ? null : s);
        }
        var (positions, normals, colors, seenIn) = (PassArray<Vector3>(r), PassArray<Vector3>(r), PassArray<Color32>(r), PassArray<ulong>(r));
        if (normals.Count != positions.Count || colors.Count != positions.Count || positions.Count % 3 != 0
            || (seenIn.Count != 0 && seenIn.Count != positions.Count / 3))
            throw new InvalidDataException($"{name}: arrays of {positions.Count}, {normals.Count}, {colors.Count} and {seenIn.Count}");
        return new Mesh(name, positions.Count, bounds[0], bounds[1],
            () => new Mesh.Arrays(ReadAt<Vector3>(file, positions), ReadAt<Vector3>(file, normals), ReadAt<Color32>(file, colors),
                seenIn.Count == 0 ? null : ReadAt<ulong>(file, seenIn)));
    }

    /// <summary>Where an array stands in the file: its first byte and its length in items.</summary>
    private readonly record struct Extent(long Offset, int Count);

    /// <summary>Reads past an array (through the checksum), noting where it stands.</summary>
    private static Extent PassArray<T>(BinaryReader r) where T : unmanaged
    {
        int n = Count(r);
        long bytes = (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        if (bytes > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"{n} items past the end");
        long offset = r.BaseStream.Position;
        var scratch = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            for (long left = bytes; left > 0;)
            {
                int chunk = (int)Math.Min(left, scratch.Length);
                r.BaseStream.ReadExactly(scratch, 0, chunk);
                left -= chunk;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(scratch);
        }
        return new Extent(offset, n);
    }

    /// <summary>An array passed over by <see cref="PassArray{T}"/>, read from the file.</summary>
    private static T[] ReadAt<T>(SafeFileHandle file, Extent at) where T : unmanaged
    {
        var items = new T[at.Count];
        var bytes = MemoryMarshal.AsBytes(items.AsSpan());
        for (long offset = at.Offset; bytes.Length > 0;)
        {
            int n = RandomAccess.Read(file, bytes, offset);
            if (n <= 0) throw new EndOfStreamException("the kept assets ended early");
            bytes = bytes[n..];
            offset += n;
        }
        return items;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items) where T : unmanaged
    {
        w.Write(items.Length);
        w.Write(MemoryMarshal.AsBytes(items.AsSpan()));
    }

    private static T[] ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        int n = Count(r);
        // No more items than the bytes left can hold: a damaged count never asks for a huge array.
        if ((long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"{n} items past the end");
        var items = new T[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        return n is >= 0 and <= MaxItems ? n : throw new InvalidDataException($"{n} items");
    }
}
