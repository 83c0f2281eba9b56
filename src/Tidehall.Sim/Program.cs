using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Tidehall.Sim;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        SimOptions o;
        try { o = SimOptions.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("tidehall-sim: " + e.Message);
            Console.Error.WriteLine(SimOptions.Usage);
            return 2;
        }
        if (o.Worker) return Workers.Serve(o);

        Directory.CreateDirectory(o.Out);
        // Piped into a file or a log, the table keeps its full width.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 200;
        var runs = o.AllRuns().ToList();
        int jobs = Math.Min(runs.Count, o.Jobs ?? Environment.ProcessorCount);
        int minutesPerRun = (int)Math.Round(o.Hours * 60);
        var clock = Stopwatch.StartNew();
        var results = new RunResult[runs.Count];

        await AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
            .StartAsync(async ctx =>
            {
                var bars = runs.Select(r => ctx.AddTask($"{r.Player.Name()} seed {r.Seed}", autoStart: false, maxValue: minutesPerRun)).ToArray();
                if (runs.Count == 1)
                {
                    // One run: in this process, so its speed is that of one core.
                    var (player, seed) = runs[0];
                    bars[0].StartTask();
                    var run = new SimRun(player, seed, o.Hours, Path.Combine(o.Out, SimOptions.RunFolderName(player, seed)))
                    {
                        MinuteDone = m => bars[0].Value = m,
                    };
                    results[0] = await Task.Run(run.Run);
                    bars[0].Value = minutesPerRun;
                    return;
                }
                using var slots = new SemaphoreSlim(jobs);
                await Task.WhenAll(runs.Select(async (r, i) =>
                {
                    await slots.WaitAsync();
                    try
                    {
                        bars[i].StartTask();
                        results[i] = await Workers.RunAsync(r.Player, r.Seed, o.Hours, Path.Combine(o.Out, SimOptions.RunFolderName(r.Player, r.Seed)),
                            m => bars[i].Value = m, CancellationToken.None);
                        bars[i].Value = minutesPerRun;
                    }
                    finally { slots.Release(); }
                }));
            });

        double wall = clock.Elapsed.TotalSeconds;
        AnsiConsole.Write(Report.Table(results));
        Report.WriteCsv(Path.Combine(o.Out, "summary.csv"), results);
        var rows = results.Select(r => (r, File.Exists(r.CsvPath) ? MinuteRow.ReadCsv(r.CsvPath) : new List<MinuteRow>())).ToList();
        var plot = Path.Combine(o.Out, "progress.png");
        PlotWriter.Write(plot, rows);

        double simulated = results.Sum(r => r.Hours);
        AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"{simulated:0.##} simulated hours in {wall:0.0} s of wall time: [bold]{simulated / wall:0.00}[/] simulated hours per second ({jobs} at a time)"));
        AnsiConsole.MarkupLine($"CSV per run, summary.csv and progress.png in [blue]{Markup.Escape(Path.GetFullPath(o.Out))}[/]");
        int failed = 0;
        foreach (var r in results.Where(r => r.Broken != null))
        {
            failed++;
            AnsiConsole.MarkupLine($"[red]invariant broken[/] in {r.Player} seed {r.Seed}: {Markup.Escape(r.Broken!)}");
        }
        return failed == 0 ? 0 : 1;
    }
}
