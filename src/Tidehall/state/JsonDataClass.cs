using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tidehall.State;

/// <summary>
/// The save record. Its fields are the JSON keys in the order they are written; the initial values
/// here are the record defaults, which only matter for keys a stored text lacks.
/// </summary>
public sealed class JsonDataClass
{
    public const int LevelCount = 89;

    public float orthographicSize = 5;
    public int fishLevel = 0;
    public int eggToFishLevel_Down = 0;
    public int eggToFishLevel_Up = 0;
    public int fishCountNow = 0;
    public int fishcountLimit = 100;
    public int eggCountNow = 0;
    public int eggcountLimit = 100;
    public float eggTimeGap = 0.1f;
    public long fishCoin = 999999;
    public float fishCoinCreateTime = 6;
    public float AutoCreateTime = 25;
    public int OneAuto_Count = 0;
    public int[] FishLevelCount_List = new int[LevelCount];

    /// <summary>One JSON object, no white space, keys in the fixed order, exactly 89 counts.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(orthographicSize), orthographicSize);
            w.WriteNumber(nameof(fishLevel), fishLevel);
            w.WriteNumber(nameof(eggToFishLevel_Down), eggToFishLevel_Down);
            w.WriteNumber(nameof(eggToFishLevel_Up), eggToFishLevel_Up);
            w.WriteNumber(nameof(fishCountNow), fishCountNow);
            w.WriteNumber(nameof(fishcountLimit), fishcountLimit);
            w.WriteNumber(nameof(eggCountNow), eggCountNow);
            w.WriteNumber(nameof(eggcountLimit), eggcountLimit);
            w.WriteNumber(nameof(eggTimeGap), eggTimeGap);
            w.WriteNumber(nameof(fishCoin), fishCoin);
            w.WriteNumber(nameof(fishCoinCreateTime), fishCoinCreateTime);
            w.WriteNumber(nameof(AutoCreateTime), AutoCreateTime);
            w.WriteNumber(nameof(OneAuto_Count), OneAuto_Count);
            w.WriteStartArray(nameof(FishLevelCount_List));
            for (int i = 0; i < LevelCount; i++)
                w.WriteNumberValue(i < FishLevelCount_List.Length ? FishLevelCount_List[i] : 0);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The most cars a record may hold in all.</summary>
    public const int MaxCars = 1000;
    /// <summary>The largest track capacity and box store a record may hold.</summary>
    public const int MaxCapacity = 1000;
    /// <summary>The most auto-merge or box charges a record may hold.</summary>
    public const int MaxCharges = 1000;
    /// <summary>Intervals (coin, auto-merge, box) must lie in this range of seconds.</summary>
    public const float MinInterval = 0.1f, MaxInterval = 86400f;
    /// <summary>The camera view size must lie in this range.</summary>
    public const float MinViewSize = 1f, MaxViewSize = 50f;
    public const int MaxLevel = LevelCount - 1;

    /// <summary>
    /// Parses a record text and checks that it is sound. Unknown keys are ignored and missing keys
    /// keep the record defaults. Anything else that normal play cannot produce is refused with an
    /// <see cref="InvalidDataException"/> naming the key: a text that is not a JSON object, a key of
    /// the wrong type, more than 89 counts, a negative count, more than <see cref="MaxCars"/> cars,
    /// a level outside 0 to 88, an interval, capacity or limit out of its range. A number with a zero
    /// fraction (6.0) where an integer is expected reads as that integer.
    /// </summary>
    /// <summary>Why the bytes (UTF-8, a byte-order mark allowed) are not a sound save record, or null when they are one.</summary>
    public static string? Problem(byte[] bytes)
    {
        if (!Tidehall.Platform.KeptFile.DecodeText(bytes, out var text, out var problem)) return problem;
        try
        {
            FromJson(text);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    public static JsonDataClass FromJson(string text)
    {
        JsonDataClass r;
        try
        {
            r = Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException
                                      or FormatException or OverflowException or DecoderFallbackException)
        {
            throw new InvalidDataException("the save record is not valid JSON: " + e.Message, e);
        }
        r.Check();
        return r;
    }

    private static JsonDataClass Parse(string text)
    {
        var r = new JsonDataClass();
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the save record is not a JSON object");
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case nameof(orthographicSize): r.orthographicSize = Float(p); break;
                case nameof(fishLevel): r.fishLevel = Int(p); break;
                case nameof(eggToFishLevel_Down): r.eggToFishLevel_Down = Int(p); break;
                case nameof(eggToFishLevel_Up): r.eggToFishLevel_Up = Int(p); break;
                case nameof(fishCountNow): r.fishCountNow = Int(p); break;
                case nameof(fishcountLimit): r.fishcountLimit = Int(p); break;
                case nameof(eggCountNow): r.eggCountNow = Int(p); break;
                case nameof(eggcountLimit): r.eggcountLimit = Int(p); break;
                case nameof(eggTimeGap): r.eggTimeGap = Float(p); break;
                case nameof(fishCoin): r.fishCoin = Whole(v, long.MinValue, long.MaxValue) ?? throw Wrong(p.Name, "a 64-bit integer"); break;
                case nameof(fishCoinCreateTime): r.fishCoinCreateTime = Float(p); break;
                case nameof(AutoCreateTime): r.AutoCreateTime = Float(p); break;
                case nameof(OneAuto_Count): r.OneAuto_Count = Int(p); break;
                case nameof(FishLevelCount_List):
                    if (v.ValueKind != JsonValueKind.Array) throw Wrong(p.Name, "an array of integers");
                    int n = v.GetArrayLength();
                    if (n > LevelCount) throw new InvalidDataException($"the save record's '{p.Name}' holds {n} car counts, more than {LevelCount}");
                    var list = new int[n];
                    int i = 0;
                    foreach (var e in v.EnumerateArray())
                    {
                        list[i] = (int?)Whole(e, int.MinValue, int.MaxValue) ?? throw Wrong(p.Name, "an array of integers");
                        i++;
                    }
                    r.FishLevelCount_List = list;
                    break;
            }
        }
        return r;
    }

