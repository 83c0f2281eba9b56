/*
 * Tries the directories of the search path in order and returns the first existing, executable
 * match, or null.
 */
namespace Tidehall.Desktop;

/// <summary>Finds a program on the PATH without running a shell.</summary>
public static class ToolFinder
{
    public static string? Find(string program, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// GetUnixFileMode throws on Windows, so existing is enough there; elsewhere any one execute
    /// bit counts, whoever it is for.
    /// </summary>
    private static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows() ||
        (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
