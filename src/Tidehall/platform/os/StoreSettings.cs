namespace Tidehall.Platform.Os;

/// <summary>
/// The store pages the game links to, as stored settings: the web form of a store page and the ids
/// behind the quit dialog's recommendation buttons (index 2 is this game's own page).
/// </summary>
public static class StoreSettings
{
    public const string WebFormKey = "StorePageWebForm";
    public const string IdKeyPrefix = "StoreId";

    /// <summary>The recommendation indices and their default store ids.</summary>
    public static readonly IReadOnlyDictionary<int, string> DefaultIds = new Dictionary<int, string>
    {
        [0] = "com.tidehall.ferncastle",
        [1] = "com.tidehall.marrowdeep",
        [2] = OwnDefaultId,
        [10] = "com.tidehall.quillmoor",
        [50] = "com.tidehall.saltmarsh",
        [70] = "com.tidehall.brimwell",
    };

    public const string OwnDefaultId = "com.tidehall.game";
    public const int OwnIndex = 2;

    public static string IdKey(int index) => IdKeyPrefix + index;

    /// <summary>The web form with "{id}" in it; the default when the setting is missing or unusable.</summary>
    public static string WebForm(StoredSettings settings)
    {
        var form = settings.GetString(WebFormKey);
        return form != null && StoreLinks.ToWeb(StoreLinks.MarketPrefix + "x", form) != null ? form : StoreLinks.DefaultWebForm;
    }

    /// <summary>The store id of a recommendation index, or null for an index that names no page.</summary>
    public static string? Id(StoredSettings settings, int index)
    {
        if (!DefaultIds.TryGetValue(index, out var fallback)) return null;
        var id = settings.GetString(IdKey(index));
        return StoreLinks.IsStoreId(id) ? id : fallback;
    }

    /// <summary>The market address of a recommendation index, or null.</summary>
    public static string? MarketAddress(StoredSettings settings, int index) =>
        Id(settings, index) is { } id ? StoreLinks.MarketPrefix + id : null;

    /// <summary>This game's page: its web link (what sharing sends) and its market address.</summary>
    public static (string Web, string Market) OwnPage(StoredSettings settings)
    {
        var market = MarketAddress(settings, OwnIndex)!;
        return (StoreLinks.ToWeb(market, WebForm(settings))!, market);
    }
}
