/*
 * Builds the shop's rows once in FirstSetting and, at each opening, shows those the best level
 * allows, with the number of active cars of each level. A row's index is its level, so the button
 * listeners pass that index straight to UpBtn_OnClick and DownBtn_OnClick, which act on
 * FishObject's lists and Data's coins and then recount. FirstSetting must run before the first
 * opening. FishObject's car list and its FishMove list are read in parallel, one index for both,
 * and a car taken off is only made inactive, so inactive entries are skipped.
 */
using Tidehall.Localization;
using System.Numerics;
using Tidehall.Camera;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The car shop: one row per car level, built once at scene start. Buying puts a car of the row's
/// level on the track; removing takes one off, and once the final level is reached it sells the car
/// for two thirds of its price.
/// </summary>
public sealed class FishShop_Menu : Component
{
    public const int FinalLevel = 88;

    public SceneObject SellMagImg = null!;
    public Sprite CubeImg_0 = null!;
    public Sprite CubeImg_1 = null!;
    public Template Blank_Panel_Frefab = null!;
    public Template FishShopItem_Frefab = null!;
    public Sound_Control Sound_Control = null!;
    public FishObject FishObject = null!;
    public SceneObject FishShopPanel = null!;
    public UI_Control UI_Control = null!;
    public List<SceneObject> FishShopItem_Object_List = new();
    public List<FishShopItem> FishShopItem_Class_List = new();
    private SceneObject? gameObjectTemp;
    private FishShopItem? fishShopItemTemp;
    private SceneObject? gameObjectFish;
    private BoxCollider? boxCollider;
    private float scaleFact;
    private Vector3 vectorZero = Vector3.Zero;
    private Vector3 vectorOne = Vector3.One;
    private Quaternion rotationZero = MathX.Euler(0, 0, 0);
    private Quaternion rotationCar = MathX.Euler(9.7f, 134.062f, -12.362f);
    /// <summary>
    /// Only Y changes from row to row; X and Z stay as set here.
    /// </summary>
    private Vector3 positionFish = new(0, -0.2f, -100);
    private Vector3 newFishPosition = Vector3.Zero;
    private int randomInt;
    private Quaternion insertFishRotation;
    private bool FishRemoveCheck;
    private long CoinValue_int;
    /// <summary>
    /// One counter per level, 0 to 88, hence the extra element.
    /// </summary>
    private int[] FishLevelCount_List = new int[FinalLevel + 1];
    /// <summary>
    /// Taken at each opening and kept until the next: it decides whether the higher rows get a
    /// remove button and whether a removal pays.
    /// </summary>
    private bool finalLevel;
    private int activeLevel;
    /// <summary>The shop's own panel; the shop is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;
    /// <summary>The line shown in an empty shop: from which best level cars can be bought.</summary>
    public UiText? EmptyText;

    /// <summary>How far below the best level the shop's highest row is.</summary>
    public const int LevelsBelowBest = 7;

