/*
 * Starts the server's assembly with the dotnet host, either to its end through Run or as a running
 * server through Serve. Serve collects both output streams line by line and returns once the
 * banner has told the address, so the caller can send requests at once. The output handlers go on
 * adding to the same list afterwards, and Output reads it under the same lock.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>The server program in a process of its own on 127.0.0.1, stopped (killed) when disposed.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();

    public string BaseAddress { get; }
    public string Output { get { lock (_output) return string.Join("\n", _output); } }

    private ServerProcess(Process process, string baseAddress, List<string> output)
    {
        _process = process;
        BaseAddress = baseAddress;
        _output = output;
    }

    /// <summary>Runs the program with <paramref name="args"/> to its end (within a minute): exit code, standard output and error.</summary>
    public static (int Code, string Out, string Err) Run(string workingFolder, IDictionary<string, string>? environment, params string[] args)
    {
        using var p = Process.Start(Info(workingFolder, environment, args))!;
        // Standard error is read in the background while standard output is read to its end;
        // reading them one after the other could hang once the child filled the pipe nobody was
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the server program did not end"); }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>Starts `serve` on a free port of 127.0.0.1 (unless the arguments name --urls) and waits for its banner.</summary>
    public static ServerProcess Serve(string db, string? workingFolder = null, IDictionary<string, string>? environment = null, params string[] extra)
    {
        // The limits are passed as 0 because tests send bursts from a single address, for example
        // 200 requests at once.
        var args = new List<string> { "serve", "--db", db, "--rate-limit", "0", "--player-rate", "0", "--address-rate", "0", "--max-connections-per-address", "0" };
        if (!extra.Contains("--urls")) args.AddRange(new[] { "--urls", "http://127.0.0.1:0" });
        args.AddRange(extra);
        var p = Process.Start(Info(workingFolder ?? TestGame.NewRoot(), environment, args.ToArray()))!;
        var lines = new List<string>();
        // The result is set with the Try methods, since the banner and the end of the output both
        // report to it and only the first counts.
        var banner = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output. Before the banner that means the server gave
            // up, and its lines go into the exception; after the banner it changes nothing.
            if (e.Data == null) { banner.TrySetException(new InvalidOperationException("the server ended: " + string.Join("\n", lines))); return; }
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("serving on ", StringComparison.Ordinal)) banner.TrySetResult(e.Data);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!banner.Task.Wait(TimeSpan.FromSeconds(30))) { p.Kill(true); throw new TimeoutException("the server did not start: " + string.Join("\n", lines)); }
        // The address comes from the banner because with port 0 the real port is known only once
        // the server has bound it.
        var address = Address().Match(banner.Task.Result).Value;
        return new ServerProcess(p, address, lines);
    }

    [GeneratedRegex(@"http://\S+")]
    private static partial Regex Address();

    private static ProcessStartInfo Info(string workingFolder, IDictionary<string, string>? environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        // These are added to the variables inherited from the test process and replace those of
        // the same name.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return info;
    }

    public void Dispose()
    {
        // The process may end between the check and the kill, which throws
        // InvalidOperationException; it is then already stopped, as wanted.
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
