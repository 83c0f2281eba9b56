/*
 * Fills the collection panel with a button and a model per level, then redraws their locked or
 * unlocked state from Data.fishLevel at each opening. FirstSetting has to run first: it creates
 * the rows and fills the lists and arrays, which share the level as their index.
 * MyFishMenuSetAndActive walks those lists to set locks, backgrounds and model layers, and shows
 * the panel last. A click carries its level to FishSetAndActive, which compares it with the record
 * before handing it to Boast_Menu.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The collection: one button per car level in rows of three, each with the car's 3D model, built
/// once at scene start. Levels up to the record are unlocked (coloured, no lock); higher ones are
/// locked (grey, a lock, the model on the unlit layer, which draws as a dark silhouette). An unlocked
/// level opens the show-off view.
/// </summary>
public sealed class MyFish_Menu : Component
{
    public const int LitLayer = 8;
    public const int UnlitLayer = 9;
    /// <summary>
    /// Must equal the number of buttons taken from the special panels in FirstSetting (2 + 1 + 1 +
    /// 1), because the regular levels are counted by subtracting it from the prefab count.
    /// </summary>
    public const int SpecialLevels = 5;

    public UiText MainLevelText = null!;
    private Color32 BackImgColor_white = new(255, 255, 255, 255);
    private Color32 BackImgColor_gray = new(139, 139, 139, 255);
    public Template MyFish_3Item_Panel_Frefab = null!;
    public Template MyFish_Item_71_72_Panel_Frefab = null!;
    public Template MyFish_Item_73_Panel_Frefab = null!;
    public Template MyFish_Item_74_Panel_Frefab = null!;
    public Template MyFish_Item_75_Panel_Frefab = null!;
    public Template Blank_Panel_Frefab = null!;
    public FishObject FishObject = null!;
    public Boast_Menu Boast_Menu = null!;
    public UI_Control UI_Control = null!;
    public SceneObject MyFishContentPanel = null!;
    private bool[] MyFish_Light_List = Array.Empty<bool>();
    private SceneObject?[] MyFish_Object_List = Array.Empty<SceneObject?>();
    /// <summary>
    /// This list and the two below grow together, one entry per button in level order, so one index
    /// reaches the button, lock and background of the same level.
    /// </summary>
    public List<UiButton> MyFish_Button_List = new();
    public List<UiImage> MyFish_LockImg_List = new();
    public List<UiImage> MyFish_BackImg_List = new();
    /// <summary>
    /// Like gameObjectFish, boxCollider and MyFish_3Item, a working reference of FirstSetting,
    /// which sets it back to null when the build is done.
    /// </summary>
    private SceneObject? gameObjectTemp;
    private SceneObject? gameObjectFish;
    private BoxCollider? boxCollider;
    private float scaleFact;
    private MyFish_3Item? MyFish_3Item;
    private Vector3 vectorZero = Vector3.Zero;
    private Vector3 vectorOne = Vector3.One;
    private Quaternion rotationZero = Quaternion.Identity;
    private Vector3 positionFish = new(7, -15, -100);
    private Quaternion rotationFish = MathX.Euler(14, 140, -12.5f);

    /// <summary>Shows how many levels are unlocked ("12 / 89"); a caption of this scene.</summary>
    public UiText? UnlockedCountText;
    /// <summary>The menu's panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>The model shown on a level's button (tests and the renderer read it).</summary>
    public SceneObject? ModelOf(int level) => MyFish_Object_List[level];

    /// <summary>
    /// Tells which layer this menu last gave the model, not the record itself, so it follows a new
    /// record only at the next opening. The array is empty until FirstSetting has run, and an index
    /// then throws.
    /// </summary>
    public bool LightOf(int level) => MyFish_Light_List[level];

    /// <summary>
    /// An extra factor on the depth-based scale in FirstSetting; 1 leaves that scale as it is.
    /// Level 21 gives 0.7068, so a model with a collider depth of 4 gets 192 / 4 * 0.7068, about
    /// 33.9.
    /// </summary>
    public static float getScaleFact_2(int level) => level switch
    {
        14 => 0.843f,
        35 => 0.8595f,
        >= 77 and <= 83 => 0.825f,
        >= 20 and <= 23 or >= 47 and <= 49 => 0.7068f,
        _ => 1.0f,
    };

    /// <summary>
    /// Call it once: the button lists are appended to and not cleared, so a second run would hold
    /// more buttons than the level arrays have room for.
    /// </summary>
    public void FirstSetting()
    {
        int n = FishObject.LevelFishPrefab_List.Count;
        MyFish_Light_List = new bool[n];
        // The build counts each model as lit, so the first opening moves just the locked ones to
        // another layer; the unlocked ones keep the layer they came with.
        Array.Fill(MyFish_Light_List, true);
        MyFish_Object_List = new SceneObject?[n];

        // With 89 prefabs, 84 levels are regular and fill 28 rows of three, and levels 84 to 88 go
        // to the special panels.
        int regular = n - SpecialLevels;
        if (regular > 2)
        {
            int counter = 0;
            for (int row = 0; row < regular / 3; row++)
            {
                gameObjectTemp = scene.Instantiate(MyFish_3Item_Panel_Frefab, vectorZero, rotationZero);
                MyFish_3Item = gameObjectTemp.GetComponent<MyFish_3Item>()!;
                PlaceUnder(gameObjectTemp, MyFishContentPanel);
                for (int k = 0; k < 3; k++)
                {
                    var (button, back, lockImg) = Slot(MyFish_3Item, k);
                    if (counter < regular)
                    {
                        MyFish_Button_List.Add(button);
                        MyFish_BackImg_List.Add(back);
                        MyFish_3Item.LevelTextSet(k, counter);
                        MyFish_LockImg_List.Add(lockImg);
                        counter++;
                    }
                    else button.gameObject.SetActive(false);
                }
            }
        }

        for (int i = 0; i < MyFish_Button_List.Count; i++)
        {
            // The level is bound as the listener's argument, so one handler serves all the
            // buttons.
            MyFish_Button_List[i].AddListener(FishSetAndActive, i);
            gameObjectFish = scene.Instantiate(FishObject.LevelFishPrefab_List[i], positionFish, rotationFish);
            var move = gameObjectFish.GetComponent<FishMove>();
            if (move != null) gameObjectFish.RemoveComponent(move);
            // The collider has to be read before it is removed below, since its size decides both
            // the scale and the height of the model.
            boxCollider = gameObjectFish.GetComponent<BoxCollider>()!;
            var size = boxCollider.size;
            // Brings the model's depth to 192 units before the level's own factor: a collider
            // depth of 4 gives a scale of 48 at factor 1.
            scaleFact = 192f / size.Z * getScaleFact_2(i);
            gameObjectFish.RemoveComponent(boxCollider);
            // Half the scaled height is taken from 17, so taller models are placed lower: a
            // collider height of 2 at scale 48 gives 17 - 48 = -31. The listed levels, the same
            // ones that get the factor 0.7068, use a fixed height instead.
            float y = i is >= 20 and <= 23 or >= 47 and <= 49 ? -37f : 17f - 0.5f * size.Y * scaleFact;
            if (i >= 9 && i <= 12) positionFish.X = -3;
            gameObjectFish.SetParent(MyFish_Button_List[i].gameObject);
            gameObjectFish.localPosition = new Vector3(positionFish.X, y, -100);
            gameObjectFish.localScale = new Vector3(scaleFact);
            gameObjectFish.localRotation = rotationFish;
            MyFish_Object_List[i] = gameObjectFish;
        }

        // Numbering goes on from the last regular button, so the order of the templates below
        // decides which level each special button gets.
        int level = MyFish_Button_List.Count;
        foreach (var (template, buttons) in new[]
                 {
                     (MyFish_Item_71_72_Panel_Frefab, 2), (MyFish_Item_73_Panel_Frefab, 1),
                     (MyFish_Item_74_Panel_Frefab, 1), (MyFish_Item_75_Panel_Frefab, 1),
                 })
        {
            gameObjectTemp = scene.Instantiate(template, vectorZero, rotationZero);
            MyFish_3Item = gameObjectTemp.GetComponent<MyFish_3Item>()!;
            // The bound on level keeps the array writes in range when there are fewer prefabs than
            // special buttons.
            for (int k = 0; k < buttons && level < n; k++, level++)
            {
                var (button, back, lockImg) = Slot(MyFish_3Item, k);
                MyFish_Button_List.Add(button);
                MyFish_BackImg_List.Add(back);
                button.AddListener(FishSetAndActive, level);
                // A special template brings its own model, so nothing is instantiated or scaled
                // here, and the entry stays null when the button has no children.
                MyFish_Object_List[level] = FirstModelChild(button.gameObject);
                MyFish_LockImg_List.Add(lockImg);
            }
            PlaceUnder(gameObjectTemp, MyFishContentPanel);
        }

        PlaceUnder(scene.Instantiate(Blank_Panel_Frefab, vectorZero, rotationZero), MyFishContentPanel);
        gameObjectTemp = null;
        gameObjectFish = null;
        boxCollider = null;
        MyFish_3Item = null;
    }

    private static (UiButton, UiImage, UiImage) Slot(MyFish_3Item item, int k) => k switch
    {
        0 => (item.Btn_0, item.BackImg_0, item.LockImg_0),
        1 => (item.Btn_1, item.BackImg_1, item.LockImg_1),
        _ => (item.Btn_2, item.BackImg_2, item.LockImg_2),
    };

    /// <summary>The first child of a special button: its model (the caption and lock are UI elements after it).</summary>
    private static SceneObject? FirstModelChild(SceneObject button) => button.Children.Count > 0 ? button.Children[0] : null;

    private void PlaceUnder(SceneObject obj, SceneObject parent)
    {
        obj.SetParent(parent);
        obj.localPosition = vectorZero;
        obj.localScale = vectorOne;
        obj.localRotation = rotationZero;
    }

    public void MyFishMenuSetAndActive()
    {
        MainLevelText.text = NumberText.Of(Data.fishLevel);
        int unlocked = 0;
        for (int i = 0; i < MyFish_Button_List.Count; i++)
        {
            // The record level itself is unlocked: with fishLevel 12, levels 0 to 12 are open and
            // the caption counts 13.
            if (i > Data.fishLevel)
            {
                // The layer is changed only when the flag differs, because a change walks the
                // model's whole object tree; lock and background are simply set again at each
                // opening.
                if (MyFish_Light_List[i])
                {
                    MyFish_Light_List[i] = false;
                    if (MyFish_Object_List[i] is { } model) SetLayerRecursively(model, UnlitLayer);
                }
                MyFish_LockImg_List[i].gameObject.SetActive(true);
                MyFish_BackImg_List[i].color = BackImgColor_gray;
            }
            else
            {
                unlocked++;
                if (!MyFish_Light_List[i])
                {
                    MyFish_Light_List[i] = true;
                    if (MyFish_Object_List[i] is { } model) SetLayerRecursively(model, LitLayer);
                }
                MyFish_LockImg_List[i].gameObject.SetActive(false);
                // Regular levels alternate between two colours by even and odd index; the special
                // ones at the end of the list stay white.
                MyFish_BackImg_List[i].color = i < MyFish_Button_List.Count - SpecialLevels
                    ? UI_Control.BackImgColorList[i % 2]
                    : BackImgColor_white;
            }
        }
        if (UnlockedCountText != null) UnlockedCountText.text = unlocked + " / " + MyFish_Button_List.Count;
        MyFishContentPanel.GetComponent<GridLayout>()?.Rebuild();
        MyFishContentPanel.GetComponent<VerticalLayout>()?.Rebuild();
        Panel.SetActive(true);
    }

    /// <summary>
    /// Locked buttons keep their listener, so this comparison is what stops them from opening the
    /// view.
    /// </summary>
    public void FishSetAndActive(int level)
    {
        if (Data.fishLevel >= level) Boast_Menu.FishSetAndActive(level);
    }

    /// <summary>Counts every object moved, so a test can see that unchanged levels are not walked.</summary>
    public int LayerWalkCount { get; private set; }

    public void SetLayerRecursively(SceneObject obj, int newLayer)
    {
        obj.Layer = newLayer;
        LayerWalkCount++;
        foreach (var child in obj.Children) SetLayerRecursively(child, newLayer);
    }

    public void SetActiveFalse() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
