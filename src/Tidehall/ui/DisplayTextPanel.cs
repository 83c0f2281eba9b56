using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>
/// The hint panel: shows one of six short hints with a popup animation and closes itself after the
/// hint's own time (the first-play hint 10 s, the full track 3 s, the level-up and final hints 300 s).
/// </summary>
public sealed class DisplayTextPanel : Component
{
    public UiButton FirstClickTextBtn = null!;
    public UiButton AquariumFishFullTextBtn = null!;
    public UiButton CreateBaseFishTextBtn = null!;
    public UiButton ViewSizeTextBtn = null!;
    public UiButton FinalLevelTextBtn = null!;
    public UiButton LevelUpTextBtn = null!;
    public UiText FirstClickText = null!;
    public UiText AquariumFishFullText = null!;
    public UiText CreateBaseFishText = null!;
    public UiText ViewSizeText = null!;
    public UiText FinalLevelText = null!;
    public UiText LevelUpText = null!;
    public SimpleAnimation? popupAni;
    public float disAppealLeftTime = 5;
    /// <summary>The panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>The hint slots asked for, in order, for as long as the game runs.</summary>
    public List<int> Requested { get; } = new();

    private static readonly float[] ShowTimes = { 10, 3, 10, 5, 300, 300 };

    public override bool WantsUpdate => true;

    public void DisplayTextPanelActive(int index)
    {
        Requested.Add(index);
        if (index >= 0 && index < ShowTimes.Length)
        {
            disAppealLeftTime = ShowTimes[index];
            var slots = Slots();
            for (int i = 0; i < slots.Length; i++) slots[i].gameObject.SetActive(i == index);
        }
        popupAni ??= Panel.GetComponent<SimpleAnimation>();
        if (popupAni != null && popupAni.IsPlaying) popupAni.Stop();
        Panel.SetActive(true);
        popupAni?.Play();
    }

    public override void Update()
    {
        if (!Panel.activeSelf) return;
        disAppealLeftTime -= scene.smoothDeltaTime;
        if (disAppealLeftTime < 0) DisplayTextPanel_Close();
    }

    private UiButton[] Slots() =>
        [FirstClickTextBtn, AquariumFishFullTextBtn, CreateBaseFishTextBtn, ViewSizeTextBtn, FinalLevelTextBtn, LevelUpTextBtn];

    public bool ActiveStateGet() => Panel.activeSelf;

    public void DisplayTextPanel_Close() => Panel.SetActive(false);
}
