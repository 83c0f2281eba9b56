using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Sim;

/// <summary>The seven rows of the upgrade menu that are bought with coins, as the player reads them.</summary>
public enum UpgradeRow { TrackSize, CoinTime, AutoTime, BoxStorage, BoxTime, BoxLevelMax, BoxLevelMin }

public static class UpgradeRows
{
    public static readonly UpgradeRow[] All = Enum.GetValues<UpgradeRow>();

    public static LaboratoryItem Item(this Laboratory_Menu menu, UpgradeRow row) => row switch
    {
        UpgradeRow.TrackSize => menu.Fish_MaxCount,
        UpgradeRow.CoinTime => menu.FishCoin_Time,
        UpgradeRow.AutoTime => menu.Auto_Time,
        UpgradeRow.BoxStorage => menu.FishEgg_MaxCount,
        UpgradeRow.BoxTime => menu.FishEgg_Time,
        UpgradeRow.BoxLevelMax => menu.FishLevel_Max,
        _ => menu.FishLevel_Min,
    };

    /// <summary>What the row shows as its current value (the number left of the arrow).</summary>
    public static double Value(UpgradeRow row) => row switch
    {
        UpgradeRow.TrackSize => Data.fishcountLimit,
        UpgradeRow.CoinTime => Data.fishCoinCreateTime,
        UpgradeRow.AutoTime => Data.AutoCreateTime,
        UpgradeRow.BoxStorage => Data.eggcountLimit,
        UpgradeRow.BoxTime => Data.eggTimeGap,
        UpgradeRow.BoxLevelMax => Data.eggToFishLevel_Up,
        _ => Data.eggToFishLevel_Down,
    };

    /// <summary>Whether the row offers a purchase now (its button shown, neither locked nor at its cap).</summary>
    public static bool Offered(LaboratoryItem item) =>
        item.UpgradeBtn.activeInHierarchy && !item.DisableBtnImage.gameObject.activeSelf && !item.FullBtnImage.gameObject.activeSelf;

    /// <summary>
    /// The player's rough estimate of how many coins per second a purchase adds, from the income
    /// now (<paramref name="income"/> coins per second) and the number of cars on the track.
    /// </summary>
    public static double Gain(UpgradeRow row, double income, int cars)
    {
        double Shorter(double t, double step) => t > step ? t / (t - step) - 1 : 0;
        return row switch
        {
            UpgradeRow.TrackSize => income / Math.Max(1, cars) * 1.5,
            UpgradeRow.CoinTime => income * Shorter(Data.fishCoinCreateTime, 0.2),
            UpgradeRow.AutoTime => income * Shorter(Data.AutoCreateTime, 0.3) * 0.25,
            UpgradeRow.BoxStorage => income * 0.01,
            UpgradeRow.BoxTime => income * Shorter(Data.eggTimeGap, 0.2) * 0.5,
            // One level higher at the top or the bottom of the box range lifts the mean box car by half a level.
            _ => income * 0.08,
        };
    }
}
