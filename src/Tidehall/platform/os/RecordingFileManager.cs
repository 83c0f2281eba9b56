namespace Tidehall.Platform.Os;

/// <summary>The file manager of tests and headless runs: records the folders it was asked to show.</summary>
public sealed class RecordingFileManager : IFileManager
{
    public List<string> Opened { get; } = new();

    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathRooted(folder) || !Directory.Exists(folder)) return false;
        Opened.Add(folder);
        return true;
    }
}
