using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

/// <summary>
/// The reward popup: a picture (coins, rubies or diamonds by size) and a number rising over the track
/// for 2.5 s; it credits its full amount when it ends, then returns to the hub's pool.
/// </summary>
public sealed class RewardItemValue : Component
{
    public const float Life = 2.5f;
    public const int RubyUnit = 10000;
    public const int DiamondUnit = 100000000;

    public Sprite CoinManyImage = null!;
    public Sprite RubyManyImage = null!;
    public Sprite DiamondManyImage = null!;
    public FishObject FishObject = null!;
    public SceneObject RewardItemValue_Image = null!;
    public TextLabel3D ValueText = null!;
    public TextLabel3D ValueText_Back = null!;
    public float leftTime_remove = Life;
    public int coinValue;
    public Vector3 coinVector = new(0, 2, 0);
    public Vector3 position = new(150, 37, 16.5f);
    public int ViewCoinValue;
    public float updataLeftTime;

    public override bool WantsUpdate => true;

    public void Insert(int value)
    {
        coinValue = value;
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
        ValueText.text = NumberText.Of(ViewCoinValue);
        ValueText_Back.text = ValueText.text;
        leftTime_remove = Life;
        gameObject.position = position;
        gameObject.SetActive(true);
    }

    public override void Update()
    {
        updataLeftTime = scene.smoothDeltaTime;
        gameObject.position += coinVector * updataLeftTime;
        leftTime_remove -= updataLeftTime;
        if (leftTime_remove < 0)
        {
            Credit();
            leftTime_remove = Life;
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Pays a popup that is still rising at once, because the game is pausing or ending and saves
    /// next; the popup finishes its rise without paying again.
    /// </summary>
    public bool CreditNow() => gameObject.activeSelf && Credit();

    private bool Credit()
    {
        if (coinValue == 0) return false;
        Data.fishCoin += coinValue;
        coinValue = 0;
        FishObject.FishCoinUI_Set();
        return true;
    }
}
