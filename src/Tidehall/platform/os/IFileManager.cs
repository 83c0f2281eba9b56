namespace Tidehall.Platform.Os;

/// <summary>Shows a folder in the desktop's file manager.</summary>
public interface IFileManager
{
    /// <summary>Opens <paramref name="folder"/> (an existing absolute folder); false when nothing could be opened.</summary>
    bool OpenFolder(string folder);
}
