/*
 * Supplies the menu texts in seven languages and the font sizes that go with them, from two fixed
 * tables. Both tables use the TextSet value as their second index, and the entries stand in the
 * order Korean, English, Japanese, Traditional Chinese, German, French, Russian; reordering
 * TextSet without reordering every row would show the wrong language. The first index is a text
 * row counted from 1, or a SizedWidget value counted from 0. Nothing is changed after the tables
 * are built, so the methods can be called in any order.
 */
namespace Tidehall.Localization;

/// <summary>
/// The menu texts of the seven text sets and the font sizes each set gives some widgets. Row numbers
/// are fixed: other code, the tests and the translators refer to a text by its row.
/// </summary>
public static class LocalizedTexts
{
    /// <summary>
    /// Kept by hand and equal to the number of entries in Rows; Text does not check against it.
    /// Text subtracts 1 from the row, so row 1 reads Rows[0] and row 31 reads Rows[30], while 0 or
    /// 32 throws an IndexOutOfRangeException. A new text belongs at the end of the table, together
    /// with a higher count here: inserting it in the middle would shift the number of every later
    /// row and make existing callers show a different text. A new row needs seven entries, one per
    /// set.
    /// </summary>
    public const int RowCount = 31;
    /// <summary>
    /// The row of the notice shown while saving, counted from 1 like the argument of Text:
    /// Text(set, 30) reads Rows[29], which for the English set at index 1 is "Saving.". Passing the
    /// number straight to Rows would give the loading notice instead. If the row is ever moved,
    /// this constant and the number in the table's comment must move with it, because nothing ties
    /// them together.
    /// </summary>
    public const int SaveIngRow = 30;
    /// <summary>
    /// The row of the loading notice, stored as Rows[30]. It equals RowCount because this text is
    /// the last in the table, not because the two are linked: when a row is appended, RowCount
    /// becomes 32 and this must stay 31.
    /// </summary>
    public const int LoadIngRow = 31;

    /// <summary>The text of <paramref name="row"/> (1 to 31) in <paramref name="set"/>.</summary>
    public static string Text(TextSet set, int row) => Rows[row - 1][(int)set];

    /// <summary>Every text of every set (what the font atlas must cover).</summary>
    public static IEnumerable<string> All()
    {
        // Goes through the table row by row and, within a row, set by set, which gives 31 times 7,
        // or 217, texts. Repeats are not removed: row 7 yields the same two characters for
        // Japanese and for Chinese, and its English sentence again for German. Line breaks inside
        // a text are passed on as they are, so a caller that collects characters will meet them
        // too. The sequence is lazy and starts again from the first row each time it is
        // enumerated. Texts that are not in this table, such as the save-failure notice in Data,
        // are not covered.
        foreach (var row in Rows)
            foreach (var text in row) yield return text;
    }

    /// <summary>The font size <paramref name="set"/> gives <paramref name="widget"/>, or null to keep the scene's.</summary>
    public static float? FontSize(TextSet set, SizedWidget widget)
    {
        // Looks up the widget's row first and then the set's column. FishCoin_Double.TitleText is
        // row 0: the Chinese set at index 3 gives 33, while the Korean set at index 0 holds 0 and
        // so returns null. Zero therefore cannot be used as a real size. The scene's own size is
        // not known here, so a caller that gets null has to have it already. The rows must follow
        // the order of SizedWidget, since the names beside them are comments that nothing checks;
        // a new widget without a row of its own would throw an IndexOutOfRangeException.
        int size = Sizes[(int)widget][(int)set];
        return size > 0 ? size : null;
    }

