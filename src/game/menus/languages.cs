namespace Gorodok.Menus;

/// <summary>
/// The UI text table in the chosen language. Labels carry a marker instead of their words and
/// are filled from the table whenever the language changes; the change is stored at once.
/// </summary>
public sealed class languages : Behaviour
{
    public const int TextCount = 79;

    /// <summary>The UI text table: empty until a languages behaviour fills it.</summary>
    public static string[] textstr { get => GameState.Current.Languages.textstr; set => GameState.Current.Languages.textstr = value; }

    /// <summary>0 English, 1 Russian; stored in the option file.</summary>
    public static int lang { get => GameState.Current.Languages.lang; set => GameState.Current.Languages.lang = value; }

    [NonSerialized] public int lastlang = -1;

    /// <summary>The labels to refresh after each fill; may be absent.</summary>
    public ChangerUITexts? changerUITexts;

    protected override void Start() => textstr = EmptyTable(TextCount);

    protected override void Update()
    {
        if (lang == lastlang) return;
        Fill(lang);
        menuoptions.WriteLanguage();
        lastlang = lang;
        if (changerUITexts != null) changerUITexts.UpdateUITexts();
    }

    /// <summary>Fills the table in one language; a language without texts leaves it as it is.</summary>
    public static void Fill(int language)
    {
        var source = TableOf(language);
        if (source is null) return;
        if (textstr.Length < TextCount) textstr = EmptyTable(TextCount);
        Array.Copy(source, textstr, TextCount);
    }

    /// <summary>The texts of a language, or null for a language without texts.</summary>
    public static string[]? TableOf(int language) => language switch { 0 => English, 1 => Russian, _ => null };

    internal static string[] EmptyTable(int count)
    {
        var t = new string[count];
        Array.Fill(t, "");
        return t;
    }

    /// <summary>Language 0.</summary>
    public static readonly string[] English =
    [
        /*  0 */ "Yes",
        /*  1 */ "No",
        /*  2 */ "Menu",
        /*  3 */ "Continue",
        /*  4 */ "Settings",
        /*  5 */ "Exit",
        /*  6 */ "Fastest",
        /*  7 */ "Fast",
        /*  8 */ "Simple",
        /*  9 */ "Good",
        /* 10 */ "Beautiful",
        /* 11 */ "Fantastic",
        /* 12 */ "Quality level: ",
        /* 13 */ "Reflection: ",
        /* 14 */ "Accept",
        /* 15 */ "Cancel",
        /* 16 */ "Are you sure? ",
        /* 17 */ "Color 1",
        /* 18 */ "Color 2",
        /* 19 */ "Garage",
        /* 20 */ "Copy",
        /* 21 */ "Car traffic: ",
        /* 22 */ "Low",
        /* 23 */ "Medium",
        /* 24 */ "High",
        /* 25 */ "About the developer",
        /* 26 */ "VK",
        /* 27 */ "Facebook",
        /* 28 */ "To the city",
        /* 29 */ "Control",
        /* 30 */ "Steering: ",
        /* 31 */ "Arcade",
        /* 32 */ "Accelerometer",
        /* 33 */ "Let's go!",
        /* 34 */ "Night",
        /* 35 */ "Water: ",
        /* 36 */ "Show FPS: ",
        /* 37 */ "Twitter",
        /* 38 */ "YouTube",
        /* 39 */ "Google Play",
        /* 40 */ "Reset progress",
        /* 41 */ "Call 911",
        /* 42 */ "It will cost 5000$",
        /* 43 */ "Privacy policy",
        /* 44 */ "Gearbox: ",
        /* 45 */ "Automatic",
        /* 46 */ "Manual",
        /* 47 */ "Mirrors: ",
        /* 48 */ "Spawn new car",
        /* 49 */ "Switch to next",
        /* 50 */ "Respawn",
        /* 51 */ "Realistic",
        /* 52 */ "Transparent body",
        /* 53 */ "Respawn here",
        /* 54 */ "Respawn at the start",
        /* 55 */ "Damage calculation: ",
        /* 56 */ "CPU (slow)",
        /* 57 */ "GPU (fast, may not work)",
        /* 58 */ "Replace",
        /* 59 */ "Back",
        /* 60 */ "Wait...",
        /* 61 */ "Language",
        /* 62 */ "ENG",
        /* 63 */ "RUS",
        /* 64 */ "Graphics",
        /* 65 */ "Physics",
        /* 66 */ "FPS limit: ",
        /* 67 */ "Loading...",
        /* 68 */ "Sound",
        /* 69 */ "Volume",
        /* 70 */ "Car Mods",
        /* 71 */ "Log",
        /* 72 */ "Ultra",
        /* 73 */ "Map Mods",
        /* 74 */ "Traffic: ",
        /* 75 */ "Off",
        /* 76 */ "Light",
        /* 77 */ "Normal",
        /* 78 */ "Heavy",
    ];

