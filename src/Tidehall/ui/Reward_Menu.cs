using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The reward dialog; receives the coin reward of a watched ad.</summary>
public sealed class Reward_Menu : Component
{
    public void CoinReward_Result() { }
}
