/*
 * Holds the game's own captions as static rows, each with its wording in every text set, and the
 * one shared choice of set that decides which wording is read. A row picks no language when it is
 * built: OwnText.Text and Format look at Set on each read, so a change of Set affects later reads,
 * while strings already handed to widgets stay until they are written again. Rows with numbered
 * places must go through Format with a value for every place; the others can be read through Text.
 * All and NameOf find the rows by reflection, so a row takes part just by being a public static
 * field of type OwnText.
 */
using System.Reflection;

namespace Tidehall.Localization;

/// <summary>
/// The table of our own texts: every caption, label, line and hover help the game shows that the
/// menu text table (<see cref="LocalizedTexts"/>) does not name, in Korean, English, Japanese,
/// Chinese (traditional), German, French and Russian. Builders and menus take their texts from here,
/// never from literals of their own; a new text is a new row, all seven languages filled.
/// </summary>
public static class OwnTexts
{
    /// <summary>The text set in force: the languages component sets it at scene start.</summary>
    public static TextSet Set = TextSet.English;

    /// <summary>
    /// Localizing.ResetForLaunch calls this, so the two classes return to English together. No
    /// widget is rewritten here.
    /// </summary>
    public static void ResetForLaunch() => Set = TextSet.English;

    // Panel titles and labels.
    public static readonly OwnText CarShopTitle = new("자동차 상점", "Car shop", "カーショップ", "汽車商店", "Autohaus", "Boutique auto", "Автосалон");
    /// <summary>
    /// Kept apart from UpgradeButton although the Korean and Chinese wordings are equal: the other
    /// languages use a noun for the title and a different word or a verb form on the button, as in
    /// Verbesserungen and Verbessern.
    /// </summary>
    public static readonly OwnText UpgradesTitle = new("업그레이드", "Upgrades", "アップグレード", "升級", "Verbesserungen", "Améliorations", "Улучшения");
    public static readonly OwnText CollectionTitle = new("컬렉션", "Collection", "コレクション", "收藏", "Sammlung", "Collection", "Коллекция");
    public static readonly OwnText LeaderboardTitle = new("순위표", "Leaderboard", "ランキング", "排行榜", "Bestenliste", "Classement", "Таблица рекордов");
    public static readonly OwnText AchievementsTitle = new("업적", "Achievements", "実績", "成就", "Erfolge", "Succès", "Достижения");
    public static readonly OwnText Best = new("최고", "Best", "最高", "最佳", "Rekord", "Record", "Рекорд");
    public static readonly OwnText UpgradeButton = new("업그레이드", "Upgrade", "強化", "升級", "Verbessern", "Améliorer", "Улучшить");
    public static readonly OwnText WatchButton = new("광고 보기", "Watch", "視聴", "觀看", "Ansehen", "Regarder", "Смотреть");
    /// <summary>
    /// Only the Russian wording differs, yet the constructor takes one string for each set, so
    /// equal wordings are still written out.
    /// </summary>
    public static readonly OwnText Max = new("MAX", "MAX", "MAX", "MAX", "MAX", "MAX", "МАКС");
    /// <summary>
    /// The five is part of the wording, not a numbered place. If the duration it labels changes,
    /// all the strings here must change with it.
    /// </summary>
    public static readonly OwnText FiveMinutes = new("5분", "5 min", "5分", "5 分鐘", "5 Min.", "5 min", "5 мин");
    public static readonly OwnText SellMode = new("판매 모드", "Sell mode", "売却モード", "出售模式", "Verkaufsmodus", "Mode vente", "Режим продажи");
    /// <summary>
    /// The place takes the level to reach, so the row needs Format: with 6 the English first line
    /// reads "Reach level 6 by merging,". The \n fixes a two-line layout in every language, with
    /// the place on the first line.
    /// </summary>
    public static readonly OwnText ShopEmpty = new(
        "합치기로 레벨 {0}에 도달하면\n여기서 자동차를 살 수 있어요.",
        "Reach level {0} by merging,\nthen cars can be bought here.",
        "合体でレベル{0}に到達すると、\nここで車を買えるようになります。",
        "合併汽車達到等級 {0}，\n即可在這裡購買汽車。",
        "Erreiche durch Verschmelzen Stufe {0},\ndann kannst du hier Autos kaufen.",
        "Atteignez le niveau {0} en fusionnant,\npuis achetez des voitures ici.",
        "Достигните уровня {0} слиянием,\nи здесь можно будет купить машины.");
    public static readonly OwnText CouponButton = new("쿠폰", "Coupon", "クーポン", "優惠券", "Gutschein", "Coupon", "Купон");
    /// <summary>
    /// A name is not translated, so the same string fills all the sets.
    /// </summary>
    public static readonly OwnText OtherGameName = new("Brimwell", "Brimwell", "Brimwell", "Brimwell", "Brimwell", "Brimwell", "Brimwell");
    /// <summary>
    /// Format(3) gives "x 3". The space belongs to the row, unlike in DoubleMark, whose 2 is fixed.
    /// </summary>
    public static readonly OwnText Times = new("x {0}", "x {0}", "x {0}", "x {0}", "x {0}", "x {0}", "x {0}");
    public static readonly OwnText DoubleMark = new("x2", "x2", "x2", "x2", "x2", "x2", "x2");
    public static readonly OwnText SaveFailing = new(
        "진행 상황이 저장되지 않고 있어요: {0}",
        "Progress is not being saved: {0}",
        "進行状況が保存されていません: {0}",
        "遊戲進度未能儲存：{0}",
        "Der Spielstand wird nicht gespeichert: {0}",
        "La progression n'est pas enregistrée\u00A0: {0}",
        "Прогресс не сохраняется: {0}");
    /// <summary>
    /// The place takes the location that refused the write. Its position differs by language, at
    /// the start in Korean and Japanese and at the end in English, so the sentence can't be built
    /// by joining a fixed prefix and a path.
    /// </summary>
    public static readonly OwnText SaveNoPermission = new(
        "{0}에 쓸 권한이 없어요", "no permission to write in {0}", "{0} に書き込む権限がありません", "沒有寫入 {0} 的權限",
        "keine Schreibrechte in {0}", "pas le droit d'écrire dans {0}", "нет прав на запись в {0}");
    public static readonly OwnText SaveDiskFull = new(
        "디스크가 가득 찼어요", "the disk is full", "ディスクがいっぱいです", "磁碟已滿", "die Festplatte ist voll", "le disque est plein", "диск заполнен");
    /// <summary>
    /// Korean writes both particle forms, 은(는), because the right one depends on the last sound of
    /// the inserted value, which the row can't know. SavedAs does the same with (으)로.
    /// </summary>
    public static readonly OwnText SaveReadOnly = new(
        "{0}은(는) 읽기 전용이에요", "{0} is read-only", "{0} は読み取り専用です", "{0} 為唯讀", "{0} ist schreibgeschützt", "{0} est en lecture seule", "{0} доступна только для чтения");

