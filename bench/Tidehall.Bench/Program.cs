using Tidehall.Bench;

// Headless frame benchmarks: `dotnet run -c Release --project bench/Tidehall.Bench [name ...]`.
var all = FrameBenchmarks.All;
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
    return 64;
}
Console.WriteLine($"{"benchmark",-28} {"frames",8} {"us/frame",10} {"p99 us",9} {"bytes/frame",12}");
foreach (var b in chosen)
{
    var r = b.Run();
    Console.WriteLine($"{b.Name,-28} {r.Frames,8} {r.MeanMicroseconds,10:F2} {r.P99Microseconds,9:F1} {r.BytesPerFrame,12:F1}");
}
return 0;
