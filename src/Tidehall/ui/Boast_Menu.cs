using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The show-off view: one car large on a turning stage with its level, under a burst of confetti.
/// Opens from the collection and by itself at every new record level; its boast button shares a
/// screenshot of it.
/// </summary>
public sealed class Boast_Menu : Component
{
    public FishObject fishObject = null!;
    public UI_Control UI_Control = null!;
    public UiText LevelText = null!;
    public UiText BoastText = null!;
    public UiText ClostText = null!;
    public UiImage FishBtnImg = null!;
    private SceneObject? gameObjectFishNow;
    private SceneObject? gameObjectFish;
    private BoxCollider? boxCollider;
    private float scaleFact;
    private Vector3 positionFish = new(0, 0, -200);
    private Quaternion rotationFish = MathX.Euler(9.669f, 134.062f, -12.362f);

    /// <summary>Played at every opening (the confetti burst); part of this scene's look.</summary>
    public Confetti? Confetti;
    /// <summary>Shown when the view opens for a record reached just now, not for a car from the collection.</summary>
    public SceneObject? NewBadge;
    // The highest record this view has seen; taken once the game has loaded (on the first frame).
    private int recordSeen = -1;
    /// <summary>The view's panel; the view is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>The model now on the stage, if any.</summary>
    public SceneObject? ShownModel => gameObjectFishNow;

    public override bool WantsUpdate => true;

    public override void Update()
    {
        if (recordSeen < 0) recordSeen = Data.fishLevel;
    }

    public void FishSetAndActive(int level)
    {
        NewBadge?.SetActive(level == Data.fishLevel && level > recordSeen);
        recordSeen = Math.Max(recordSeen, Data.fishLevel);
        if (gameObjectFishNow != null) scene.Destroy(gameObjectFishNow);
        LevelText.text = NumberText.Of(level);
        gameObjectFish = scene.Instantiate(fishObject.LevelFishPrefab_List[level], positionFish, rotationFish);
        var move = gameObjectFish.GetComponent<FishMove>();
        if (move != null) gameObjectFish.RemoveComponent(move);
        gameObjectFishNow = gameObjectFish;
        boxCollider = gameObjectFish.GetComponent<BoxCollider>()!;
        var size = boxCollider.size;
        scaleFact = 590f / size.Z;
        bool big = level is >= 20 and <= 23 or >= 47 and <= 49;
        if (level is >= 77 and <= 83) scaleFact *= 0.825f;
        else if (big) scaleFact *= 0.7068f;
        positionFish.Y = (big ? -1.2f : -0.45f) * size.Y * scaleFact;
        gameObjectFish.RemoveComponent(boxCollider);
        gameObjectFish.SetParent(FishBtnImg.gameObject);
        gameObjectFish.localRotation = rotationFish;
        gameObjectFish.localScale = new Vector3(scaleFact);
        gameObjectFish.localPosition = new Vector3(0, positionFish.Y, -200);
        gameObjectFish = null;
        boxCollider = null;
        Panel.SetActive(true);
        Confetti?.Play();
    }

    public void BoastBtn_OnClick()
    {
        UI_Control.Sound_Control.ButtonPushSound_Play();
        UI_Control.ScreenShotCapture(0);
    }

    public void ColseBtn_OnClick() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
