namespace Tidehall.Platform.Os;

/// <summary>The opener of tests and headless runs: records what would have been opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>False plays a machine without a browser opener: web addresses fail and are reported.</summary>
    public bool Available { get; set; } = true;

    public event Action<string>? OpenFailed;

    public bool Open(string url)
    {
        if (!WebAddress.IsWeb(url)) return false;
        if (!Available)
        {
            OpenFailed?.Invoke(url);
            return false;
        }
        Opened.Add(url);
        return true;
    }
}
