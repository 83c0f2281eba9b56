/*
 * Turns finished runs into a console table and a CSV file. Table writes one row per run and, for a
 * player with several runs, a row of medians made with Median, Clock and Coins. WriteCsv keeps the
 * plain numbers and adds figures the table has no room for. Both lay out their columns by
 * RunResult.Milestones, so a run's MilestoneSeconds must have the same length and order.
 */
using System.Globalization;
using Spectre.Console;

namespace Tidehall.Sim;

/// <summary>The summary of a set of runs: a table on the terminal and the same figures as a CSV.</summary>
public static class Report
{
    /// <summary>
    /// A fixed culture keeps the point as decimal sign; a decimal comma would split a number over
    /// two CSV fields.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Simulated time as hours and minutes ("3:07"), or a dash when the level was not reached.</summary>
    public static string Clock(double? seconds) =>
        seconds is { } s ? $"{(int)(s / 3600)}:{(int)(s % 3600 / 60):00}" : "-";

    /// <summary>Coins in the short form a player reads (1.2M, 3.4B).</summary>
    public static string Coins(long coins) => coins switch
    {
        >= 1_000_000_000_000 => (coins / 1e12).ToString("0.#", Inv) + "T",
        >= 1_000_000_000 => (coins / 1e9).ToString("0.#", Inv) + "B",
        >= 1_000_000 => (coins / 1e6).ToString("0.#", Inv) + "M",
        >= 10_000 => (coins / 1e3).ToString("0.#", Inv) + "k",
        _ => coins.ToString(Inv),
    };

    /// <summary>The median of the runs' values, a run that never got there counting as the longest; null if that is the median.</summary>
    public static double? Median(IEnumerable<double?> values)
    {
        // A missing value becomes infinity and sorts last. For 300, none, 100 and 200 the order is
        // 100, 200, 300, infinity, and the median is (200 + 300) / 2 = 250.
        var sorted = values.Select(v => v ?? double.PositiveInfinity).Order().ToList();
        if (sorted.Count == 0) return null;
        int mid = sorted.Count / 2;
        double m = sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        // With 100 and none the mean of the middle two is infinite, so the result is null and
        // Clock shows a dash.
        return double.IsFinite(m) ? m : null;
    }

    /// <summary>
    /// Goes through runs twice, once for the rows and once for the medians, so the sequence must
    /// give the same runs each time.
    /// </summary>
    public static Table Table(IEnumerable<RunResult> runs)
    {
        var table = new Table().Border(TableBorder.Rounded).Title("Time to reach each level (simulated h:mm)");
        table.AddColumn("player");
        table.AddColumn(new TableColumn("seed").RightAligned());
        // The cells below are added by position, so a new column needs a cell at the same place in
        // both the run rows and the median rows.
        foreach (var level in RunResult.Milestones) table.AddColumn(new TableColumn("L" + level).RightAligned());
        table.AddColumn(new TableColumn("best").RightAligned());
        table.AddColumn(new TableColumn("coins earned").RightAligned());
        table.AddColumn(new TableColumn("upgrades").RightAligned());
        table.AddColumn(new TableColumn("ads").RightAligned());
        table.AddColumn(new TableColumn("sim h/s").RightAligned());
        table.AddColumn("invariants");
        foreach (var r in runs)
        {
            var cells = new List<string> { r.Player, r.Seed.ToString(Inv) };
            cells.AddRange(r.MilestoneSeconds.Select(Clock));
            cells.Add(r.BestLevel.ToString(Inv));
            cells.Add(Coins(r.CoinsEarned));
            cells.Add(r.UpgradesBought.ToString(Inv));
            cells.Add(r.AdsWatched.ToString(Inv));
            cells.Add(r.SimulatedHoursPerSecond.ToString("0.00", Inv));
            cells.Add(r.Broken == null ? "[green]held[/]" : "[red]broken[/]");
            // Only the last cell carries colour markup of its own; the others are escaped so that
            // brackets in them print as they are.
            table.AddRow(cells.Select((c, i) => i == cells.Count - 1 ? c : Markup.Escape(c)).ToArray());
        }
        // With a single run the median would only repeat the row above.
        foreach (var group in runs.GroupBy(r => r.Player).Where(g => g.Count() > 1))
        {
            var cells = new List<string> { $"[bold]{Markup.Escape(group.Key)}[/]", "[bold]median[/]" };
            for (int i = 0; i < RunResult.Milestones.Length; i++) cells.Add($"[bold]{Clock(Median(group.Select(r => r.MilestoneSeconds[i])))}[/]");
            // The values from here on are never null and the group has at least two runs, so the
            // median exists. Best levels 40 and 43 give 41.5.
            cells.Add(Median(group.Select(r => (double?)r.BestLevel))!.Value.ToString("0.#", Inv));
            // The cast drops the half coin that an even number of runs can produce.
            cells.Add(Coins((long)Median(group.Select(r => (double?)r.CoinsEarned))!.Value));
            cells.Add(Median(group.Select(r => (double?)r.UpgradesBought))!.Value.ToString("0.#", Inv));
            cells.Add(Median(group.Select(r => (double?)r.AdsWatched))!.Value.ToString("0.#", Inv));
            cells.Add(Median(group.Select(r => (double?)r.SimulatedHoursPerSecond))!.Value.ToString("0.00", Inv));
            // Invariants have no median; the empty cell fills the last column.
            cells.Add("");
            table.AddRow(cells.ToArray());
        }
        return table;
    }

    /// <summary>
    /// Replaces a file already at the path.
    /// </summary>
    public static void WriteCsv(string path, IEnumerable<RunResult> runs)
    {
        using var w = new StreamWriter(path);
        // The names must stay in the order of the values written below, since nothing else ties
        // them together.
        w.WriteLine("player,seed,hours," + string.Join(',', RunResult.Milestones.Select(l => "seconds_to_level_" + l)) +
                    ",best_level,coins_earned,final_balance,upgrades_bought,ads_watched,merge_taps,auto_merges,boxes_dropped,cars_bought,cars_removed,airplane_taps,wall_seconds,step_seconds,broken");
        foreach (var r in runs)
        {
            // A level that was not reached leaves an empty field, which differs from a time of 0.
            // The broken message is free text that may hold commas and quotes, so it is quoted and
            // its inner quotes are doubled: wrote "a", loaded "b" becomes "wrote ""a"", loaded
            // ""b""".
            w.WriteLine(string.Join(',', new[] { r.Player, r.Seed.ToString(Inv), r.Hours.ToString(Inv) }
                .Concat(r.MilestoneSeconds.Select(s => s is { } v ? v.ToString("0.##", Inv) : ""))
                .Concat(new[]
                {
                    r.BestLevel.ToString(Inv), r.CoinsEarned.ToString(Inv), r.FinalBalance.ToString(Inv), r.UpgradesBought.ToString(Inv),
                    r.AdsWatched.ToString(Inv), r.MergeTaps.ToString(Inv), r.AutoMerges.ToString(Inv), r.BoxesDropped.ToString(Inv),
                    r.CarsBought.ToString(Inv), r.CarsRemoved.ToString(Inv), r.AirplaneTaps.ToString(Inv), r.WallSeconds.ToString("0.###", Inv),
                    r.StepSeconds.ToString("0.###", Inv), r.Broken == null ? "" : "\"" + r.Broken.Replace("\"", "\"\"") + "\"",
                })));
        }
    }
}
