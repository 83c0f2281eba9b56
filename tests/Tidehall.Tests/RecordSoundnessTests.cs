/*
 * Tests that saved records and the other kept files lead to a sound game or a clear refusal, never
 * to a hang or a crash. The first tests start from handwritten records at the edges: empty level
 * ranges, huge coin sums, a thousand cars. Two long tests then damage files at random through
 * RecordMutator and KeptFileMutator and run each case through start-up and some play. Within puts
 * a time limit on whatever might not return. Both random tests use a fixed seed and count their
 * outcomes, so that mutations which stop reaching one side are noticed.
 */
using System.Text;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class RecordSoundnessTests
{
    /// <summary>
    /// In each case the maximum is not above the minimum, which leaves one level to draw. Three
    /// presses in a row must then give that level three times, so a press has to accept the same
    /// level as the one before it.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]  // a record without the box maximum: its default is 0
    [InlineData(5, 5)]
    [InlineData(88, 80)]
    public void A_box_press_on_a_range_of_one_level_or_none_returns_with_that_level(int down, int up)
    {
        using var t = TestGame.Launch(record: $"{{\"eggToFishLevel_Down\":{down},\"eggToFishLevel_Up\":{up},\"fishcountLimit\":20,\"eggCountNow\":5,\"fishLevel\":88}}");
        t.Fish.randomFishLevel_Last = -1;
        // A draw that never ends would block the whole test run, so the presses get five seconds
        // on a thread of their own.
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
        // The maximum began at 88 and now reads 75, below the minimum of 80. Both objects still
        // gave a car of level 80, so the minimum decides when the range is upside down.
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
        // The coin value of level 82, times 100 cars, times the coins each makes in a minute,
        // times 4. The 100 is not in the record above, so it also checks the default capacity.
        float expected = t.Fish.FishEachCoinValue_List[82] * 100f * (60f / Data.fishCoinCreateTime) * 4f;
        // Makes sure the case goes past 2,147,483,647; a smaller reward would prove nothing about
        // the 32-bit limit.
        Assert.True(expected > int.MaxValue);
        long shown = long.Parse(lab.FishCoin_Reward.UpgradeBtnValueText.text.TrimStart('+', ' '));
        // The button shows units of ten thousand: a shown 300000 stands for 3,000,000,000 coins.
        // What is shown and what is paid must agree exactly.
        Assert.Equal(shown * 10000, lab.FishCoin_Reward.CoinValue);
        // The allowance of 5000 either way is half a shown unit, as rounding to whole units needs.
        Assert.InRange(lab.FishCoin_Reward.CoinValue, (long)expected - 5000, (long)expected + 5000);

        lab.Laboratory_FishCoin_Reward_Result();
        Assert.Equal(1000 + lab.FishCoin_Reward.CoinValue, Data.fishCoin);
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_turning_negative()
    {
        // The balance starts 807 below the largest long value, 9,223,372,036,854,775,807, so
        // adding 5000 would wrap round to a negative number without the stop.
        using var t = TestGame.Launch(record: "{\"fishCoin\":9223372036854775000,\"fishLevel\":3}");
        Data.CoinAdd(5000);
        Assert.Equal(long.MaxValue, Data.fishCoin);
        // Coins also arrive through bubbles, and that way has to keep the same limit when the
        // balance is already full.
        t.Fish.InsertFishCoinBubble(System.Numerics.Vector3.Zero, 2_000_000);
        Assert.Equal(long.MaxValue, Data.fishCoin);
    }

    [Fact]
    public void A_thousand_saved_cars_all_come_back_and_reuse_the_pool_in_list_order()
    {
        // The index is the level, 0 to 88, and the value is the number of cars: 400 + 300 + 300 =
        // 1000, which just fills the capacity in the record.
        var counts = new int[89];
        counts[0] = 400; counts[5] = 300; counts[40] = 300;
        using var t = TestGame.Launch(record: "{\"fishLevel\":40,\"fishcountLimit\":1000,\"FishLevelCount_List\":[" + string.Join(",", counts) + "]}");
        Assert.Equal(1000, t.ShownCars().Count());
        Assert.Equal(300, t.ShownCars().Count(c => c.fishLevel == 40));

        // Hidden cars are reused first-in-list-order, after which new ones are made.
        var level5 = Enumerable.Range(0, t.Fish.LevelFish_List.Count).Where(i => t.Fish.LevelFishLevelNum_List[i] == 5).ToList();
        // The later car is hidden first on purpose. Reuse must follow the place in the list, so
        // the car at level5[10] comes back before the one at level5[200].
        t.Fish.LevelFish_List[level5[200]].SetActive(false);
        t.Fish.LevelFish_List[level5[10]].SetActive(false);
        int pool = t.Fish.LevelFish_List.Count;
        t.Fish.LevelFishInsert_Random(5, false, false);
        Assert.True(t.Fish.LevelFish_List[level5[10]].activeSelf);
        Assert.False(t.Fish.LevelFish_List[level5[200]].activeSelf);
        t.Fish.LevelFishInsert_Random(5, false, false);
        Assert.True(t.Fish.LevelFish_List[level5[200]].activeSelf);
        t.Fish.LevelFishInsert_Random(5, false, false);
        // Both hidden cars are in use again, so the third insert has to add exactly one car to the
        // pool.
        Assert.Equal(pool + 1, t.Fish.LevelFish_List.Count);
    }

    [Fact]
    public void The_cloud_and_start_up_share_one_check_and_a_sound_record_reads_back_equal()
    {
        // Whole numbers written as 8.0 and 3.0 are to be read as integers, and the count list may
        // be shorter than the number of levels.
        using var t = TestGame.Launch(record: "{\"fishLevel\":12,\"eggToFishLevel_Up\":6,\"fishCoin\":5,\"fishcountLimit\":8.0,\"FishLevelCount_List\":[2,0,3.0]}");
        var saved = t.Data.DataSave();
        var again = JsonDataClass.FromJson(saved);
        Assert.Equal(saved, again.ToJson());
        Assert.Equal(8, again.fishcountLimit);
        // The capacity is made negative in the saved text itself. If the replaced text were not
        // found, the record would stay sound and nothing would be thrown, so the test would also
        // notice a changed format.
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
        // The record to damage is written by the game itself. Quit stores it, so it is read back
        // after that.
        using (var t = TestGame.Launch(root: root))
        {
            t.Place(4, new System.Numerics.Vector3(2, 0, 2));
            Data.eggToFishLevel_Up = 2;
            t.Quit();
            real = t.StoredRecord!;
        }
        // The fixed seed gives the same 400 cases on each run, so a case number from a failure
        // message can be run again.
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
            // Two exception types count as a clear refusal. Anything else that ended the start or
            // the play is a crash, reported with the file that caused it.
            Assert.True(outcome is InvalidDataException or StartupFailedException,
                $"case {i} crashed with {outcome.GetType().Name}: {outcome.Message}\n{Encoding.UTF8.GetString(before)}");
            // A refused file must be left as it was, so the player can still rescue what is in it.
            Assert.Equal(before, File.ReadAllBytes(file));
            refused++;
        }
        // Without this a mutator that breaks everything, or nothing, would pass unnoticed.
        Assert.True(started > 50 && refused > 50, $"{started} started, {refused} refused: the mutations miss one side");
    }

    /// <summary>
    /// The same for the other kept files: hundreds of folders whose services files, saved-game slots,
    /// conflict copies, temporary names and lock note are damaged as a hand or a sync tool could,
    /// each through start-up, the trophy, the star, a cloud load and a cloud save. Every one ends
    /// with a clear result, in time; no file outside the game's own is written; a load that says
    /// Error changed no slot; no damaged version is deleted and no sound one lost.
    /// </summary>
    [SkippableFact]
    public void Damaged_services_files_and_slots_pass_start_up_trophy_star_and_cloud_soundly()
    {
        // The damage includes named pipes and links to a device.
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var rnd = new Random(20270102);
        var mutator = new KeptFileMutator(rnd);
        int loaded = 0, refused = 0;
        for (int i = 0; i < 300; i++)
        {
            var root = TestGame.NewRoot();
            var data = Path.Combine(root, "Tidehall", "data");
            var cloud = Path.Combine(root, "Tidehall", "cloud");
            var victim = Path.Combine(root, "victim.txt");
            bool cloudDamaged = mutator.Fill(data, cloud, victim);
            // The texts of the regular save files before the game runs. After a successful load
            // the game must hold the balance of one of them. Links, pipes and folders are filtered
            // out first, because reading a pipe could wait for ever.
            var savs = Directory.GetFiles(cloud, "*.sav").Where(f => KeptFile.NotAFile(f) == null)
                .Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))).ToHashSet();
            // A snapshot of names and contents, used to show that a failed load changed nothing
            // and to judge which files a successful one removed.
            var cloudBefore = Directory.GetFileSystemEntries(cloud).ToDictionary(f => f, Describe);
            string load = "", save = "", other = "";
            Exception? crash = null;
            Assert.True(Within(TimeSpan.FromSeconds(20), () =>
            {
                // A failed assertion is thrown on as it is, and Within passes it to the test. Any
                // other exception is kept in crash, so that it can be reported below together with
                // the damage that led to it.
                try
                {
                    var platform = new HeadlessPlatform(data, 3);
                    var game = GameScene.Build(platform);
                    game.Start();
                    game.UI_Control.PlayGameLeaderBoardShow_OnClick();
                    game.UI_Control.PlayGameAchievementShow_OnClick();
                    Assert.True(platform.LocalServices.IsAuthenticated, "the services went off");
                    load = Cloud(game, false, "s");
                    if (load == Option_Menu.ErrorText)
                        Assert.Equal(cloudBefore, Directory.GetFileSystemEntries(cloud).ToDictionary(f => f, Describe));
                    else
                        Assert.True(savs.Select(Levels).Any(r => r.Item2 == Data.fishCoin), $"case {i}: the game holds no version's record: {mutator.Last}");
                    // Only sound versions that lost go (a description with its record).
                    foreach (var (path, what) in cloudBefore)
                        if (!KeptFile.Exists(path))
                        {
                            // A description is judged by its record: a deleted s.json is looked up
                            // as s.sav, the last five characters giving way to the other ending.
                            // The deletion is accepted only if that record was sound beforehand.
                            var record = path.EndsWith(".json", StringComparison.Ordinal) ? path[..^5] + ".sav" : path;
                            Assert.True(cloudBefore.TryGetValue(record, out var was) && was.StartsWith("sound ", StringComparison.Ordinal),
                                $"{Path.GetFileName(path)} ({what}) was deleted");
                        }
                    save = Cloud(game, true, "s");
                    // Slot t is not among the files picked for damage, so trouble with slot s
                    // should leave it loadable.
                    other = Cloud(game, false, "t");
                    for (int f = 0; f < 30; f++) game.Step(1f / 60f);
                    game.Scene.Quit();
                }
                catch (Xunit.Sdk.XunitException) { throw; }
                catch (Exception e) { crash = e; }
            }), $"case {i} hung: {mutator.Last}");
            Assert.True(crash == null, $"case {i} crashed: {crash}\n{mutator.Last}");
            // The third possible result, "(hidden)", means the action ended without telling the
            // player, and fails here.
            Assert.Contains(load, new[] { Option_Menu.CompletedText, Option_Menu.ErrorText });
            Assert.Contains(save, new[] { Option_Menu.CompletedText, Option_Menu.ErrorText });
            Assert.True(other == Option_Menu.CompletedText || cloudDamaged, $"case {i}: the sound slot t loaded with {other}: {mutator.Last}");
            // An error is acceptable only where something in the cloud folder was damaged; damage
            // in the data folder alone must not stop a load.
            Assert.True(load == Option_Menu.CompletedText || cloudDamaged, $"case {i}: an untouched slot loaded with {load}: {mutator.Last}");
            // Planted links point at this file, so a write that followed one would show here.
            Assert.Equal("the player's own file", File.ReadAllText(victim));
            if (load == Option_Menu.CompletedText) loaded++; else refused++;
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        Assert.True(loaded > 50 && refused > 30, $"{loaded} loaded, {refused} refused: the mutations miss one side");
    }

    /// <summary>The level and the balance a record holds (a byte-order mark allowed); none when it is not sound.</summary>
    private static (int, long) Levels(string record)
    {
        // A byte-order mark survives decoding as a character and would upset the JSON reader, so
        // it is cut off first. The pair of -1 stands for an unsound record.
        try
        {
            var r = JsonDataClass.FromJson(record.TrimStart('\uFEFF'));
            return (r.fishLevel, r.fishCoin);
        }
        catch (InvalidDataException) { return (-1, -1); }
    }

    /// <summary>What a name in the cloud folder is: "sound ..." for a regular file holding a sound record, else what it is.</summary>
    private static string Describe(string path)
    {
        // Returns before any read, so a pipe or a device is not opened. A link's target is part of
        // the text, so a link pointed elsewhere counts as a change.
        if (KeptFile.NotAFile(path) is { } what) return what + (KeptFile.IsLink(path) ? " to " + new FileInfo(path).LinkTarget : "");
        var bytes = File.ReadAllBytes(path);
        // Just the .sav files are tested for soundness; a description is a plain "file" and is
        // judged through its record.
        var kind = path.EndsWith(".sav", StringComparison.Ordinal) && JsonDataClass.Problem(bytes) == null ? "sound " : "file ";
        // The hash makes any change of content visible without keeping the content.
        return kind + Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(bytes));
    }

    /// <summary>A cloud load or save of a slot as the player makes it; the notice it ends with.</summary>
    private static string Cloud(GameScene game, bool save, string slot)
    {
        // Opening the selection decides between save and load; the click on the slot then carries
        // it out. The metadata made up here identifies the slot by its name and leaves the other
        // values blank.
        if (save) game.Option_Menu.SaveToCloud(); else game.Option_Menu.LoadFromCloud();
        game.UI_Control.Leaderboard_Menu.gameObject.GetComponent<SavedGame_Menu>()!
            .SlotBtn_OnClick(new Tidehall.Platform.Services.SavedGameMetadata(slot, "", TimeSpan.Zero, DateTime.MinValue));
        var notice = game.Option_Menu;
        return notice.CloudInfoImg.gameObject.activeSelf ? notice.CloudInfoText.text : "(hidden)";
    }

    /// <summary>Runs the action on a thread of its own; false when it has not ended within the time (a hang).</summary>
    internal static bool Within(TimeSpan limit, Action action)
    {
        Exception? failure = null;
        // A thread that overruns is left behind. As a background thread it does not keep the test
        // process alive.
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) return false;
        // Raises the failure on the caller's thread with its first stack trace, so an assertion
        // inside the action fails the test as usual.
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return true;
    }

    /// <summary>Null when the game started and played soundly; the failure otherwise.</summary>
    private static Exception? StartAndPlay(string folder)
    {
        // Exceptions from the game are returned for the caller to judge by type, while failed
        // assertions go on up and fail the test. An unsound state therefore cannot be counted as a
        // refusal.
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
            // Levels run from 0 to 88, and a capacity below 1 or a negative balance would mean
            // that a damaged value got through the start-up check.
            Assert.InRange(Data.fishCoin, 0, long.MaxValue);
            Assert.InRange(Data.fishLevel, 0, 88);
            Assert.InRange(Data.fishcountLimit, 1, JsonDataClass.MaxCapacity);
            Assert.True(Data.eggToFishLevel_Down is >= 0 and <= 88 && Data.eggToFishLevel_Up is >= 0 and <= 88);
            // An infinite, undefined or non-positive gap between boxes would break the timing, and
            // a value such as 1e39 is too large for a float.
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
        /// <summary>
        /// Raw JSON values at the edges: 88 and 89 around the last level, the 32-bit and 64-bit
        /// limits and one past each, 1e39 beyond the float range, half a surrogate pair, and lists
        /// with negative or huge counts. They stay text because some fit no number type.
        /// </summary>
        private static readonly string[] Values =
        {
            "0", "-1", "1", "6.0", "6.5", "88", "89", "200", "-2147483648", "2147483647", "2147483648", "1e39", "-0",
            "9223372036854775807", "9223372036854775808", "0.1", "1e-30", "\"x\"", "null", "true", "[]", "{}", "[1,2]",
            "\"\\ud800\"", "[2147483647]", "[-1,3]", "[1000,1]",
        };

        /// <summary>
        /// Two separate draws: one copy in four keeps its record whole, and six in ten escape
        /// damage to the surrounding file. About 15 in 100 are thus untouched, some 60 of the 400,
        /// which gives the test sound starts.
        /// </summary>
        public byte[] Settings(string record)
        {
            string text = rnd.Next(4) == 0 ? record : MutateRecord(record);
            int kind = rnd.Next(10);
            var settings = "{\"MusicOn\":1,\"SoundOn\":0,\"Velbrook\":" + JsonSerializer.Serialize(text) + "}";
            var bytes = Encoding.UTF8.GetBytes(settings);
            switch (kind)
            {
                case 0: // a flipped byte
                    // Exclusive or with a single bit always changes the byte.
                    bytes[rnd.Next(bytes.Length)] ^= (byte)(1 << rnd.Next(8));
                    return bytes;
                case 1: // a torn write
                    // Keeps at least one byte and loses at least one.
                    return bytes[..rnd.Next(1, bytes.Length)];
                case 2: // bytes that are not UTF-8 inside a string
                    // A control character marks the spot in the text and is replaced after
                    // encoding by a byte from 0x80 to 0xFF. Followed directly by a quote, such a
                    // byte is not valid UTF-8.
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
            // The record becomes a list of names and raw values, so a key can appear twice and a
            // number keeps its exact spelling.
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
                // With no entries left, the next edit would have nothing to index.
                if (props.Count == 0) break;
            }
            return "{" + string.Join(",", props.Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Raw)) + "}";
        }

        /// <summary>
        /// Small whole numbers from -5 to 119, fractions from -2 to about 28, or any non-negative
        /// 64-bit number. The invariant culture keeps the decimal sign a point, as JSON demands.
        /// </summary>
        private string Number() => rnd.Next(3) switch
        {
            0 => rnd.Next(-5, 120).ToString(),
            1 => (rnd.NextDouble() * 30 - 2).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            _ => rnd.NextInt64().ToString(),
        };

        /// <summary>
        /// Between 0 and 94 entries, so the list can be longer than the 89 levels. About one entry
        /// in six ranges from -3 to 399, the others from 0 to 2.
        /// </summary>
        private string Counts()
        {
            int n = rnd.Next(0, 95);
            return "[" + string.Join(",", Enumerable.Range(0, n).Select(_ => rnd.Next(6) == 0 ? rnd.Next(-3, 400) : rnd.Next(0, 3))) + "]";
        }
    }

    /// <summary>Sound kept files, then damage to a few of them as a hand or a sync tool could leave it.</summary>
    private sealed class KeptFileMutator(Random rnd)
    {
        private static readonly string[] Values =
        {
            "null", "true", "\"x\"", "-1", "0", "1e400", "9.3e11", "-5", "1e300", "9223372036854775808", "[]", "{}", "[null]", "\"\\ud800\"",
        };

        /// <summary>
        /// What the latest Fill damaged and how, for the failure messages.
        /// </summary>
        public string Last { get; private set; } = "";

        /// <summary>
        /// The balance is tied to the level, 530 for level 30 and 531 for level 31, so the balance
        /// alone tells which version a load took.
        /// </summary>
        private static string Record(int level) => new JsonDataClass { fishLevel = level, fishcountLimit = 10, fishCoin = 500 + level }.ToJson();

        private static string Meta(double played) =>
            "{\"Description\":\"Saved game\",\"PlayedSeconds\":" + played.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            ",\"Modified\":\"2026-12-18T08:49:05.0000000Z\"}";

        /// <summary>Fills the folders and damages some of their files; true when something in the cloud folder was damaged.</summary>
        public bool Fill(string data, string cloud, string victim)
        {
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(cloud);
            File.WriteAllText(victim, "the player's own file");
            // This file is not in the list damaged below, so each case has a sound record to start
            // from.
            var settings = new StoredSettings(Path.Combine(data, "settings.json"));
            settings.SetString(Data.RecordKey, Record(12));
            settings.Flush();
            var files = new Dictionary<string, string>
            {
                [Path.Combine(data, "player.json")] = "{\"Name\":\"Ann\"}",
                [Path.Combine(data, "leaderboard.json")] = "{\"fish_level\":[{\"Score\":12,\"Player\":\"Ann\",\"Date\":\"2026-12-01T10:00:00\"}]}",
                [Path.Combine(data, "achievements.json")] = "{\"achievement_level_5\":\"2026-12-01T10:00:00\"}",
                [Path.Combine(data, DataFolderLock.FileName)] = "4242\n",
                [Path.Combine(cloud, "s.sav")] = Record(30),
                [Path.Combine(cloud, "s.json")] = Meta(100),
                [Path.Combine(cloud, "t.sav")] = Record(31),
                [Path.Combine(cloud, "t.json")] = Meta(50),
            };
            int copies = rnd.Next(3);
            for (int c = 0; c < copies; c++)
            {
                // Two ways sync tools name a conflict copy, one for each of the up to two copies.
                var stem = c == 0 ? "s.sync-conflict-20261218-090000-ABCDEFG" : "s (conflicted copy 2026-12-1" + c + ")";
                files[Path.Combine(cloud, stem + ".sav")] = Record(20 + c);
                // One copy in three has the same play time as slot s, 100, so ties between
                // versions are covered as well as longer and shorter times.
                files[Path.Combine(cloud, stem + ".json")] = Meta(rnd.Next(3) == 0 ? 100 : rnd.Next(1, 400));
            }
            foreach (var (path, text) in files) File.WriteAllText(path, text);

            // Slot t stays out of the draw, so there is a sound slot to compare with.
            var names = files.Keys.Where(p => !p.EndsWith(Path.Combine("cloud", "t.sav")) && !p.EndsWith(Path.Combine("cloud", "t.json"))).ToList();
            var log = new StringBuilder();
            bool cloudDamaged = false;
            // One to three damages. The same file can be drawn twice; each time Damage starts
            // again from the sound text, so the later one replaces the earlier.
            int damages = 1 + rnd.Next(3);
            for (int d = 0; d < damages; d++)
            {
                var path = names[rnd.Next(names.Count)];
                var kind = Damage(path, files[path], victim);
                log.Append(Path.GetFileName(path)).Append(": ").Append(kind).Append("; ");
                // A planted link stands beside the file and leaves the file itself sound, so it
                // gives a load no excuse to fail.
                if (path.StartsWith(cloud, StringComparison.Ordinal) && kind != "a planted temporary link") cloudDamaged = true;
            }
            Last = log.ToString();
            return cloudDamaged;
        }

        private string Damage(string path, string sound, string victim)
        {
            // Clears what an earlier damage left. A link is deleted itself and not followed; if it
            // stayed, the writes below would go through it into the player's own file.
            if (Directory.Exists(path) && !KeptFile.IsLink(path)) Directory.Delete(path, recursive: true);
            else if (KeptFile.Exists(path)) File.Delete(path);
            var bytes = Encoding.UTF8.GetBytes(sound);
            switch (rnd.Next(13))
            {
                case 0:
                    bytes[rnd.Next(bytes.Length)] ^= (byte)(1 << rnd.Next(8));
                    File.WriteAllBytes(path, bytes);
                    return "a flipped bit";
                case 1:
                    // May keep nothing at all, but always loses at least one byte.
                    File.WriteAllBytes(path, bytes[..rnd.Next(0, bytes.Length)]);
                    return "torn";
                case 2:
                case 3:
                {
                    // A value of the wrong kind, null or huge in place of one of the file's own.
                    var text = sound;
                    // Every colon with text after it is a candidate, including those inside
                    // strings such as times, where the cut then falls within the string.
                    var colons = Enumerable.Range(0, text.Length).Where(k => text[k] == ':' && k + 1 < text.Length).ToList();
                    // The lock note has no colon, so it is emptied instead.
                    if (colons.Count == 0) goto default;
                    int at = colons[rnd.Next(colons.Count)] + 1;
                    int end = at;
                    int depth = 0;
                    bool inString = false;
                    // Finds where the value ends, skipping strings with their escapes and counting
                    // brackets. In {"a":[1,2],"b":3}, starting after the first colon, the comma in
                    // the list is passed at depth 1 and the next one, at depth 0, ends the value.
                    // With null put in, the text becomes {"a":null,"b":3}.
                    for (; end < text.Length; end++)
                    {
                        char ch = text[end];
                        if (inString) { if (ch == '\\') end++; else if (ch == '"') inString = false; continue; }
                        if (ch == '"') inString = true;
                        else if (ch is '[' or '{') depth++;
                        else if (ch is ']' or '}') { if (depth == 0) break; depth--; }
                        else if (ch == ',' && depth == 0) break;
                    }
                    var value = Values[rnd.Next(Values.Length)];
                    File.WriteAllText(path, text[..at] + value + text[end..]);
                    return "a value " + value;
                }
                case 4:
                    var garbage = new byte[rnd.Next(1, 300)];
                    rnd.NextBytes(garbage);
                    File.WriteAllBytes(path, garbage);
                    return "garbage";
                case 5:
                    // Opening a pipe for reading waits until someone writes to it, so a game that
                    // opened it like a file would run into the time limit.
                    using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })!) mk.WaitForExit();
                    return "a named pipe";
                case 6:
                    Directory.CreateDirectory(path);
                    return "a folder";
                case 7:
                    // Reading this device has no end, so a reader has to see that it is no regular
                    // file or stop at a size limit.
                    File.CreateSymbolicLink(path, "/dev/zero");
                    return "a link to a device";
                case 8:
                    File.CreateSymbolicLink(path, victim);
                    return "a link to the player's file";
                case 9:
                    File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. bytes]);
                    return "a byte-order mark";
                case 10:
                    // Replaces the closing brace with one more property of 1,048,576 characters,
                    // so a JSON object stays well formed and is merely too large.
                    File.WriteAllText(path, sound.TrimEnd('}') + ",\"x\":\"" + new string('x', 1 << 20) + "\"}");
                    return "over-size";
                case 11:
                    File.WriteAllText(path, sound);
                    // Creating a link over an existing name throws, and an earlier damage may
                    // already have planted this one.
                    if (!KeptFile.Exists(path + ".tmp")) File.CreateSymbolicLink(path + ".tmp", victim);
                    // Follows the pattern of a temporary name with process number and sixteen hex
                    // digits, left behind as a link to the player's file.
                    File.CreateSymbolicLink($"{path}.{Environment.ProcessId}.{rnd.NextInt64():x16}.tmp", victim);
                    return "a planted temporary link";
                default:
                    // Reached by its own draw and from the value case when the file has no colon.
                    File.WriteAllText(path, "");
                    return "empty";
            }
        }
    }
}
