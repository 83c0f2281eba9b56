namespace Tidehall.Sim;

/// <summary>What a player did, counted as it happened (the run reads it every simulated minute).</summary>
public sealed class PlayerTally
{
    public long CoinsSpent;
    public int UpgradesBought;
    public int AdsWatched;
    public int MergeTaps;
    public int BoxesDropped;
    public int AutoMerges;
    public int CarsBought;
    public int CarsRemoved;
    public int AirplaneTaps;
    public readonly int[] BoughtByRow = new int[UpgradeRows.All.Length];
}
