using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Track;

/// <summary>
/// The reward popup: a picture (coins, rubies or diamonds by size) and a number rising over the track
/// for 2.5 s; it credits its full amount when it ends, then returns to the hub's pool.
/// </summary>
public sealed class RewardItemValue : CoinPopup
{
    public const float Life = 2.5f;
    public const int RubyUnit = 10000;
    public const int DiamondUnit = 100000000;

    public Sprite CoinManyImage = null!;
    public Sprite RubyManyImage = null!;
    public Sprite DiamondManyImage = null!;
    public SceneObject RewardItemValue_Image = null!;
    public Vector3 position = new(150, 37, 16.5f);
    public int ViewCoinValue;

    protected override float LifeSeconds => Life;

    public void Insert(int value)
    {
        var picture = RewardItemValue_Image.GetComponent<SpriteRenderer>()!;
        if (value < RubyUnit)
        {
            picture.sprite = CoinManyImage;
            ViewCoinValue = value;
        }
        else if (value < DiamondUnit)
        {
            picture.sprite = RubyManyImage;
            ViewCoinValue = value / RubyUnit;
        }
        else
        {
            picture.sprite = DiamondManyImage;
            ViewCoinValue = value / DiamondUnit;
        }
        Show(position, value, ViewCoinValue);
    }
}
