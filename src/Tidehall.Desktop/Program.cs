/*
 * Turns the arguments into options and runs the game window, or exits with 64 on an
 * ArgumentException.
 */
using System.Diagnostics;
using Tidehall.Desktop;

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
return GameWindow.Run(options, sinceStart);
