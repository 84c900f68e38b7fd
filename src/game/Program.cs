using System.Globalization;
using Gorodok.Content;
using Gorodok.Platform.Raylib;

namespace Gorodok;

public static class Program
{
    public static readonly string Usage =
        "Usage: Gorodok [options]\n" +
        "  --data DIR          keep settings, saves and mods in DIR (default: the per-user data folder;\n" +
        "                      the environment variable GORODOK_DATA does the same)\n" +
        "  --scene NAME|INDEX  start in this scene instead of the boot scene, one of:\n" + SceneNames() +
        "  --screenshot PATH   write a PNG of the frame given by --frames, then quit\n" +
        "  --frames N          frame to capture (default 60); alone, quit after N frames\n" +
        "  --check-mod PATH    check a car or map mod folder without a window; prints the log lines,\n" +
        "                      exit code 0 without errors, 1 with\n" +
        "  --ads off|FIRST,SECOND  the two local ad networks: off, or each as DELAY:FAILURE[:SHOWFAILURE]\n" +
        "                      (seconds to fill, chance of no fill, chance a full-screen ad fails to show)\n" +
        "  --time HH:MM        start the day-night clock of the map at this time (e.g. 21:30)\n" +
        "  --help              show this text";

    // The names --scene takes, wrapped under the option's text.
    private static string SceneNames()
    {
        var sb = new System.Text.StringBuilder();
        var line = new System.Text.StringBuilder();
        foreach (var s in GameScenes.All)
        {
            if (line.Length > 0 && line.Length + s.Name.Length + 2 > 72)
            {
                sb.Append("                      ").Append(line).Append(",\n");
                line.Clear();
            }
            else if (line.Length > 0) line.Append(", ");
            line.Append(s.Name);
        }
        if (line.Length > 0) sb.Append("                      ").Append(line).Append('\n');
        return sb.ToString();
    }

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (!CommandLine.TryParse(args, out var cmd, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var dataDir = cmd.DataDir ?? Application.DefaultDataPath;
        if (Application.DataFolderProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine("Gorodok cannot start: " + problem + ". Give a writable folder with --data DIR.");
            return ExitDataFolder;
        }
        Application.SetPersistentDataPath(dataDir);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Crashed(e.ExceptionObject as Exception);
        try
        {
            return cmd.CheckMod is not null ? Mods.ModChecker.Run(cmd.CheckMod, Console.Out) : Run(cmd);
        }
        catch (Exception e)
        {
            Crashed(e);
            return ExitCrash;
        }
    }

    public const int ExitDataFolder = 4, ExitCrash = 70;

    /// <summary>The one place an unhandled fault ends up: its trace to the log file, one line to the console.</summary>
    internal static void Crashed(Exception? e)
    {
        Debug.LogToFile(LogLevel.Error, "Unhandled exception: " + e);
        var where = Debug.FilePath is { } log ? " (the details are in " + log + ")" : "";
        Console.Error.WriteLine("Gorodok stopped: " + (e is null ? "an unknown fault" : e.GetType().Name + ": " + e.Message) + where);
    }

    private static int Run(CommandLine cmd)
    {
        var options = new WindowOptions { ScreenshotPath = cmd.Screenshot };
        if (cmd.Frames is int f) options.ScreenshotFrame = f;
        else if (cmd.Screenshot is not null) options.ScreenshotFrame = 60;

        var host = new WindowHost(options);
        return host.Run(() =>
        {
            GameScenes.RegisterAll();
            int start = 0;
            if (cmd.Scene is not null)
            {
                start = int.TryParse(cmd.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx) ? idx : SceneManager.IndexOf(cmd.Scene);
                if (!SceneManager.IsRegistered(start))
                {
                    Debug.LogError($"Unknown scene '{cmd.Scene}'; starting the boot scene.");
                    start = 0;
                }
            }
            SceneManager.LoadScene(start);
        });
    }
}

/// <summary>The program's arguments.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }
    public string? CheckMod { get; private set; }
    public bool Help { get; private set; }

    public static bool TryParse(string[] args, out CommandLine cmd, out string error)
    {
        cmd = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    cmd.Help = true;
                    break;
                case "--data":
                    cmd.DataDir = Next();
                    if (cmd.DataDir is null) { error = "--data needs a folder"; return false; }
                    break;
                case "--scene":
                    cmd.Scene = Next();
                    if (cmd.Scene is null) { error = "--scene needs a name or index"; return false; }
                    break;
                case "--screenshot":
                    cmd.Screenshot = Next();
                    if (cmd.Screenshot is null) { error = "--screenshot needs a file path"; return false; }
                    break;
                case "--check-mod":
                    cmd.CheckMod = Next();
                    if (cmd.CheckMod is null) { error = "--check-mod needs a mod folder"; return false; }
                    break;
                case "--frames":
                    var n = Next();
                    if (n is null || !int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    cmd.Frames = frames;
                    break;
                case "--ads":
                    var ads = Next();
                    if (ads is null || !Ads.HouseAdServer.TryConfigure(ads))
                    {
                        error = "--ads needs off, or FIRST,SECOND with each as DELAY:FAILURE[:SHOWFAILURE] (e.g. 2:0,2.5:0)";
                        return false;
                    }
                    break;
                case "--time":
                    var clock = Next();
                    if (clock is null || ParseClock(clock) is not float hours)
                    {
                        error = "--time needs a time of day as HH:MM (00:00 to 23:59)";
                        return false;
                    }
                    Content.Driving.DayNightSky.StartHour = hours;
                    break;
                default:
                    error = "Unknown argument: " + a;
                    return false;
            }
        }
        return true;
    }

    /// <summary>Hours since midnight for "HH:MM", or null.</summary>
    public static float? ParseClock(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 2 || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h > 23) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m) || m > 59) return null;
        return h + m / 60f;
    }
}
