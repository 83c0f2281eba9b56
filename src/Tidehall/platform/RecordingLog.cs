namespace Tidehall.Platform;

/// <summary>A log that keeps its lines and prints nothing.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        lock (_lines) _lines.Add(line);
    }
}
