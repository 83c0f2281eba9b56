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
        KeptFile.Write(FilePath, Serialize(), new KeptWrite { MaxBytes = MaxFileBytes });
        Dirty = false;
        FlushCount++;
    }

    /// <summary>Removes temporary files that an interrupted write of this settings file left behind.</summary>
    public void RemoveStaleTemporaryFiles() => KeptFile.RemoveStaleTemporaryFiles(FilePath);

    /// <summary>The file's bytes, or null when there is no file; anything else than a readable regular file within the limit is refused.</summary>
    private static byte[]? ReadBounded(string path)
    {
        var read = KeptFile.Read(path, MaxFileBytes);
        return read.Status switch
        {
            KeptReadStatus.Missing => null,
            KeptReadStatus.Read => read.Bytes,
            _ => throw new InvalidDataException($"cannot read settings file {path}: {read.Problem}"),
        };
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
            // An editor's byte-order mark is not part of the text.
            var body = KeptFile.WithoutBom(bytes);
            if (!KeptFile.DecodeText(body, out _, out var problem)) throw new InvalidDataException(problem);
            using var doc = JsonDocument.Parse(body.ToArray());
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