    /// <summary>
    /// Needs a price in FishEachCoinValue_List for each prefab. Run it once: a second run would
    /// append another set of rows.
    /// </summary>
    public void FirstSetting()
    {
        int n = FishObject.LevelFishPrefab_List.Count;
        for (int level = 0; level < n; level++)
        {
            gameObjectTemp = scene.Instantiate(FishShopItem_Frefab, vectorZero, rotationZero);
            fishShopItemTemp = gameObjectTemp.GetComponent<FishShopItem>()!;
            fishShopItemTemp.CubeImage.sprite = level % 2 == 1 ? CubeImg_1 : CubeImg_0;
            fishShopItemTemp.UpBtn.AddListener(UpBtn_OnClick, level);
            fishShopItemTemp.DownBtn.AddListener(DownBtn_OnClick, level);
            FishShopItem_Object_List.Add(gameObjectTemp);
            FishShopItem_Class_List.Add(fishShopItemTemp);
            fishShopItemTemp.LevelSet(level);
            CoinValue_Set(level, fishShopItemTemp);
            PlaceUnder(gameObjectTemp, FishShopPanel);

            gameObjectFish = scene.Instantiate(FishObject.LevelFishPrefab_List[level], positionFish, rotationCar);
            var move = gameObjectFish.GetComponent<FishMove>();
            if (move != null) gameObjectFish.RemoveComponent(move);
            // The collider serves here only to give the model's size, so it is read before it is
            // removed below.
            boxCollider = gameObjectFish.GetComponent<BoxCollider>()!;
            var size = boxCollider.size;
            // Brings the model to a depth of 0.95 whatever its own size: a Z size of 1.9 gives
            // 0.5. Two groups of levels are shrunk further; at levels 77 to 83 that 0.5 becomes
            // 0.4125.
            scaleFact = 0.95f / size.Z;
            bool tall = level is >= 20 and <= 23 or >= 47 and <= 49;
            if (level is >= 77 and <= 83) scaleFact *= 0.825f;
            else if (tall) scaleFact *= 0.7068f;
            // The downward offset follows the scaled height: height 2 at scale 0.5 gives Y =
            // -0.45.
            positionFish.Y = (tall ? -1.2f : -0.45f) * (size.Y * scaleFact);
            gameObjectFish.RemoveComponent(boxCollider);
            gameObjectFish.SetParent(fishShopItemTemp.FishBack.gameObject);
            gameObjectFish.localPosition = positionFish;
            gameObjectFish.localScale = new Vector3(scaleFact);
            gameObjectFish.localRotation = rotationCar;
        }
        // Goes in after the last row and into neither list, so the loop that shows and hides rows
        // leaves it alone.
        PlaceUnder(scene.Instantiate(Blank_Panel_Frefab, vectorZero, rotationZero), FishShopPanel);
        gameObjectTemp = null;
        fishShopItemTemp = null;
        gameObjectFish = null;
        boxCollider = null;
    }

    private void PlaceUnder(SceneObject obj, SceneObject parent)
    {
        obj.SetParent(parent);
        obj.localPosition = vectorZero;
        obj.localScale = vectorOne;
        obj.localRotation = rotationZero;
    }

    /// <summary>The row's price: coins below 10000, else whole ten-thousands (gems), truncated.</summary>
    public void CoinValue_Set(int level, FishShopItem row)
    {
        // The long factor keeps the product from overflowing an int. A list value of 25 gives
        // 25000, shown as 2 gems and charged as 20000; a value of 9 stays 9000 coins. The charge
        // is rebuilt from the truncated number so that it matches the price shown.
        CoinValue_int = FishObject.FishEachCoinValue_List[level] * 1000L;
        if (CoinValue_int > 9999)
        {
            row.CoinImg.sprite = UI_Control.Gem5Img;
            CoinValue_int /= 10000;
            row.CoinText.text = NumberText.Of(CoinValue_int);
            row.CoinValue = CoinValue_int * 10000;
        }
        else
        {
            row.CoinImg.sprite = UI_Control.Coin5Img;
            row.CoinText.text = NumberText.Of(CoinValue_int);
            row.CoinValue = CoinValue_int;
        }
    }

    public void FishShop_MenuSetAndActive()
    {
        // The highest row to show. Best level 50 gives 43, 87 gives 76 because of the cap, and
        // only 88 opens the rows above 76. Level 5 gives -2: no row is shown and the empty line
        // appears instead.
        activeLevel = Data.fishLevel == FinalLevel ? FinalLevel : Math.Min(Data.fishLevel - LevelsBelowBest, 76);
        if (EmptyText != null)
        {
            EmptyText.text = OwnTexts.ShopEmpty.Format(NumberText.Of(LevelsBelowBest));
            EmptyText.gameObject.SetActive(activeLevel < 0);
        }
        for (int i = 0; i < FishShopItem_Object_List.Count; i++)
            FishShopItem_Object_List[i].SetActive(i <= activeLevel);
        // Set before FishLevelCount_Set, which hands it to the rows. The rows must be shown or
        // hidden by then too, since hidden ones get no count.
        finalLevel = Data.fishLevel == FinalLevel;
        SellMagImg.SetActive(finalLevel);
        FishLevelCount_Set();
        // The set of shown rows may have changed, so the layout is worked out again, whichever of
        // the two kinds the panel carries.
        FishShopPanel.GetComponent<GridLayout>()?.Rebuild();
        FishShopPanel.GetComponent<VerticalLayout>()?.Rebuild();
        Panel.SetActive(true);
    }