    // The show-off view.
    public static readonly OwnText LevelRibbon = new("레벨", "LEVEL", "レベル", "等級", "STUFE", "NIVEAU", "УРОВЕНЬ");
    public static readonly OwnText NewRecordSeal = new("신기록", "NEW", "新記録", "新紀錄", "NEU", "RECORD", "РЕКОРД");

    // The sponsor card.
    public static readonly OwnText Sponsored = new("광고", "Sponsored", "スポンサー", "贊助", "Gesponsert", "Sponsorisé", "Реклама");
    /// <summary>
    /// Each sponsor has two rows, a name and a slogan whose field name ends in Line. Nothing in
    /// this table ties the two together except their names, so add, rename or remove them as a
    /// pair.
    /// </summary>
    public static readonly OwnText SponsorBakery = new("항구 빵집", "Harbour Bakery", "ハーバーベーカリー", "海港麵包店", "Hafenbäckerei", "Boulangerie du Port", "Пекарня «Гавань»");
    public static readonly OwnText SponsorBakeryLine = new(
        "매일 아침, 부두 옆 따끈한 빵.", "Warm rolls by the pier, every morning.", "毎朝、桟橋のそばで焼きたてパン。", "每天早晨，碼頭邊的熱麵包。",
        "Jeden Morgen warme Brötchen am Pier.", "Des petits pains chauds près du quai, chaque matin.", "Тёплые булочки у причала каждое утро.");
    public static readonly OwnText SponsorKites = new("갈매기 상회 연", "Gull & Sons Kites", "カモメ&サンズの凧", "海鷗父子風箏行", "Möwe & Söhne Drachen", "Cerfs-volants Goéland & Fils", "Воздушные змеи «Чайка и сыновья»");
    public static readonly OwnText SponsorKitesLine = new(
        "이번 주말, 바닷바람을 잡아 보세요!", "Catch the sea breeze this weekend!", "今週末は海風をつかまえよう！", "這個週末，一起乘著海風飛翔！",
        "Fang dieses Wochenende die Meeresbrise!", "Attrapez la brise marine ce week-end\u00A0!", "Поймайте морской бриз в эти выходные!");
    public static readonly OwnText SponsorLemonade = new("등대 레모네이드", "Lighthouse Lemonade", "灯台レモネード", "燈塔檸檬水", "Leuchtturm-Limonade", "Limonade du Phare", "Лимонад «Маяк»");
    public static readonly OwnText SponsorLemonadeLine = new(
        "상큼하고, 톡 쏘고, 살짝 짭짤하게.", "Bright, fizzy, a little bit salty.", "爽やかで、シュワッと、ほんのりしょっぱい。", "清爽、冒泡，還帶一點鹹味。",
        "Spritzig, prickelnd, ein bisschen salzig.", "Vive, pétillante, un brin salée.", "Яркий, шипучий, чуть солёный.");
    public static readonly OwnText SponsorGarage = new("타이드워터 정비소", "Tidewater Garage", "タイドウォーター整備工場", "潮水汽車修理廠", "Werkstatt Gezeitenwasser", "Garage des Marées", "Автосервис «Прилив»");
    public static readonly OwnText SponsorGarageLine = new(
        "타이어, 정비, 그리고 반가운 인사.", "Tyres, tune-ups and a friendly wave.", "タイヤ、整備、そして笑顔のあいさつ。", "輪胎、保養，還有親切的招呼。",
        "Reifen, Inspektion und ein freundliches Winken.", "Pneus, révisions et un salut amical.", "Шины, техобслуживание и дружеский привет.");
    /// <summary>
    /// The unit is in the wording, so the value is a bare number of seconds: 5 gives "Reward in 5
    /// s". The number stands first in Korean and Chinese and later in the other languages.
    /// </summary>
    public static readonly OwnText RewardIn = new("{0}초 후 보상", "Reward in {0} s", "報酬まであと{0}秒", "{0} 秒後獲得獎勵", "Belohnung in {0} s", "Récompense dans {0} s", "Награда через {0} с");
    public static readonly OwnText RewardEarned = new(
        "보상을 받았어요! 시청해 주셔서 감사합니다.", "Reward earned! Thanks for watching.", "報酬を獲得しました！ご視聴ありがとうございます。", "已獲得獎勵！感謝觀看。",
        "Belohnung erhalten! Danke fürs Zuschauen.", "Récompense obtenue\u00A0! Merci d'avoir regardé.", "Награда получена! Спасибо за просмотр.");

