using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The upgrade menu.</summary>
public sealed class Laboratory_Menu : Component
{
    public void FishCoin_Double_Set() { }

    public void FishCoin_Reward_Set() { }
}
