using System.Globalization;

namespace Gorodok.Menus;

/// <summary>
/// Whether the driving screen shows its touch buttons: automatic (hidden until the screen is
/// first touched or clicked, so a desktop player on the keys never sees them), always, or never.
/// Kept in a file of its own beside the option file, whose lines stay as they are: one line, 0
/// automatic, 1 on, 2 off.
/// </summary>
public static class TouchButtonsSetting
{
    public const string FileName = "touchbuttons.wbq";
    public const int Automatic = 0, On = 1, Off = 2;

    /// <summary>The setting in use.</summary>
    public static int Mode { get => GameState.Current.TouchButtonsSetting.Mode; set => GameState.Current.TouchButtonsSetting.Mode = value; }

    /// <summary>The screen was touched (or clicked) since the program started: automatic shows the buttons from then on.</summary>
    public static bool Touched { get => GameState.Current.TouchButtonsSetting.touched; set => GameState.Current.TouchButtonsSetting.touched = value; }

    private static bool ToldFault { get => GameState.Current.TouchButtonsSetting.toldFault; set => GameState.Current.TouchButtonsSetting.toldFault = value; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Whether the buttons show now, given whether the screen is touched this frame.</summary>
    public static bool Shown(bool touchedNow)
    {
        if (touchedNow) Touched = true;
        return Mode == On || (Mode == Automatic && Touched);
    }

    /// <summary>Reads the file; none means automatic, and so does one that cannot be read (told once).</summary>
    public static void Read()
    {
        Mode = Automatic;
        string[] lines;
        try
        {
            lines = SafeFile.ReadLines(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell(FileName + " cannot be read (" + e.Message + "); the touch buttons are automatic.");
            return;
        }
        if (lines.Length >= 1 && int.TryParse(lines[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= Automatic and <= Off)
            Mode = v;
        else Tell(FileName + " does not hold 0, 1 or 2; the touch buttons are automatic.");
    }

    /// <summary>Stores the setting, whole or not at all.</summary>
    public static void Write()
    {
        try
        {
            SafeFile.WriteLines(FilePath, [Mode.ToString(CultureInfo.InvariantCulture)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell(FileName + " cannot be written (" + e.Message + ").");
        }
    }

    private static void Tell(string line)
    {
        if (ToldFault) return;
        ToldFault = true;
        Debug.LogWarning(line);
    }

    public static void Next() => Mode = (Mode + 1) % 3;

    /// <summary>The settings screen's text for the setting in language <paramref name="language"/>.</summary>
    public static string Label(int language)
    {
        string[] en = ["Automatic", "On", "Off"], ru = ["Автоматически", "Вкл", "Выкл"];
        var words = language == 1 ? ru : en;
        return (language == 1 ? "Сенсорные кнопки: " : "Touch buttons: ") + words[Math.Clamp(Mode, 0, 2)];
    }
}
