using Gorodok.Content.CarMod;

namespace Gorodok.Mods;

/// <summary>
/// Checks a mod folder without a window: reads it with the game's own readers and builders and
/// prints every line the game would write to its on-screen log, each with the file it is about
/// and, where the line concerns an element of the parameter file, that element's line, column
/// and path. Red lines make the exit code 1.
/// </summary>
public static class ModChecker
{
    /// <summary>One line of the check.</summary>
    public sealed record Finding(string File, int Line, int Column, string Path, string? Color, string Text)
    {
        public bool IsError => Color == "red";

        public override string ToString()
        {
            var where = File + (Line > 0 ? ":" + Line + ":" + Column : "");
            var tag = Color ?? "plain";
            return where + ": " + tag + ": " + Text + (Path.Length > 0 ? "  [" + Path + "]" : "");
        }
    }

    /// <summary>Checks the folder, writes the findings and a summary, and returns the exit code.</summary>
    public static int Run(string path, TextWriter output)
    {
        var folder = System.IO.Path.GetFullPath(path).Replace('\\', '/').TrimEnd('/');
        if (!Directory.Exists(folder))
        {
            output.WriteLine(folder + ": red: Not a folder");
            return 1;
        }
        bool map = IsMapFolder(folder);
        List<Finding> findings;
        var console = Debug.ConsoleLevel;
        // The developer log would repeat every line; only the program's own errors reach the console.
        Debug.ConsoleLevel = LogLevel.Error;
        try
        {
            using (new HeadlessHost(throwOnBehaviourError: false))
                findings = map ? CheckMap(folder) : CheckCar(folder);
        }
        finally
        {
            Debug.ConsoleLevel = console;
        }
        foreach (var f in findings) output.WriteLine(f);
        int errors = findings.Count(f => f.IsError);
        int warnings = findings.Count(f => f.Color == "orange");
        output.WriteLine((map ? "map mod " : "car mod ") + folder + ": " + errors + " error(s), " + warnings + " warning(s)");
        return errors == 0 ? 0 : 1;
    }

