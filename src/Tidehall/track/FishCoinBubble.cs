/*
 * Lifts a payment label by 1.2 units a second while its timer runs down, then deactivates the
 * object. ValueSet only changes the text; it neither activates the label nor restarts the timer.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Track;

/// <summary>The floating "+value" label of a payment; rises for one second, then returns to its pool.</summary>
public sealed class FishCoinBubble : Component
{
    public float leftTime_CoinAppear = 1;
    public TextLabel3D ValueText = null!;
    public TextLabel3D ValueBackText = null!;
    public float updataLeftTime;
    public Vector3 coinVector = new(0, 1.2f, 0);

    public override bool WantsUpdate => true;

    public void ValueSet(int value)
    {
        ValueText.text = NumberText.Plus(value);
        ValueBackText.text = ValueText.text;
    }

    public override void Update()
    {
        updataLeftTime = scene.smoothDeltaTime;
        leftTime_CoinAppear -= updataLeftTime;
        gameObject.position += coinVector * updataLeftTime;
        if (leftTime_CoinAppear < 0)
        {
            // Refilled before deactivation, so the next use of this object starts with a full
            // second.
            leftTime_CoinAppear = 1;
            gameObject.SetActive(false);
        }
    }
}