    // One row per text, the sets in the order of TextSet.
    private static readonly string[][] Rows =
    {
        // 1: Laboratory_Menu.FishCoin_Double.TitleText
        new[]
        {
            "자동차 코인 2배 (5분)",
            "Double the car coins (5 mins)",
            "自動車コイン2倍（5分）",
            "雙倍汽車幣（持續 5 分鐘）",
            "Verdoppelung der Automünzen (5 Min.)",
            "Doublez les pièces voiture \n(5 min.) ",
            "Удвойте автомобильные монеты (5 минут)",
        },
        // 2: Laboratory_Menu.FishCoin_Reward.TitleText
        new[]
        {
            "코인 보상 받기",
            "Get coins",
            "コインを手に入れる",
            "得到硬幣",
            "Erhalte Münzen",
            "Ontenir des pièces",
            "Зарабатывайте монеты",
        },
        // 3: Laboratory_Menu.FishCoin_Double.ContentText, Laboratory_Menu.FishCoin_Reward.ContentText
        new[]
        {
            "간단한 광고 시청",
            "Watch a simple ad",
            "シンプルな広告を見る",
            "觀看一個簡單的廣告",
            "Schau eine kurze Werbung an",
            "Regardez une annonce simple",
            "Посмотреть простую рекламу",
        },
        // 4: Laboratory_Menu.FishCoin_Double.UpgradeBtnText, Laboratory_Menu.FishCoin_Reward.UpgradeBtnText
        new[]
        {
            "무 료",
            "Free",
            "無料",
            "免費",
            "Kostenlos",
            "Gratuit",
            "Бесплатно",
        },
        // 5: Laboratory_Menu.Fish_MaxCount.TitleText
        new[]
        {
            "자동차 최대수 증가",
            "Increase the maximum number of cars",
            "自動車の最大数の増加",
            "提升汽車數量上限",
            "Erhöhung der maximalen Anzahl der Fahrzeuge",
            "Augmentez le nombre maximal de voitures. ",
            "Увеличьте максимальное количество автомобилей",
        },
        // 6: Laboratory_Menu.FishCoin_Time.TitleText
        new[]
        {
            "자동차 코인 생성 시간 감소",
            "Reduce car coin generation time",
            "自動車コイン生成時間の短縮",
            "縮短汽車幣生成時間",
            "Reduzieren Sie die Zeit für die Generierung von Auto-Münzen",
            "Diminuez le temps de création des pièces voiture. ",
            "Уменьшите время создания автомобильных монет",
        },
        // 7: Laboratory_Menu.Auto_Time.TitleText
        new[]
        {
            "자동 합치기 생성 시간 감소",
            "Reduce auto skill generation time",
            "自動",
            "自動",
            "Reduce auto skill generation time",
            "automatique",
            "автоматический",
        },
        // 8: Laboratory_Menu.FishEgg_MaxCount.TitleText
        new[]
        {
            "자동차 생성 최대수 증가",
            "Increase the maximum generation number of cars",
            "自動車生成の最大数の増加",
            "提升汽車製造數量上限",
            "Erhöhen Sie die maximale Anzahl der Fahrzeuge.",
            "Augmenter la création maximale du nombre de voitures. ",
            "Увеличьте максимальное количество создаваемых автомобилей",
        },
        // 9: Laboratory_Menu.FishEgg_Time.TitleText
        new[]
        {
            "자동차 생성 시간 감소",
            "Reduce car generation time",
            "自動車の作成時間の短縮",
            "縮短汽車製造時間",
            "Reduzierung der Fahrzeuggenerierungszeit",
            "Diminuez le temps de création d'une voiture. ",
            "Уменьшите время создания автомобилей",
        },
        // 10: Laboratory_Menu.FishLevel_Max.TitleText
        new[]
        {
            "자동차 생성 최고 레벨",
            "Generate maximum car level",
            "自動車の作成最高レベル",
            "汽車製造最高級別",
            "Maximale Fahrzeughöhe generieren",
            "Créez le niveau maximal de voitures. ",
            "Создайте максимальный уровень автомобилей",
        },
        // 11: Laboratory_Menu.FishLevel_Min.TitleText
        new[]
        {
            "자동차 생성 최저 레벨",
            "Generate minimum car level",
            "自動車作成最低レベル",
            "汽車製造最低級別",
            "Minimales Fahrzeugniveau generieren",
            "Créez le niveau minimal de voitures. ",
            "Создайте минимальный уровень автомобилей",
        },
        // 12: DisplayTextPanel.FirstClickText
        new[]
        {
            "같은 자동차를 터치해서 새로운 자동차를 탄생시켜보세요~",
            "Touch the same car and create a new one~",
            "同じ車をタッチして、新しい車を誕生させてみよう~",
            "點擊汽車來製造一輛相同的新車~",
            "Berühren Sie das gleiche Auto und erstellen Sie ein neues~",
            "Touchez la même voiture pour en créer une nouvelle~",
            "Коснитесь того же автомобиля и создайте новый~",
        },
        // 13: DisplayTextPanel.AquariumFishFullText
        new[]
        {
            "트랙이 가득 찼습니다. 자동차 최대수를 증가시켜주세요~",
            "The track is full. Please increase the number of the maximum cars~",
            "トラックがいっぱいです。自動車の最大数を増やしてください~",
            "賽道已滿。請提升汽車數量上限~",
            "Die Strecke ist voll. Bitte erhöhen Sie die Anzahl der maximalen Fahrzeuge~",
            "La piste est remplie. Augmentez le nombre maximal de voitures~",
            "Трасса полна. Увеличьте число максимальных автомобилей~",
        },
        // 14: DisplayTextPanel.CreateBaseFishText
        new[]
        {
            "버튼을 클릭하여 자동차를 탄생시켜 주세요~",
            "Click on the button to create a car~",
            "ボタンをクリックして、自動車を作ってください~",
            "點擊按鈕製造汽車~",
            "Klicken Sie auf die Schaltfläche, um ein Auto zu erstellen~",
            "Cliquez sur le bouton pour créer une voiture~",
            "Нажмите на кнопку, чтобы создать автомобиль~",
        },
        // 15: DisplayTextPanel.ViewSizeText
        new[]
        {
            "나비가 많아서 복잡하신가요? 화면 크기를 조정해 보세요~",
            "Do you have a lot of butterfly and feel complicated? Try adjusting your screen size ~",
            "蝶の数が多過ぎて混乱していますか？スクリーンサイズを調節してみましょう",
            "您有很多蝴蝶和感覺心情久久不能平靜？嘗試調整螢幕尺寸〜",
            "Hast du viele Schmetterlinge und findest es kompliziert? Versuche deine Bildschirmgröße zu verändern ~",
            "Avez-vous beaucoup de papillons et cela semble compliqué ? Essayez d'ajuster votre taille d'écran ~",
            "У вас много бабочка  и вы запутались? Попробуйте отрегулировать размер экрана ~",
        },
        // 16: DisplayTextPanel.FinalLevelText
        new[]
        {
            "이제, 모든 종류의 자동차를 이용하여 자신만의 트랙을 꾸며보세요~",
            "Now, use all the cars of every kind to design a track of your own~",
            "では、全種類の自動車を使って、自分のトラックをデザインしましょう~",
            "現在，使用各種汽車來佈局屬於您自己的賽道吧~",
            "Benutzen Sie jetzt alle Autos aller Art, um eine eigene Strecke zu entwerfen~",
            "Maintenant, utilisez toutes les voitures de toutes les sortes pour créer une piste de votre cru~",
            "Теперь, используйте автомобили всех видов, чтобы разработать собственную трассу~",
        },
        // 17: DisplayTextPanel.LevelUpText
        new[]
        {
            "자동차 생성 레벨을 올릴수 있습니다!",
            "You can raise the car generation level!",
            "自動車の作成レベルを向上できます!",
            "您可以提升汽車製造等級!",
            "Sie können die Fahrzeuggeneration steigern!",
            "Vous pouvez augmenter le niveau de création de voitures!",
            "Вы можете повысить уровень создания автомобилей!",
        },
        // 18: Boast_Menu.BoastText, Picture_Menu.BoastText
        new[]
        {
            "자랑 하기",
            "Boast",
            "自慢する",
            "誇耀",
            "Stolz",
            "Offre",
            "Похвастаться",
        },
        // 19: Boast_Menu.ClostText, Picture_Menu.CloseText
        new[]
        {
            "닫 기",
            "Close",
            "閉じる",
            "關閉",
            "Schließen",
            "Fermer",
            "Закрыть",
        },
        // 20: Picture_Menu.SaveText, Option_Menu.CloudSaveText
        new[]
        {
            "저장하기",
            "Save",
            "保存する",
            "保存",
            "Speichern",
            "Enregistrer",
            "Сохранить",
        },
        // 21: Reward_Menu.CoinAskText
        new[]
        {
            "간단한 광고를 보시고 보너스를 받으시겠습니까?",
            "Would you like to see a simple ad and receive a bonus?",
            "シンプルな広告を見てボーナスを受け取りたいですか？",
            "您想看一個簡單的廣告和得到獎分嗎？",
            "Möchtest du eine kurze Werbung sehen und einen Bonus erhalten?",
            "Voulez-vous voir une annonce simple et recevoir un bonus ?",
            "Хотите просмотреть простую рекламу и получить бонус?",
        },
        // 22: Reward_Menu.CoinRewardYesText, Finish_Menu.FinishYesText
        new[]
        {
            "예",
            "Yes",
            "はい",
            "是",
            "Ja",
            "Oui",
            "Да",
        },
        // 23: Reward_Menu.CoinRewardCloseText, Finish_Menu.FinishCloseText
        new[]
        {
            "아니오",
            "No",
            "いいえ",
            "否",
            "Nein",
            "Non",
            "Нет",
        },
        // 24: Reward_Menu.ReviewAskText
        new[]
        {
            "재밋게 즐겨주셔서 너무 감사해요.\n더 나은 게임이 되도록 열심히 노력하겠습니다.\n리뷰하나 남겨주시면 정말 큰 힘이 됩니다. 부탁드려요. (*´-｀*)",
            "We will wait for your valued feedback ~",
            "貴重なフィードバックをお待ちしています",
            "我們會等待您的寶貴意見〜",
            "Wir warten auf dein geschätztes Feedback ~",
            "Nous attendons vos commentaires précieux ~",
            "Ваш отзыв очень важен для нас ~",
        },
        // 25: Reward_Menu.ReviewRewardYesText
        new[]
        {
            "확 인",
            "Confirm",
            "確定する",
            "確認",
            "Bestätigen",
            "Confirmer",
            "Подтвердить",
        },
        // 26: Finish_Menu.FinishAskText
        new[]
        {
            "종료하시겠습니까?",
            "Are you sure you want to quit?",
            "本当に閉じてよろしいですか？",
            "您確定要退出？",
            "Bis du sicher, dass du abbrechen willst?",
            "Êtes-vous sûr de vouloir quitter ?",
            "Вы уверены, что хотите выйти?",
        },
        // 27: Finish_Menu.Recommend_Text
        new[]
        {
            "[ Brimwell ]도 한번 다운받아보세요~",
            "Please also download the [Brimwell] ~",
            "[Brimwell]もダウンロードしてください ~",
            "還請下載\n[ Brimwell ]〜",
            "Bitte lade auch das [Brimwell] ~",
            "S'il vous plaît, téléchargez aussi [Brimwell] ~",
            "Пожалуйста, загрузите также [Brimwell] ~",
        },
        // 28: Option_Menu.CloudLoadText
        new[]
        {
            "불러오기",
            "Load",
            "読み込む",
            "載入",
            "Laden",
            "Charger",
            "Загрузить",
        },
        // 29: Option_Menu.CloudNoticeText
        new[]
        {
            "클라우드 저장 기능으로 데이터 손실을 방지하세요. (핸드폰 교체시 필수)",
            "Prevent data loss with cloud storage. (Required for cell phone replacement)",
            "クラウドストレージを使って、データの損失を防ぎましょう（携帯電話を替える際に必要です）",
            "以雲存儲防止資料丟失。（手機更換時所需）",
            "Verhindere Datenverlust mit Cloud-Speicherung. (Erforderlich bei Mobiltelefon-Wechsel)",
            "Éviter la perte de données avec le stockage en nuage. (Obligatoire pour un remplacement de téléphone portable)",
            "Предотвратите потерю данных при помощи облачного хранилища данных. (Требуется при замене мобильного телефона)",
        },
        // 30: Localizing.saveIngText
        new[]
        {
            "저장중입니다.",
            "Saving.",
            "保存中",
            "保存中。",
            "Speichert.",
            "Enregistrement",
            "Сохранение.",
        },
        // 31: Localizing.loadIngText
        new[]
        {
            "로딩중입니다.",
            "Loading.",
            "読み込み中",
            "正在載入中。",
            "Lädt.",
            "Chargement.",
            "Загрузка.",
        },
    };

