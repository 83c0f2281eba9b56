/*
 * Turns one simulated minute of a run into a CSV line and back. The record's parameters, Header,
 * ToCsv and Parse share one fixed order of 17 columns, so a new or moved column must change in all
 * four. ReadCsv applies Parse to a whole file.
 */
using System.Globalization;

namespace Tidehall.Sim;

/// <summary>The state of the game at one simulated minute: one line of the run's CSV.</summary>
public sealed record MinuteRow(
    int Minute, int BestLevel, long Balance, int Cars, int TrackSize, float CoinTime, float AutoTime,
    int BoxStorage, float BoxTime, int BoxLevelMin, int BoxLevelMax, int BoxesStored, int AutoCharges,
    bool CoinDouble, double CoinsPerSecond, long CoinsEarned, int UpgradesBought)
{
    public const string Header =
        "minute,best_level,balance,cars,track_size,coin_time,auto_time,box_storage,box_time,box_level_min,box_level_max," +
        "boxes_stored,auto_charges,coin_double,coins_per_second,coins_earned,upgrades_bought";

    /// <summary>
    /// A culture with a decimal comma would write 2.5 as 2,5 and so add a field to the line.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Times keep at most three decimals and coins per second two, so a row read back may differ
    /// slightly from the one written: 2.12345 becomes 2.123.
    /// </summary>
    public string ToCsv() => string.Join(',',
        Minute.ToString(Inv), BestLevel.ToString(Inv), Balance.ToString(Inv), Cars.ToString(Inv), TrackSize.ToString(Inv),
        CoinTime.ToString("0.0##", Inv), AutoTime.ToString("0.0##", Inv), BoxStorage.ToString(Inv), BoxTime.ToString("0.0##", Inv),
        BoxLevelMin.ToString(Inv), BoxLevelMax.ToString(Inv), BoxesStored.ToString(Inv), AutoCharges.ToString(Inv),
        CoinDouble ? "1" : "0", CoinsPerSecond.ToString("0.##", Inv), CoinsEarned.ToString(Inv), UpgradesBought.ToString(Inv));

    public static MinuteRow Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != 17) throw new FormatException($"a minute line has 17 fields, not {f.Length}: {line}");
        return new MinuteRow(
            int.Parse(f[0], Inv), int.Parse(f[1], Inv), long.Parse(f[2], Inv), int.Parse(f[3], Inv), int.Parse(f[4], Inv),
            float.Parse(f[5], Inv), float.Parse(f[6], Inv), int.Parse(f[7], Inv), float.Parse(f[8], Inv),
            int.Parse(f[9], Inv), int.Parse(f[10], Inv), int.Parse(f[11], Inv), int.Parse(f[12], Inv),
            f[13] == "1", double.Parse(f[14], Inv), long.Parse(f[15], Inv), int.Parse(f[16], Inv));
    }

    /// <summary>
    /// The first line is skipped unread as the header, and one malformed line makes the whole read
    /// throw.
    /// </summary>
    public static List<MinuteRow> ReadCsv(string path) =>
        File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(Parse).ToList();
}
