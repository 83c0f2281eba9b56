using System.Text;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Tests;

public class RecordSoundnessTests
{
    [Theory]
    [InlineData(10, 0)]  // a record without the box maximum: its default is 0
    [InlineData(5, 5)]
    [InlineData(88, 80)]
    public void A_box_press_on_a_range_of_one_level_or_none_returns_with_that_level(int down, int up)
    {
        using var t = TestGame.Launch(record: $"{{\"eggToFishLevel_Down\":{down},\"eggToFishLevel_Up\":{up},\"fishcountLimit\":20,\"eggCountNow\":5,\"fishLevel\":88}}");
        t.Fish.randomFishLevel_Last = -1;
        Assert.True(Within(TimeSpan.FromSeconds(5), () =>
        {
            t.Fish.InsertNewEgg();
            t.Fish.InsertNewEgg();
            t.Fish.InsertNewEgg();
        }), "the box press never returned");
        Assert.Equal(3, t.ShownCars().Count(c => c.fishLevel == down));
    }

    [Fact]
    public void A_box_object_that_lowers_the_maximum_below_the_minimum_still_opens()
    {
        using var t = TestGame.Launch(record: "{\"eggToFishLevel_Down\":80,\"eggToFishLevel_Up\":88,\"fishcountLimit\":20,\"fishLevel\":88}");
        Assert.True(Within(TimeSpan.FromSeconds(5), () =>
        {
            t.Fish.LevelFishInsertFromEgg(System.Numerics.Vector3.Zero);
            t.Fish.LevelFishInsertFromEgg(System.Numerics.Vector3.Zero);
        }), "the box object never opened");
        Assert.Equal(75, Data.eggToFishLevel_Up);
        Assert.Equal(2, t.ShownCars().Count(c => c.fishLevel == 80));
    }

