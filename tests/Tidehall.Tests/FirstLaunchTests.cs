/*
 * Launches a game without a stored record and compares the static Data, the cars and the screen
 * with the values of a new game.
 */
using Tidehall.State;

namespace Tidehall.Tests;

public class FirstLaunchTests
{
    [Fact]
    public void A_first_launch_starts_a_new_game_with_six_level0_cars_on_the_small_track()
    {
        using var t = TestGame.Launch();
        Assert.Equal(100, Data.fishCoin);
        Assert.Equal(6, Data.fishcountLimit);
        Assert.Equal(3, Data.eggCountNow);
        Assert.Equal(6, Data.eggcountLimit);
        Assert.Equal(6f, Data.eggTimeGap);
        Assert.Equal(6f, Data.fishCoinCreateTime);
        Assert.Equal(25f, Data.AutoCreateTime);
        Assert.True(Data.LoadedCheck);
        var cars = t.ShownCars().ToList();
        Assert.Equal(6, cars.Count);
        Assert.All(cars, c => Assert.Equal(0, c.fishLevel));
        // The two maps are alternatives: the small one is shown and the other stays hidden.
        Assert.True(t.Fish.LoadMap_00.activeSelf);
        Assert.False(t.Fish.LoadMap_01.activeSelf);
        Assert.Equal("6 / 6", t.Fish.FishCountTxt.text);
        // Six cars of six allowed fill the bar completely.
        Assert.Equal(1f, t.Fish.FishCountProgress.fillAmount);
        Assert.Contains(0, t.Game.DisplayTextPanel.Requested);
    }
}
