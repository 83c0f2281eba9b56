using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.Scene;
using Tidehall.State;
using Tidehall.Track;
using Tidehall.Ui;

namespace Tidehall.Sim;

/// <summary>
/// A scripted person at the game. Each <see cref="Act"/> is one look at the screen and one thing
/// done through the <see cref="Hand"/>, followed by a short pause, as a person plays: close what
/// popped up, merge a pair of equal cars, drop a box, use auto-merge, visit the upgrade menu or the
/// car shop, watch a sponsor card.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>How long a sponsor card runs before its reward (the desktop card's default length).</summary>
    public const double AdSeconds = 5;

    private readonly PlayerKind _kind;
    private readonly GameScene _game;
    private readonly HeadlessPlatform _platform;
    private readonly Hand _hand;
    private readonly Random _random;
    private double _nextUpgradeVisit;
    private double _nextShopVisit;
    private bool _wasInSession;

    public ScriptedPlayer(PlayerKind kind, GameScene game, HeadlessPlatform platform, Hand hand, int seed)
    {
        _kind = kind;
        _game = game;
        _platform = platform;
        _hand = hand;
        _random = new Random(seed);
    }

    public PlayerTally Tally { get; } = new();

    private FishObject Fish => _game.FishObject;
    private UI_Control Ui => _game.UI_Control;
    private Laboratory_Menu Upgrades => _game.Laboratory_Menu;
    private FishShop_Menu Shop => _game.FishShop_Menu;
    private double Now => _game.Scene.time;

    /// <summary>Seconds a person of this kind takes between two things they do.</summary>
    private double Pause() => _kind switch
    {
        PlayerKind.Active => 0.2 + _random.NextDouble() * 0.3,
        PlayerKind.Casual => 0.4 + _random.NextDouble() * 0.5,
        _ => 0.5 + _random.NextDouble() * 0.8,
    };

    /// <summary>One look and one action while the player is at the game.</summary>
    public void Act()
    {
        if (!_wasInSession)
        {
            _wasInSession = true;
            _nextUpgradeVisit = Now + _kind switch { PlayerKind.Active => 15, PlayerKind.Casual => 60, _ => 40 };
            _nextShopVisit = Now + 60;
        }
        bool acted = RewardDialog() || CloseWhatPoppedUp() || UpgradeVisit() || ShopVisit() || TapAirplane() || MergeByTouch() ||
                     AutoMerge() || DropBox() || ClearJam();
        _hand.Wait(acted ? Pause() : Pause() + 0.5);
    }

    /// <summary>The player left the game; the next <see cref="Act"/> starts a new session.</summary>
    public void Leave()
    {
        if (!_wasInSession) return;
        _wasInSession = false;
        if (Upgrades.ActiveStateGet() || Shop.ActiveStateGet()) _hand.PressKey(Key.Escape);
    }

    // ---- What popped up ----

    private bool DialogOpen() =>
        _game.Boast_Menu.ActiveStateGet() || _game.DisplayTextPanel.ActiveStateGet() || _game.Reward_Menu.ActiveStateGet() ||
        _game.Finish_Menu.ActiveStateGet() || _game.MyFish_Menu.ActiveStateGet() || _game.Option_Menu.ActiveStateGet() ||
        _game.Coupon_Menu.ActiveStateGet() || _game.Picture_Menu.ActiveStateGet() || Data.FullSizeScreen;

    /// <summary>
    /// The show-off view, a hint or any other window in the way (one that covers the box button
    /// too): the back key closes them all.
    /// </summary>
    private bool CloseWhatPoppedUp()
    {
        bool covered = !Upgrades.ActiveStateGet() && !Shop.ActiveStateGet() && !_hand.Reachable(_game.Hud.BoxButton.gameObject);
        if (!DialogOpen() && !covered) return false;
        _hand.PressKey(Key.Escape);
        return true;
    }

    /// <summary>
    /// The airplane's reward dialog: the active player takes its sponsor card (once the dialog takes
    /// presses), and says no to the review request; the others close it like any other window.
    /// </summary>
    private bool RewardDialog()
    {
        var menu = _game.Reward_Menu;
        if (_kind != PlayerKind.Active || !menu.ActiveStateGet()) return false;
        if (!menu.Coin_Panel.activeSelf) return _hand.Tap(menu.Panel.Find("Close Button")!);
        var yes = menu.Coin_Panel.Find("Coin Yes Button")!;
        if (!_hand.Reachable(yes)) return false;
        WatchAd(() => _hand.Tap(yes));
        return true;
    }

    // ---- Menus ----

    private SceneObject MenuColumnButton(string name) => Ui.MainMenuBtns.gameObject.Find(name)!;

    private bool OpenFromMenuColumn(string button, Func<bool> isOpen)
    {
        if (!Ui.MainMenuBtns.gameObject.activeSelf) _hand.Tap(Ui.MainMenuAppearBtn.gameObject);
        _hand.Tap(MenuColumnButton(button));
        return isOpen();
    }

    private void CollapseMenuColumn()
    {
        if (Ui.MainMenuBtns.gameObject.activeSelf) _hand.Tap(MenuColumnButton("Main Menu Disappear Button"));
    }

    private bool UpgradeVisit()
    {
        if (Now < _nextUpgradeVisit) return false;
        _nextUpgradeVisit = Now + _kind switch { PlayerKind.Active => 20, PlayerKind.Casual => 90, _ => 1e9 };
        if (!OpenFromMenuColumn("Upgrade Button", Upgrades.ActiveStateGet)) return true;
        _hand.Wait(Pause());
        if (_kind == PlayerKind.Active)
        {
            WatchAdRow(Upgrades.FishCoin_Double);
            WatchAdRow(Upgrades.FishCoin_Reward);
        }
        for (int purchases = 0; purchases < 200 && Upgrades.ActiveStateGet(); purchases++)
        {
            var row = ChooseUpgrade();
            if (row == null || !Buy(row.Value)) break;
            _hand.Wait(Pause() * 0.5);
        }
        _hand.Tap(Upgrades.LaboratoryMenuPanel.Find("Close Button")!);
        CollapseMenuColumn();
        if (_kind != PlayerKind.Active) _nextUpgradeVisit = Math.Max(_nextUpgradeVisit, Now + 90);
        return true;
    }

    /// <summary>Coins per second the cars on the track earn now, as the player sees them pay.</summary>
    private double Income(out int cars)
    {
        double perPayment = 0;
        cars = 0;
        for (int i = 0; i < Fish.LevelFish_List.Count; i++)
        {
            if (!Fish.LevelFish_List[i].activeSelf) continue;
            perPayment += Fish.LevelFishMove_List[i].fishEachCoinValue;
            cars++;
        }
        return perPayment / Math.Max(0.1, Data.fishCoinCreateTime) * (Data.FishCoin_Double ? 2 : 1);
    }

    /// <summary>
    /// The row to buy next among those offered and affordable: the active player takes the one with
    /// the best payback (price over the coins per second it adds), the others the cheapest.
    /// </summary>
    private UpgradeRow? ChooseUpgrade()
    {
        double income = Income(out int cars);
        UpgradeRow? best = null;
        double bestScore = double.MaxValue;
        foreach (var row in UpgradeRows.All)
        {
            var item = Upgrades.Item(row);
            if (!UpgradeRows.Offered(item) || item.CoinValue > Data.fishCoin) continue;
            double score = item.CoinValue;
            if (_kind == PlayerKind.Active)
            {
                double gain = UpgradeRows.Gain(row, income, cars);
                score = gain > 0 ? item.CoinValue / gain : double.MaxValue / 2 + item.CoinValue;
            }
            if (score < bestScore) { bestScore = score; best = row; }
        }
        return best;
    }

    private bool Buy(UpgradeRow row)
    {
        var item = Upgrades.Item(row);
        double before = UpgradeRows.Value(row);
        long price = item.CoinValue;
        if (!_hand.TapInList(Upgrades.ScrollViewScrollRect, item.UpgradeBtn)) return false;
        if (UpgradeRows.Value(row) == before) return false;
        Tally.CoinsSpent += price;
        Tally.UpgradesBought++;
        Tally.BoughtByRow[(int)row]++;
        return true;
    }

    /// <summary>Watches the sponsor card of an ad row to its end when the row offers one.</summary>
    private void WatchAdRow(LaboratoryItem row)
    {
        if (UpgradeRows.Offered(row)) WatchAd(() => _hand.TapInList(Upgrades.ScrollViewScrollRect, row.UpgradeBtn));
    }

    /// <summary>Presses what starts a sponsor card and, if one shows, watches it to its end.</summary>
    private void WatchAd(Func<bool> press)
    {
        int primaryShows = _platform.PrimaryAds.ShowCount, fallbackShows = _platform.ScriptedFallback.ShowCount;
        if (!press()) return;
        var shown = _platform.PrimaryAds.Showing;
        if (shown == null && _platform.ScriptedFallback.ShowCount == fallbackShows && _platform.PrimaryAds.ShowCount == primaryShows) return;
        _hand.Wait(AdSeconds);
        if (shown != null)
        {
            shown.EarnReward();
            shown.Close();
        }
        else if (_platform.ScriptedFallback.IsShowing) _platform.ScriptedFallback.Complete(ShowResult.Finished);
        Tally.AdsWatched++;
        _hand.Wait(0.2);
    }

    /// <summary>The active player fills empty places with the best car the shop offers for a small part of the balance.</summary>
    private bool ShopVisit()
    {
        if (_kind != PlayerKind.Active || Now < _nextShopVisit) return false;
        _nextShopVisit = Now + 60;
        if (Data.eggCountNow > 0 || Data.fishLevel < 8 || Data.fishcountLimit - Data.fishCountNow < 2) return false;
        if (!OpenFromMenuColumn("Car Shop Button", Shop.ActiveStateGet)) return true;
        _hand.Wait(Pause());
        var list = Shop.FishShopPanel.Parent!.GetComponent<ScrollView>()!;
        while (Data.fishcountLimit - Data.fishCountNow >= 2)
        {
            FishShopItem? pick = null;
            foreach (var row in Shop.FishShopItem_Class_List)
                if (row.gameObject.activeSelf && row.CoinValue <= Data.fishCoin / 20 && (pick == null || row.Level > pick.Level)) pick = row;
            if (pick == null) break;
            if (!BoughtCar(list, pick)) break;
            Tally.CoinsSpent += pick.CoinValue;
            Tally.CarsBought++;
            _hand.Wait(Pause() * 0.5);
        }
        _hand.Tap(Shop.Panel.Find("Close Button")!);
        CollapseMenuColumn();
        return true;
    }

    private double _nextJamCheck;

    /// <summary>
    /// A full track with no equal pair takes no box and merges nothing: the player opens the shop and
    /// takes off the lowest cars below the box range to make room.
    /// </summary>
    private bool ClearJam()
    {
        if (Now < _nextJamCheck || Data.fishCountNow < Data.fishcountLimit || AutoMergePairExists()) return false;
        _nextJamCheck = Now + 30;
        if (Data.fishLevel < 8 || Data.eggToFishLevel_Down == 0) return false;
        if (!OpenFromMenuColumn("Car Shop Button", Shop.ActiveStateGet)) return true;
        _hand.Wait(Pause());
        var list = Shop.FishShopPanel.Parent!.GetComponent<ScrollView>()!;
        for (int removed = 0; removed < 3; removed++)
        {
            var row = Shop.FishShopItem_Class_List.FirstOrDefault(r => r.gameObject.activeSelf && r.DownBtn.gameObject.activeSelf);
            int cars = Data.fishCountNow;
            if (row == null || !_hand.TapInList(list, row.DownBtn.gameObject) || Data.fishCountNow != cars - 1) break;
            Tally.CarsRemoved++;
            _hand.Wait(Pause() * 0.5);
        }
        _hand.Tap(Shop.Panel.Find("Close Button")!);
        CollapseMenuColumn();
        return true;
    }

    private readonly HashSet<SceneObject> _shownBefore = new();

    /// <summary>
    /// Taps the row's buy button; true when a car of the row's level came onto the track where the
    /// shop puts its cars (a merge in the same frame does not count).
    /// </summary>
    private bool BoughtCar(ScrollView list, FishShopItem row)
    {
        // Cars merge while the list scrolls, and the shop may reuse one of them: look just before the tap.
        if (!_hand.ScrollTo(list, row.UpBtn.gameObject)) return false;
        _shownBefore.Clear();
        foreach (var car in Fish.LevelFish_List) if (car.activeSelf) _shownBefore.Add(car);
        if (!_hand.Tap(row.UpBtn.gameObject)) return false;
        for (int i = 0; i < Fish.LevelFish_List.Count; i++)
        {
            var car = Fish.LevelFish_List[i];
            if (car.activeSelf && !_shownBefore.Contains(car) && Fish.LevelFishMove_List[i].fishLevel == row.Level && MathF.Abs(car.position.X) < 2)
                return true;
        }
        return false;
    }

    // ---- The track ----

    private bool TapAirplane()
    {
        if (_kind == PlayerKind.Idle || !_hand.TapTagged("Lucky")) return false;
        Tally.AirplaneTaps++;
        return true;
    }

    private static bool Free(FishMove car) => car.gameObject.activeSelf && car.matchFish == null && car.BubbleObject == null;

    private readonly List<FishMove>[] _byLevel = Enumerable.Range(0, GameScene.LevelCount).Select(_ => new List<FishMove>()).ToArray();

    /// <summary>
    /// Free cars by level; for the levels that have two or more (lowest first, until one has two the
    /// player can touch) only those the player can touch now. Returns that level, or -1.
    /// </summary>
    private int SortTouchable(int onlyLevel = -1)
    {
        foreach (var list in _byLevel) list.Clear();
        for (int i = 0; i < Fish.LevelFishMove_List.Count; i++)
        {
            var car = Fish.LevelFishMove_List[i];
            if (!Free(car) || car.fishLevel >= FishShop_Menu.FinalLevel) continue;
            if (onlyLevel < 0 || car.fishLevel == onlyLevel) _byLevel[car.fishLevel].Add(car);
        }
        for (int level = 0; level < _byLevel.Length; level++)
        {
            var list = _byLevel[level];
            if (list.Count < 2 && level != onlyLevel) continue;
            list.RemoveAll(c => _hand.TouchPointOf(c) == null);
            if (list.Count >= 2) return level;
        }
        return -1;
    }

    private bool MergeByTouch()
    {
        var caught = Fish.catchFish_01_FishMove;
        if (Fish.catchFish_01_Object != null && caught != null)
        {
            // A car is still selected from before: pair it, or let it go.
            SortTouchable(caught.fishLevel);
            var partner = _byLevel[caught.fishLevel].FirstOrDefault(c => c != caught);
            if (partner != null && _hand.TapCar(partner)) { Tally.MergeTaps++; return true; }
            return _hand.TapCar(caught);
        }
        // Idle and casual players let auto-merge do what it can; the active one uses it once charges pile up.
        if (Data.OneAuto_Count > (_kind == PlayerKind.Active ? 3 : 0) && AutoMergePairExists()) return false;
        int pairLevel = SortTouchable();
        if (pairLevel >= 0)
        {
            var list = _byLevel[pairLevel];
            var a = list[0];
            if (!_hand.TapCar(a) || Fish.catchFish_01_Object != a.gameObject) return true;
            _hand.Wait(Pause() * 0.5);
            for (int i = 1; i < list.Count; i++)
            {
                if (!Free(list[i]) || !_hand.TapCar(list[i])) continue;
                Tally.MergeTaps++;
                return true;
            }
            return true;
        }
        return false;
    }

    private bool AutoMergePairExists()
    {
        Span<int> seen = stackalloc int[GameScene.LevelCount];
        foreach (var car in Fish.LevelFishMove_List)
        {
            if (!Free(car) || car.fishLevel >= FishShop_Menu.FinalLevel) continue;
            if (++seen[car.fishLevel] == 2) return true;
        }
        return false;
    }

    private bool AutoMerge()
    {
        if (Data.OneAuto_Count <= 0 || !AutoMergePairExists()) return false;
        int before = Data.OneAuto_Count;
        if (!_hand.Tap(_game.Hud.AutoButton.gameObject)) return false;
        if (Data.OneAuto_Count < before) Tally.AutoMerges++;
        return true;
    }

    private bool DropBox()
    {
        if (Data.eggCountNow <= 0 || Data.fishCountNow >= Data.fishcountLimit) return false;
        int before = Data.eggCountNow;
        if (!_hand.Tap(_game.Hud.BoxButton.gameObject)) return false;
        if (Data.eggCountNow < before) Tally.BoxesDropped++;
        return true;
    }
}
