/*
 * Generates a synthetic map mod, loads it through MapModLoader and reports what loading and
 * drawing it cost. Run only coordinates: for each size it starts the program again with
 * "mapmod-once", which Program.Main routes to Once in the child. Once writes the text from Model
 * into a temporary mods folder, builds a scene that loads it, and lets Drive move the camera and
 * collect frame times. The results travel back as one line on standard output beginning with
 * "mapmod ", which Run searches for, so the prefix must stay the same in both methods.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gorodok.Mods;
using Gorodok.Platform.Raylib;

namespace Gorodok.Benchmarks;

/// <summary>
/// A map mod of many small objects (1,000, 10,000 and 100,000 boxes of 12 triangles in four
/// materials, spread 4 m apart over a ground plane): how long the map builder takes, the frame
/// time while a camera drives across it at quality "Simple", and the process's peak memory.
/// Each size runs in a fresh process. Needs a display (xvfb-run at 1280 × 720).
/// </summary>
public static class MapModBench
{
    private static readonly int[] Sizes = [1_000, 10_000, 100_000];
    private const int Warmup = 30, Frames = 300;

    public static void Run()
    {
        // Returning quietly rather than failing lets a run of several benchmarks go on to the next
        // one.
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("mapmod: no display (run under xvfb-run); skipped");
            return;
        }
        foreach (int n in Sizes)
        {
            string output = Measure.RunSelf("mapmod-once", n.ToString(CultureInfo.InvariantCulture));
            // Other output from the child is skipped. If it printed no such line, or could not be
            // started at all, its whole output is shown instead of figures.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("mapmod ", StringComparison.Ordinal));
            Console.WriteLine(line is null ? $"  {n:N0} objects: the run gave no figures: {output}" : "  " + line["mapmod ".Length..]);
        }
    }

    /// <summary>One size in this process.</summary>
    public static void Once(int count)
    {
        // Forward slashes throughout, because the paths below are joined with "/".
        var data = Directory.CreateTempSubdirectory("gorodok-mapmodbench").FullName.Replace('\\', '/');
        var folder = data + "/Mods/Maps/Many";
        Directory.CreateDirectory(folder);
        // Model also hands back half the ground's width, which Drive later needs for its path.
        File.WriteAllText(folder + "/map.dae", Model(count, out float half));
        File.WriteAllText(folder + "/parameters.xml", "<map><title>many</title><material_surface_types/><material_settings/></map>");
        Application.SetPersistentDataPath(data);

        double loadMs = 0;
        long heapAfterLoad = 0, peakAfterLoad = 0, peakBeforeLoad = 0;
        int batches = 0;
        var intervals = new List<double>();
        // A target this high keeps the frame limiter from setting the measured times; it is put
        // back to -1 after the run.
        Application.TargetFrameRate = 100000;
        var host = new WindowHost(new WindowOptions { Title = "map mod benchmark" });
        // The scene callback fills the locals declared above, and the code after Run reads them,
        // so the report depends on Run returning only once Drive has asked to quit.
        host.Run(() =>
        {
            Engine.Reset();
            QualitySettings.SetQualityLevel(QualitySettings.Names.ToList().IndexOf("Simple"));
            SceneManager.Register(0, "map mod bench", _ =>
            {
                var go = new GameObject("MainCamera") { Tag = "MainCamera" };
                var c = go.AddComponent<Camera>();
                c.FieldOfView = 60f;
                c.FarClipPlane = 1500f;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = new Color(0.55f, 0.66f, 0.78f);
                new GameObject("sun").AddComponent<Light>().Type = LightType.Directional;

                // LoadMapMod takes no arguments: the static folder list and map ID, and the
                // loader's own two transforms, all have to be set before the call.
                FileLoader.mapModeDirectoryList = [folder];
                MapModLoader.currentMapID = Menus.consts.KolvoMap;
                var loader = new GameObject("map").AddComponent<MapModLoader>();
                loader.SpawnPoint = new GameObject("spawn").Transform;
                loader.Sun = new GameObject("sun marker").Transform;
                // The peak working set only ever rises within a process, so it is read before the
                // load, after it and after the frames to show which stage raised it.
                peakBeforeLoad = Process.GetCurrentProcess().PeakWorkingSet64;
                long t0 = Stopwatch.GetTimestamp();
                loader.LoadMapMod();
                loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                peakAfterLoad = Process.GetCurrentProcess().PeakWorkingSet64;
                // Passing true forces a collection first, so garbage from the load is left out; it
                // comes after the timing so that the collection is not counted as load time.
                heapAfterLoad = GC.GetTotalMemory(true);
                // -1 in the report means there was no map root or no "static" child under it.
                batches = loader.mapRoot?.Transform.Find("static")?.ChildCount ?? -1;
                // Added after the load, so the loading time cannot fall between two of its
                // updates. The list is shared: Drive appends to it and Once sorts it afterwards.
                go.AddComponent<Drive>().Set(half, intervals);
            });
            SceneManager.LoadScene(0);
        });
        Application.TargetFrameRate = -1;
        // A folder that cannot be removed because of an I/O error must not cost the figures, which
        // are printed below.
        try { Directory.Delete(data, true); } catch (IOException) { }
        intervals.Sort();
        // The middle element of the sorted list, so 301 intervals give index 150; with no
        // intervals both figures are NaN.
        double median = intervals.Count > 0 ? intervals[intervals.Count / 2] : double.NaN;
        double max = intervals.Count > 0 ? intervals[^1] : double.NaN;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        // Invariant formatting keeps the decimal points and thousands separators the same on every
        // machine.
        Console.WriteLine(FormattableString.Invariant(
            $"mapmod {count:N0} objects: load {loadMs:0} ms, {batches} static batches, frame median {median:0.00} ms (max {max:0.0} ms over {intervals.Count} frames), managed heap {heapAfterLoad / 1e6:0} MB, peak working set {peakBeforeLoad / 1e6:0} MB before the load, {peakAfterLoad / 1e6:0} MB after it, {peak / 1e6:0} MB after the frames"));
    }

    /// <summary>Drives the camera across the map's diagonal at car height, looking ahead.</summary>
    private sealed class Drive : Behaviour
    {
        private float half;
        private List<double> intervals = [];
        private long last;
        private int frame;

        /// <summary>
        /// Has to be called before the first Update; until then half is 0 and the times go into a
        /// private list nobody reads.
        /// </summary>
        public void Set(float h, List<double> into) => (half, intervals) = (h, into);

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            // Measured from one Update to the next, so an interval covers the whole frame, drawing
            // included. Recording starts at frame 31, once the warm-up is over.
            if (frame > Warmup && last != 0) intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            // Stays 0 through the warm-up, so the camera waits at one corner, then reaches 1 at
            // frame 330, at the opposite corner.
            float t = Math.Clamp((frame - Warmup) / (float)Frames, 0f, 1f);
            var at = new Vector3(-half + 2f * half * t, 2f, -half + 2f * half * t);
            Transform.Position = at;
            // The path runs along x = z, so a point 10 m further on both axes lies straight ahead,
            // and 0.5 m lower tips the view slightly down.
            Transform.LookAt(at + new Vector3(10f, -0.5f, 10f));
            frame++;
            if (frame > Warmup + Frames + 1) Application.Quit();
        }
    }

    /// <summary>
    /// The invariant culture matters here: a decimal comma would corrupt the numbers in the model.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The boxes on a square grid 4 m apart, four geometries of one material each, on a ground quad.</summary>
    private static string Model(int count, out float half)
    {
        // Rounded up so that side × side holds every object: 1,000 gives 32, and half becomes 74,
        // which leaves a margin of ground around the outer boxes.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        half = side * 2f + 10f;
        var sb = new StringBuilder(count * 220 + 8192);
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<COLLADA xmlns=\"http://www.collada.org/2005/11/COLLADASchema\" version=\"1.4.1\">\n<library_effects>");
        string[] colours = ["0.7 0.3 0.2 1", "0.3 0.6 0.3 1", "0.3 0.4 0.7 1", "0.7 0.7 0.6 1", "0.35 0.5 0.25 1"];
        for (int m = 0; m < colours.Length; m++)
            sb.Append($"<effect id=\"m{m}-effect\"><profile_COMMON><technique sid=\"common\"><lambert><diffuse><color sid=\"diffuse\">{colours[m]}</color></diffuse></lambert></technique></profile_COMMON></effect>");
        sb.Append("</library_effects><library_images/><library_materials>");
        for (int m = 0; m < colours.Length; m++) sb.Append($"<material id=\"m{m}-material\" name=\"m{m}\"><instance_effect url=\"#m{m}-effect\"/></material>");
        sb.Append("</library_materials>\n<library_geometries>");
        // Materials 0 to 3 go to the boxes, one each; the fifth is kept for the ground.
        for (int m = 0; m < 4; m++)
        {
            var g = "box" + m;
            sb.Append($"<geometry id=\"{g}\" name=\"{g}\"><mesh>");
            sb.Append($"<source id=\"{g}-positions\"><float_array id=\"{g}-positions-array\" count=\"24\">0.5 0.5 1 0.5 0.5 0 0.5 -0.5 1 0.5 -0.5 0 -0.5 0.5 1 -0.5 0.5 0 -0.5 -0.5 1 -0.5 -0.5 0</float_array></source>");
            sb.Append($"<source id=\"{g}-normals\"><float_array id=\"{g}-normals-array\" count=\"18\">0 0 1 0 -1 0 -1 0 0 0 0 -1 1 0 0 0 1 0</float_array></source>");
            sb.Append($"<source id=\"{g}-map-0\"><float_array id=\"{g}-map-0-array\" count=\"8\">0 0 1 0 1 1 0 1</float_array></source>");
            sb.Append($"<triangles material=\"m{m}-material\" count=\"12\"><input semantic=\"VERTEX\" source=\"#v\" offset=\"0\"/><input semantic=\"NORMAL\" source=\"#n\" offset=\"1\"/><input semantic=\"TEXCOORD\" source=\"#t\" offset=\"2\" set=\"0\"/><p>");
            // Each corner is three indices: position, normal, texture coordinate. This string
            // holds one triangle of each of the six faces and the next holds the other; the space
            // at its end keeps the two from running together.
            sb.Append("4 0 0 2 0 1 0 0 2 2 1 0 7 1 1 3 1 2 6 2 0 5 2 1 7 2 2 1 3 0 7 3 1 5 3 2 0 4 0 3 4 1 1 4 2 4 5 0 1 5 1 5 5 2 ");
            sb.Append("4 0 0 6 0 1 2 0 2 2 1 0 6 1 1 7 1 2 6 2 0 4 2 1 5 2 2 1 3 0 3 3 1 7 3 2 0 4 0 2 4 1 3 4 2 4 5 0 0 5 1 1 5 2");
            sb.Append("</p></triangles></mesh></geometry>");
        }
        string h = F(half);
        sb.Append($"<geometry id=\"ground\" name=\"ground\"><mesh><source id=\"ground-positions\"><float_array id=\"ground-positions-array\" count=\"12\">-{h} -{h} 0 {h} -{h} 0 {h} {h} 0 -{h} {h} 0</float_array></source>");
        sb.Append("<source id=\"ground-normals\"><float_array id=\"ground-normals-array\" count=\"3\">0 0 1</float_array></source>");
        sb.Append("<source id=\"ground-map-0\"><float_array id=\"ground-map-0-array\" count=\"8\">0 0 1 0 1 1 0 1</float_array></source>");
        sb.Append("<triangles material=\"m4-material\" count=\"2\"><input semantic=\"VERTEX\" source=\"#v\" offset=\"0\"/><input semantic=\"NORMAL\" source=\"#n\" offset=\"1\"/><input semantic=\"TEXCOORD\" source=\"#t\" offset=\"2\" set=\"0\"/><p>0 0 0 1 0 1 2 0 2 0 0 0 2 0 2 3 0 3</p></triangles></mesh></geometry>");
        sb.Append("</library_geometries>\n<library_visual_scenes><visual_scene id=\"Scene\" name=\"Scene\">\n");
        sb.Append("<node id=\"Ground\" name=\"Ground\" type=\"NODE\"><matrix sid=\"transform\">1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1</matrix><instance_geometry url=\"#ground\" name=\"ground\"/></node>\n");
        sb.Append("<node id=\"SpawnPoint\" name=\"SpawnPoint\" type=\"NODE\"><matrix sid=\"transform\">1 0 0 0 0 1 0 0 0 0 1 1 0 0 0 1</matrix></node>\n");
        // The ground and the spawn point count among the objects, as the model reader counts its nodes.
        for (int i = 0; i < count - 2; i++)
        {
            // Column and row come from the remainder and quotient by side. With side 32, box 0
            // lies at (-63, -63) and box 33 at (-59, -59).
            float x = (i % side) * 4f - side * 2f + 1f, y = (i / side) * 4f - side * 2f + 1f;
            // The offsets sit in the fourth column of a row-by-row matrix, and i % 4 deals the
            // four box geometries out in turn, so neighbours along a row differ in material.
            sb.Append($"<node id=\"o{i}\" name=\"o{i}\" type=\"NODE\"><matrix sid=\"transform\">1 0 0 {F(x)} 0 1 0 {F(y)} 0 0 1 0 0 0 0 1</matrix><instance_geometry url=\"#box{i % 4}\" name=\"b\"/></node>\n");
        }
        sb.Append("</visual_scene></library_visual_scenes>\n</COLLADA>\n");
        return sb.ToString();
    }
}
