using System.Globalization;

namespace Gorodok.Menus;

/// <summary>
/// The settings block and its option file, the settings screen of the garage and the master
/// volume. The settings are process-wide statics: every other subsystem reads them directly.
/// </summary>
public sealed partial class menuoptions : Behaviour
{
    public const string OptionFileName = "option.wbq";

    /// <summary>Lines a stored option file may have; shorter files lack the newest settings.</summary>
    public const int MinOptionLines = 10, MaxOptionLines = 12;

    // The settings block, in the order of the option file (the language lives in languages.lang).
    /// <summary>Engine quality level, 0 … 5.</summary>
    public static int quallvl { get => GameState.Current.Menuoptions.quallvl; set => GameState.Current.Menuoptions.quallvl = value; }
    /// <summary>Reflection quality, 0 … 4.</summary>
    public static int reflect { get => GameState.Current.Menuoptions.reflect; set => GameState.Current.Menuoptions.reflect = value; }
    /// <summary>Traffic density level.</summary>
    public static int bots { get => GameState.Current.Menuoptions.bots; set => GameState.Current.Menuoptions.bots = value; }
    /// <summary>Water quality, 0 … 2.</summary>
    public static int water { get => GameState.Current.Menuoptions.water; set => GameState.Current.Menuoptions.water = value; }
    /// <summary>Show the frame-rate counter (1).</summary>
    public static int sfps { get => GameState.Current.Menuoptions.sfps; set => GameState.Current.Menuoptions.sfps = value; }
    /// <summary>Steering mode: 0 arcade, 1 realistic, 2 tilt.</summary>
    public static int rulen { get => GameState.Current.Menuoptions.rulen; set => GameState.Current.Menuoptions.rulen = value; }
    /// <summary>Gearbox: 0 automatic, 1 manual.</summary>
    public static int gear { get => GameState.Current.Menuoptions.gear; set => GameState.Current.Menuoptions.gear = value; }
    /// <summary>Mirror cameras on (1).</summary>
    public static int mirrors { get => GameState.Current.Menuoptions.mirrors; set => GameState.Current.Menuoptions.mirrors = value; }
    /// <summary>Damage computed on the processor (0) or the compute device (1).</summary>
    public static int deformMode { get => GameState.Current.Menuoptions.deformMode; set => GameState.Current.Menuoptions.deformMode = value; }
    /// <summary>Frame-rate limit setting, 0 … 3.</summary>
    public static int limitfps { get => GameState.Current.Menuoptions.limitfps; set => GameState.Current.Menuoptions.limitfps = value; }
    /// <summary>Master volume, 0 … 1.</summary>
    public static float soundVolume { get => GameState.Current.Menuoptions.soundVolume; set => GameState.Current.Menuoptions.soundVolume = value; }

    /// <summary>Which garage screen is shown: 0 garage view, 1 main menu, 2 settings, 5 about, 6 quit, 7 map mods, 8 log.</summary>
    public static int ind { get => GameState.Current.Menuoptions.ind; set => GameState.Current.Menuoptions.ind = value; }

    public static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>True for the behaviour of the garage scene.</summary>
    public bool garage;
    public int numbCar;
    public int carLenght;

    [NonSerialized] public float lastSoundVolume = -1f;
    [NonSerialized] public int i;
    [NonSerialized] public string str = "";

    // The settings screen, set by the scene; VersionText may be absent.
    public Slider? soundVolumeSlider;
    public Text? qualityLevelText;
    public Text? ReflectionText;
    public Text? MirrorsText;
    public Text? WaterText;
    public Text? ShowFPSText;
    public Text? LimitFPSText;
    public Text? DamageCalculationText;
    public Text? SteeringText;
    public Text? GearboxText;
    public Text? TrafficSettingText;
    public Text? TouchButtonsText;
    public Text? VersionText;

    /// <summary>The settings screen's scroll list, brought back to its top when the screen opens.</summary>
    public ScrollRect? settingsScroll;

    public static string OptionFilePath => Path.Combine(Application.PersistentDataPath, OptionFileName);

