using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

/// <summary>
/// A number that rises for its life and credits its coins when it ends (the airplane's coin popup
/// and the reward popup).
/// </summary>
public abstract class CoinPopup : Component
{
    public FishObject FishObject = null!;
    public TextLabel3D ValueText = null!;
    public TextLabel3D ValueText_Back = null!;
    public float leftTime_remove;
    public int coinValue;
    public Vector3 coinVector = new(0, 2, 0);
    public float updataLeftTime;

    protected CoinPopup() => leftTime_remove = LifeSeconds;

    /// <summary>How long the popup rises before it pays.</summary>
    protected abstract float LifeSeconds { get; }

    public override bool WantsUpdate => true;

    /// <summary>Shows the popup at a point with its amount and the number it displays.</summary>
    protected void Show(Vector3 at, int value, int shown)
    {
        coinValue = value;
        ValueText.text = NumberText.Of(shown);
        ValueText_Back.text = ValueText.text;
        leftTime_remove = LifeSeconds;
        gameObject.position = at;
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
            leftTime_remove = LifeSeconds;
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
        Data.CoinAdd(coinValue);
        coinValue = 0;
        FishObject.FishCoinUI_Set();
        return true;
    }
}
