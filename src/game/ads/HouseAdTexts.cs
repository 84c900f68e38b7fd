namespace Gorodok.Ads;

/// <summary>
/// The house ads the local networks serve: the game's own features, each with a headline and a
/// line of detail, in English and Russian.
/// </summary>
public static class HouseAdTexts
{
    private static readonly string[][] English =
    [
        ["Drive your own car", "Car mods: a Collada model and one parameters.xml make a car of your own. See docs/modding.md."],
        ["Build your own town", "Map mods: bring a model, a spawn point and road surfaces, and drive your map from the garage's Map Mods."],
        ["Every fault on one line", "The mod checker: Gorodok --check-mod FOLDER names each mistake with its file, line and column."],
        ["Cargo for money", "Stop in a warehouse's frame, take the order and drive it across the three towns. Fragile loads pay more."],
    ];

    private static readonly string[][] Russian =
    [
        ["Своя машина", "Моды машин: модель Collada и один parameters.xml дают свою машину. Подробно в docs/modding.md."],
        ["Свой город", "Моды карт: модель, точка появления и покрытия дорог, и вы едете по своей карте из «Моды карт» в гараже."],
        ["Каждая ошибка отдельной строкой", "Проверка модов: Gorodok --check-mod ПАПКА называет каждую ошибку с файлом, строкой и столбцом."],
        ["Грузы за деньги", "Остановитесь в рамке склада, примите заказ и везите его через три города. Хрупкий груз дороже."],
    ];

    public static int Count => English.Length;

    /// <summary>The headline of ad <paramref name="index"/> in a language (English for any other value).</summary>
    public static string Headline(int index, int language) => Table(language)[Wrap(index)][0];

    public static string Detail(int index, int language) => Table(language)[Wrap(index)][1];

    /// <summary>The word on the card's close button, and what it shows while the card cannot be closed yet.</summary>
    public static string Close(int language) => language == 1 ? "Закрыть" : "Close";

    public static string CloseIn(int language, int seconds) => language == 1 ? $"Закрыть через {seconds}" : $"Close in {seconds}";

    /// <summary>The small mark that says what this is.</summary>
    public static string Mark(int language) => language == 1 ? "Реклама Городка" : "Gorodok ad";

    private static string[][] Table(int language) => language == 1 ? Russian : English;

    private static int Wrap(int index) => ((index % Count) + Count) % Count;
}