    // One row per SizedWidget, the sets in the order of TextSet; 0 keeps the size the scene gave.
    private static readonly int[][] Sizes =
    {
        new[] { 0, 29, 28, 33, 29, 29, 29 }, // FishCoin_Double.TitleText
        new[] { 0, 29, 28, 0, 29, 29, 28 }, // FishCoin_Double.ContentText
        new[] { 0, 29, 29, 0, 29, 29, 29 }, // FishCoin_Reward.TitleText
        new[] { 0, 29, 28, 0, 29, 29, 28 }, // FishCoin_Reward.ContentText
        new[] { 0, 29, 29, 0, 29, 29, 29 }, // Fish_MaxCount.TitleText
        new[] { 0, 29, 29, 0, 29, 29, 29 }, // FishCoin_Time.TitleText
        new[] { 0, 29, 0, 0, 29, 0, 0 }, // Auto_Time.TitleText
        new[] { 0, 29, 29, 0, 29, 29, 22 }, // FishEgg_MaxCount.TitleText
        new[] { 0, 29, 29, 0, 29, 29, 29 }, // FishEgg_Time.TitleText
        new[] { 0, 29, 29, 0, 29, 29, 27 }, // FishLevel_Max.TitleText
        new[] { 0, 29, 29, 0, 29, 29, 27 }, // FishLevel_Min.TitleText
        new[] { 0, 0, 0, 0, 20, 0, 20 }, // FishCoin_Double.UpgradeBtnText
        new[] { 0, 0, 0, 0, 20, 0, 20 }, // FishCoin_Reward.UpgradeBtnText
        new[] { 30, 0, 0, 0, 0, 0, 0 }, // Reward_Menu.ReviewAskText
        new[] { 0, 0, 0, 0, 30, 30, 25 }, // Reward_Menu.ReviewRewardYesText
        new[] { 0, 0, 0, 0, 30, 30, 30 }, // Option_Menu.CloudNoticeText
        new[] { 0, 0, 0, 0, 25, 20, 20 }, // Option_Menu.CloudSaveText
        new[] { 0, 0, 0, 0, 25, 20, 20 }, // Option_Menu.CloudLoadText
        new[] { 0, 0, 0, 0, 0, 0, 30 }, // Picture_Menu.BoastText
        new[] { 0, 0, 0, 0, 0, 0, 30 }, // Picture_Menu.SaveText
        new[] { 0, 0, 0, 0, 0, 0, 30 }, // Picture_Menu.CloseText
        new[] { 0, 0, 0, 0, 0, 0, 28 }, // Boast_Menu.BoastText
        new[] { 0, 0, 0, 0, 0, 0, 28 }, // Boast_Menu.ClostText
    };
}
