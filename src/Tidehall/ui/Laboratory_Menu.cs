/*
 * Shows nine upgrades and applies them to the static Data. Each row has a _Set method that reads
 * the game state, works out the amount and picks the row's open, locked or full look;
 * LaboratoryMenuActive runs them all before showing the panel. The click handlers of the coin rows
 * test the limit again, call Pay, change Data and refresh the row. The ad rows only start a video
 * on a click, and their effect comes through the two _Result methods. Pay charges the CoinValue
 * stored by the last refresh, so the price shown is the price taken.
 */
using System.Globalization;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>
/// The upgrade menu: seven rows bought with coins and two rows paid by watching an ad. Every row
/// derives its upgrade level from the game state at each refresh; the menu keeps no counters.
/// </summary>
public sealed class Laboratory_Menu : Component
{
    public AdMob AdMob = null!;
    public UI_Control UI_Control = null!;
    public FishObject FishObject = null!;
    public ScrollView ScrollViewScrollRect = null!;
    public UiText MainLevelText = null!;
    public LaboratoryItem FishCoin_Double = null!;
    public LaboratoryItem FishCoin_Reward = null!;
    public LaboratoryItem Fish_MaxCount = null!;
    public LaboratoryItem FishCoin_Time = null!;
    public LaboratoryItem Auto_Time = null!;
    public LaboratoryItem FishEgg_MaxCount = null!;
    public LaboratoryItem FishEgg_Time = null!;
    public LaboratoryItem FishLevel_Max = null!;
    public LaboratoryItem FishLevel_Min = null!;
    private long CoinValue_int;
    /// <summary>
    /// Carries the exact amount into ShowAmount, so it must be set just before each call.
    /// </summary>
    private float CoinValue_float;
    private int NowLevel;
    private int FishLevel_Max_GapValue;

    /// <summary>The panel whose visibility is the menu's open state.</summary>
    public SceneObject LaboratoryMenuPanel = null!;

    /// <summary>
    /// Once a price has reached this value, each further step multiplies it by 1.1 instead of the
    /// row's own factor.
    /// </summary>
    private const float PriceFactorSwitch = 5000000f;

    public bool ActiveStateGet() => LaboratoryMenuPanel.activeSelf;

    /// <summary>
    /// Every row is refreshed while the panel is still in its old state, so it opens with current
    /// values; the list is then moved back to its top.
    /// </summary>
    public void LaboratoryMenuActive()
    {
        MainLevelText.text = NumberText.Of(Data.fishLevel);
        FishCoin_Double_Set();
        FishCoin_Reward_Set();
        Fish_MaxCount_Set();
        FishCoin_Time_Set();
        Auto_Time_Set();
        FishEgg_MaxCount_Set();
        FishEgg_Time_Set();
        FishLevel_Max_Set();
        FishLevel_Min_Set();
        LaboratoryMenuPanel.SetActive(true);
        ScrollViewScrollRect.verticalNormalizedPosition = 1;
    }

    public void ColseBtn_OnClick()
    {
        // Purchases only change values in Data; closing is where this menu asks for them to be
        // saved.
        FishObject.DataControl.DataSaveCheckAndCommand();
        LaboratoryMenuPanel.SetActive(false);
    }

    // ---- Price rule ----

    public void CoinValueByLevel_Set(float firstValue, int level, float levelUnitValue, LaboratoryItem row)
    {
        // Level 0 costs the first value. With 200 and a factor of 1.82, level 2 gives 662.48,
        // shown and charged as 662. Past the switch growth slows: 4,000,000 at factor 1.8 becomes
        // 7,200,000, then 7,920,000.
        float v = firstValue;
        // The test comes before each step, so the step that first passes the switch still uses the row's factor.
        for (int i = 0; i < level; i++)
            v = v < PriceFactorSwitch ? v * levelUnitValue : v * 1.1f;
        CoinValue_float = v;
        ShowAmount(row, "");
    }

    /// <summary>Coin icon and the truncated amount below 10000; gem icon and whole ten-thousands (half to even) from there.</summary>
    private void ShowAmount(LaboratoryItem row, string prefix)
    {
        float v = CoinValue_float;
        if (v < 10000f)
        {
            row.UpgradeBtnValueImg.sprite = UI_Control.Coin5Img;
            CoinValue_int = (long)v;
            row.UpgradeBtnValueText.text = prefix + NumberText.Of(CoinValue_int);
            row.CoinValue = CoinValue_int;
        }
        else
        {
            row.UpgradeBtnValueImg.sprite = UI_Control.Gem5Img;
            // 25000 rounds to 2 gems and 35000 to 4. The stored amount is rebuilt from the rounded
            // number, so 25000 costs or pays 20000, exactly what the row shows.
            CoinValue_int = (long)MathF.Round(v / 10000f, MidpointRounding.ToEven);
            row.UpgradeBtnValueText.text = prefix + NumberText.Of(CoinValue_int);
            row.CoinValue = CoinValue_int * 10000;
        }
    }