    // The saved-game selection screen.
    public static readonly OwnText NewSlot = new("새 슬롯", "New slot", "新しいスロット", "新存檔欄位", "Neuer Speicherplatz", "Nouvel emplacement", "Новый слот");
    public static readonly OwnText NewSlotDetail = new(
        "지금 시각으로 이름이 붙어요", "Named after the time now", "現在の時刻で名前が付きます", "以目前時間命名",
        "Benannt nach der aktuellen Uhrzeit", "Nommé d'après l'heure actuelle", "Название по текущему времени");
    public static readonly OwnText NoSavedGames = new(
        "이 폴더에는 아직 저장된 게임이 없어요", "No saved games in this folder yet", "このフォルダーにはまだセーブデータがありません", "此資料夾中尚無存檔",
        "In diesem Ordner gibt es noch keine Spielstände", "Aucune partie sauvegardée dans ce dossier", "В этой папке пока нет сохранений");
    /// <summary>
    /// Needs two values, in the same order in every set: first the text that identifies the saved
    /// game, then the time played. Passing only one makes string.Format throw a FormatException.
    /// </summary>
    public static readonly OwnText SlotDetail = new(
        "{0}  ·  플레이 {1}", "{0}  ·  played {1}", "{0}  ·  プレイ {1}", "{0}  ·  已遊玩 {1}", "{0}  ·  gespielt {1}", "{0}  ·  joué {1}", "{0}  ·  в игре {1}");
    /// <summary>
    /// The wording names the × sign itself, so it only makes sense while the button it speaks of
    /// shows that same sign.
    /// </summary>
    public static readonly OwnText DeleteAsk = new(
        "× 를 한 번 더 누르면 이 슬롯을 지워요", "Press × again to delete this slot", "もう一度 × を押すとこのスロットを削除します", "再按一次 × 即可刪除此存檔欄位",
        "Noch einmal × drücken, um diesen Speicherplatz zu löschen", "Appuyez encore sur × pour supprimer cet emplacement", "Нажмите × ещё раз, чтобы удалить этот слот");
    /// <summary>
    /// The surrounding words expect a point in time, as in "vom {0}". Format uses the invariant
    /// culture, so a raw DateTime would appear in the invariant month/day/year pattern in every
    /// language; a string formatted beforehand is inserted unchanged.
    /// </summary>
    public static readonly OwnText SavedGameAt = new(
        "{0}에 저장한 게임", "Saved game at {0}", "{0} のセーブデータ", "{0} 的存檔", "Spielstand vom {0}", "Partie sauvegardée le {0}", "Сохранение от {0}");