    protected override void Awake()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;

        var path = OptionFilePath;
        bool exists = File.Exists(path);
        string[]? lines = null;
        if (exists)
        {
            try { lines = StoredLines(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ReportOnce(ref readFault, OptionFileName + " cannot be read (" + e.Message + ")"); }
        }
        i = lines?.Length ?? 0;
        if (lines is null || i < MinOptionLines || i > MaxOptionLines)
        {
            if (lines is not null)
                Debug.LogWarning($"{OptionFileName} has {i} lines, not {MinOptionLines} to {MaxOptionLines}; the settings return to their defaults.");
            // Replaced in one step: a crash here must not leave the player without any file.
            SetDefaults();
            WriteOptions();
        }
        ReadOptions();
        TouchButtonsSetting.Read();
        ApplyQualityLevel();
        if (garage)
        {
            Cars.spawn.numbcar = numbCar;
            carLenght = consts.KolvoCar;
        }
        if (VersionText != null) VersionText.Content = "ver " + Application.Version;
    }

    protected override void Update()
    {
        if (garage) UpdateGarageScreens();
        if (soundVolume != lastSoundVolume)
        {
            lastSoundVolume = soundVolume;
            AudioListener.Volume = soundVolume;
        }
    }

    /// <summary>The values of a freshly created option file.</summary>
    public static void SetDefaults()
    {
        quallvl = 2;
        reflect = 2;
        languages.lang = 0;
        bots = 1;
        water = 1;
        sfps = 0;
        rulen = 0;
        gear = 0;
        mirrors = 1;
        deformMode = 0;
        limitfps = 1;
        soundVolume = 1f;
    }

    // The lines of the option file, without the empty lines a text editor may leave at its end.
    private static string[] StoredLines(string path)
    {
        var lines = SafeFile.ReadLines(path);
        int n = lines.Length;
        while (n > 0 && string.IsNullOrWhiteSpace(lines[n - 1])) n--;
        return n == lines.Length ? lines : lines[..n];
    }

    /// <summary>The values a freshly created option file holds, in file order (without the volume).</summary>
    private static readonly int[] defaults = [2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1];

    /// <summary>How many values each line may take (0 to count − 1); 0 for the stored value no control changes.</summary>
    private static readonly (string Name, int Count)[] ranges =
    [
        ("quallvl", 6), ("reflect", 5), ("languages.lang", 2), ("bots", TrafficLevels), ("water", 3), ("sfps", 2),
        ("rulen", 3), ("gear", 2), ("mirrors", 2), ("deformMode", 2), ("limitfps", 4),
    ];

    // The block as the option file last held it (read or written): a language switch stores these
    // with only the language changed, so values not yet accepted stay out of the file.
    private static int[]? stored;
    private static float storedVolume;

    // The last fault reported for reading and for writing the file: a fault that stays is one log
    // line, not one every time the file is tried.
    private static string? readFault, writeFault;

    private static void ReportOnce(ref string? last, string message)
    {
        if (last == message) return;
        last = message;
        Debug.LogWarning(message + "; the game goes on with the settings it has.");
    }