    [Fact]
    public void The_ad_coin_reward_past_two_billion_is_shown_and_paid_in_full()
    {
        // The record default capacity of 100 and high box levels: the reward passes 2^31 coins.
        using var t = TestGame.Launch(record: "{\"fishLevel\":88,\"eggToFishLevel_Down\":82,\"eggToFishLevel_Up\":82,\"fishCoin\":1000}");
        var lab = t.Game.Laboratory_Menu;
        lab.LaboratoryMenuActive();
        float expected = t.Fish.FishEachCoinValue_List[82] * 100f * (60f / Data.fishCoinCreateTime) * 4f;
        Assert.True(expected > int.MaxValue);
        long shown = long.Parse(lab.FishCoin_Reward.UpgradeBtnValueText.text.TrimStart('+', ' '));
        Assert.Equal(shown * 10000, lab.FishCoin_Reward.CoinValue);
        Assert.InRange(lab.FishCoin_Reward.CoinValue, (long)expected - 5000, (long)expected + 5000);

        lab.Laboratory_FishCoin_Reward_Result();
        Assert.Equal(1000 + lab.FishCoin_Reward.CoinValue, Data.fishCoin);
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_turning_negative()
    {
        using var t = TestGame.Launch(record: "{\"fishCoin\":9223372036854775000,\"fishLevel\":3}");
        Data.CoinAdd(5000);
        Assert.Equal(long.MaxValue, Data.fishCoin);
        t.Fish.InsertFishCoinBubble(System.Numerics.Vector3.Zero, 2_000_000);
        Assert.Equal(long.MaxValue, Data.fishCoin);
    }

    [Fact]
    public void A_thousand_saved_cars_all_come_back_and_reuse_the_pool_in_list_order()
    {
        var counts = new int[89];
        counts[0] = 400; counts[5] = 300; counts[40] = 300;
        using var t = TestGame.Launch(record: "{\"fishLevel\":40,\"fishcountLimit\":1000,\"FishLevelCount_List\":[" + string.Join(",", counts) + "]}");
        Assert.Equal(1000, t.ShownCars().Count());
        Assert.Equal(300, t.ShownCars().Count(c => c.fishLevel == 40));

        // Hidden cars are reused first-in-list-order, after which new ones are made.
        var level5 = Enumerable.Range(0, t.Fish.LevelFish_List.Count).Where(i => t.Fish.LevelFishLevelNum_List[i] == 5).ToList();
        t.Fish.LevelFish_List[level5[200]].SetActive(false);
        t.Fish.LevelFish_List[level5[10]].SetActive(false);
        int pool = t.Fish.LevelFish_List.Count;
        t.Fish.LevelFishInsert_Random(5, false, false);
        Assert.True(t.Fish.LevelFish_List[level5[10]].activeSelf);
        Assert.False(t.Fish.LevelFish_List[level5[200]].activeSelf);
        t.Fish.LevelFishInsert_Random(5, false, false);
        Assert.True(t.Fish.LevelFish_List[level5[200]].activeSelf);
        t.Fish.LevelFishInsert_Random(5, false, false);
        Assert.Equal(pool + 1, t.Fish.LevelFish_List.Count);
    }

    [Fact]
    public void The_cloud_and_start_up_share_one_check_and_a_sound_record_reads_back_equal()
    {
        using var t = TestGame.Launch(record: "{\"fishLevel\":12,\"eggToFishLevel_Up\":6,\"fishCoin\":5,\"fishcountLimit\":8.0,\"FishLevelCount_List\":[2,0,3.0]}");
        var saved = t.Data.DataSave();
        var again = JsonDataClass.FromJson(saved);
        Assert.Equal(saved, again.ToJson());
        Assert.Equal(8, again.fishcountLimit);
        Assert.Throws<InvalidDataException>(() => JsonDataClass.FromJson(saved.Replace("\"fishcountLimit\":8", "\"fishcountLimit\":-8")));
    }

    /// <summary>
    /// Hundreds of damaged copies of a real record, each through the start-up path and a little play:
    /// every one either starts into a sound state or stops with the clear start-up failure.
    /// </summary>
    [Fact]
    public void Damaged_records_start_soundly_or_fail_clearly()
    {
        var root = TestGame.NewRoot();
        string real;
        using (var t = TestGame.Launch(root: root))
        {
            t.Place(4, new System.Numerics.Vector3(2, 0, 2));
            Data.eggToFishLevel_Up = 2;
            t.Quit();
            real = t.StoredRecord!;
        }
        var rnd = new Random(20261224);
        var mutator = new RecordMutator(rnd);
        int started = 0, refused = 0;
        for (int i = 0; i < 400; i++)
        {
            var folder = Path.Combine(root, "fuzz" + i, "Tidehall", "data");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "settings.json");
            File.WriteAllBytes(file, mutator.Settings(real));
            var before = File.ReadAllBytes(file);
            Exception? outcome = null;
            Assert.True(Within(TimeSpan.FromSeconds(10), () => outcome = StartAndPlay(folder)),
                $"case {i} hung: {Encoding.UTF8.GetString(before)}");
            if (outcome == null)
            {
                started++;
                continue;
            }
            Assert.True(outcome is InvalidDataException or StartupFailedException,
                $"case {i} crashed with {outcome.GetType().Name}: {outcome.Message}\n{Encoding.UTF8.GetString(before)}");
            Assert.Equal(before, File.ReadAllBytes(file));
            refused++;
        }
        Assert.True(started > 50 && refused > 50, $"{started} started, {refused} refused: the mutations miss one side");
    }