    private static bool IsMapFolder(string folder)
    {
        if (File.Exists(folder + "/model.dae")) return false;
        if (File.Exists(folder + "/map.dae")) return true;
        return System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(folder)) == "Maps";
    }

    /// <summary>Builds the car as the spawner does and collects what the list, the reader and the builder write.</summary>
    public static List<Finding> CheckCar(string folder)
    {
        var findings = new List<Finding>();
        var start = UIDebugLog.stringText.Length;
        var told = new List<BuildLog.Line>();
        void Collect(BuildLog.Line line) => told.Add(line);
        ModeCarLoader.Lines.LineWritten += Collect;
        var quiet = new List<string>();
        void Hear(LogLevel level, string text) => HearReader(text, quiet);
        Debug.Logged += Hear;
        try
        {
            var info = ModeCarLoader.ReadListInfo(folder);
            // The car list shows the picture; one it cannot decode is the map list's line.
            if (info.preview is not null && DaeLoader.ReadTexture(info.preview, "preview") is null)
                UIDebugLog.WriteLine("Preview image cannot be read: " + info.preview, "red");
            var car = CarModTemplate.Spawn(folder, Vector3.Zero, Quaternion.Identity);
            EngineObject.DestroyImmediate(car);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The builder keeps every fault of a mod to itself; one escaping it is the game's own fault.
            UIDebugLog.WriteLine("Internal error while checking: " + e.Message, "red");
        }
        finally
        {
            ModeCarLoader.Lines.LineWritten -= Collect;
            Debug.Logged -= Hear;
            CarModTemplate.Forget();
        }
        Match(UIDebugLog.stringText[start..], told, findings, "model.dae");
        AddReaderWarnings(quiet, findings, "model.dae");
        return findings;
    }

    /// <summary>Builds the map as the map scene does and collects what the builder writes.</summary>
    public static List<Finding> CheckMap(string folder)
    {
        var findings = new List<Finding>();
        var start = UIDebugLog.stringText.Length;
        var list = FileLoader.mapModeDirectoryList;
        int id = MapModLoader.currentMapID;
        var surfaces = Vehicle.wheels.surfaceTypes;
        var told = new List<BuildLog.Line>();
        void Collect(BuildLog.Line line) => told.Add(line);
        MapModLoader.Lines.LineWritten += Collect;
        var quiet = new List<string>();
        void Hear(LogLevel level, string text) => HearReader(text, quiet);
        Debug.Logged += Hear;
        try
        {
            FileLoader.mapModeDirectoryList = [folder];
            MapModLoader.currentMapID = Menus.consts.KolvoMap;
            var builder = new GameObject("map mod builder").AddComponent<MapModLoader>();
            builder.LoadMapMod();
            // The same reading and lines as the garage's map list.
            if (Menus.menuoptions.PreviewFile(folder) is not null) Menus.menuoptions.ReadPreviewPicture(folder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UIDebugLog.WriteLine("Internal error while checking: " + e.Message, "red");
        }
        finally
        {
            MapModLoader.Lines.LineWritten -= Collect;
            Debug.Logged -= Hear;
            FileLoader.mapModeDirectoryList = list;
            MapModLoader.currentMapID = id;
            Vehicle.wheels.surfaceTypes = surfaces;
        }
        Match(UIDebugLog.stringText[start..], told, findings, "map.dae");
        AddReaderWarnings(quiet, findings, "map.dae");
        return findings;
    }

    // What the model reader keeps to the developer log: the game draws the model without the
    // missing piece, which an author wants to hear of before sharing the mod.
    private static readonly string[] ReaderLines =
    [
        "Texture not found: ", "Texture cannot be decoded: ", "Texture too large: ", "Texture cannot be read: ",
        "Effect in effectsDictionary not found: ", "Image in imagesDictionary not found: ", "no have triangles in: ",
    ];

    private static void HearReader(string text, List<string> into)
    {
        foreach (var start in ReaderLines)
            if (text.StartsWith(start, StringComparison.Ordinal))
            {
                lock (into) into.Add(text);
                return;
            }
    }

    // Orange lines after the on-screen ones, each once, and none for a file an on-screen line already names.
    private static void AddReaderWarnings(List<string> heard, List<Finding> into, string model)
    {
        var shown = into.Select(f => f.Text).ToList();
        foreach (var text in heard.Distinct())
        {
            var subject = text[(text.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            if (shown.Any(s => s.Contains(subject, StringComparison.Ordinal))) continue;
            into.Add(new Finding(model, 0, 0, "", "orange", text));
        }
    }

    // The log text is the truth of what the game shows; the builder's own account adds where each line is from.
    private static void Match(string text, List<BuildLog.Line> told, List<Finding> into, string model)
    {
        int next = 0;
        foreach (var raw in text.Split('\n'))
        {
            if (raw.Length == 0) continue;
            var (color, message) = Parse(raw);
            BuildLog.Line? own = null;
            for (int i = next; i < told.Count; i++)
            {
                if (told[i].Text != message) continue;
                own = told[i];
                next = i + 1;
                break;
            }
            var file = FileOf(message, own, model);
            if (own is { } o)
                into.Add(new Finding(file, o.Row, o.Column, o.Element is null ? "" : ParameterFile.PathOf(o.Element), color, message));
            else
                into.Add(new Finding(file, 0, 0, "", color, message));
        }
    }

    // What is not about the parameter file, the preview or the start of the build is about the model.
    private static string FileOf(string message, BuildLog.Line? own, string model)
    {
        if (own is { Element: not null } || own is { Row: > 0 }) return "parameters.xml";
        if (message.Contains("parameters.xml", StringComparison.Ordinal) || message.StartsWith("File parameters not found", StringComparison.Ordinal))
            return "parameters.xml";
        if (message.StartsWith("Preview image", StringComparison.Ordinal)) return "preview.png";
        if (message.StartsWith("Load car mod", StringComparison.Ordinal) || message.StartsWith("Load map mod", StringComparison.Ordinal)) return ".";
        return model;
    }

    // "-<color=c>text</color>" or "-text".
    private static (string? color, string text) Parse(string line)
    {
        if (line.StartsWith('-')) line = line[1..];
        const string open = "<color=", close = "</color>";
        if (line.StartsWith(open, StringComparison.Ordinal) && line.EndsWith(close, StringComparison.Ordinal))
        {
            int gt = line.IndexOf('>');
            if (gt > 0) return (line[open.Length..gt], line[(gt + 1)..^close.Length]);
        }
        return (null, line);
    }
}
