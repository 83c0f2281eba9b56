namespace Tidehall.Platform.Os;

/// <summary>
/// Store pages. The game names a page by the store's own address, "market://details?id=ID"; the
/// desktop has no store app, so the address becomes the web form of a store page (a setting with
/// "{id}" where the id goes) and opens in the browser.
/// </summary>
public static class StoreLinks
{
    public const string MarketPrefix = "market://details?id=";
    public const string DefaultWebForm = "https://play.google.com/store/apps/details?id={id}";

    /// <summary>A store id: letters, digits, '.' and '_' (a package name), nothing that could change the address.</summary>
    public static bool IsStoreId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 200) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }

    /// <summary>The web address of a market address, or null when it is not one or its id is not sound.</summary>
    public static string? ToWeb(string marketAddress, string webForm)
    {
        if (!marketAddress.StartsWith(MarketPrefix, StringComparison.Ordinal)) return null;
        var id = marketAddress.Substring(MarketPrefix.Length);
        if (!IsStoreId(id) || !webForm.Contains("{id}", StringComparison.Ordinal)) return null;
        var web = webForm.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal);
        return WebAddress.IsWeb(web) ? web : null;
    }

    /// <summary>
    /// Opens a store page named by its market address (or a web address as it is) in the browser;
    /// false when the address is neither or nothing could be opened.
    /// </summary>
    public static bool Open(IPlatform platform, string address)
    {
        var web = address.StartsWith(MarketPrefix, StringComparison.Ordinal)
            ? ToWeb(address, StoreSettings.WebForm(platform.Settings))
            : address;
        if (web == null || !WebAddress.IsWeb(web))
        {
            platform.Log.Write($"not opening the store page \"{address}\": not a store address");
            return false;
        }
        return platform.UrlOpener.Open(web);
    }
}
