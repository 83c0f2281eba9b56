/*
 * Each update sinks the box and runs its timer down; once that drops below zero, FishObject adds a
 * car and the box hides itself.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Track;

/// <summary>A falling new-car box that opens into a car two seconds after it is shown.</summary>
public sealed class Fish_Egg : Component
{
    public FishObject FishObject = null!;
    public float leftTime_eggTofish = 2;
    public float updataLeftTime;
    public Vector3 eggVector = new(0, -0.5f, 0);

    public override bool WantsUpdate => true;

    public override void Update()
    {
        updataLeftTime = scene.smoothDeltaTime;
        leftTime_eggTofish -= updataLeftTime;
        gameObject.position += eggVector * updataLeftTime;
        if (leftTime_eggTofish < 0)
        {
            FishObject.LevelFishInsertFromEgg(gameObject.position);
            EggSetActive_False();
        }
    }

    public void EggSetActive_False()
    {
        // Refilled on hiding, since a box shown again would otherwise open on its first update.
        leftTime_eggTofish = 2;
        gameObject.SetActive(false);
    }
}
