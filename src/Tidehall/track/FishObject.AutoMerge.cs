/*
 * Manages a stock of auto merges and spends one to pair two cars of equal level. The stock grows
 * when the timer in AutoMergeChargeStep runs full or when FishMove.Resolve counts a tenth merge;
 * both go through OneAutoUI_Set, which applies the cap and redraws. A click prefers a partner for
 * the caught car and otherwise takes the lowest level with two free cars. PairForAutoMerge only
 * links the two; their own updates then carry out the jump and the merge.
 */
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

public sealed partial class FishObject
{
    public float OneAutoTime_LeftTime;
    public UiImage OneAutoTimeImg = null!;
    public UiImage OneAutoFrontImg = null!;
    public UiText OneAuto_Text = null!;
    /// <summary>
    /// Scratch tables indexed by level, 0 to 87, holding the list index of the first and second
    /// free car of that level, or -1.
    /// </summary>
    public int[] OneAutoCheckList_00 = new int[88];
    public int[] OneAutoCheckList_01 = new int[88];
    public int fishlevel_temp;
    public int int_00;
    public int int_01;

    public const int AutoMergeCap = 99;

    public void OneAutoUI_Set(bool timeFull)
    {
        if (timeFull) Data.OneAuto_Count += 1;
        else
        {
            // Call with false only after changing the merge count, as a repeated call at 10 would
            // credit again. The bar stays full at 10; the next merge makes 11, which becomes 1 and
            // shows a tenth.
            if (Data.OneAuto_Left_Count == 10) Data.OneAuto_Count += 1;
            else if (Data.OneAuto_Left_Count > 10) Data.OneAuto_Left_Count = 1;
            OneAutoFrontImg.fillAmount = Data.OneAuto_Left_Count / 10f;
        }
        if (Data.OneAuto_Count >= AutoMergeCap)
        {
            Data.OneAuto_Count = AutoMergeCap;
            OneAutoTime_LeftTime = 0;
            if (OneAutoTimeImg.fillAmount != 1) OneAutoTimeImg.fillAmount = 1;
            // Left at 10 so that, once one has been spent, the next merge rolls over to 1 and a
            // new round begins.
            Data.OneAuto_Left_Count = 10;
            if (OneAutoFrontImg.fillAmount != 1) OneAutoFrontImg.fillAmount = 1;
        }
        OneAutoTextShow();
    }

    private void OneAutoTextShow() =>
        OneAuto_Text.text = Data.OneAuto_Count == 0 ? "" : NumberText.Of(Data.OneAuto_Count);

    private void AutoMergeChargeStep()
    {
        // Matches AutoMergeCap of 99: at a full stock the timer stands still. Change both
        // together.
        if (Data.OneAuto_Count > 98) return;
        OneAutoTime_LeftTime += updataTime;
        if (OneAutoTime_LeftTime > Data.AutoCreateTime)
        {
            OneAutoTime_LeftTime = 0;
            OneAutoUI_Set(true);
        }
        else OneAutoTimeImg.fillAmount = OneAutoTime_LeftTime / Data.AutoCreateTime;
    }

    private bool IsFreeCar(int index) =>
        LevelFish_List[index].activeSelf && LevelFish_List[index] != catchFish_01_Object &&
        LevelFishMove_List[index].matchFish == null;

    public void OneAuto_Btn_OnClick()
    {
        if (Data.OneAuto_Count <= 0) return;
        // The car on the track leads and the caught one follows. Clearing the catch fields lets go
        // of the car, and without a partner of its level the general search below runs.
        if (catchFish_01_Object != null && catchFish_01_FishMove != null)
        {
            for (int i = 0; i < LevelFish_List.Count; i++)
            {
                if (!IsFreeCar(i) || LevelFishMove_List[i].fishLevel != catchFish_01_FishMove.fishLevel) continue;
                Sound_Control.OneAutoCommand_Play();
                var caught = catchFish_01_FishMove;
                var partner = LevelFishMove_List[i];
                PairForAutoMerge(partner, caught, mainMarkerFirst: false);
                catchFish_01_Object = null;
                catchFish_01_FishMove = null;
                Data.OneAuto_Count -= 1;
                OneAutoTextShow();
                return;
            }
        }
        // Zero is a valid list index, so -1 has to mark an empty slot.
        Array.Fill(OneAutoCheckList_00, -1);
        Array.Fill(OneAutoCheckList_01, -1);
        for (int i = 0; i < LevelFish_List.Count; i++)
        {
            if (!IsFreeCar(i)) continue;
            fishlevel_temp = LevelFishMove_List[i].fishLevel;
            // Skips levels beyond the tables and any third car of a level. Free cars of levels 3,
            // 5, 3, 5 give level 3 the indices 0 and 2, and that pair is chosen. Without a pair
            // nothing is spent.
            if (fishlevel_temp > 87 || OneAutoCheckList_01[fishlevel_temp] != -1) continue;
            if (OneAutoCheckList_00[fishlevel_temp] == -1) OneAutoCheckList_00[fishlevel_temp] = i;
            else OneAutoCheckList_01[fishlevel_temp] = i;
        }
        for (int level = 0; level < 88; level++)
        {
            if (OneAutoCheckList_01[level] == -1) continue;
            int_00 = OneAutoCheckList_00[level];
            int_01 = OneAutoCheckList_01[level];
            Sound_Control.OneAutoCommand_Play();
            PairForAutoMerge(LevelFishMove_List[int_00], LevelFishMove_List[int_01], mainMarkerFirst: true);
            Data.OneAuto_Count -= 1;
            OneAutoTextShow();
            return;
        }
    }

    /// <summary>Ring markers on both, then the merge set-up with <paramref name="main"/> leading.</summary>
    private void PairForAutoMerge(FishMove main, FishMove other, bool mainMarkerFirst)
    {
        RingMarkerSet(mainMarkerFirst ? main : other);
        RingMarkerSet(mainMarkerFirst ? other : main);
        main.matchFish = other.gameObject;
        main.matchFishFishMove = other;
        main.matchFishMain = true;
        // Only the main car adds to this time, so a leftover from an earlier approach is cleared
        // on it alone.
        main.tomatchCarCloseTime = 0;
        main.matchFishJump_Set();
        other.matchFish = main.gameObject;
        other.matchFishFishMove = main;
        other.matchFishMain = false;
        other.matchFishJump_Set();
    }

    private void RingMarkerSet(FishMove car)
    {
        // The old marker is deactivated before its reference is overwritten. Passing true marks
        // the merge as automatic, so Resolve does not count it towards the bonus.
        if (car.BubbleObject != null) car.BubbleObjectRemove();
        car.BubbleObjectSet(CatchedRoundInstanceGet(), true);
    }
}
