using System.Diagnostics;
using System.Text;

namespace Tidehall.Tests.Desktop;

/// <summary>A program started inside an <see cref="XvfbSession"/>, with its output collected as it runs.</summary>
public sealed class RunningProcess
{
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    internal RunningProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }
    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Waits for the program to end; past <paramref name="timeout"/> it is killed and false is returned.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (Process.WaitForExit(timeout))
        {
            Process.WaitForExit(); // flushes the redirected output
            return true;
        }
        try { Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        Process.WaitForExit(5000);
        return false;
    }

    public int ExitCode => Process.ExitCode;
}