    /// <summary>
    /// Reads the option file into the settings block. A file that cannot be read as numbers is
    /// replaced by the defaults instead of stopping the game, and the block is never half-filled.
    /// A value outside its setting's range reads as that setting's default; the others are kept.
    /// A file that cannot be opened at all leaves the block as it is.
    /// </summary>
    public static void ReadOptions()
    {
        var path = OptionFilePath;
        string[] lines;
        try
        {
            lines = StoredLines(path);
            readFault = null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            lines = [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(ref readFault, OptionFileName + " cannot be read (" + e.Message + ")");
            return;
        }

        var ints = new int[MaxOptionLines - 1];
        float volume = 1f;
        int bad = -1;
        for (int n = 0; n < MaxOptionLines - 1 && bad < 0; n++)
        {
            if (n >= lines.Length)
            {
                if (n >= MinOptionLines) { ints[n] = 1; break; }
                bad = n;
            }
            else if (short.TryParse(lines[n], NumberStyles.Integer, culture, out short v)) ints[n] = v;
            else bad = n;
        }
        // "NaN" and "Infinity" parse as floats but are no volume a slider or the file can hold.
        if (bad < 0 && lines.Length >= MaxOptionLines
            && !(float.TryParse(lines[MaxOptionLines - 1], NumberStyles.Float, culture, out volume) && float.IsFinite(volume)))
            bad = MaxOptionLines - 1;

        if (bad >= 0)
        {
            Debug.LogWarning($"{OptionFileName}: line {bad + 1} is missing or not a number; the settings return to their defaults.");
            SetDefaults();
            WriteOptions();
            return;
        }

        for (int n = 0; n < ints.Length; n++)
        {
            var (name, count) = ranges[n];
            if (count == 0 || (ints[n] >= 0 && ints[n] < count)) continue;
            Debug.LogWarning($"{OptionFileName}: line {n + 1} ({name}) holds {ints[n]}, outside 0 to {count - 1}; it reads as {defaults[n]}.");
            ints[n] = defaults[n];
        }
        if (volume < 0f || volume > 1f)
        {
            Debug.LogWarning($"{OptionFileName}: line {MaxOptionLines} (soundVolume) holds {volume.ToString("G7", culture)}, outside 0 to 1; it reads as 1.");
            volume = 1f;
        }
        stored = ints;
        storedVolume = volume;

        quallvl = ints[0];
        reflect = ints[1];
        languages.lang = ints[2];
        bots = ints[3];
        water = ints[4];
        sfps = ints[5];
        rulen = ints[6];
        gear = ints[7];
        mirrors = ints[8];
        deformMode = ints[9];
        limitfps = ints[10];
        soundVolume = volume;
    }

    private static int[] Block() => [quallvl, reflect, languages.lang, bots, water, sfps, rulen, gear, mirrors, deformMode, limitfps];

    /// <summary>
    /// Writes the whole settings block, replacing the option file in one step. A write that fails
    /// (a folder in the file's place, a full disk) is logged once and the settings stay in memory.
    /// </summary>
    public static bool WriteOptions() => Write(Block(), soundVolume);

    /// <summary>
    /// Stores a language change: the values the file last held, with only the language replaced,
    /// so that Cancel still undoes what was changed on the settings screen.
    /// </summary>
    public static bool WriteLanguage()
    {
        if (stored is null) return WriteOptions();
        var values = (int[])stored.Clone();
        values[2] = languages.lang;
        return Write(values, storedVolume);
    }

    private static bool Write(int[] values, float volume)
    {
        var lines = new string[MaxOptionLines];
        for (int n = 0; n < values.Length; n++) lines[n] = values[n].ToString(culture);
        lines[MaxOptionLines - 1] = volume.ToString("G7", culture);
        try
        {
            SafeFile.WriteLines(OptionFilePath, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(ref writeFault, OptionFileName + " cannot be written (" + e.Message + ")");
            return false;
        }
        writeFault = null;
        stored = values;
        storedVolume = volume;
        return true;
    }

    private static void ApplyQualityLevel() => QualitySettings.SetQualityLevel(quallvl, true);

    // A press moves to the next value; past the last one (or from a hand-edited value out of
    // range) it starts again at the first.
    private static int Cycle(int value, int count)
    {
        int next = value + 1;
        return next < 0 || next >= count ? 0 : next;
    }

    public void ClickButtonQualityLevel() { quallvl = Cycle(quallvl, 6); UpdateSettingsTexts(); }
    public void ClickButtonReflection() { reflect = Cycle(reflect, 5); UpdateSettingsTexts(); }
    public void ClickButtonMirrors() { mirrors = Cycle(mirrors, 2); UpdateSettingsTexts(); }
    public void ClickButtonWater() { water = Cycle(water, 3); UpdateSettingsTexts(); }
    public void ClickButtonShowFPS() { sfps = Cycle(sfps, 2); UpdateSettingsTexts(); }
    public void ClickButtonLimitFPS() { limitfps = Cycle(limitfps, 4); UpdateSettingsTexts(); }
    public void ClickButtonDamageCalculation() { deformMode = Cycle(deformMode, 2); UpdateSettingsTexts(); }
    public void ClickButtonSteering() { rulen = Cycle(rulen, 3); UpdateSettingsTexts(); }
    public void ClickButtonGearbox() { gear = Cycle(gear, 2); UpdateSettingsTexts(); }
    public void ClickButtonTraffic() { bots = Cycle(bots, TrafficLevels); UpdateSettingsTexts(); }

    /// <summary>Traffic levels of <see cref="bots"/>: 0 off, 1 light, 2 normal, 3 heavy; the map reads it when it loads.</summary>
    public const int TrafficLevels = 4;

    /// <summary>The traffic setting's caption and value from the UI text table.</summary>
    public static string TrafficText()
    {
        var table = languages.textstr;
        return Entry(table, 74) + (bots >= 0 && bots < TrafficLevels ? Entry(table, 75 + bots) : "");
    }
    public void ClickButtonTouchButtons() { TouchButtonsSetting.Next(); UpdateSettingsTexts(); }

    public void ChangeSoundVolume(float value) => soundVolume = value;

    public void ClickButtonSettings()
    {
        ind = 2;
        if (settingsScroll != null) settingsScroll.VerticalNormalizedPosition = 1f;
        UpdateSettingsTexts();
    }

    public void ClickButtonSettingsAccept()
    {
        WriteOptions();
        TouchButtonsSetting.Write();
        ApplyQualityLevel();
        ind = 1;
    }

    public void ClickButtonSettingsCancel()
    {
        ReadOptions();
        TouchButtonsSetting.Read();
        ApplyQualityLevel();
        ind = 1;
    }

    public void ClickButtonENG() => languages.lang = 0;
    public void ClickButtonRUS() => languages.lang = 1;

    public void UpdateSettingsTexts()
    {
        if (soundVolumeSlider != null) soundVolumeSlider.Value = soundVolume;
        var composed = SettingsTexts();
        Text?[] labels = [qualityLevelText, ReflectionText, MirrorsText, WaterText, ShowFPSText, LimitFPSText, DamageCalculationText, SteeringText, GearboxText];
        for (int n = 0; n < labels.Length; n++)
        {
            str = composed[n];
            var label = labels[n];
            if (label != null) label.Content = str;
        }
        if (TrafficSettingText != null) TrafficSettingText.Content = TrafficText();
        if (TouchButtonsText != null) TouchButtonsText.Content = TouchButtonsSetting.Label(languages.lang);
    }

    // Caption index and the table index of each value's text, in screen order.
    private static readonly (int Caption, int[] Values)[] labelTexts =
    [
        (12, [6, 7, 8, 9, 10, 11]),
        (13, [7, 8, 9, 10, 11]),
        (47, [1, 0]),
        (35, [7, 9, 10]),
        (36, [1, 0]),
        (66, [22, 23, 24, 72]),
        (55, [56, 57]),
        (30, [31, 51, 32]),
        (44, [45, 46]),
    ];

    private static int[] CurrentValues() => [quallvl, reflect, mirrors, water, sfps, limitfps, deformMode, rulen, gear];

    /// <summary>
    /// The nine settings texts, caption and value, in screen order, from the UI text table. A
    /// value outside its range (a hand-edited file) shows the caption alone.
    /// </summary>
    public static string[] SettingsTexts()
    {
        var values = CurrentValues();
        var table = languages.textstr;
        var result = new string[labelTexts.Length];
        for (int n = 0; n < labelTexts.Length; n++)
        {
            var (caption, texts) = labelTexts[n];
            string s = Entry(table, caption);
            int v = values[n];
            if (v >= 0 && v < texts.Length) s += Entry(table, texts[v]);
            result[n] = s;
        }
        return result;
    }

    private static string Entry(string[] table, int index) => index < table.Length ? table[index] ?? "" : "";
}
