using System.Text.Json;

namespace Tidehall.Platform.Services;

/// <summary>
/// Record levels reported while the game-services server could not take them, kept in the data folder
/// until it does. The server keeps a player's best and never lowers it, so only the highest level
/// waiting needs sending; the file holds that one. It is written before a report goes out and
/// cleared when the server has taken it, so a report survives a crash or a quit on the way.
/// </summary>
public sealed class ScoreQueue
{
    public const string FileName = "services-queue.json";
    private const int MaxFileBytes = 64 * 1024;

    private readonly string _path;
    private readonly ILog _log;
    private bool _read;
    private long? _level;

    public ScoreQueue(string dataFolder, ILog log)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public string FilePath => _path;

    /// <summary>The level waiting to be sent, or null.</summary>
    public long? Waiting
    {
        get
        {
            if (!_read) Load();
            return _level;
        }
    }

    public void Add(long level)
    {
        if (Waiting is { } w && w >= level) return;
        _level = level;
        Store();
    }

    /// <summary>The server took <paramref name="level"/>: nothing at or below it waits any more.</summary>
    public void Sent(long level)
    {
        if (Waiting is not { } w || w > level) return;
        _level = null;
        Store();
    }

    private void Load()
    {
        _read = true;
        try
        {
            if (!File.Exists(_path)) return;
            var kept = JsonSerializer.Deserialize(AtomicFile.ReadAllBytes(_path, MaxFileBytes), ServicesJson.Default.QueueFile);
            if (kept?.Level is { } l && l >= 0) _level = l;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Write($"game services: the queue of unsent reports {_path} cannot be read, it is started afresh: {e.Message}");
        }
    }

    private void Store()
    {
        try
        {
            if (_level == null) File.Delete(_path);
            else AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(new QueueFile { Level = _level }, ServicesJson.Default.QueueFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: cannot keep the queue of unsent reports {_path}: {e.Message}");
        }
    }

    internal sealed class QueueFile
    {
        public long? Level { get; set; }
    }
}
