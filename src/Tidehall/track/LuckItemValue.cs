using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

/// <summary>The airplane's coin popup: rises for 1.2 s where the airplane was, then credits its coins.</summary>
public sealed class LuckItemValue : Component
{
    public const float Life = 1.2f;

    public FishObject FishObject = null!;
    public TextLabel3D ValueText = null!;
    public TextLabel3D ValueText_Back = null!;
    public float leftTime_remove = Life;
    public int coinValue;
    public Vector3 coinVector = new(0, 2, 0);
    public float updataLeftTime;

    public override bool WantsUpdate => true;

    public void Insert(Vector3 position, int value)
    {
        leftTime_remove = Life;
        coinValue = value;
        gameObject.position = position;
        ValueText.text = NumberText.Of(value);
        ValueText_Back.text = ValueText.text;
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
    /// Pays a popup that is still rising at once (the game is pausing or ending and is about to save);
    /// it keeps rising to its end but pays nothing more.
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
