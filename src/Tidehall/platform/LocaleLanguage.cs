namespace Tidehall.Platform;

/// <summary>
/// Reads a language out of a POSIX locale name ("zh_TW.UTF-8", "de_DE@euro", "ko") or a bare
/// language code, and picks the system language from the locale variables.
/// </summary>
public static class LocaleLanguage
{
    /// <summary>The locale variables in the order POSIX consults them for messages.</summary>
    public static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// The language a player asked for (<paramref name="option"/>, then <paramref name="setting"/>),
    /// else the first locale variable that is set. A value that names no language counts as unknown,
    /// not as absent: "LC_ALL=C" means the player asked for the plain locale.
    /// </summary>
    public static SystemLanguage Resolve(string? option, string? setting, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Parse(option);
        if (!string.IsNullOrWhiteSpace(setting)) return Parse(setting);
        foreach (var name in Variables)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value)) return Parse(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>The language of a locale name or code; <see cref="SystemLanguage.Unknown"/> when it names none.</summary>
    public static SystemLanguage Parse(string locale)
    {
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s.Substring(0, cut);
        var parts = s.Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        var lang = parts[0].ToLowerInvariant();
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (lang == "zh")
            return region switch
            {
                "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        return Codes.TryGetValue(lang, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The short code of a language (the form `--lang` and the Language setting take).</summary>
    public static string CodeOf(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseTraditional => "zh_TW",
        SystemLanguage.ChineseSimplified => "zh_CN",
        _ => Codes.FirstOrDefault(kv => kv.Value == language).Key ?? "",
    };

    private static readonly Dictionary<string, SystemLanguage> Codes = new()
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi, ["zh"] = SystemLanguage.Chinese,
    };
}
