using System.Diagnostics;

namespace Tidehall.Tests.Desktop;

/// <summary>
/// Runs the built desktop program to its end without a display: everything it does before the
/// window opens (the data-folder lock, reading and checking the settings) runs as for a player.
/// </summary>
public static class ProgramRun
{
    public sealed record Result(int ExitCode, string[] ErrorLines, TimeSpan Took, string Output = "");

    public static Result Run(string dataFolder, TimeSpan? timeout = null) =>
        RunWith(new[] { "--data-dir", dataFolder, "--frames", "1" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
                ["XDG_STATE_HOME"] = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dataFolder))!, "state") },
            timeout);

    /// <summary>Runs the program with these arguments; an environment value of null removes the variable.</summary>
    public static Result RunWith(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan? timeout = null)
    {
        var dll = DesktopGame.FindProgram(out var reason) ?? throw new InvalidOperationException(reason);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeout ?? TimeSpan.FromSeconds(30)}");
        }
        var lines = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Result(p.ExitCode, lines, clock.Elapsed, output.Result);
    }
}
