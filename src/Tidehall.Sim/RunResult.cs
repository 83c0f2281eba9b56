namespace Tidehall.Sim;

/// <summary>What one run reports when it ends: who played, how far they got and how fast it ran.</summary>
public sealed class RunResult
{
    public string Player { get; set; } = "";
    public int Seed { get; set; }
    public double Hours { get; set; }
    public string Folder { get; set; } = "";
    public string CsvPath { get; set; } = "";

    /// <summary>Simulated seconds at which each level of <see cref="Milestones"/> was first reached (null: not reached).</summary>
    public double?[] MilestoneSeconds { get; set; } = new double?[Milestones.Length];

    public int BestLevel { get; set; }
    public long CoinsEarned { get; set; }
    public long FinalBalance { get; set; }
    public int UpgradesBought { get; set; }
    public int AdsWatched { get; set; }
    public int MergeTaps { get; set; }
    public int AutoMerges { get; set; }
    public int BoxesDropped { get; set; }
    public int CarsBought { get; set; }
    public int CarsRemoved { get; set; }
    public int AirplaneTaps { get; set; }
    public double WallSeconds { get; set; }

    /// <summary>Of <see cref="WallSeconds"/>, the time spent in the game's own frames (its step, without the player and the checks).</summary>
    public double StepSeconds { get; set; }

    /// <summary>The first broken invariant (with the minute it broke at), or null.</summary>
    public string? Broken { get; set; }

    public static readonly int[] Milestones = { 10, 20, 30, 40, 50, 60, 70, 80, 88 };

    public double SimulatedHoursPerSecond => WallSeconds > 0 ? Hours / WallSeconds : 0;
}
