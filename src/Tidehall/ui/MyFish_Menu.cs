using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>The collection of reached levels.</summary>
public sealed class MyFish_Menu : Component
{
    public UiText MainLevelText = null!;
    public FishObject FishObject = null!;
    public Boast_Menu Boast_Menu = null!;
    public UI_Control UI_Control = null!;
    /// <summary>The scroll content that the level buttons go into.</summary>
    public SceneObject MyFishContentPanel = null!;
    /// <summary>The menu's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>Builds the level buttons once at scene start; the collection has none yet.</summary>
    public void FirstSetting() { }

    public void MyFishMenuSetAndActive()
    {
        MainLevelText.text = NumberText.Of(Data.fishLevel);
        Panel.SetActive(true);
    }

    public void SetActiveFalse() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
