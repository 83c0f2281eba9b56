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

    public StoredSettings(string filePath)
    {
        FilePath = filePath;
        if (File.Exists(filePath)) Load(File.ReadAllBytes(filePath));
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
        var tmp = FilePath + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Serialize();
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        Dirty = false;
        FlushCount++;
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

    private void Load(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): _ints[p.Name] = i; break;
                    case JsonValueKind.String: _strings[p.Name] = p.Value.GetString()!; break;
                    default: throw new InvalidDataException($"setting '{p.Name}' is neither an integer nor a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"cannot read settings file {FilePath}: {e.Message}", e);
        }
    }
}