    // The picture view and the share panel.
    public static readonly OwnText CopyPicture = new("사진 복사", "Copy the picture", "画像をコピー", "複製圖片", "Bild kopieren", "Copier l'image", "Копировать снимок");
    public static readonly OwnText CopyStoreLink = new(
        "스토어 링크 복사", "Copy the store link", "ストアのリンクをコピー", "複製商店連結", "Store-Link kopieren", "Copier le lien de la boutique", "Копировать ссылку на магазин");
    public static readonly OwnText ShowInFolder = new(
        "사진 폴더에서 보기", "Show in the picture folder", "画像フォルダーで表示", "在圖片資料夾中顯示", "Im Bilderordner zeigen", "Afficher dans le dossier d'images", "Показать в папке снимков");
    public static readonly OwnText PictureCopied = new("사진을 복사했어요", "Picture copied", "画像をコピーしました", "已複製圖片", "Bild kopiert", "Image copiée", "Снимок скопирован");
    public static readonly OwnText LinkCopied = new(
        "스토어 링크를 복사했어요", "Store link copied", "ストアのリンクをコピーしました", "已複製商店連結", "Store-Link kopiert", "Lien de la boutique copié", "Ссылка на магазин скопирована");
    public static readonly OwnText CopyFailed = new("복사하지 못했어요", "Could not copy", "コピーできませんでした", "無法複製", "Kopieren fehlgeschlagen", "Copie impossible", "Не удалось скопировать");
    public static readonly OwnText FolderFailed = new(
        "폴더를 열지 못했어요", "Could not open the folder", "フォルダーを開けませんでした", "無法開啟資料夾", "Ordner konnte nicht geöffnet werden", "Impossible d'ouvrir le dossier", "Не удалось открыть папку");
    /// <summary>
    /// Differs from SavedTo in what the place means: here it is the name the picture was given,
    /// there the location it was put in. The prepositions differ too, so the rows are not
    /// interchangeable.
    /// </summary>
    public static readonly OwnText SavedAs = new("{0}(으)로 저장했어요", "Saved as {0}", "{0} として保存しました", "已儲存為 {0}", "Gespeichert als {0}", "Enregistrée sous {0}", "Сохранено как {0}");
    public static readonly OwnText SavedTo = new("{0}에 저장했어요", "Saved to {0}", "{0} に保存しました", "已儲存至 {0}", "Gespeichert in {0}", "Enregistrée dans {0}", "Сохранено в {0}");
    public static readonly OwnText PictureNotSaved = new(
        "사진을 저장하지 못했어요", "The picture could not be saved", "画像を保存できませんでした", "無法儲存圖片",
        "Das Bild konnte nicht gespeichert werden", "Impossible d'enregistrer l'image", "Не удалось сохранить снимок");

