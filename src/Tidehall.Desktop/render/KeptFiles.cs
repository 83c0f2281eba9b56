namespace Tidehall.Desktop.Render;

/// <summary>
/// The game's cache folder, where what start-up builds is kept for the next start: files that can
/// always be deleted, each written whole under a temporary name and renamed into place.
/// </summary>
public static class KeptFiles
{
    /// <summary>TIDEHALL_CACHE_DIR, else the XDG cache home's Tidehall folder (~/.cache/Tidehall).</summary>
    public static string Root()
    {
        var env = Environment.GetEnvironmentVariable("TIDEHALL_CACHE_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var home = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(home, "Tidehall");
    }

    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/> under a temporary name, then renames it into place.</summary>
    public static void Replace(string path, Action<FileStream> write)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                write(file);
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>Keeps the <paramref name="keep"/> newest files of <paramref name="extension"/>; temporary files older than ten minutes go too.</summary>
    public static void Prune(string folder, string extension, int keep)
    {
        var dir = new DirectoryInfo(folder);
        foreach (var old in dir.GetFiles("*" + extension).OrderByDescending(f => f.LastWriteTimeUtc).Skip(keep)) old.Delete();
        foreach (var tmp in dir.GetFiles("*" + extension + ".*.tmp"))
            if (DateTime.UtcNow - tmp.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) tmp.Delete();
    }

    /// <summary>Marks a kept file as just used, so pruning keeps it over ones not used for longer.</summary>
    public static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
