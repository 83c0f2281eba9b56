using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>One row of the car shop: the car model, its level, the count on the track, price, buy and remove.</summary>
public sealed class FishShopItem : Component
{
    public UiImage CubeImage = null!;
    public UiImage FishBack = null!;
    public UiText CountText = null!;
    public UiText LevelText = null!;
    public UiImage CoinImg = null!;
    public UiText CoinText = null!;
    public UiButton UpBtn = null!;
    public UiButton DownBtn = null!;
    public long CoinValue;
    private int itemLevel;

    public int Level => itemLevel;

    public void LevelSet(int level)
    {
        itemLevel = level;
        LevelText.text = NumberText.Of(level);
    }

    /// <summary>Shows the count; the remove button only where taking a car off makes sense.</summary>
    public void CountSet(int value, bool finalLevel)
    {
        if (value <= 0)
        {
            CountText.text = "";
            DownBtn.gameObject.SetActive(false);
            return;
        }
        CountText.text = NumberText.Of(value);
        DownBtn.gameObject.SetActive(finalLevel || itemLevel < Data.eggToFishLevel_Down);
    }
}
