using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tidehall.Platform;

/// <summary>
/// An exclusive lock on the data folder for the life of one game, so that two games never write
/// one settings file. The lock is the operating system's, taken on the folder itself (released
/// when the process ends, however it ends); the small file <see cref="FileName"/> beside the
/// settings is only a note of who holds it, for a person looking at the folder, written as every
/// kept file is. A folder that cannot be written is locked all the same: the game starts there and
/// says that its progress is not being saved.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidehall.lock";

    private readonly IDisposable? _held;

    private DataFolderLock(IDisposable? held) => _held = held;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null when another game holds it.
    /// Something other than a file in place of the note (a link, a named pipe, a folder) is an
    /// <see cref="InvalidDataException"/> naming it; it is left as it is.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var note = Path.Combine(folder, FileName);
        var what = KeptFile.NotAFile(note);
        if (what != null) throw new InvalidDataException($"the lock file {note} cannot be used: {what}; remove it");
        IDisposable? held;
        if (Flock.Available)
        {
            var taken = Flock.Take(folder, out held);
            if (!taken) return null;
        }
        else
        {
            try
            {
                held = new FileStream(note, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (File.Exists(note))
            {
                return null;
            }
        }
        if (Flock.Available)
        {
            // Held now: no other game writes the note, so what an interrupted write of it left can go.
            KeptFile.RemoveStaleTemporaryFiles(note);
            try { KeptFile.Write(note, System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), new KeptWrite { FollowLink = false }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder or a full disk: the lock holds all the same, only the note of who holds it is missing.
            }
        }
        return new DataFolderLock(held);
    }

    public void Dispose()
    {
        try { _held?.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>flock on the folder itself: the lock needs no file, so a read-only folder is locked as well as any.</summary>
    private static class Flock
    {
        public static readonly bool Available = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        private const int LOCK_EX = 2, LOCK_NB = 4;
        private const int EWOULDBLOCK_LINUX = 11, EWOULDBLOCK_BSD = 35, EINTR = 4;

        /// <summary>False when another process (or another lock of this one) holds the folder.</summary>
        public static bool Take(string folder, out IDisposable? held)
        {
            int fd = open(folder, 0);
            if (fd < 0)
                throw new IOException($"cannot open the data folder {folder}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            while (true)
            {
                if (flock(fd, LOCK_EX | LOCK_NB) == 0) { held = handle; return true; }
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                handle.Dispose();
                held = null;
                if (errno == EWOULDBLOCK_LINUX && OperatingSystem.IsLinux() || errno == EWOULDBLOCK_BSD && !OperatingSystem.IsLinux()) return false;
                // A file system without locks (some network mounts): go on unlocked rather than not at all.
                return true;
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int flock(int fd, int operation);
    }
}
