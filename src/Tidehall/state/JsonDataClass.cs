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

    /// <summary>
    /// Parses a record text. Unknown keys are ignored, missing keys keep the record defaults; a text
    /// that is not a JSON object, a key of the wrong type or more than 89 counts is refused.
    /// </summary>
    public static JsonDataClass FromJson(string text)
    {
        var r = new JsonDataClass();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new InvalidDataException("the save record is not valid JSON: " + e.Message, e); }
        using (doc)
        {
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
                    case nameof(fishCoin):
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out r.fishCoin)) throw Wrong(p, "a 64-bit integer");
                        break;
                    case nameof(fishCoinCreateTime): r.fishCoinCreateTime = Float(p); break;
                    case nameof(AutoCreateTime): r.AutoCreateTime = Float(p); break;
                    case nameof(OneAuto_Count): r.OneAuto_Count = Int(p); break;
                    case nameof(FishLevelCount_List):
                        if (v.ValueKind != JsonValueKind.Array) throw Wrong(p, "an array of integers");
                        int n = v.GetArrayLength();
                        if (n > LevelCount) throw new InvalidDataException($"the save record holds {n} car counts, more than {LevelCount}");
                        var list = new int[n];
                        int i = 0;
                        foreach (var e in v.EnumerateArray())
                        {
                            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out list[i])) throw Wrong(p, "an array of integers");
                            i++;
                        }
                        r.FishLevelCount_List = list;
                        break;
                }
            }
        }
        return r;
    }

    private static int Int(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? i : throw Wrong(p, "an integer");

    private static float Float(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(p, "a number");

    private static InvalidDataException Wrong(JsonProperty p, string expected) =>
        new($"the save record's '{p.Name}' is not {expected}");
}
