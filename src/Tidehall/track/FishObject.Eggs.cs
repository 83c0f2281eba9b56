/*
 * Turns boxes into cars and refills the stock of boxes over time. EggChargeStep adds a box when
 * its timer passes Data.eggTimeGap, up to Data.eggcountLimit. InsertNewEgg spends one from the
 * stock, while LevelFishInsertFromEgg serves a box that opens on the track. Both take their level
 * from EggLevelDraw, which leaves it in randomFishLevel.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Track;

public sealed partial class FishObject
{
    public UiImage EggCountProgress = null!;
    public UiText EggCountTxt = null!;
    public float eggLeftTime;

    /// <summary>
    /// No real count equals int.MinValue, so the first call writes the text.
    /// </summary>
    private int _eggTextNow = int.MinValue, _eggTextLimit = int.MinValue;

    /// <summary>
    /// Needs both room on the track and a box in stock. The room check reads the count that
    /// FishCountUI_Set last stored, which is why that runs again after the insert.
    /// </summary>
    public void InsertNewEgg()
    {
        if (Data.eggToFishLevel_Up >= LevelFishPrefab_List.Count) return;
        if (Data.fishCountNow < Data.fishcountLimit)
        {
            if (Data.eggCountNow <= 0) return;
            Sound_Control.EggToButterfly_Play();
            Data.eggCountNow -= 1;
            eggCountTextUI_Set();
            if (Data.eggToFishLevel_Up > 88) Data.eggToFishLevel_Up = 88;
            EggLevelDraw();
            LevelFishInsert_Random(randomFishLevel, true, false);
            FishCountUI_Set();
            if (FishShop_Menu.ActiveStateGet()) FishShop_Menu.FishLevelCount_Set();
        }
        else if (Data.fishcountLimit <= 6 && Data.fishCoin > 200)
        {
            DisplayTextPanel.DisplayTextPanelActive(1);
        }
    }

    public void eggCountTextUI_Set()
    {
        if (Data.eggCountNow == _eggTextNow && Data.eggcountLimit == _eggTextLimit) return;
        _eggTextNow = Data.eggCountNow;
        _eggTextLimit = Data.eggcountLimit;
        EggCountTxt.text = Data.eggCountNow + "/" + Data.eggcountLimit;
    }

    /// <summary>
    /// Places the car at a random spot and takes nothing from the box stock. The cap of 75 is
    /// written into Data, so later draws start from it too.
    /// </summary>
    public void LevelFishInsertFromEgg(Vector3 insertFishPosition)
    {
        if (Data.eggToFishLevel_Up >= LevelFishPrefab_List.Count) return;
        Sound_Control.EggToButterfly_Play();
        var rnd = scene.Random;
        float x = rnd.Range(4.9f, 26f);
        float z = rnd.Range(-2.8f, 2.8f);
        int turn = rnd.Range(0, 2);
        float tilt = rnd.Range(-20f, 20f);
        var rotation = MathX.AngleAxis(turn == 1 ? 180 : 0, Vector3.UnitY) * MathX.AngleAxis(tilt, Vector3.UnitX);
        if (Data.eggToFishLevel_Up > 75) Data.eggToFishLevel_Up = 75;
        EggLevelDraw();
        LevelFishInsert(randomFishLevel, new Vector3(x, 0, z), rotation, true, false);
        if (FishShop_Menu.ActiveStateGet()) FishShop_Menu.FishLevelCount_Set();
    }

    /// <summary>
    /// Draws the box level; from a range of two or more it never repeats the previous draw. A range
    /// of one level gives that level every time, and so does an inverted one (its lower end, which a
    /// record missing the upper end produces): a repeat-free draw from it could never end.
    /// </summary>
    internal void EggLevelDraw()
    {
        if (Data.eggToFishLevel_Down >= Data.eggToFishLevel_Up)
        {
            randomFishLevel = Data.eggToFishLevel_Down;
            return;
        }
        // With levels 3 to 5 and 4 drawn last, this gives 3 or 5. The + 1 is there because an int
        // Range stops short of its upper bound.
        do randomFishLevel = scene.Random.Range(Data.eggToFishLevel_Down, Data.eggToFishLevel_Up + 1);
        while (randomFishLevel == randomFishLevel_Last);
        randomFishLevel_Last = randomFishLevel;
    }

    /// <summary>
    /// Time past the gap is dropped, not carried over. At a full stock the timer is held at zero,
    /// so once a box is spent the next one takes a whole gap.
    /// </summary>
    private void EggChargeStep()
    {
        eggLeftTime += updataTime;
        if (Data.eggCountNow < Data.eggcountLimit)
        {
            if (eggLeftTime > Data.eggTimeGap)
            {
                eggLeftTime = 0;
                Data.eggCountNow += 1;
                eggCountTextUI_Set();
            }
            else EggCountProgress.fillAmount = eggLeftTime / Data.eggTimeGap;
        }
        else
        {
            EggCountProgress.fillAmount = 1;
            eggLeftTime = 0;
        }
    }
}
