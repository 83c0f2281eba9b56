using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidehall.Sim;

/// <summary>
/// Runs each simulated game in a child process of its own. The game keeps its state in static
/// fields (reset at each launch), so two games in one process would share and overwrite them;
/// separate processes share nothing, use every core, and one crashing run cannot take the others down.
/// </summary>
public static partial class Workers
{
    /// <summary>The result's JSON, made at build time (the simulator is compiled ahead of time, without run-time code).</summary>
    [JsonSerializable(typeof(RunResult))]
    private sealed partial class ResultJson : JsonSerializerContext;

    public const string MinutePrefix = "minute ";
    public const string ResultPrefix = "result ";

    /// <summary>The worker's side: one run, a line per simulated minute, the result as JSON at the end.</summary>
    public static int Serve(SimOptions o)
    {
        var (player, seed) = o.AllRuns().First();
        var run = new SimRun(player, seed, o.Hours, o.Out)
        {
            Screen = (o.Width, o.Height),
            FullTrack = o.FullTrack,
            MinuteDone = m => Console.Out.WriteLine(MinutePrefix + m),
        };
        var result = run.Run();
        Console.Out.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, ResultJson.Default.RunResult));
        Console.Out.Flush();
        return result.Broken == null ? 0 : 3;
    }

    /// <summary>The command that starts this program again (the apphost, or dotnet with the assembly).</summary>
    private static (string File, List<string> Args) Self()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find this program's path");
        var args = new List<string>();
        // Run through dotnet (the tests), the program is the assembly beside the runner's; compiled ahead of time it is the process itself.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            args.Add(Path.Combine(AppContext.BaseDirectory, typeof(Workers).Assembly.GetName().Name + ".dll"));
        return (process, args);
    }

    /// <summary>Runs one game in a child process; reports its minutes and returns its result.</summary>
    public static async Task<RunResult> RunAsync(PlayerKind player, int seed, double hours, (int Width, int Height) screen, string folder,
        Action<int> minuteDone, CancellationToken cancel, bool fullTrack = false)
    {
        var (file, args) = Self();
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[]
                 {
                     "--worker", "--player", player.Name(), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--hours", hours.ToString("R", System.Globalization.CultureInfo.InvariantCulture), "--out", folder,
                     "--size", $"{screen.Width}x{screen.Height}",
                 })
            start.ArgumentList.Add(a);
        if (fullTrack) start.ArgumentList.Add("--full-track");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
        using var kill = cancel.Register(() => { try { process.Kill(); } catch (InvalidOperationException) { } });
        var errors = process.StandardError.ReadToEndAsync(cancel);
        RunResult? result = null;
        while (await process.StandardOutput.ReadLineAsync(cancel) is { } line)
        {
            if (line.StartsWith(MinutePrefix, StringComparison.Ordinal) && int.TryParse(line.AsSpan(MinutePrefix.Length), out int m)) minuteDone(m);
            else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = JsonSerializer.Deserialize(line[ResultPrefix.Length..], ResultJson.Default.RunResult);
        }
        await process.WaitForExitAsync(cancel);
        var stderr = await errors;
        return result ?? new RunResult
        {
            Player = player.Name(), Seed = seed, Hours = hours, Folder = folder, CsvPath = Path.Combine(folder, SimRun.CsvName),
            Broken = $"the run ended with exit code {process.ExitCode} and no result: {stderr.Trim()}",
        };
    }
}