    /// <summary>Language 1.</summary>
    public static readonly string[] Russian =
    [
        /*  0 */ "Да",
        /*  1 */ "Нет",
        /*  2 */ "Меню",
        /*  3 */ "Продолжить",
        /*  4 */ "Настройки",
        /*  5 */ "Выход",
        /*  6 */ "Очень низко",
        /*  7 */ "Низко",
        /*  8 */ "Просто",
        /*  9 */ "Хорошо",
        /* 10 */ "Высоко",
        /* 11 */ "Очень высоко",
        /* 12 */ "Уровень графики: ",
        /* 13 */ "Уровень отражений: ",
        /* 14 */ "Принять",
        /* 15 */ "Отменить",
        /* 16 */ "Вы уверены? ",
        /* 17 */ "Цвет 1",
        /* 18 */ "Цвет 2",
        /* 19 */ "Гараж",
        /* 20 */ "Скопировать",
        /* 21 */ "Поток авто: ",
        /* 22 */ "Низкий",
        /* 23 */ "Средний",
        /* 24 */ "Высокий",
        /* 25 */ "О разработчике",
        /* 26 */ "VK",
        /* 27 */ "Facebook",
        /* 28 */ "В город",
        /* 29 */ "Управление",
        /* 30 */ "Рулевое: ",
        /* 31 */ "Аркадный",
        /* 32 */ "Акселерометр",
        /* 33 */ "Поехали!",
        /* 34 */ "Ночь",
        /* 35 */ "Вода: ",
        /* 36 */ "Показ FPS: ",
        /* 37 */ "Twitter",
        /* 38 */ "YouTube",
        /* 39 */ "Google Play",
        /* 40 */ "Сбросить прогресс",
        /* 41 */ "Вызвать 911",
        /* 42 */ "Это будет стоить 5000$",
        /* 43 */ "Политика конфиденциальности",
        /* 44 */ "Коробка передач: ",
        /* 45 */ "Автомат",
        /* 46 */ "Ручная",
        /* 47 */ "Зеркала: ",
        /* 48 */ "Добавить новый",
        /* 49 */ "Переключиться",
        /* 50 */ "Респаун",
        /* 51 */ "Реалистичный",
        /* 52 */ "Прозрачный кузов",
        /* 53 */ "Респаун здесь",
        /* 54 */ "Респаун в начале",
        /* 55 */ "Расчет повреждений: ",
        /* 56 */ "CPU (медленно)",
        /* 57 */ "GPU (быстро, может не работать)",
        /* 58 */ "Заменить",
        /* 59 */ "Назад",
        /* 60 */ "Подождите...",
        /* 61 */ "Язык",
        /* 62 */ "ENG",
        /* 63 */ "RUS",
        /* 64 */ "Графика",
        /* 65 */ "Физика",
        /* 66 */ "Лимит ФПС: ",
        /* 67 */ "Загрузка...",
        /* 68 */ "Звук",
        /* 69 */ "Громкость",
        /* 70 */ "Моды авто",
        /* 71 */ "Лог",
        /* 72 */ "Ультра",
        /* 73 */ "Моды карт",
        /* 74 */ "Трафик: ",
        /* 75 */ "Нет",
        /* 76 */ "Слабый",
        /* 77 */ "Обычный",
        /* 78 */ "Плотный",
    ];
}