    // The address panel (a page or a folder the system could not open for the player).
    public static readonly OwnText OpenPageInBrowser = new(
        "브라우저에서 이 페이지를 열어 주세요", "Open this page in your browser", "このページをブラウザーで開いてください", "請在瀏覽器中開啟此網頁",
        "Öffne diese Seite in deinem Browser", "Ouvrez cette page dans votre navigateur", "Откройте эту страницу в браузере");
    public static readonly OwnText OpenFolderYourself = new(
        "파일 관리자에서 이 폴더를 열어 주세요", "Open this folder in your file manager", "このフォルダーをファイルマネージャーで開いてください", "請在檔案管理員中開啟此資料夾",
        "Öffne diesen Ordner in deinem Dateimanager", "Ouvrez ce dossier dans votre gestionnaire de fichiers", "Откройте эту папку в файловом менеджере");
    public static readonly OwnText Copy = new("복사", "Copy", "コピー", "複製", "Kopieren", "Copier", "Копировать");
    public static readonly OwnText Copied = new("복사됨", "Copied", "コピー済み", "已複製", "Kopiert", "Copié", "Скопировано");

    // The leaderboard and achievements screens.
    public static readonly OwnText PlayerLabel = new("플레이어", "Player", "プレイヤー", "玩家", "Spieler", "Joueur", "Игрок");
    public static readonly OwnText NoRecordYet = new(
        "아직 기록이 없어요", "No record reported yet", "まだ記録がありません", "尚無紀錄", "Noch kein Rekord gemeldet", "Aucun record pour l'instant", "Рекордов пока нет");
    public static readonly OwnText CarLevel = new("자동차 레벨 {0}", "Car level {0}", "車のレベル {0}", "汽車等級 {0}", "Autostufe {0}", "Voiture niveau {0}", "Уровень машины {0}");
    /// <summary>
    /// The value is a date, as the German "am {0}" shows, and should arrive as finished text, for
    /// the same reason as in SavedGameAt.
    /// </summary>
    public static readonly OwnText UnlockedAt = new("{0} 달성", "Unlocked {0}", "{0} に解除", "於 {0} 解鎖", "Freigeschaltet am {0}", "Débloqué le {0}", "Получено {0}");
    public static readonly OwnText ReachCarLevel = new(
        "자동차 레벨 {0} 달성하기", "Reach car level {0}", "車のレベル{0}に到達する", "讓汽車達到等級 {0}", "Erreiche Autostufe {0}", "Atteignez le niveau de voiture {0}", "Достигните уровня машины {0}");