    /// <summary>Runs the action on a thread of its own; false when it has not ended within the time (a hang).</summary>
    internal static bool Within(TimeSpan limit, Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) return false;
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return true;
    }

    /// <summary>Null when the game started and played soundly; the failure otherwise.</summary>
    private static Exception? StartAndPlay(string folder)
    {
        try
        {
            var platform = new HeadlessPlatform(folder, 3);
            var game = GameScene.Build(platform);
            game.Start();
            var fo = game.FishObject;
            fo.InsertNewEgg();
            fo.InsertNewEgg();
            fo.OneAuto_Btn_OnClick();
            game.Laboratory_Menu.LaboratoryMenuActive();
            game.FishShop_Menu.FishShop_MenuSetAndActive();
            for (int f = 0; f < 30; f++) game.Step(1f / 60f);
            Assert.InRange(Data.fishCoin, 0, long.MaxValue);
            Assert.InRange(Data.fishLevel, 0, 88);
            Assert.InRange(Data.fishcountLimit, 1, JsonDataClass.MaxCapacity);
            Assert.True(Data.eggToFishLevel_Down is >= 0 and <= 88 && Data.eggToFishLevel_Up is >= 0 and <= 88);
            Assert.True(float.IsFinite(Data.eggTimeGap) && Data.eggTimeGap > 0);
            foreach (var car in fo.LevelFishMove_List)
                Assert.True(float.IsFinite(car.gameObject.position.X) && float.IsFinite(car.gameObject.position.Z));
            game.Scene.Quit();
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or StartupFailedException)
        {
            return e;
        }
        catch (Xunit.Sdk.XunitException)
        {
            throw;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Damage a person or a broken disk could do to a settings file.</summary>
    private sealed class RecordMutator(Random rnd)
    {
        private static readonly string[] Values =
        {
            "0", "-1", "1", "6.0", "6.5", "88", "89", "200", "-2147483648", "2147483647", "2147483648", "1e39", "-0",
            "9223372036854775807", "9223372036854775808", "0.1", "1e-30", "\"x\"", "null", "true", "[]", "{}", "[1,2]",
            "\"\\ud800\"", "[2147483647]", "[-1,3]", "[1000,1]",
        };

        public byte[] Settings(string record)
        {
            string text = rnd.Next(4) == 0 ? record : MutateRecord(record);
            int kind = rnd.Next(10);
            var settings = "{\"MusicOn\":1,\"SoundOn\":0,\"Velbrook\":" + JsonSerializer.Serialize(text) + "}";
            var bytes = Encoding.UTF8.GetBytes(settings);
            switch (kind)
            {
                case 0: // a flipped byte
                    bytes[rnd.Next(bytes.Length)] ^= (byte)(1 << rnd.Next(8));
                    return bytes;
                case 1: // a torn write
                    return bytes[..rnd.Next(1, bytes.Length)];
                case 2: // bytes that are not UTF-8 inside a string
                    var s = settings.Replace("\"Velbrook\"", "\"Name\":\"\u0001\",\"Velbrook\"");
                    var b = Encoding.UTF8.GetBytes(s);
                    b[Array.IndexOf(b, (byte)1)] = (byte)(0x80 + rnd.Next(0x80));
                    return b;
                case 3: // a switch of the wrong kind
                    return Encoding.UTF8.GetBytes(settings.Replace("\"SoundOn\":0", "\"SoundOn\":" + Values[rnd.Next(Values.Length)]));
                default:
                    return bytes;
            }
        }

        private string MutateRecord(string record)
        {
            using var doc = JsonDocument.Parse(record);
            var props = doc.RootElement.EnumerateObject().Select(p => (p.Name, Raw: p.Value.GetRawText())).ToList();
            int edits = 1 + rnd.Next(3);
            for (int e = 0; e < edits; e++)
            {
                int i = rnd.Next(props.Count);
                switch (rnd.Next(5))
                {
                    case 0: props.RemoveAt(i); break;
                    case 1: props[i] = (props[i].Name, Values[rnd.Next(Values.Length)]); break;
                    case 2: props.Add((props[i].Name, Values[rnd.Next(Values.Length)])); break; // a repeated key
                    case 3: props[i] = (props[i].Name, Counts()); break;
                    default: props[i] = (props[i].Name, Number()); break;
                }
                if (props.Count == 0) break;
            }
            return "{" + string.Join(",", props.Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Raw)) + "}";
        }

        private string Number() => rnd.Next(3) switch
        {
            0 => rnd.Next(-5, 120).ToString(),
            1 => (rnd.NextDouble() * 30 - 2).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            _ => rnd.NextInt64().ToString(),
        };

        private string Counts()
        {
            int n = rnd.Next(0, 95);
            return "[" + string.Join(",", Enumerable.Range(0, n).Select(_ => rnd.Next(6) == 0 ? rnd.Next(-3, 400) : rnd.Next(0, 3))) + "]";
        }
    }
}
