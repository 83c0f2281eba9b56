using System.Numerics;
using System.Runtime.InteropServices;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The scene's heavy assets (the car models of every level, the two tracks, the sounds and the music):
/// built side by side before the scene asks for them, or read back from a copy written by an earlier
/// run of the same build (<see cref="WriteTo"/>, <see cref="TryRead"/>).
/// </summary>
public static class SceneAssets
{
    /// <summary>The sounds, the two tracks and the car models of every level (the shop and the collection show them all).</summary>
    public static void Warm()
    {
        var effects = Task.Run(() => _ = SoundBank.AllEffects);
        var music = Task.Run(() => _ = SoundBank.Music.Samples);
        // The two tracks are the longest jobs: each on a core of its own from the start.
        var small = Task.Run(() => _ = TrackMaps.Small);
        var large = Task.Run(() => _ = TrackMaps.Large);
        Parallel.For(0, 2 * CarModels.LevelCount, i =>
        {
            if (i < CarModels.LevelCount) CarModels.Get(i);
            else CarModels.GetLowDetail(i - CarModels.LevelCount);
        });
        Task.WaitAll(effects, music, small, large);
    }

    private const int FormatVersion = 3;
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

        /// <summary>Hands every asset in (those already built keep their own).</summary>
        public void HandIn()
        {
            for (int i = 0; i < Cars.Length; i++) Scene.CarModels.Meshes[i].Give(Cars[i]);
            for (int i = 0; i < LowDetailCars.Length; i++) Scene.CarModels.LowDetailMeshes[i].Give(LowDetailCars[i]);
            TrackMaps.SmallMap.Give(Tracks[0]);
            TrackMaps.LargeMap.Give(Tracks[1]);
            var assets = SoundBank.Assets;
            for (int i = 0; i < Clips.Length; i++) assets[i].Give(Clips[i]);
        }
    }

    /// <summary>Reads a copy written by <see cref="WriteTo"/>; null unless all of it reads as this build expects.</summary>
    public static Copy? TryRead(Stream stream)
    {
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadInt32() != FormatVersion) return null;
            if (r.ReadInt32() != CarModels.Meshes.Length) return null;
            var cars = new Mesh[CarModels.Meshes.Length];
            for (int i = 0; i < cars.Length; i++) cars[i] = ReadMesh(r);
            var lowDetailCars = new Mesh[CarModels.LowDetailMeshes.Length];
            for (int i = 0; i < lowDetailCars.Length; i++) lowDetailCars[i] = ReadMesh(r);
            var tracks = new TrackLayout[2];
            for (int i = 0; i < tracks.Length; i++)
            {
                var t = new TrackLayout { Name = r.ReadString(), PathPoints = ReadArray<Vector3>(r) };
                var camera = ReadArray<Vector3>(r);
                var rotation = ReadArray<Quaternion>(r);
                if (camera.Length != 1 || rotation.Length != 1) return null;
                (t.CameraPosition, t.CameraRotation) = (camera[0], rotation[0]);
                var scenery = new Mesh[Count(r)];
                for (int m = 0; m < scenery.Length; m++) scenery[m] = ReadMesh(r);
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
                clips[i] = new AudioClip(name, ReadArray<float>(r), rate);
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
        w.Write(mesh.Name);
        WriteArray(w, mesh.Positions);
        WriteArray(w, mesh.Normals);
        WriteArray(w, mesh.Colors);
    }

    private static Mesh ReadMesh(BinaryReader r) =>
        new(r.ReadString(), ReadArray<Vector3>(r), ReadArray<Vector3>(r), ReadArray<Color32>(r));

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
