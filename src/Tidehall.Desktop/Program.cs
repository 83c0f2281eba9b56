/*
 * Parses the command line and returns the window's result as the exit code. Help, version and the
 * two file-writing options return before the run log starts.
 */
using System.Diagnostics;
using Tidehall.Desktop;

// Started first, so the time passed to GameWindow.Run includes option parsing and starting the
// log.
var sinceStart = Stopwatch.StartNew();
NativeHeap.KeepSmall();
DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 64;
}
if (options.Help)
{
    Console.Out.WriteLine(DesktopOptions.HelpText);
    return 0;
}
if (options.Version)
{
    Console.Out.WriteLine(BuildInfo.Line);
    return 0;
}
if (options.WriteIcons != null) return WindowIcon.WriteFiles(options.WriteIcons);
if (options.WriteAssets != null) return GameWindow.WriteAssets(options.WriteAssets);
var started = DateTime.UtcNow;
RunLog.StartAside(RunLog.DefaultFolder(Environment.GetEnvironmentVariable),
    () => $"{BuildInfo.Line}, started {started:yyyy-MM-dd HH:mm:ss} UTC, pid {Environment.ProcessId}");
int exit = GameWindow.Run(options, sinceStart);
RunLog.Finish();
return exit;
