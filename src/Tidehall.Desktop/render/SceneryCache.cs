using Tidehall.Scene;
using Tidehall.Platform;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Finished scenery pictures cached between runs, so a start whose view was seen before lays down the
/// finished picture on its first frame instead of drawing every mesh of the track. A picture is found
/// by a key made of everything that decides its pixels (the build, the OpenGL driver, the size, the
/// view and every still mesh with its place and colour); a file is used only if its header, key,
/// length and checksum are all as written, else it is ignored and replaced. The newest few are kept.
/// </summary>
public sealed class SceneryCache
{
    public const int CachedPictures = 6;
    private const string Extension = ".scenery";
    private static ReadOnlySpan<byte> Magic => "THSCN001"u8;
    public const int KeyBytes = 16;
    private const int HeaderBytes = 8 + 4 + 4 + KeyBytes;
    private const int TrailerBytes = 8;

    private readonly string _folder;
    private Task? _writing;

    public SceneryCache(string folder) => _folder = folder;

    public string Folder => _folder;

    /// <summary>The folder of the player's pictures, in the game's cache folder.</summary>
    public static string DefaultFolder() => Path.Combine(CacheFolder.Root(), "scenery");

    /// <summary>Where the picture of <paramref name="key"/> is kept.</summary>
    public string PathOf(ReadOnlySpan<byte> key) => Path.Combine(_folder, Convert.ToHexStringLower(key) + Extension);

    /// <summary>
    /// Starts reading, on another thread, the newest kept picture of the given size: most starts show
    /// the view the last one ended on, so its pixels are in memory before the first frame asks.
    /// </summary>
    public void Prefetch(int width, int height)
    {
        _prefetch = Task.Run(() =>
        {
            try
            {
                var newest = new DirectoryInfo(_folder).GetFiles("*" + Extension)
                    .Where(f => f.Length == HeaderBytes + (long)width * height * 4 + TrailerBytes)
                    .MaxBy(f => f.LastWriteTimeUtc);
                if (newest == null) return;
                var picture = Read(newest.FullName, width, height, null);
                if (picture != null) _prefetched = picture;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        });
    }

    private Task? _prefetch;
    private Picture? _prefetched;

    /// <summary>True when <see cref="Prefetch"/> found a kept picture of its size (the first view may then be laid down, not drawn).</summary>
    public bool PrefetchFound()
    {
        try
        {
            _prefetch?.Wait();
        }
        catch (AggregateException)
        {
        }
        return _prefetched != null;
    }

    /// <summary>A picture read into native memory: its key and its RGBA pixels.</summary>
    private sealed unsafe class Picture(byte[] key, nint pixels, int length) : IDisposable
    {
        public byte[] Key { get; } = key;
        public ReadOnlySpan<byte> Pixels => new((void*)pixels, length);
        public nint Address => pixels;

        public void Dispose() => NativeMemory.Free((void*)pixels);
    }

    /// <summary>
    /// Hands the RGBA pixels of the picture of <paramref name="key"/> (<paramref name="width"/> x
    /// <paramref name="height"/>) to <paramref name="use"/>, valid only during the call; false when
    /// there is no sound picture of that key.
    /// </summary>
    public bool TryLoad(ReadOnlySpan<byte> key, int width, int height, Action<nint> use)
    {
        if (key.Length != KeyBytes) return false;
        try
        {
            _prefetch?.Wait();
        }
        catch (AggregateException)
        {
        }
        var prefetched = _prefetched;
        _prefetched = null;
        var path = PathOf(key);
        Picture? picture = null;
        try
        {
            if (prefetched != null && prefetched.Key.AsSpan().SequenceEqual(key) && prefetched.Pixels.Length == (long)width * height * 4)
                (picture, prefetched) = (prefetched, null);
            else
                picture = Read(path, width, height, key.ToArray());
            if (picture == null) return false;
            use(picture.Address);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            picture?.Dispose();
            prefetched?.Dispose();
        }
        CacheFolder.Touch(path);
        return true;
    }

    /// <summary>The picture in <paramref name="path"/> if it is whole and of this size (and of <paramref name="key"/>, when given).</summary>
    private static unsafe Picture? Read(string path, int width, int height, byte[]? key)
    {
        long length = (long)width * height * 4;
        if (width <= 0 || height <= 0 || length > int.MaxValue) return null;
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (RandomAccess.GetLength(file) != HeaderBytes + length + TrailerBytes) return null;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (RandomAccess.Read(file, header, 0) != HeaderBytes) return null;
        if (!header[..8].SequenceEqual(Magic) ||
            BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width ||
            BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height ||
            (key != null && !header[16..].SequenceEqual(key))) return null;
        var picture = new Picture(header[16..].ToArray(), (nint)NativeMemory.Alloc((nuint)length), (int)length);
        try
        {
            var pixels = new Span<byte>((void*)picture.Address, (int)length);
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            if (ReadAll(file, pixels, HeaderBytes) &&
                RandomAccess.Read(file, trailer, HeaderBytes + length) == TrailerBytes &&
                BinaryPrimitives.ReadUInt64LittleEndian(trailer) == XxHash64.HashToUInt64(pixels))
            {
                var whole = picture;
                picture = null;
                return whole;
            }
            return null;
        }
        finally
        {
            picture?.Dispose();
        }
    }

    private static bool ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(file, into, offset);
            if (n <= 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }

    /// <summary>
    /// Keeps the picture of <paramref name="key"/> on another thread. The cache owns the
    /// <paramref name="length"/> bytes at <paramref name="pixels"/> from here on and hands them to
    /// <paramref name="free"/> when written (or not). One picture is written at a time; a second one
    /// while the first is still being written is dropped.
    /// </summary>
    public void Store(byte[] key, int width, int height, nint pixels, long length, Action<nint> free)
    {
        if (_writing is { IsCompleted: false } || key.Length != KeyBytes || length != (long)width * height * 4)
        {
            free(pixels);
            return;
        }
        _writing = Task.Run(() =>
        {
            try
            {
                Write(key, width, height, pixels, checked((int)length));
                CacheFolder.Prune(_folder, Extension, CachedPictures);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A cache that cannot be written only means the next start draws the scenery itself.
            }
            finally
            {
                free(pixels);
            }
        });
    }

    /// <summary>Waits (a little) for a picture still being written, so no half-written temporary file is left behind.</summary>
    public void Finish(TimeSpan wait)
    {
        try
        {
            _writing?.Wait(wait);
        }
        catch (AggregateException)
        {
        }
    }

    private unsafe void Write(byte[] key, int width, int height, nint pixels, int length)
    {
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
        key.CopyTo(header.AsSpan(16));
        var trailer = new byte[TrailerBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(trailer, XxHash64.HashToUInt64(new ReadOnlySpan<byte>((void*)pixels, length)));
        CacheFolder.Replace(PathOf(key), file =>
        {
            file.Write(header);
            file.Write(new ReadOnlySpan<byte>((void*)pixels, length));
            file.Write(trailer);
        });
    }

    /// <summary>Builds a key: feed it everything that decides the picture's pixels, then take the hash.</summary>
    public sealed class KeyBuilder
    {
        private readonly XxHash128 _hash = new();

        public void Add(ReadOnlySpan<byte> bytes) => _hash.Append(bytes);

        public void Add(string text)
        {
            Add(text.Length);
            Add(MemoryMarshal.AsBytes(text.AsSpan()));
        }

        public void Add<T>(T value) where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

        public byte[] Finish() => _hash.GetHashAndReset();
    }
}