    /// <summary>Closes the shop; closing saves, like the upgrade menu.</summary>
    public void SetActiveFalse()
    {
        FishObject.DataControl.DataSaveCheckAndCommand();
        Panel.SetActive(false);
    }

    public bool ActiveStateGet() => Panel.activeSelf;

    public void FishLevelCount_Set()
    {
        Array.Clear(FishLevelCount_List);
        var cars = FishObject.LevelFish_List;
        for (int i = 0; i < cars.Count; i++)
        {
            if (!cars[i].activeSelf) continue;
            int level = FishObject.LevelFishMove_List[i].fishLevel;
            // As a uint a negative level becomes a huge number, so one comparison rejects levels
            // below 0 and above 88.
            if ((uint)level < (uint)FishLevelCount_List.Length) FishLevelCount_List[level]++;
        }
        for (int i = 0; i < FishShopItem_Class_List.Count && i < FishLevelCount_List.Length; i++)
            if (FishShopItem_Object_List[i].activeSelf)
                FishShopItem_Class_List[i].CountSet(FishLevelCount_List[i], finalLevel);
    }

    public void UpBtn_OnClick(int level)
    {
        // A full track is refused first, with a flash; too few coins end the purchase silently.
        if (Data.fishCountNow >= Data.fishcountLimit)
        {
            FishObject.FishCountFull_Flash();
            return;
        }
        var row = FishShopItem_Class_List[level];
        if (Data.fishCoin < row.CoinValue) return;
        Sound_Control.BubbleSound_Play();
        var rnd = scene.Random;
        // X stays 0. Y and Z are drawn from the camera's limits, and the car faces one of two
        // opposite ways, tilted by up to 20 degrees.
        newFishPosition.Y = rnd.Range(MainCamera.downLimit, MainCamera.upLimit);
        newFishPosition.Z = rnd.Range(MainCamera.eggLeftLimit, MainCamera.eggRightLimit);
        randomInt = rnd.Range(0, 2);
        insertFishRotation = MathX.Euler(rnd.Range(-20f, 20f), randomInt == 1 ? 180f : 0f, 0f);
        FishObject.LevelFishInsert(level, newFishPosition, insertFishRotation, false, true);
        Data.fishCoin -= row.CoinValue;
        FishObject.FishCoinUI_Set();
        FishObject.FishCountUI_Set();
        FishLevelCount_Set();
    }

    /// <summary>
    /// Takes off the first active car of the level but still goes through the whole list: each
    /// active car loses its match and its bubble, even when none of this level is found.
    /// </summary>
    public void DownBtn_OnClick(int level)
    {
        FishRemoveCheck = false;
        var cars = FishObject.LevelFish_List;
        for (int i = 0; i < cars.Count; i++)
        {
            if (!cars[i].activeSelf) continue;
            var move = FishObject.LevelFishMove_List[i];
            move.matchFish = null;
            move.BubbleObjectRemove();
            if (!FishRemoveCheck && move.fishLevel == level)
            {
                cars[i].SetActive(false);
                FishRemoveCheck = true;
            }
        }
        // The caught car may be the one just made inactive, so the object and its FishMove are let
        // go together.
        FishObject.catchFish_01_Object = null;
        FishObject.catchFish_01_FishMove = null;
        if (FishRemoveCheck)
        {
            Sound_Control.EggCreate_Play();
            if (finalLevel)
            {
                // Two thirds of the row's price, the fraction cut off by the cast: 4000 pays 2666,
                // 30000 pays 20000.
                Data.CoinAdd((long)(FishShopItem_Class_List[level].CoinValue / 3f * 2f));
                FishObject.FishCoinUI_Set();
            }
        }
        FishObject.FishCountUI_Set();
        FishLevelCount_Set();
    }
}
