/*
 * Plain data holders that System.Text.Json fills from replies or writes out as requests, with no
 * checks of their own. ServicesJson supplies the generated serializers, for these and for the
 * score queue's file, so a new top-level body needs its own JsonSerializable entry there; types
 * reached only through a property, such as Row, come along by themselves. Null properties are left
 * out when writing.
 */
using System.Text.Json.Serialization;

namespace Tidehall.Platform.Services;

/// <summary>The bodies of the game-services server's calls, as its JSON (camelCase) has them.</summary>
internal static class ServicesApi
{
    public sealed class NameBody { public string Name { get; set; } = ""; }

    public sealed class SessionReply
    {
        public string? Name { get; set; }
        public bool Created { get; set; }
    }

    public sealed class ScoreBody { public long Level { get; set; } }

    /// <summary>
    /// A field absent from the JSON keeps its default: Level reads as 0, just like a real 0, while
    /// ReachedAt and Unlocked stay null.
    /// </summary>
    public sealed class ScoreReply
    {
        public long Level { get; set; }
        public DateTime? ReachedAt { get; set; }
        public List<string>? Unlocked { get; set; }
    }

    public sealed class Row
    {
        public long Rank { get; set; }
        public string? Name { get; set; }
        public long Level { get; set; }
        public DateTime? ReachedAt { get; set; }
        public bool Me { get; set; }
    }

    /// <summary>
    /// A missing list is null, not empty, so readers must handle both.
    /// </summary>
    public sealed class BoardReply
    {
        public List<Row>? Top { get; set; }
        public Row? Me { get; set; }
        public List<Row>? Around { get; set; }
    }

    public sealed class Achievement
    {
        public string? Id { get; set; }
        public long Level { get; set; }
        public DateTime? UnlockedAt { get; set; }
    }

    public sealed class AchievementsReply { public List<Achievement>? Achievements { get; set; } }

    /// <summary>
    /// Left unsealed because Slot extends it with the content; lists use this base type, so a
    /// "data" field in a list entry would be ignored.
    /// </summary>
    public class SlotMeta
    {
        public string? Name { get; set; }
        public string? Description { get; set; }
        /// <summary>
        /// A double accepts 12.5 as well as 12; a long would throw JsonException on the fraction.
        /// </summary>
        public double PlayedSeconds { get; set; }
        public long Version { get; set; }
        public DateTime? ModifiedAt { get; set; }
    }

    public sealed class Slot : SlotMeta { public string? Data { get; set; } }

    public sealed class SlotsReply { public List<SlotMeta>? Slots { get; set; } }

    public sealed class PutSlotBody
    {
        public string Description { get; set; } = "";
        /// <summary>
        /// Whole seconds, unlike SlotMeta's double, so a fraction has to be dropped or rounded
        /// before it is set.
        /// </summary>
        public long PlayedSeconds { get; set; }
        /// <summary>
        /// Not nullable, so 0 is still written out as "baseVersion":0.
        /// </summary>
        public long BaseVersion { get; set; }
        public string Data { get; set; } = "";
    }

    public sealed class PutSlotReply { public long Version { get; set; } }

    public sealed class ErrorReply
    {
        public string? Error { get; set; }
        public SlotMeta? Current { get; set; }
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ServicesApi.NameBody))]
[JsonSerializable(typeof(ServicesApi.SessionReply))]
[JsonSerializable(typeof(ServicesApi.ScoreBody))]
[JsonSerializable(typeof(ServicesApi.ScoreReply))]
[JsonSerializable(typeof(ServicesApi.BoardReply))]
[JsonSerializable(typeof(ServicesApi.AchievementsReply))]
[JsonSerializable(typeof(ServicesApi.SlotsReply))]
[JsonSerializable(typeof(ServicesApi.Slot))]
[JsonSerializable(typeof(ServicesApi.PutSlotBody))]
[JsonSerializable(typeof(ServicesApi.PutSlotReply))]
[JsonSerializable(typeof(ServicesApi.ErrorReply))]
[JsonSerializable(typeof(ScoreQueue.QueueFile))]
internal sealed partial class ServicesJson : JsonSerializerContext;
