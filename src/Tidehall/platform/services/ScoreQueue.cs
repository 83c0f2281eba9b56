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
        var read = KeptFile.Read(_path, MaxFileBytes);
        if (read.Status == KeptReadStatus.Missing) return;
        try
        {
            if (read.Status == KeptReadStatus.Read)
            {
                var kept = JsonSerializer.Deserialize(KeptFile.WithoutBom(read.Bytes!), ServicesJson.Default.QueueFile);
                if (kept?.Level is { } l && l >= 0) _level = l;
                return;
            }
        }
        catch (JsonException e)
        {
            read = KeptRead.Refused(e.Message);
        }
        _log.Write($"game services: the queue of unsent reports {_path} cannot be read ({read.Problem}); it is started afresh");
    }

    private void Store()
    {
        try
        {
            if (_level == null) File.Delete(_path);
            else KeptFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(new QueueFile { Level = _level }, ServicesJson.Default.QueueFile),
                new KeptWrite { MaxBytes = MaxFileBytes });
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
