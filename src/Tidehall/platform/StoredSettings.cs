using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Tidehall.Platform;

/// <summary>
/// Integer and string settings by key, kept in one file. <see cref="Flush"/> replaces the file
/// atomically (temporary file, flushed to disk, renamed over the old one), so a crash at any moment
/// leaves either the old or the new file, never a torn one.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>No real settings file comes near this; anything larger is refused unread.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads the settings file if there is one. A file that cannot be read as settings (not a regular
    /// file, larger than <see cref="MaxFileBytes"/>, not UTF-8 JSON of integers and strings) throws
    /// an <see cref="InvalidDataException"/> naming it, and is left as it is.
    /// </summary>
    public StoredSettings(string filePath)
    {
        FilePath = filePath;
        var bytes = ReadBounded(filePath);
        if (bytes != null) Load(bytes);
    }

    public string FilePath { get; }
    public bool Dirty { get; private set; }

    /// <summary>Counts completed writes of the file (tests and the host read it).</summary>
    public int FlushCount { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public string? GetString(string key) => _strings.TryGetValue(key, out var v) ? v : null;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Dirty = true;
    }

    /// <summary>Writes the settings file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!Dirty && File.Exists(FilePath)) return;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A name of its own for every write, so that no other writer can rename a half-written file.
        var tmp = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // The rename lives in the folder: flush it too, or a power cut can forget the new name.
        FlushFolder(dir);
        Dirty = false;
        FlushCount++;
    }

    private const string TempSuffix = ".tmp";

    /// <summary>Removes temporary files that an interrupted write of this settings file left behind.</summary>
    public void RemoveStaleTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var name = Path.GetFileName(FilePath);
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*" + TempSuffix)) TryDelete(f);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The file's bytes, or null when there is no file. Refuses a folder, a link to nothing, a file
    /// that reports no size (an empty file, a pipe or a device: opening a pipe would wait for ever)
    /// and one over the size limit; never reads more than the limit even if the file grows.
    /// </summary>
    private static byte[]? ReadBounded(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (!info.Exists && !Directory.Exists(info.FullName))
                throw Unreadable(path, "it is a link to nothing");
        }
        if (Directory.Exists(info.FullName)) throw Unreadable(path, "it is a folder, not a file");
        if (!info.Exists) return null;
        long length = new FileInfo(info.FullName).Length;
        if (length == 0) throw Unreadable(path, "it is empty or not a regular file");
        if (length > MaxFileBytes) throw Unreadable(path, $"it is larger than {MaxFileBytes >> 20} MiB");
        try
        {
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var bytes = new MemoryStream((int)length);
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                bytes.Write(chunk, 0, read);
                if (bytes.Length > MaxFileBytes) throw Unreadable(path, $"it is larger than {MaxFileBytes >> 20} MiB");
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e.Message);
        }
    }

    private static InvalidDataException Unreadable(string path, string why) => new($"cannot read settings file {path}: {why}");

    private static void FlushFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0) return;
        Posix.fsync(fd);
        Posix.close(fd);
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private void Load(byte[] bytes)
    {
        try
        {
            // Checked as a whole first: the JSON reader only notices bad bytes inside a string when
            // the string is read, and a lone surrogate escape not until then either.
            try { StrictUtf8.GetCharCount(bytes); }
            catch (DecoderFallbackException e) { throw new InvalidDataException($"it is not UTF-8 text (byte {e.Index} is not)", e); }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Number when v.TryGetInt32(out var i): _ints[p.Name] = i; break;
                    case JsonValueKind.Number when v.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue:
                        _ints[p.Name] = (int)d;
                        break;
                    case JsonValueKind.String:
                        var text = v.GetString()!;
                        StrictUtf8.GetByteCount(text); // a lone surrogate cannot be written back
                        _strings[p.Name] = text;
                        break;
                    default: throw new InvalidDataException($"setting '{p.Name}' is neither an integer nor a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException
                                      or ArgumentException or FormatException or DecoderFallbackException
                                      or EncoderFallbackException)
        {
            throw new InvalidDataException($"cannot read settings file {FilePath}: {e.Message}", e);
        }
    }
}
