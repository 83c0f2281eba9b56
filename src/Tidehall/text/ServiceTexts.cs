/*
 * Holds each text as an array with one entry per language and picks the entry when it is needed.
 * Text turns the game's current language into a TextSet and uses its number as the index, so
 * German (4) takes the fifth entry. An array that is short or out of order therefore throws or
 * shows another language.
 */
using System.Globalization;

namespace Tidehall.Localization;

/// <summary>The texts of our own on the screens of the game-services server, in the seven text sets (the order of <see cref="TextSet"/>).</summary>
public static class ServiceTexts
{
    public static readonly string[] Offline =
    {
        "오프라인 – 이 컴퓨터의 기록이에요",
        "Offline – the records of this computer",
        "オフライン – このコンピューターの記録です",
        "離線 – 顯示本機的紀錄",
        "Offline – die Rekorde dieses Computers",
        "Hors ligne – les records de cet ordinateur",
        "Нет связи – рекорды этого компьютера",
    };

    public static readonly string[] AchievementsOffline =
    {
        "오프라인 – 이 컴퓨터에서 달성한 업적이에요",
        "Offline – as unlocked on this computer",
        "オフライン – このコンピューターで解除した実績です",
        "離線 – 顯示本機解鎖的成就",
        "Offline – wie auf diesem Computer freigeschaltet",
        "Hors ligne – débloqués sur cet ordinateur",
        "Нет связи – открытые на этом компьютере",
    };

    public static readonly string[] Loading =
    {
        "불러오는 중…", "Loading…", "読み込み中…", "載入中…", "Wird geladen…", "Chargement…", "Загрузка…",
    };

    /// <summary>
    /// Needs Format, which fills {0}: rank 3 in English gives "Your rank: 3". Text alone would
    /// return the braces unfilled.
    /// </summary>
    public static readonly string[] YourRank =
    {
        "내 순위: {0}위", "Your rank: {0}", "あなたの順位: {0}位", "你的排名：第 {0} 名", "Dein Rang: {0}", "Votre rang : {0}", "Ваше место: {0}",
    };

    public static readonly string[] NotRanked =
    {
        "아직 순위가 없어요", "Not ranked yet", "まだ順位がありません", "尚未排名", "Noch kein Rang", "Pas encore classé", "Пока без места",
    };

    public static readonly string[] NameNotChanged =
    {
        "이름을 바꾸지 못했어요", "The name was not changed", "名前を変更できませんでした", "名稱未能變更", "Der Name wurde nicht geändert",
        "Le nom n'a pas été changé", "Имя не изменено",
    };

    public static readonly string[] RankLevel =
    {
        "자동차 레벨 {0}", "Car level {0}", "車レベル {0}", "汽車等級 {0}", "Autostufe {0}", "Voiture niveau {0}", "Уровень машины {0}",
    };

    /// <summary>
    /// Listed by hand, so a new text array is missing here until it is added. The outer array is
    /// new on each call, but its elements are the shared arrays themselves.
    /// </summary>
    public static IEnumerable<string[]> All() => new[] { Offline, AchievementsOffline, Loading, YourRank, NotRanked, NameNotChanged, RankLevel };

    /// <summary>The text in the text set in force.</summary>
    public static string Text(string[] texts) => texts[(int)Localizing.TextSetOf(Localizing.GameLanguage)];

    /// <summary>
    /// The invariant culture keeps numbers alike in all languages: 1.5 stays "1.5" in German too.
    /// </summary>
    public static string Format(string[] texts, params object[] values) => string.Format(CultureInfo.InvariantCulture, Text(texts), values);
}
