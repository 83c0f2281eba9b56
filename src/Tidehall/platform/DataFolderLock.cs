namespace Tidehall.Platform;

/// <summary>
/// An exclusive lock on the data folder for the life of one game, so that two games never write
/// one settings file. The lock is the operating system's (released when the process ends, however
/// it ends), held on a small file in the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidehall.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null when another game holds it.
    /// Other failures (no right to write the folder) throw as file errors do.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            // Who holds it, for a person looking at the folder.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only the note of who holds it is missing.
        }
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { }
    }
}
