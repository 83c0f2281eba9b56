using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The reward and review dialog; receives the coin reward of a watched ad.</summary>
public sealed class Reward_Menu : Component
{
    /// <summary>The dialog's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public void CoinReward_Result() { }

    public bool ActiveStateGet() => Panel.activeSelf;

    public void ColseBtn_OnClick() => Panel.SetActive(false);
}
