/*
 * Picks benchmarks by the names on the command line, runs them and prints a table per kind. With
 * no names, all frame and menu benchmarks run, while start-up runs only when asked for.
 */
using Tidehall.Bench;

// Headless benchmarks: `dotnet run -c Release --project bench/Tidehall.Bench [name ...]`.
var frames = FrameBenchmarks.All;
var opens = MenuBenchmarks.All;
bool Chosen(string name) => args.Length == 0 || args.Contains(name);
// Start-up goes first, before any other game has run in the process. Alone it ends the program;
// with other names, those follow.
if (args.Contains("startup"))
{
    Console.WriteLine($"{"start-up (build + start)",-28} {"runs",8} {"median ms",10} {"min ms",9} {"max ms",9}");
    foreach (var r in StartupBenchmarks.Run())
        Console.WriteLine($"{r.Cars + " cars",-28} {r.Runs,8} {r.MedianMs,10:F2} {r.MinMs,9:F2} {r.MaxMs,9:F2}");
    if (args.Length == 1) return 0;
}
var chosenFrames = frames.Where(b => Chosen(b.Name)).ToList();
var chosenOpens = opens.Where(b => Chosen(b.Name)).ToList();
// Reached when no name matched. A wrong name beside a right one is passed over silently.
if (chosenFrames.Count + chosenOpens.Count == 0)
{
    Console.Error.WriteLine("benchmarks: startup, " + string.Join(", ", frames.Select(b => b.Name).Concat(opens.Select(b => b.Name))));
    return 64;
}
if (chosenFrames.Count > 0)
{
    Console.WriteLine($"{"benchmark",-28} {"frames",8} {"us/frame",10} {"p99 us",9} {"bytes/frame",12}");
    foreach (var b in chosenFrames)
    {
        var r = b.Run();
        Console.WriteLine($"{b.Name,-28} {r.Frames,8} {r.MeanMicroseconds,10:F2} {r.P99Microseconds,9:F1} {r.BytesPerFrame,12:F1}");
    }
}
if (chosenOpens.Count > 0)
{
    Console.WriteLine($"{"menu opening frame",-28} {"cycles",8} {"median us",10} {"max us",9} {"bytes/open",12}");
    foreach (var b in chosenOpens)
    {
        var r = b.Run();
        Console.WriteLine($"{b.Name,-28} {r.Cycles,8} {r.MedianMicroseconds,10:F1} {r.MaxMicroseconds,9:F1} {r.BytesPerOpen,12:F0}");
    }
}
return 0;
