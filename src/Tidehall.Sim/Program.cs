/*
 * Runs a batch of simulated games from the command line and reports on them. Main parses the
 * options, hands over to Workers.Serve in worker mode, and otherwise lets RunAll fill one result
 * slot per run while callbacks drive progress bars or plain lines. The table, summary CSV and plot
 * are made only after all runs have ended. The exit code tells a script how it went: 0 when every
 * invariant held, 1 when one broke, 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Tidehall.Scene;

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
        // The models and tracks the window keeps are read back, as the window reads them; without
        // them the scene builds what it asks for (no sound: nothing plays it here).
        new AssetCache(AssetCache.DefaultFolder()).TryLoad();
        // A worker also needs the assets loaded above, but not the output folder, table or plot
        // below; the result of Serve becomes its exit code.
        if (o.Worker) return Workers.Serve(o);

        Directory.CreateDirectory(o.Out);
        // Piped into a file or a log, the table keeps its full width.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 200;
        var runs = o.AllRuns().ToList();
        // There are never more slots than runs: 3 runs on 8 processors give 3 at a time unless the
        // options ask for fewer.
        int jobs = Math.Min(runs.Count, o.Jobs ?? Environment.ProcessorCount);
        // The length of a progress bar, in simulated minutes: 1.5 hours give 90.
        int minutesPerRun = (int)Math.Round(o.Hours * 60);
        var clock = Stopwatch.StartNew();
        // Slot i belongs to run i and is written by that run alone, so the array needs no lock and
        // the report keeps the order of the runs.
        var results = new RunResult[runs.Count];

        if (AnsiConsole.Profile.Capabilities.Interactive)
        {
            await AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
                .StartAsync(async ctx =>
                {
                    // The bars are created stopped and started by the callback, so the elapsed
                    // time of a run leaves out its wait for a free slot.
                    var bars = runs.Select(r => ctx.AddTask($"{r.Player.Name()} seed {r.Seed}", autoStart: false, maxValue: minutesPerRun)).ToArray();
                    await RunAll(o, runs, jobs, results, i => bars[i].StartTask(), (i, m) => bars[i].Value = m,
                        i => bars[i].Value = minutesPerRun);
                });
        }
        else
        {
            // Into a file or a pipe: one line as each run ends instead of a redrawn bar.
            var lines = new object();
            await RunAll(o, runs, jobs, results, _ => { }, (_, _) => { }, i =>
            {
                // RunAll fills the slot before it calls finished, so the result can be read here.
                var r = results[i];
                // Runs can end at the same moment on different threads.
                lock (lines)
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{r.Player} seed {r.Seed}: {r.Hours:0.##} h in {r.WallSeconds:0.00} s ({r.StepSeconds:0.00} s of game step), best level {r.BestLevel}{(r.Broken == null ? "" : ", invariant broken")}"));
            });
        }

        // Read before the report is written, so the speed below covers the runs only.
        double wall = clock.Elapsed.TotalSeconds;
        AnsiConsole.Write(Report.Table(results));
        Report.WriteCsv(Path.Combine(o.Out, "summary.csv"), results);
        // A run that left no CSV goes to the plot with an empty list of minutes instead of failing
        // the report.
        var rows = results.Select(r => (r, File.Exists(r.CsvPath) ? MinuteRow.ReadCsv(r.CsvPath) : new List<MinuteRow>())).ToList();
        var plot = Path.Combine(o.Out, "progress.png");
        PlotWriter.Write(plot, rows);

        double simulated = results.Sum(r => r.Hours);
        AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"{simulated:0.##} simulated hours in {wall:0.0} s of wall time: [bold]{simulated / wall:0.00}[/] simulated hours per second ({jobs} at a time)"));
        // Paths and messages may hold square brackets, which the console would read as markup
        // unless escaped.
        AnsiConsole.MarkupLine($"CSV per run, summary.csv and progress.png in [blue]{Markup.Escape(Path.GetFullPath(o.Out))}[/]");
        int failed = 0;
        foreach (var r in results.Where(r => r.Broken != null))
        {
            failed++;
            AnsiConsole.MarkupLine($"[red]invariant broken[/] in {r.Player} seed {r.Seed}: {Markup.Escape(r.Broken!)}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// For run i, started comes first, then minuteDone with the minute reached, and finished once
    /// results[i] is set.
    /// </summary>
    private static async Task RunAll(SimOptions o, List<(PlayerKind Player, int Seed)> runs, int jobs, RunResult[] results,
        Action<int> started, Action<int, int> minuteDone, Action<int> finished)
    {
        string Folder((PlayerKind Player, int Seed) r) => Path.Combine(o.Out, SimOptions.RunFolderName(r.Player, r.Seed));
        if (runs.Count == 1)
        {
            // One run: in this process, so its speed is that of one core.
            started(0);
            var run = new SimRun(runs[0].Player, runs[0].Seed, o.Hours, Folder(runs[0]))
            {
                Screen = (o.Width, o.Height), FullTrack = o.FullTrack, MinuteDone = m => minuteDone(0, m),
            };
            // Run is synchronous, so it goes to a pool thread and leaves the caller free to redraw
            // the progress.
            results[0] = await Task.Run(run.Run);
            finished(0);
            return;
        }
        using var slots = new SemaphoreSlim(jobs);
        // All the tasks are created at once, but each waits for a slot before it starts its run.
        await Task.WhenAll(runs.Select(async (r, i) =>
        {
            // Waiting stays outside the try, so the finally below gives back only a slot that was
            // really taken, also when the run throws; otherwise the runs still waiting could hang.
            await slots.WaitAsync();
            try
            {
                started(i);
                results[i] = await Workers.RunAsync(r.Player, r.Seed, o.Hours, (o.Width, o.Height), Folder(r), m => minuteDone(i, m), CancellationToken.None,
                    o.FullTrack);
                finished(i);
            }
            finally { slots.Release(); }
        }));
    }
}
