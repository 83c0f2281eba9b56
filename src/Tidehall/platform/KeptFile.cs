using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tidehall.Platform;

/// <summary>What reading a kept file found.</summary>
public enum KeptReadStatus
{
    /// <summary>There is no file of that name: a first start, or the file was never written.</summary>
    Missing,
    /// <summary>The file was read whole.</summary>
    Read,
    /// <summary>Something is there that is not a file the game can read; <see cref="KeptRead.Problem"/> says what. It is left as it is.</summary>
    Refused,
}

/// <summary>The result of <see cref="KeptFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct KeptRead(KeptReadStatus Status, byte[]? Bytes, string? Problem)
{
    public static KeptRead Missing => new(KeptReadStatus.Missing, null, null);
    public static KeptRead Refused(string problem) => new(KeptReadStatus.Refused, null, problem);
}

/// <summary>The result of <see cref="KeptFile.ReadText"/>: the text (a byte-order mark dropped), or why there is none.</summary>
public readonly record struct KeptText(KeptReadStatus Status, string? Text, string? Problem);

/// <summary>How <see cref="KeptFile.Write(string, ReadOnlySpan{byte}, KeptWrite?)"/> treats its destination.</summary>
public sealed record KeptWrite
{
    /// <summary>
    /// True (the data folder): a destination that is a symbolic link is taken for the player's own
    /// (a dotfiles set-up) and the file it points at is replaced, beside it. False (a folder that
    /// others can put files in, such as the synced saved-game folder): a link is replaced by the file.
    /// </summary>
    public bool FollowLink { get; init; } = true;

    /// <summary>A write larger than this is refused: the reader would refuse it at the next start.</summary>
    public int MaxBytes { get; init; } = int.MaxValue;

    /// <summary>Readable and writable by the owner alone (a key); otherwise the usual rights under the umask.</summary>
    public bool OwnerOnly { get; init; }

    public static KeptWrite Default { get; } = new();
}

