namespace Tidehall.Platform.Os;

/// <summary>The opener of tests and headless runs: records what would have been opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebAddress.IsWeb(url)) return false;
        Opened.Add(url);
        return true;
    }
}