    // ---- Row states ----

    private static void RowOpen(LaboratoryItem row)
    {
        row.FullBtnImage.gameObject.SetActive(false);
        row.DisableBtnImage.gameObject.SetActive(false);
        row.UpgradeBtn.SetActive(true);
    }

    private static void RowLocked(LaboratoryItem row)
    {
        row.DisableBtnImage.gameObject.SetActive(true);
        row.FullBtnImage.gameObject.SetActive(false);
        row.UpgradeBtn.SetActive(false);
    }

    /// <summary>
    /// Leaves the price and the locked image as they were. Rows that can be locked must hide that
    /// image themselves, and the click handlers need their own limit test.
    /// </summary>
    private static void RowFull(LaboratoryItem row, string capText)
    {
        row.ContentText.text = capText;
        row.FullBtnImage.gameObject.SetActive(true);
        row.UpgradeBtn.SetActive(false);
    }

    /// <summary>Rows 3 to 7 leave the locked image alone.</summary>
    private static void RowShowButton(LaboratoryItem row)
    {
        row.FullBtnImage.gameObject.SetActive(false);
        row.UpgradeBtn.SetActive(true);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in every locale, and one decimal hides float
    /// drift: 5.3999996 reads 5.4.
    /// </summary>
    private static string OneDecimal(float value) => string.Format(CultureInfo.InvariantCulture, "{0:F1}", value);

    /// <summary>
    /// Int arguments pick this overload, because C# prefers int to long over int to float; the
    /// float version serves the interval rows.
    /// </summary>
    private static string Step(long from, long to) => NumberText.Of(from) + " -> " + NumberText.Of(to);

    private static string Step(float from, float to) => OneDecimal(from) + " -> " + OneDecimal(to);

    /// <summary>
    /// Turns a drifted quotient such as 3.9999 into the whole step 4, where a plain cast would give
    /// 3.
    /// </summary>
    private static int RoundSteps(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Returns false and changes nothing when the coins are short. Because it takes the coins at
    /// once, callers put it last in their condition, after every limit test.
    /// </summary>
    private bool Pay(LaboratoryItem row)
    {
        if (Data.fishCoin < row.CoinValue) return false;
        UI_Control.Sound_Control.ButtonPushSound_Play();
        Data.fishCoin -= row.CoinValue;
        FishObject.FishCoinUI_Set();
        return true;
    }

    // ---- Row 1: coin doubling (ad) ----

    public void FishCoin_Double_Set()
    {
        // Doubling already running locks only this row. A missing video locks both ad rows, since
        // they depend on the same one.
        if (Data.FishCoin_Double) RowLocked(FishCoin_Double);
        else if (AdMob.RewardedVideo_Ready_Check() != 0) RowOpen(FishCoin_Double);
        else
        {
            RowLocked(FishCoin_Double);
            RowLocked(FishCoin_Reward);
        }
    }

    public void FishCoin_Double_OnClick()
    {
        // Readiness is asked again, as it may have changed since the menu was drawn; without a
        // video, both ad rows are refreshed instead.
        if (AdMob.RewardedVideo_Ready_Check() != 0)
        {
            UI_Control.Sound_Control.ButtonPushSound_Play();
            AdMob.RewardedVideo_Show(AdMob.ad_Kind.Laboratory_FishCoin_Double);
        }
        else
        {
            FishCoin_Double_Set();
            FishCoin_Reward_Set();
        }
    }

    public void Laboratory_FishCoin_Double_Result()
    {
        // The effect is applied first, so that the refresh after it reads the new state.
        FishObject.FishCoin_Double_Set();
        FishCoin_Double_Set();
    }

    // ---- Row 2: coin reward (ad) ----

    public void FishCoin_Reward_Set()
    {
        // The amount is written before the state is chosen, so a locked row still shows what it
        // would pay.
        CoinValue_float = FishObject.MovieRewardCoin_Value_Get(false);
        ShowAmount(FishCoin_Reward, "+ ");
        if (Data.FishCoin_Reward_CoolTime) RowLocked(FishCoin_Reward);
        else if (AdMob.RewardedVideo_Ready_Check() != 0) RowOpen(FishCoin_Reward);
        else
        {
            RowLocked(FishCoin_Double);
            RowLocked(FishCoin_Reward);
        }
    }

    public void FishCoin_Reward_OnClick()
    {
        if (AdMob.RewardedVideo_Ready_Check() != 0)
        {
            UI_Control.Sound_Control.ButtonPushSound_Play();
            AdMob.RewardedVideo_Show(AdMob.ad_Kind.Laboratory_FishCoin_Reward);
        }
        else
        {
            FishCoin_Double_Set();
            FishCoin_Reward_Set();
        }
    }

    public void Laboratory_FishCoin_Reward_Result()
    {
        // Pays the amount stored at the last refresh, the one the player saw. The cooldown is set
        // before the row is refreshed, because the refresh reads its flag.
        Data.CoinAdd(FishCoin_Reward.CoinValue);
        FishObject.FishCoinUI_Set();
        FishObject.FishCoin_Reward_CoolTime_Set();
        FishCoin_Reward_Set();
    }

    // ---- Row 3: track size ----

    public void Fish_MaxCount_Set()
    {
        int limit = Data.fishcountLimit;
        NowLevel = limit - 6;
        if (limit >= 35)
        {
            RowFull(Fish_MaxCount, "35");
            return;
        }
        // Two price curves: limits 6 to 9 start from 200, so 9 costs 372. From 10 on the price
        // restarts at 700 and grows by 1.8, so 10 costs 700 and 12 costs 2268.
        if (NowLevel <= 3) CoinValueByLevel_Set(200, NowLevel, 1.23f, Fish_MaxCount);
        else CoinValueByLevel_Set(700, limit - 10, 1.8f, Fish_MaxCount);
        Fish_MaxCount.ContentText.text = Step(limit, limit + 1);
        RowShowButton(Fish_MaxCount);
    }

    public void Fish_MaxCount_OnClick()
    {
        if (Data.fishcountLimit > 34 || !Pay(Fish_MaxCount)) return;
        Data.fishcountLimit += 1;
        // The limit rises by one per purchase, so the equality is met exactly once, on the step
        // from 19 to 20.
        if (Data.fishcountLimit == 20) FishObject.DataControl.MainCamera.ViewSetting(1);
        FishObject.FishCountUI_Set();
        Fish_MaxCount_Set();
    }

    // ---- Row 4: coin interval ----

    public void FishCoin_Time_Set()
    {
        float t = Data.fishCoinCreateTime;
        // Counts the 0.2 second steps down from 6: an interval of 5.6 is level 2 and costs 662,
        // and 2.0 is level 20, the cap.
        NowLevel = RoundSteps((6f - t) / 0.2f);
        if (NowLevel >= 20)
        {
            // Repeated single-precision subtraction drifts; the cap is stored exactly.
            Data.fishCoinCreateTime = 2.0f;
            RowFull(FishCoin_Time, "2.0");
            return;
        }
        CoinValueByLevel_Set(200, NowLevel, 1.82f, FishCoin_Time);
        FishCoin_Time.ContentText.text = Step(t, t - 0.2f);
        RowShowButton(FishCoin_Time);
    }

    public void FishCoin_Time_OnClick()
    {
        // 2.1 lies halfway between the last two steps, 2.2 and 2.0, so small float drift cannot
        // allow a step too many or block the last one.
        if (!(Data.fishCoinCreateTime > 2.1f) || !Pay(FishCoin_Time)) return;
        Data.fishCoinCreateTime -= 0.2f;
        FishCoin_Time_Set();
    }

    // ---- Row 5: auto-merge interval ----

    public void Auto_Time_Set()
    {
        float t = Data.AutoCreateTime;
        // Steps of 0.3 from 25 down to 10 make 50 levels; 24.4 is level 2 and costs 386.
        NowLevel = RoundSteps((25f - t) / 0.3f);
        if (NowLevel >= 50)
        {
            // Stored exactly for the same reason as in row 4, which means that a mere refresh can
            // write to Data.
            Data.AutoCreateTime = 10.0f;
            RowFull(Auto_Time, "10.0");
            return;
        }
        CoinValueByLevel_Set(200, NowLevel, 1.39f, Auto_Time);
        Auto_Time.ContentText.text = Step(t, t - 0.3f);
        RowShowButton(Auto_Time);
    }

    public void Auto_Time_OnClick()
    {
        // The last interval before the cap is about 10.3, well clear of this limit.
        if (!(Data.AutoCreateTime > 10.1f) || !Pay(Auto_Time)) return;
        Data.AutoCreateTime -= 0.3f;
        Auto_Time_Set();
    }

    // ---- Row 6: stored boxes ----

    public void FishEgg_MaxCount_Set()
    {
        int limit = Data.eggcountLimit;
        // A limit of 6 is level 0 and costs 200; a limit of 8 costs 432.
        NowLevel = limit - 6;
        if (limit >= 50)
        {
            RowFull(FishEgg_MaxCount, "50");
            return;
        }
        CoinValueByLevel_Set(200, NowLevel, 1.47f, FishEgg_MaxCount);
        FishEgg_MaxCount.ContentText.text = Step(limit, limit + 1);
        RowShowButton(FishEgg_MaxCount);
    }

    public void FishEgg_MaxCount_OnClick()
    {
        // The same cap as in the refresh, tested before Pay so that a full row never takes coins.
        if (Data.eggcountLimit > 49 || !Pay(FishEgg_MaxCount)) return;
        Data.eggcountLimit += 1;
        FishObject.eggCountTextUI_Set();
        FishEgg_MaxCount_Set();
    }

    // ---- Row 7: box interval ----

    public void FishEgg_Time_Set()
    {
        float g = Data.eggTimeGap;
        // Steps of 0.2 from 6 down to 1 make 25 levels; 5.6 is level 2 and costs 591.
        NowLevel = RoundSteps((6f - g) / 0.2f);
        if (NowLevel >= 25)
        {
            Data.eggTimeGap = 1.0f;
            RowFull(FishEgg_Time, "1.0");
            return;
        }
        CoinValueByLevel_Set(200, NowLevel, 1.72f, FishEgg_Time);
        FishEgg_Time.ContentText.text = Step(g, g - 0.2f);
        RowShowButton(FishEgg_Time);
    }

    public void FishEgg_Time_OnClick()
    {
        if (!(Data.eggTimeGap > 1.1f) || !Pay(FishEgg_Time)) return;
        Data.eggTimeGap -= 0.2f;
        FishEgg_Time_Set();
    }

    // ---- Row 8: highest box level ----

    /// <summary>The box maximum stays 6 below the best level (7 from best level 70).</summary>
    private void GapSet() => FishLevel_Max_GapValue = Data.fishLevel < 70 ? Data.fishLevel - 6 : Data.fishLevel - 7;

    /// <summary>
    /// With best level 20 the ceiling is 14: a maximum of 13 can still be raised, and at 14 the row
    /// locks until the best level grows. Best levels 69 and 70 both give 63, because the distance
    /// widens at 70.
    /// </summary>
    public void FishLevel_Max_Set()
    {
        int up = Data.eggToFishLevel_Up;
        NowLevel = up;
        GapSet();
        if (up >= 77)
        {
            RowFull(FishLevel_Max, "77");
            // RowFull does not touch the locked image, and this row may have been locked before it
            // reached its cap.
            FishLevel_Max.DisableBtnImage.gameObject.SetActive(false);
            return;
        }
        CoinValueByLevel_Set(1000, up, 1.147f, FishLevel_Max);
        FishLevel_Max.ContentText.text = Step(up, up + 1);
        if (up < FishLevel_Max_GapValue) RowOpen(FishLevel_Max);
        else RowLocked(FishLevel_Max);
    }

    public void FishLevel_Max_OnClick()
    {
        // The ceiling is worked out again, because the best level may have risen since the last
        // refresh.
        GapSet();
        int up = Data.eggToFishLevel_Up;
        if (up > 76 || up >= FishLevel_Max_GapValue || !Pay(FishLevel_Max)) return;
        Data.eggToFishLevel_Up += 1;
        FishLevel_Max_Set();
        // Row 9 is bounded by this maximum, so raising it can unlock that row.
        FishLevel_Min_Set();
    }

    // ---- Row 9: lowest box level ----

    public void FishLevel_Min_Set()
    {
        int down = Data.eggToFishLevel_Down;
        NowLevel = down;
        if (down >= 71)
        {
            RowFull(FishLevel_Min, "71");
            FishLevel_Min.DisableBtnImage.gameObject.SetActive(false);
            return;
        }
        CoinValueByLevel_Set(2500, down, 1.147f, FishLevel_Min);
        FishLevel_Min.ContentText.text = Step(down, down + 1);
        // Keeps the lowest box level at least 6 below the highest: with a maximum of 20, a minimum
        // of 13 can go to 14 and then locks. The caps follow the same distance, 71 and 77.
        if (down < Data.eggToFishLevel_Up - 6) RowOpen(FishLevel_Min);
        else RowLocked(FishLevel_Min);
    }

    public void FishLevel_Min_OnClick()
    {
        int down = Data.eggToFishLevel_Down;
        // Repeats the conditions of the refresh before paying, so a click on a row that is full or
        // locked by now costs nothing.
        if (down > 70 || down >= Data.eggToFishLevel_Up - 6 || !Pay(FishLevel_Min)) return;
        Data.eggToFishLevel_Down += 1;
        FishLevel_Min_Set();
    }
}
