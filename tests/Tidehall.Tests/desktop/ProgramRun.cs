using System.Diagnostics;

namespace Tidehall.Tests.Desktop;

/// <summary>
/// Runs the built desktop program to its end without a display: everything it does before the
/// window opens (the data-folder lock, reading and checking the settings) runs as for a player.
/// </summary>
public static class ProgramRun
{
    public sealed record Result(int ExitCode, string[] ErrorLines, TimeSpan Took);

    public static Result Run(string dataFolder, TimeSpan? timeout = null)
    {
        var dll = DesktopGame.FindProgram(out var reason) ?? throw new InvalidOperationException(reason);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--data-dir", dataFolder, "--frames", "1" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeout ?? TimeSpan.FromSeconds(30)}");
        }
        output.Wait();
        var lines = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Result(p.ExitCode, lines, clock.Elapsed);
    }
}
