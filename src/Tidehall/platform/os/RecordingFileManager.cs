namespace Tidehall.Platform.Os;

/// <summary>The file manager of tests and headless runs: records the folders it was asked to show.</summary>
public sealed class RecordingFileManager : IFileManager
{
    public List<string> Opened { get; } = new();

    /// <summary>False plays a machine without a file manager opener (no xdg-open): every folder fails.</summary>
    public bool Available { get; set; } = true;

    public bool OpenFolder(string folder)
    {
        if (!Available || !Path.IsPathRooted(folder) || !Directory.Exists(folder)) return false;
        Opened.Add(folder);
        return true;
    }
}