/// <summary>
/// The one writer and the one reader of every file the game keeps. A write never tears and never
/// writes through anything planted in the folder: the bytes go to a temporary file of a name of its
/// own, created exclusively (it never opens an existing file or link), flushed to disk, renamed over
/// the destination, and the folder flushed. A read takes a regular file or nothing: a named pipe, a
/// device or a folder is refused unread and without waiting, a file over its size limit is refused,
/// and every refusal is a plain <see cref="KeptRead"/> saying why, never an exception.
/// </summary>
public static class KeptFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; an IOException (or UnauthorizedAccessException) says why not.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, KeptWrite? how = null)
    {
        how ??= KeptWrite.Default;
        if (bytes.Length > how.MaxBytes)
            throw new IOException($"{path} would be {Size(bytes.Length)}, over its limit of {Size(how.MaxBytes)}");
        var tmp = Begin(path, how, out var dest);
        try
        {
            using (var stream = Create(tmp, how))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        Finish(tmp, dest);
    }

    /// <summary>Writes what <paramref name="write"/> puts into the stream it is given as the whole of <paramref name="path"/> (large files made piece by piece).</summary>
    public static void Write(string path, Action<Stream> write, KeptWrite? how = null)
    {
        how ??= KeptWrite.Default;
        var tmp = Begin(path, how, out var dest);
        try
        {
            using (var stream = Create(tmp, how))
            {
                write(stream);
                if (stream.Length > how.MaxBytes)
                    throw new IOException($"{path} would be {Size(stream.Length)}, over its limit of {Size(how.MaxBytes)}");
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        Finish(tmp, dest);
    }

    private static string Begin(string path, KeptWrite how, out string dest)
    {
        dest = Destination(path, how.FollowLink);
        var dir = Path.GetDirectoryName(dest);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return TemporaryName(dest);
    }

    private static FileStream Create(string tmp, KeptWrite how)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew, // O_CREAT | O_EXCL: fails on any existing name, a link included
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 1 << 14,
        };
        if (how.OwnerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            return new FileStream(tmp, options);
        }
        catch (IOException e)
        {
            // Said of the file being written, not of the temporary name nobody knows; the code (a read-only disk, a full one) kept.
            throw new IOException($"cannot write {DestinationOf(tmp)}: {Reason(e)}", e.HResult);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UnauthorizedAccessException($"cannot write {DestinationOf(tmp)}: {Reason(e)}", e);
        }
    }

    private static string DestinationOf(string tmp)
    {
        var name = tmp[..^TempSuffix.Length];
        name = name[..name.LastIndexOf('.')];
        return name[..name.LastIndexOf('.')];
    }

    /// <summary>The system's words without the path it appends (" : '/the/path'").</summary>
    private static string Reason(Exception e)
    {
        int cut = e.Message.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? e.Message[..cut] : e.Message;
    }

    private static void Finish(string tmp, string dest)
    {
        try
        {
            File.Move(tmp, dest, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // The rename lives in the folder: flush it too, or a power cut can forget the new name.
        FlushFolder(Path.GetDirectoryName(dest));
    }

    /// <summary>
    /// Null when a file can be made in <paramref name="folder"/>; otherwise the error that making one
    /// gives (a read-only disk, no rights). Tried with a temporary name of its own, removed at once.
    /// </summary>
    public static Exception? WriteProblem(string folder)
    {
        var probe = TemporaryName(Path.Combine(folder, ".write-check"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1)) { }
            File.Delete(probe);
            return null;
        }
        catch (IOException e)
        {
            return new IOException($"cannot write in {folder}: {Reason(e)}", e.HResult);
        }
        catch (UnauthorizedAccessException e)
        {
            return new UnauthorizedAccessException($"cannot write in {folder}: {Reason(e)}", e);
        }
    }

    /// <summary>A name of its own for every write, so that no other writer can rename a half-written file and nothing planted is opened.</summary>
    public static string TemporaryName(string path) => $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";

    /// <summary>
    /// Removes the temporary files an interrupted write of <paramref name="path"/> left behind (of
    /// any process), those older than <paramref name="olderThan"/> when given (a folder other games
    /// may be writing in). Only files and links go, never a folder; nothing a link points at is touched.
    /// </summary>
    public static void RemoveStaleTemporaryFiles(string path, TimeSpan? olderThan = null)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var name = Path.GetFileName(path);
        try
        {
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles(name + ".*" + TempSuffix))
            {
                if (!IsTemporaryName(f.Name, name)) continue;
                if (olderThan is { } age && DateTime.UtcNow - f.LastWriteTimeUtc < age) continue;
                TryDelete(f.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// <see cref="RemoveStaleTemporaryFiles"/> for every file of <paramref name="extension"/> in
    /// <paramref name="folder"/> (a folder of many kept files of their own names, such as pictures).
    /// </summary>
    public static void RemoveStaleTemporaryFilesIn(string folder, string extension, TimeSpan? olderThan = null)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + extension + ".*" + TempSuffix))
            {
                int at = f.Name.IndexOf(extension + ".", StringComparison.Ordinal);
                if (at <= 0 || !IsTemporaryName(f.Name, f.Name[..(at + extension.Length)])) continue;
                if (olderThan is { } age && DateTime.UtcNow - f.LastWriteTimeUtc < age) continue;
                TryDelete(f.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether <paramref name="file"/> is a temporary name <see cref="TemporaryName"/> makes for <paramref name="name"/>.</summary>
    public static bool IsTemporaryName(string file, string name)
    {
        if (!file.StartsWith(name + ".", StringComparison.Ordinal) || !file.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = file.AsSpan(name.Length + 1, file.Length - name.Length - 1 - TempSuffix.Length);
        int dot = middle.IndexOf('.');
        if (dot <= 0 || !int.TryParse(middle[..dot], out _)) return false;
        var id = middle[(dot + 1)..];
        foreach (var c in id) if (!char.IsAsciiHexDigit(c)) return false;
        return id.Length > 0;
    }

    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/>.
    /// With <paramref name="followLink"/> false a symbolic link is refused as well (a folder others
    /// can put files in). Never blocks on a pipe or a device, never reads past the limit even if the
    /// file grows meanwhile, never throws.
    /// </summary>
    public static KeptRead Read(string path, int maxBytes, bool followLink = true)
    {
        try
        {
            try
            {
                return Unix.Available ? Unix.Read(path, maxBytes, followLink) : Portable(path, maxBytes, followLink);
            }
            catch (EntryPointNotFoundException)
            {
                return Portable(path, maxBytes, followLink);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return KeptRead.Refused(e.Message);
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary><see cref="Read"/>, then the bytes as UTF-8 text: a leading byte-order mark (an editor's) is skipped; bytes that are not UTF-8 are refused.</summary>
    public static KeptText ReadText(string path, int maxBytes, bool followLink = true)
    {
        var read = Read(path, maxBytes, followLink);
        if (read.Status != KeptReadStatus.Read) return new KeptText(read.Status, null, read.Problem);
        return DecodeText(read.Bytes!, out var text, out var problem)
            ? new KeptText(KeptReadStatus.Read, text, null)
            : new KeptText(KeptReadStatus.Refused, null, problem);
    }

    /// <summary>Strict UTF-8 with a leading byte-order mark skipped; false with the reason when the bytes are not UTF-8.</summary>
    public static bool DecodeText(ReadOnlySpan<byte> bytes, out string text, out string? problem)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        try
        {
            text = StrictUtf8.GetString(bytes);
            problem = null;
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = "";
            problem = $"it is not UTF-8 text (byte {e.Index} is not)";
            return false;
        }
    }

    /// <summary>The bytes with a leading UTF-8 byte-order mark dropped.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Utf8Bom) ? bytes[Utf8Bom.Length..] : bytes;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Moves a damaged file out of the way under a name with the time (<c>NAME.damaged-20270101-120000</c>),
    /// so that a fresh one can be started and the old one is still there to look at. Returns the new
    /// name, or null (with the reason) when even that fails.
    /// </summary>
    public static string? SetAside(string path, DateTime now, out string? problem)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            // A rename moves a link, a pipe or a folder just as a file, and never reads or follows it.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
            FlushFolder(Path.GetDirectoryName(path));
            problem = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Whether anything at all has that name (a file, a folder, a link even to nothing).</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file or nothing at all; otherwise what is there
    /// instead ("it is a symbolic link, not a file", a folder, a named pipe, a device), without opening it.
    /// </summary>
    public static string? NotAFile(string path)
    {
        try
        {
            if (IsLink(path)) return "it is a symbolic link, not a file";
            if (Directory.Exists(path)) return "it is a folder, not a file";
            if (!File.Exists(path)) return null;
            if (Unix.Available) return Unix.Kind(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link.</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    /// <summary>The file the write replaces: the path itself, or the final target of a link the player made.</summary>
    private static string Destination(string path, bool followLink)
    {
        if (!followLink) return path;
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var target = info.ResolveLinkTarget(returnFinalTarget: true)
                     ?? throw new IOException($"{path} is a link that cannot be followed");
        if (Directory.Exists(target.FullName)) throw new IOException($"{path} is a link to a folder, not to a file");
        return target.FullName;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static void FlushFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || !Unix.Available) return;
        int fd = Unix.open(dir, Unix.O_RDONLY | Unix.O_CLOEXEC);
        if (fd < 0) return;
        Unix.fsync(fd);
        Unix.close(fd);
    }

    private static KeptRead TooLarge(int maxBytes) => KeptRead.Refused($"it is larger than {Size(maxBytes)}");

    /// <summary>Where the system calls are not to hand: the same rules from what .NET can tell of the file.</summary>
    private static KeptRead Portable(string path, int maxBytes, bool followLink)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (!followLink) return KeptRead.Refused("it is a symbolic link, not a file");
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (!info.Exists && !Directory.Exists(info.FullName)) return KeptRead.Refused("it is a link to nothing");
        }
        if (Directory.Exists(info.FullName)) return KeptRead.Refused("it is a folder, not a file");
        if (!info.Exists) return KeptRead.Missing;
        long length = new FileInfo(info.FullName).Length;
        if (length > maxBytes) return TooLarge(maxBytes);
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        return ReadBounded(stream, maxBytes);
    }

    private static KeptRead ReadBounded(Stream stream, int maxBytes)
    {
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, (long)maxBytes + 1 - bytes.Length))) > 0)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes) return TooLarge(maxBytes);
        }
        return new KeptRead(KeptReadStatus.Read, bytes.ToArray(), null);
    }

    /// <summary>The POSIX calls: open without waiting, then ask the opened file what it is.</summary>
    private static class Unix
    {
        public const int O_RDONLY = 0;
        public static readonly bool Available = OperatingSystem.IsLinux() &&
            RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

        public static int O_CLOEXEC => 0x80000;
        private const int O_NONBLOCK = 0x800, O_NOCTTY = 0x100, O_NOFOLLOW = 0x20000, O_PATH = 0x200000;
        private const int ENOENT = 2, ELOOP = 40, ENXIO = 6;
        private const uint S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
            S_IFBLK = 0x6000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000;

        public static KeptRead Read(string path, int maxBytes, bool followLink)
        {
            int flags = O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC | (followLink ? 0 : O_NOFOLLOW);
            int fd = open(path, flags);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                bool link = IsLink(path);
                if (errno == ENOENT) return link ? KeptRead.Refused("it is a link to nothing") : KeptRead.Missing;
                if (errno == ELOOP) return KeptRead.Refused(link && !followLink ? "it is a symbolic link, not a file" : "it is a loop of links");
                if (errno == ENXIO) return KeptRead.Refused("it is a socket, not a file");
                return KeptRead.Refused(Marshal.GetPInvokeErrorMessage(errno));
            }
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            var (mode, size) = Stat(fd);
            if (Problem(mode) is { } problem) return KeptRead.Refused(problem);
            if (size > maxBytes) return TooLarge(maxBytes);
            // The size the file has now, plus one byte to see whether it grew meanwhile.
            var bytes = new byte[size + 1];
            int got = 0, n;
            while (got < bytes.Length && (n = RandomAccess.Read(handle, bytes.AsSpan(got), got)) > 0) got += n;
            if (got <= size) return new KeptRead(KeptReadStatus.Read, bytes[..got], null);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            stream.Position = 0;
            return ReadBounded(stream, maxBytes);
        }

        /// <summary>What the name itself is, opened as a path only (no read, no wait, no link followed); null for a regular file.</summary>
        public static string? Kind(string path)
        {
            int fd = open(path, O_PATH | O_NOFOLLOW | O_CLOEXEC);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno == ENOENT ? null : Marshal.GetPInvokeErrorMessage(errno);
            }
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            return Problem(Stat(fd).Mode);
        }

        private static string? Problem(uint mode) => (mode & S_IFMT) switch
        {
            S_IFREG => null,
            S_IFDIR => "it is a folder, not a file",
            S_IFIFO => "it is a named pipe, not a file",
            S_IFCHR or S_IFBLK => "it is a device, not a file",
            S_IFSOCK => "it is a socket, not a file",
            S_IFLNK => "it is a symbolic link, not a file",
            _ => "it is not a regular file",
        };

        /// <summary>The type and size of an open file: st_mode and st_size of the kernel's struct stat for this architecture.</summary>
        private static (uint Mode, long Size) Stat(int fd)
        {
            var buf = new byte[256];
            if (fstat(fd, buf) != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            int modeAt = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
            return (BitConverter.ToUInt32(buf, modeAt), BitConverter.ToInt64(buf, 48));
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fstat(int fd, [Out] byte[] buf);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