    /// <summary>Refuses a record whose values normal play can never produce (see <see cref="FromJson"/>).</summary>
    public void Check()
    {
        Between(nameof(orthographicSize), orthographicSize, MinViewSize, MaxViewSize);
        Between(nameof(fishLevel), fishLevel, 0, MaxLevel);
        Between(nameof(eggToFishLevel_Down), eggToFishLevel_Down, 0, MaxLevel);
        Between(nameof(eggToFishLevel_Up), eggToFishLevel_Up, 0, MaxLevel);
        Between(nameof(fishCountNow), fishCountNow, 0, MaxCars + MaxCapacity);
        Between(nameof(fishcountLimit), fishcountLimit, 1, MaxCapacity);
        Between(nameof(eggCountNow), eggCountNow, 0, MaxCharges);
        Between(nameof(eggcountLimit), eggcountLimit, 1, MaxCapacity);
        Between(nameof(eggTimeGap), eggTimeGap, MinInterval, MaxInterval);
        if (fishCoin < 0) throw new InvalidDataException($"the save record's '{nameof(fishCoin)}' is {fishCoin}, below 0");
        Between(nameof(fishCoinCreateTime), fishCoinCreateTime, MinInterval, MaxInterval);
        Between(nameof(AutoCreateTime), AutoCreateTime, MinInterval, MaxInterval);
        Between(nameof(OneAuto_Count), OneAuto_Count, 0, MaxCharges);
        long cars = 0;
        for (int i = 0; i < FishLevelCount_List.Length; i++)
        {
            int n = FishLevelCount_List[i];
            if (n < 0) throw new InvalidDataException($"the save record's '{nameof(FishLevelCount_List)}' holds a negative count ({n}) for level {i}");
            cars += n;
        }
        if (cars > MaxCars)
            throw new InvalidDataException($"the save record's '{nameof(FishLevelCount_List)}' holds {cars} cars, more than {MaxCars}");
    }

    private static void Between(string key, int value, int min, int max)
    {
        if (value < min || value > max)
            throw new InvalidDataException($"the save record's '{key}' is {value}, outside {min} to {max}");
    }

    private static void Between(string key, float value, float min, float max)
    {
        // Written as !(in range) so that NaN is refused too.
        if (!(value >= min && value <= max))
            throw new InvalidDataException(FormattableString.Invariant($"the save record's '{key}' is {value}, outside {min} to {max}"));
    }

    private static int Int(JsonProperty p) => (int?)Whole(p.Value, int.MinValue, int.MaxValue) ?? throw Wrong(p.Name, "an integer");

    /// <summary>An integer, or a number with a zero fraction, within the range; null otherwise.</summary>
    private static long? Whole(JsonElement v, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) return null;
        if (v.TryGetInt64(out var l)) return l >= min && l <= max ? l : null;
        if (v.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= min && d <= max) return (long)d;
        return null;
    }

    private static float Float(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(p.Name, "a number");

    private static InvalidDataException Wrong(string key, string expected) =>
        new($"the save record's '{key}' is not {expected}");
}
