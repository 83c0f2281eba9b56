/*
 * Credits the coins cars pay, shows the balance and runs the two coin timers. A payment enters
 * through InsertFishCoinBubble, which books the coins, refreshes the balance texts and takes a
 * floating label from a pool. The pool is two parallel lists plus a hint, _firstFreeCoinBubble,
 * that the labels themselves lower when they are hidden. The double-coin period and the reward
 * cooldown each pair a Set method, which starts the time, with a private step that Update calls
 * once updataTime holds the frame's time.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

public sealed partial class FishObject
{
    public float MovieRewardCoin_Value;
    public int MovieRewardCoin_Level;
    public Template FishCoinBubblePrefab = null!;
    public List<SceneObject> FishCoinBubble_List = new();
    public List<FishCoinBubble> FishCoinBubbleClass_List = new();
    public float coolTimeFullValue = 300;
    public SceneObject FishCoinDouble_Img = null!;
    public UiImage FishCoinDoubleProgress = null!;
    public UiImage FishCoin_Double_CoolTime_Progress = null!;
    public float FishCoin_Double_LeftTime;
    public float FishCoin_Reward_CoolTime_LeftTime;
    public UiImage FishCoin_Reward_CoolTime_Progress = null!;
    public List<UiText> FishCoinTextUIList = new();
    /// <summary>
    /// Hundreds of millions in the balance and what is left below them, as FishCoinUI_Set last
    /// worked them out. The quotient keeps its old value while the balance is at 10^12 or more.
    /// </summary>
    public long fishCoin_quotient;
    public long fishCoin_remainder;

    public void InsertFishCoinBubble(Vector3 FishCoinBubblePosition, int FishCoinValue)
    {
        // Doubling comes before both uses of the value, so the balance and the label agree: a
        // payment of 12 adds 24 and shows 24.
        if (Data.FishCoin_Double) FishCoinValue *= 2;
        Data.CoinAdd(FishCoinValue);
        FishCoinUI_Set();
        // In full-size view the coins are already booked and only the label is left out.
        if (Data.FullSizeScreen) return;
        // The first hidden label of the pool: those before the hint are all up.
        for (int i = Math.Min(_firstFreeCoinBubble, FishCoinBubble_List.Count); i < FishCoinBubble_List.Count; i++)
        {
            if (FishCoinBubble_List[i].activeSelf) continue;
            FishCoinBubble_List[i].position = FishCoinBubblePosition;
            FishCoinBubbleClass_List[i].ValueSet(FishCoinValue);
            FishCoinBubble_List[i].SetActive(true);
            _firstFreeCoinBubble = i + 1;
            return;
        }
        // With no hidden label left the pool grows by one, so a payment still gets its label, at
        // the price of an allocation during play.
        AddCoinBubble(FishCoinBubblePosition).ValueSet(FishCoinValue);
    }

    /// <summary>
    /// The most labels up at once: a car pays at most every two seconds and its label shows for one,
    /// so one a car on a full track.
    /// </summary>
    public const int CoinBubblesAtMost = 35;

    /// <summary>Fills the label pool up front, so that payments while the game runs never make one.</summary>
    public void WarmCoinBubbles()
    {
        while (FishCoinBubble_List.Count < CoinBubblesAtMost) AddCoinBubble(Vector3.Zero).gameObject.SetActive(false);
    }

    /// <summary>No label of the pool before this index is hidden (a label going down lowers it).</summary>
    private int _firstFreeCoinBubble;

    private FishCoinBubble AddCoinBubble(Vector3 position)
    {
        var clone = scene.Instantiate(FishCoinBubblePrefab, position, Quaternion.Identity);
        var label = clone.GetComponent<FishCoinBubble>()!;
        int index = FishCoinBubble_List.Count;
        // The handler keeps the index the label is about to get, so labels must keep their places
        // in the list. With the hint at 5, hiding label 2 lowers it to 2 and the next payment
        // reuses that label.
        clone.ActiveChanged = (_, shown) =>
        {
            if (!shown && index < _firstFreeCoinBubble) _firstFreeCoinBubble = index;
        };
        if (!clone.activeSelf && index < _firstFreeCoinBubble) _firstFreeCoinBubble = index;
        FishCoinBubble_List.Add(clone);
        FishCoinBubbleClass_List.Add(label);
        return label;
    }

    public void FishCoinUI_Set()
    {
        // A sum past the top of long wraps below zero, so a negative balance is written back to
        // Data as long.MaxValue.
        if (Data.fishCoin < 0) Data.fishCoin = long.MaxValue;
        long b = Data.fishCoin;
        if (b >= 1_000_000_000_000L) FishCoinTextUIList[2].text = "9999+";
        else
        {
            // The balance is shown in groups of four digits, highest in text 2. For 123,456,789
            // the texts are "1", "2345" and "6789". Each group stays below 10,000, so NumberText
            // serves it from its permanent cache.
            fishCoin_quotient = b / 100_000_000L;
            FishCoinTextUIList[2].text = fishCoin_quotient == 0 ? "" : NumberText.Of(fishCoin_quotient);
        }
        fishCoin_remainder = b % 100_000_000L;
        long middle = fishCoin_remainder / 10_000L;
        FishCoinTextUIList[1].text = middle == 0 ? "" : NumberText.Of(middle);
        FishCoinTextUIList[0].text = NumberText.Of(b % 10_000L);
    }

    public float MovieRewardCoin_Value_Get(bool FromView)
    {
        // The level halfway between the two bounds, rounded down by the cast: bounds 3 and 8 give
        // 3 + 2 = 5.
        MovieRewardCoin_Level = Data.eggToFishLevel_Down + (int)((Data.eggToFishLevel_Up - Data.eggToFishLevel_Down) * 0.5f);
        // What a full track of that level pays in 4 minutes, or 4.5 from the view, but at least
        // 1000. With 10 coins a car, a limit of 20 and a payment every 10 s: 10 * 20 * 6 * 4 =
        // 4800.
        float value = FishEachCoinValue_List[MovieRewardCoin_Level] * (float)Data.fishcountLimit *
                      (60f / Data.fishCoinCreateTime) * (FromView ? 4.5f : 4f);
        if (value < 1000) value = 1000;
        MovieRewardCoin_Value = value;
        return value;
    }

    public void FishCoin_Double_Set()
    {
        // A second call while the time runs sets it back to the full value; the times do not add
        // up.
        FishCoin_Double_LeftTime = coolTimeFullValue;
        Data.FishCoin_Double = true;
        FishCoinDouble_Img.SetActive(true);
        FishCoinDoubleProgress.fillAmount = 1;
        FishCoin_Double_CoolTime_Progress.fillAmount = 1;
        FishCoin_Double_CoolTime_Progress.gameObject.SetActive(true);
    }

    public void FishCoin_Reward_CoolTime_Set()
    {
        FishCoin_Reward_CoolTime_LeftTime = coolTimeFullValue;
        Data.FishCoin_Reward_CoolTime = true;
        FishCoin_Reward_CoolTime_Progress.fillAmount = 1;
        FishCoin_Reward_CoolTime_Progress.gameObject.SetActive(true);
    }

    private void CoinDoubleCountdownStep()
    {
        if (!Data.FishCoin_Double) return;
        FishCoin_Double_LeftTime -= updataTime;
        // Exactly zero still counts as running. The flag is cleared before the laboratory menu is
        // told, so the menu finds the doubling already over.
        if (FishCoin_Double_LeftTime < 0)
        {
            Data.FishCoin_Double = false;
            FishCoinDouble_Img.SetActive(false);
            FishCoin_Double_CoolTime_Progress.gameObject.SetActive(false);
            Laboratory_Menu.FishCoin_Double_Set();
        }
        else
        {
            FishCoin_Double_CoolTime_Progress.fillAmount = FishCoin_Double_LeftTime / coolTimeFullValue;
            FishCoinDoubleProgress.fillAmount = FishCoin_Double_LeftTime / coolTimeFullValue;
        }
    }

    private void CoinRewardCooldownStep()
    {
        if (!Data.FishCoin_Reward_CoolTime) return;
        FishCoin_Reward_CoolTime_LeftTime -= updataTime;
        // Same order as for the doubling: the cooldown flag falls first, then the menu is
        // refreshed.
        if (FishCoin_Reward_CoolTime_LeftTime < 0)
        {
            Data.FishCoin_Reward_CoolTime = false;
            FishCoin_Reward_CoolTime_Progress.gameObject.SetActive(false);
            Laboratory_Menu.FishCoin_Reward_Set();
        }
        else
        {
            FishCoin_Reward_CoolTime_Progress.fillAmount = FishCoin_Reward_CoolTime_LeftTime / coolTimeFullValue;
        }
    }
}