    // Hover help of the HUD controls and the menu buttons.
    public static readonly OwnText TipBalance = new(
        "코인: 네 자리씩 묶어 보여요. 보석 하나는 1만 코인, 왕관 하나는 1만 보석",
        "Your coins in groups of four digits: a gem is 10,000 coins, a crown 10,000 gems",
        "コイン：4桁ずつ表示。宝石1個は1万コイン、王冠1個は1万宝石",
        "硬幣：每四位一組。1 顆寶石等於 1 萬硬幣，1 頂皇冠等於 1 萬寶石",
        "Deine Münzen in Vierergruppen: ein Edelstein sind 10.000 Münzen, eine Krone 10.000 Edelsteine",
        "Vos pièces par groupes de quatre chiffres\u00A0: une gemme vaut 10\u00A0000 pièces, une couronne 10\u00A0000 gemmes",
        "Ваши монеты группами по четыре цифры: самоцвет — 10\u00A0000 монет, корона — 10\u00A0000 самоцветов");
    public static readonly OwnText TipCarCount = new(
        "트랙 위의 자동차 / 최대 자동차 수", "Cars on the track / most the track holds", "トラック上の車 / 最大台数", "賽道上的汽車 / 賽道容量",
        "Autos auf der Strecke / höchstens möglich", "Voitures sur la piste / maximum possible", "Машин на трассе / сколько вмещает трасса");
    public static readonly OwnText TipDoubleCoins = new(
        "코인 2배가 진행 중이에요", "Double coins is running", "コイン2倍が発動中", "雙倍硬幣進行中", "Doppelte Münzen laufen", "Pièces doublées en cours", "Двойные монеты действуют");
    /// <summary>
    /// Goes with the waiting time, where TipDoubleCoins goes with the running effect; the two
    /// describe different states and should not be swapped.
    /// </summary>
    public static readonly OwnText TipDoubleCoinsClock = new(
        "코인 2배를 다시 받을 수 있을 때까지", "Until double coins can be had again", "コイン2倍をもう一度使えるまで", "距離可再次領取雙倍硬幣",
        "Bis doppelte Münzen wieder möglich sind", "Avant de pouvoir redoubler les pièces", "До следующих двойных монет");
    public static readonly OwnText TipCoinRewardClock = new(
        "코인 보상을 다시 받을 수 있을 때까지", "Until the coin reward can be had again", "コイン報酬をもう一度もらえるまで", "距離可再次領取硬幣獎勵",
        "Bis die Münzbelohnung wieder möglich ist", "Avant la prochaine récompense en pièces", "До следующей награды монетами");
    /// <summary>
    /// The places take only the lowest and highest box level: values 2 and 5 end the English text
    /// with "Box levels 2–5". The counts before them are described in words, not filled in. The key
    /// is named in the text, translated in German, French and Russian, so a new key binding needs
    /// an edit in each string.
    /// </summary>
    public static readonly OwnText TipBox = new(
        "상자에서 자동차 꺼내기 (Space): 준비된 상자 / 최대 보관 수. 상자 레벨 {0}–{1}",
        "Drop a car from a box (Space): boxes ready / most stored. Box levels {0}–{1}",
        "箱から車を出す (Space)：準備済みの箱 / 最大保管数。箱レベル {0}–{1}",
        "從箱子放出汽車 (Space)：可用箱子 / 最多儲存。箱子等級 {0}–{1}",
        "Ein Auto aus einer Kiste holen (Leertaste): bereite Kisten / höchstens gelagert. Kistenstufen {0}–{1}",
        "Sortir une voiture d'une boîte (Espace)\u00A0: boîtes prêtes / stock maximal. Niveaux des boîtes {0}–{1}",
        "Достать машину из коробки (пробел): готовые коробки / сколько хранится. Уровни коробок {0}–{1}");
    /// <summary>
    /// The letter in brackets is the key, the same in all languages and typed into each string. The
    /// row has no places, so Text is enough.
    /// </summary>
    public static readonly OwnText TipAutoMerge = new(
        "자동 합치기 (A): 같은 자동차 한 쌍을 대신 합쳐요",
        "Auto-merge (A): merges an equal pair for you",
        "自動合体 (A)：同じ車のペアを自動で合体します",
        "自動合併 (A)：替您合併一對相同的汽車",
        "Auto-Verschmelzen (A): verschmilzt ein gleiches Paar für dich",
        "Fusion auto (A)\u00A0: fusionne une paire identique pour vous",
        "Автослияние (A): объединяет пару одинаковых машин за вас");
    public static readonly OwnText TipAutoCharges = new(
        "남은 자동 합치기 횟수", "Auto-merge charges ready", "使える自動合体の回数", "可用的自動合併次數",
        "Bereite Auto-Verschmelzungen", "Fusions auto disponibles", "Доступные автослияния");
    /// <summary>
    /// The streak length is part of the wording, as a digit in some languages and as a word in
    /// others (ten, zehn, dix, десять). A different length can't be passed in; every string has to
    /// be rewritten.
    /// </summary>
    public static readonly OwnText TipStreak = new(
        "연속 합치기: 10번 연속이면 자동 합치기 1회", "Merge streak: ten in a row give one auto-merge", "連続合体：10回連続で自動合体1回",
        "連續合併：連續 10 次可得 1 次自動合併", "Verschmelz-Serie: zehn am Stück ergeben eine Auto-Verschmelzung",
        "Série de fusions\u00A0: dix d'affilée donnent une fusion auto", "Серия слияний: десять подряд дают одно автослияние");
    public static readonly OwnText TipMenu = new("메뉴", "Menu", "メニュー", "選單", "Menü", "Menu", "Меню");
    public static readonly OwnText TipCloseMenu = new("메뉴 닫기", "Close the menu", "メニューを閉じる", "關閉選單", "Menü schließen", "Fermer le menu", "Закрыть меню");
    /// <summary>
    /// Both ends of the scale, 1 and 7, are fixed in the text, and so is the direction: a larger
    /// number shows more of the track. Adding or removing a view size makes all the strings out of
    /// date.
    /// </summary>
    public static readonly OwnText TipViewSize = new(
        "화면 크기: 1 가장 가까이, 7 가장 넓게", "View size: 1 closest, 7 widest", "表示サイズ：1 が最も近く、7 が最も広い", "畫面大小：1 最近，7 最廣",
        "Ansichtsgröße: 1 am nächsten, 7 am weitesten", "Taille de la vue\u00A0: 1 la plus proche, 7 la plus large", "Масштаб: 1 — ближе всего, 7 — шире всего");
    public static readonly OwnText TipFullScreen = new(
        "트랙만 보기", "Show only the track", "トラックだけを表示", "只顯示賽道", "Nur die Strecke zeigen", "Afficher seulement la piste", "Показать только трассу");
    public static readonly OwnText TipPicture = new(
        "사진 찍기 (F12)", "Take a picture (F12)", "写真を撮る (F12)", "拍照 (F12)", "Foto aufnehmen (F12)", "Prendre une photo (F12)", "Сделать снимок (F12)");
    public static readonly OwnText TipOptions = new("설정", "Options", "設定", "設定", "Optionen", "Options", "Настройки");

