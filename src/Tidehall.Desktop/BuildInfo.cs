using System.Reflection;

namespace Tidehall.Desktop;

/// <summary>The version of this build and the commit it was built from (stamped in at build time).</summary>
public static class BuildInfo
{
    /// <summary>The informational version: "1.0.0+COMMIT" when the build knew its commit, else "1.0.0".</summary>
    public static string Informational =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Informational.Split('+')[0];

    /// <summary>The commit, or null when the build was made without git (a source archive).</summary>
    public static string? Commit
    {
        get
        {
            var parts = Informational.Split('+', 2);
            return parts.Length == 2 && parts[1].Length > 0 ? parts[1] : null;
        }
    }

    /// <summary>What --version prints.</summary>
    public static string Line => $"Tidehall {Version} (commit {Commit ?? "unknown: built without git"})";
}
