/*
 * Draws one PNG with two charts over the same hours, best level and log10 of the balance. Each run
 * with rows gets a line in both, in the same colour and with the same legend text. The axes are
 * set after the loop, then the folder is created and the picture saved.
 */
using ScottPlot;

namespace Tidehall.Sim;

/// <summary>The picture of a set of runs: best level and log balance over simulated hours, one line per run.</summary>
public static class PlotWriter
{
    public static void Write(string path, IReadOnlyList<(RunResult Run, List<MinuteRow> Rows)> runs, int width = 1400, int height = 900)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var levels = multiplot.GetPlot(0);
        var balance = multiplot.GetPlot(1);
        var palette = new ScottPlot.Palettes.Category10();
        int n = 0;
        foreach (var (run, rows) in runs)
        {
            if (rows.Count == 0) continue;
            var hours = rows.Select(r => r.Minute / 60.0).ToArray();
            // The counter moves only for runs that are drawn, so skipped runs use up no colour.
            var color = palette.GetColor(n++);
            var l = levels.Add.ScatterLine(hours, rows.Select(r => (double)r.BestLevel).ToArray(), color);
            l.LegendText = $"{run.Player} (seed {run.Seed})";
            l.LineWidth = 2;
            // Values below 1 are raised to 1, as the logarithm of 0 is not finite: 0 coins plot at
            // 0, 1000 at 3.
            var b = balance.Add.ScatterLine(hours, rows.Select(r => Math.Log10(Math.Max(1, r.Balance))).ToArray(), color);
            b.LegendText = l.LegendText;
            b.LineWidth = 2;
        }
        // Max throws on an empty sequence, so without rows the axis runs from 0 to 1 hour.
        double lastHour = runs.SelectMany(r => r.Rows).Select(r => r.Minute / 60.0).DefaultIfEmpty(1).Max();
        levels.Axes.SetLimitsX(0, lastHour);
        balance.Axes.SetLimitsX(0, lastHour);
        levels.Title("Best level");
        levels.YLabel("level");
        levels.XLabel("simulated hours");
        levels.Axes.SetLimitsY(0, 90);
        levels.ShowLegend(Alignment.UpperLeft);
        balance.Title("Balance (log10 coins)");
        balance.YLabel("log10 coins");
        balance.XLabel("simulated hours");
        balance.ShowLegend(Alignment.LowerRight);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        multiplot.SavePng(path, width, height);
    }
}