    // The screens of the game-services server.
    public static readonly OwnText Offline = new(
        "오프라인 – 이 컴퓨터의 기록이에요", "Offline – the records of this computer", "オフライン – このコンピューターの記録です", "離線 – 顯示本機的紀錄",
        "Offline – die Rekorde dieses Computers", "Hors ligne – les records de cet ordinateur", "Нет связи – рекорды этого компьютера");
    public static readonly OwnText AchievementsOffline = new(
        "오프라인 – 이 컴퓨터에서 달성한 업적이에요", "Offline – as unlocked on this computer", "オフライン – このコンピューターで解除した実績です",
        "離線 – 顯示本機解鎖的成就", "Offline – wie auf diesem Computer freigeschaltet", "Hors ligne – débloqués sur cet ordinateur",
        "Нет связи – открытые на этом компьютере");
    public static readonly OwnText Loading = new("불러오는 중…", "Loading…", "読み込み中…", "載入中…", "Wird geladen…", "Chargement…", "Загрузка…");
    /// <summary>
    /// Korean, Japanese and Chinese put a rank word after the number, so the whole sentence is one
    /// row instead of a label with a number appended. Without a rank there is no value to fill in;
    /// NotRanked is the wording for that case.
    /// </summary>
    public static readonly OwnText YourRank = new(
        "내 순위: {0}위", "Your rank: {0}", "あなたの順位: {0}位", "你的排名：第 {0} 名", "Dein Rang: {0}", "Votre rang\u00A0: {0}", "Ваше место: {0}");
    public static readonly OwnText NotRanked = new(
        "아직 순위가 없어요", "Not ranked yet", "まだ順位がありません", "尚未排名", "Noch kein Rang", "Pas encore classé", "Пока без места");
    public static readonly OwnText NameNotChanged = new(
        "이름을 바꾸지 못했어요", "The name was not changed", "名前を変更できませんでした", "名稱未能變更", "Der Name wurde nicht geändert",
        "Le nom n'a pas été changé", "Имя не изменено");

    /// <summary>
    /// Null until All is first read, then kept. The cache can't go stale: it holds the row objects,
    /// which sit in readonly fields, and not their strings, so a change of Set needs no rebuild.
    /// </summary>
    private static OwnText[]? _all;

    /// <summary>Every row of the table (what the font atlas must cover, what the tests walk).</summary>
    public static IReadOnlyList<OwnText> All => _all ??= typeof(OwnTexts)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(OwnText))
        .Select(f => (OwnText)f.GetValue(null)!)
        .ToArray();

    /// <summary>The name of a row (its field), for test messages.</summary>
    public static string NameOf(OwnText text) => typeof(OwnTexts)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .First(f => ReferenceEquals(f.GetValue(null), text)).Name;
}
