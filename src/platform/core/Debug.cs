namespace Gorodok.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The developer log: never shown in the game. Lines go to stderr and to "gorodok.log" in
/// the data folder once <see cref="Application"/> knows where that is; the previous run's log
/// is kept as "gorodok.log.1".
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static bool fileFailed;

    public const string FileName = "gorodok.log";

    /// <summary>Where the log file is written, once the data folder is known.</summary>
    public static string? FilePath => Application.DataPathIfKnown is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>Lowest level written to stderr (tests raise it to keep their output quiet).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Every line also goes here, for tests and the developer overlay.</summary>
    public static event Action<LogLevel, string>? Logged;

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message) => Write(level, message, toConsole: true);

    /// <summary>
    /// Text fit for a log line: NUL and the other control characters (a decoder's error text can
    /// carry them) become spaces; line breaks and tabs stay unless <paramref name="lineBreaks"/> is false.
    /// </summary>
    public static string Printable(string s, bool lineBreaks = true)
    {
        int i = 0;
        for (; i < s.Length; i++)
            if (char.IsControl(s[i]) && !(lineBreaks && s[i] is '\n' or '\r' or '\t')) break;
        if (i == s.Length) return s;
        var chars = s.ToCharArray();
        for (; i < chars.Length; i++)
            if (char.IsControl(chars[i]) && !(lineBreaks && chars[i] is '\n' or '\r' or '\t')) chars[i] = ' ';
        return new string(chars);
    }

    /// <summary>An error whose long text (a stack trace) goes to the log file only; the console gets a shorter line from the caller.</summary>
    public static void LogToFile(LogLevel level, object? message) => Write(level, message, toConsole: false);

    private static void Write(LogLevel level, object? message, bool toConsole)
    {
        string text = Printable(message?.ToString() ?? "null");
        string prefix = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        string line = $"[{prefix}] {text}";
        lock (gate)
        {
            if (toConsole && level >= ConsoleLevel) Console.Error.WriteLine(line);
            WriteFile(line);
        }
        Logged?.Invoke(level, text);
    }

    private static void WriteFile(string line)
    {
        if (fileFailed) return;
        if (file is null && !OpenFile()) return;
        file!.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
    }

    /// <summary>
    /// Opens a fresh log in the data folder. The file is always created new (never opened through
    /// a link, never a pipe or device that could block), so the previous log is first moved aside.
    /// When that fails the log goes to a new file of a unique name, or to stderr alone, and says why.
    /// </summary>
    private static bool OpenFile()
    {
        var dir = Application.DataPathIfKnown;
        if (dir is null) return false;
        string? why = null;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed("the data folder cannot be made: " + e.Message);
        }
        var path = Path.Combine(dir, FileName);
        // The log of the previous run is kept, so a crash is still readable after a restart. A link
        // or pipe in the log's place is moved aside as it is: a rename never follows it.
        try
        {
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "the previous log could not be kept as " + FileName + ".1 (" + e.Message + ")";
        }
        file = TryCreate(path, out var error);
        if (file is null)
        {
            why ??= FileName + " could not be made (" + error + ")";
            var unique = Path.Combine(dir, "gorodok-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)
                + "-" + System.Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log");
            file = TryCreate(unique, out error);
            if (file is null) return Failed(why + "; nor " + Path.GetFileName(unique) + " (" + error + ")");
            why += "; this run's log is " + Path.GetFileName(unique);
        }
        if (why is not null)
        {
            var note = "[warn] " + Printable(why, false);
            Console.Error.WriteLine(note);
            file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {note}");
        }
        return true;
    }

    /// <summary>A new file, created only if nothing of that name is there: no link, pipe or old file is ever opened.</summary>
    private static StreamWriter? TryCreate(string path, out string error)
    {
        error = "";
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool Failed(string why)
    {
        fileFailed = true;
        Console.Error.WriteLine("[warn] no log file, the log goes to stderr only: " + Printable(why, false));
        return false;
    }

    /// <summary>Closes the log file; the next line reopens it (after the data folder changes, say).</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileFailed = false;
        }
    }
}
