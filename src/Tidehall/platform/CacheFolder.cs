using System.Buffers.Binary;
using System.IO.Hashing;

namespace Tidehall.Platform;

/// <summary>
/// The game's cache folder, where what start-up builds is cached for the next start: files that can
/// always be deleted, each written whole under a temporary name and renamed into place.
/// </summary>
public static class CacheFolder
{
    /// <summary>TIDEHALL_CACHE_DIR, else the XDG cache home's Tidehall folder (~/.cache/Tidehall).</summary>
    public static string Root()
    {
        var env = Environment.GetEnvironmentVariable("TIDEHALL_CACHE_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var home = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(home, "Tidehall");
    }

    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/> with the game's one file writer
    /// (a temporary file renamed into place); a link planted in the folder is replaced, not followed.
    /// </summary>
    public static void Replace(string path, Action<Stream> write) => KeptFile.Write(path, write, Write);

    private static readonly KeptWrite Write = new() { FollowLink = false };

    /// <summary>
    /// <see cref="Replace"/> with a checksum: what <paramref name="write"/> puts through the stream it is
    /// given, then the XxHash64 of those bytes (eight bytes, little-endian), checked by <see cref="ChecksumHolds"/>.
    /// XxHash64 and not the vectorised XxHash3: the library's vector code cannot be compiled ahead of
    /// time and ran unoptimised at start-up (~75 ms for the 13 MiB of cached assets); this one is
    /// precompiled and checks them in a few milliseconds.
    /// </summary>
    public static void ReplaceChecksummed(string path, Action<Stream> write) =>
        Replace(path, file =>
        {
            var hash = new XxHash64();
            write(new HashingStream(file, hash, long.MaxValue));
            Span<byte> trailer = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(trailer, hash.GetCurrentHashAsUInt64());
            file.Write(trailer);
        });

    /// <summary>True when the eight bytes <paramref name="file"/> holds next are the checksum of what <paramref name="hash"/> has seen.</summary>
    public static bool ChecksumHolds(Stream file, XxHash64 hash)
    {
        Span<byte> trailer = stackalloc byte[8];
        file.ReadExactly(trailer);
        return BinaryPrimitives.ReadUInt64LittleEndian(trailer) == hash.GetCurrentHashAsUInt64();
    }

    /// <summary>Keeps the <paramref name="keep"/> newest files of <paramref name="extension"/>; temporary files older than ten minutes go too.</summary>
    public static void Prune(string folder, string extension, int keep)
    {
        var dir = new DirectoryInfo(folder);
        foreach (var old in dir.GetFiles("*" + extension).OrderByDescending(f => f.LastWriteTimeUtc).Skip(keep)) old.Delete();
        foreach (var tmp in dir.GetFiles("*" + extension + ".*.tmp"))
            if (DateTime.UtcNow - tmp.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) tmp.Delete();
    }

    /// <summary>Marks a cache file as just used, so pruning keeps it over ones not used for longer.</summary>
    public static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Passes bytes through to <paramref name="inner"/>, hashing them, and reads no further than <paramref name="limit"/>.</summary>
    public sealed class HashingStream(Stream inner, XxHash64 hash, long limit) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            long left = limit - inner.Position;
            if (left <= 0) return 0;
            if (buffer.Length > left) buffer = buffer[..(int)left];
            int n = inner.Read(buffer);
            hash.Append(buffer[..n]);
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
