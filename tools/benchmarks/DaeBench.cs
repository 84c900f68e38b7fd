using System.Globalization;
using System.Text;
using Gorodok.Mods;

namespace Gorodok.Benchmarks;

/// <summary>Reading Collada models: the example car, one 200,000-triangle geometry, 2,000 small nodes.</summary>
public static class DaeBench
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("gorodok-daebench").FullName;
        try
        {
            var car = Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample");
            if (File.Exists(Path.Combine(car, "model.dae"))) Report("example car", car, "model.dae", 20);
            else Console.WriteLine("example car: not packaged yet");

            File.WriteAllText(Path.Combine(dir, "big.dae"), Grid(400, 250));
            Report("200,000 triangles in one geometry", dir, "big.dae", 11);

            File.WriteAllText(Path.Combine(dir, "nodes.dae"), ManyNodes(2000));
            Report("2,000 nodes of 12 triangles", dir, "nodes.dae", 11);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The first read of the 200,000-triangle model in a fresh process, nothing read before it.</summary>
    public static void Cold()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("gorodok-daecold").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "big.dae"), Grid(400, 250));
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var root = DaeLoader.LoadFile(dir.Replace('\\', '/'), "big.dae", out _);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            EngineObject.DestroyImmediate(root);
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            new System.Xml.XmlDocument { XmlResolver = null }.Load(Path.Combine(dir, "big.dae"));
            double plain = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Console.WriteLine($"200,000 triangles, first read in a fresh process: {ms:F1} ms (XmlDocument.Load after it, also its first: {plain:F1} ms)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Report(string what, string folder, string file, int samples)
    {
        long size = new FileInfo(Path.Combine(folder, file)).Length;
        long bytes = 0;
        GameObject? root = null;
        var times = new List<double>();
        var cpu = new List<double>();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        void Once()
        {
            // The previous copy goes outside the timed read.
            EngineObject.DestroyImmediate(root);
            root = null;
            GC.Collect();
            long before = GC.GetTotalAllocatedBytes(true);
            process.Refresh();
            var c0 = process.TotalProcessorTime;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            root = DaeLoader.LoadFile(folder.Replace('\\', '/'), file, out _);
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - c0).TotalMilliseconds);
            bytes = GC.GetTotalAllocatedBytes(true) - before;
        }
        for (int i = 0; i < 3 + samples; i++) Once();
        EngineObject.DestroyImmediate(root);
        // The same file as a plain document, in the same run: the mark a warm read should stay under.
        var plain = new List<double>();
        for (int i = 0; i < 3 + samples; i++)
        {
            GC.Collect();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var doc = new System.Xml.XmlDocument { XmlResolver = null };
            doc.Load(Path.Combine(folder, file));
            plain.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            GC.KeepAlive(doc);
        }
        double plainMs = plain.Skip(3).Order().ToList()[samples / 2];
        var measured = times.Skip(3).Order().ToList();
        double ms = measured[measured.Count / 2];
        var cpuMeasured = cpu.Skip(3).Order().ToList();
        double cpuMs = cpuMeasured[cpuMeasured.Count / 2];
        // Processor time (all threads) next to the wall clock, which a busy machine stretches.
        Console.WriteLine($"{what}: file {size / 1e6:F1} MB, first read {times[0]:F1} ms, median {ms:F1} ms (processor {cpuMs:F1} ms), allocated {bytes / 1e6:F1} MB ({(double)bytes / size:F2}x the file); XmlDocument.Load median {plainMs:F1} ms");
    }

    private static string F(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    private static string Header => """
        <?xml version="1.0" encoding="utf-8"?>
        <COLLADA xmlns="http://www.collada.org/2005/11/COLLADASchema" version="1.4.1">
          <library_effects><effect id="m-effect"><profile_COMMON><technique sid="common"><lambert><diffuse><color sid="diffuse">0.6 0.6 0.6 1</color></diffuse></lambert></technique></profile_COMMON></effect></library_effects>
          <library_images/>
          <library_materials><material id="m-material" name="m"><instance_effect url="#m-effect"/></material></library_materials>

        """;

    // A terrain-like grid as an exporter writes it: shared positions and normals, a coordinate per corner.
    internal static string Grid(int nx, int ny)
    {
        var sb = new StringBuilder(32 << 20);
        sb.Append(Header).Append("  <library_geometries><geometry id=\"grid-mesh\" name=\"grid\"><mesh>\n");
        int verts = (nx + 1) * (ny + 1), tris = nx * ny * 2;
        sb.Append($"<source id=\"grid-mesh-positions\"><float_array id=\"grid-mesh-positions-array\" count=\"{verts * 3}\">");
        for (int y = 0; y <= ny; y++)
            for (int x = 0; x <= nx; x++)
                sb.Append(F(x * 0.731f)).Append(' ').Append(F(y * 0.617f)).Append(' ').Append(F(MathF.Sin(x * 0.1f) * MathF.Cos(y * 0.13f) * 3.3f)).Append(' ');
        sb.Length--;
        sb.Append("</float_array></source>\n");
        sb.Append($"<source id=\"grid-mesh-normals\"><float_array id=\"grid-mesh-normals-array\" count=\"{verts * 3}\">");
        for (int i = 0; i < verts; i++)
        {
            var n = Vector3.Normalize(new Vector3(MathF.Sin(i * 0.01f) * 0.3f, MathF.Cos(i * 0.013f) * 0.3f, 1));
            sb.Append(F(n.X)).Append(' ').Append(F(n.Y)).Append(' ').Append(F(n.Z)).Append(' ');
        }
        sb.Length--;
        sb.Append("</float_array></source>\n");
        sb.Append($"<source id=\"grid-mesh-map-0\"><float_array id=\"grid-mesh-map-0-array\" count=\"{tris * 6}\">");
        for (int i = 0; i < tris * 3; i++) sb.Append(F((i % 997) / 997f)).Append(' ').Append(F((i % 991) / 991f)).Append(' ');
        sb.Length--;
        sb.Append("</float_array></source>\n");
        sb.Append($"<triangles material=\"m-material\" count=\"{tris}\"><input semantic=\"VERTEX\" source=\"#grid-mesh-vertices\" offset=\"0\"/><input semantic=\"NORMAL\" source=\"#grid-mesh-normals\" offset=\"1\"/><input semantic=\"TEXCOORD\" source=\"#grid-mesh-map-0\" offset=\"2\" set=\"0\"/><p>");
        int corner = 0;
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                int a = y * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                foreach (var v in new[] { a, b, d, a, d, c })
                    sb.Append(v).Append(' ').Append(v).Append(' ').Append(corner++).Append(' ');
            }
        sb.Length--;
        sb.Append("</p></triangles></mesh></geometry></library_geometries>\n");
        sb.Append("<library_visual_scenes><visual_scene id=\"Scene\" name=\"Scene\"><node id=\"grid\" name=\"grid\" type=\"NODE\"><matrix sid=\"transform\">1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1</matrix><instance_geometry url=\"#grid-mesh\" name=\"grid\"/></node></visual_scene></library_visual_scenes>\n</COLLADA>\n");
        return sb.ToString();
    }

    private static string ManyNodes(int count)
    {
        var sb = new StringBuilder(8 << 20);
        sb.Append(Header).Append("  <library_geometries>\n");
        for (int i = 0; i < count; i++)
        {
            var g = "cube" + i + "-mesh";
            sb.Append($"<geometry id=\"{g}\" name=\"cube{i}\"><mesh>");
            sb.Append($"<source id=\"{g}-positions\"><float_array id=\"{g}-positions-array\" count=\"24\">1 1 1 1 1 -1 1 -1 1 1 -1 -1 -1 1 1 -1 1 -1 -1 -1 1 -1 -1 -1</float_array></source>");
            sb.Append($"<source id=\"{g}-normals\"><float_array id=\"{g}-normals-array\" count=\"18\">0 0 1 0 -1 0 -1 0 0 0 0 -1 1 0 0 0 1 0</float_array></source>");
            sb.Append($"<source id=\"{g}-map-0\"><float_array id=\"{g}-map-0-array\" count=\"8\">0 0 1 0 1 1 0 1</float_array></source>");
            sb.Append("<triangles material=\"m-material\" count=\"12\"><input semantic=\"VERTEX\" source=\"#v\" offset=\"0\"/><input semantic=\"NORMAL\" source=\"#n\" offset=\"1\"/><input semantic=\"TEXCOORD\" source=\"#t\" offset=\"2\" set=\"0\"/><p>");
            sb.Append("4 0 0 2 0 1 0 0 2 2 1 0 7 1 1 3 1 2 6 2 0 5 2 1 7 2 2 1 3 0 7 3 1 5 3 2 0 4 0 3 4 1 1 4 2 4 5 0 1 5 1 5 5 2 ");
            sb.Append("4 0 0 6 0 1 2 0 2 2 1 0 6 1 1 7 1 2 6 2 0 4 2 1 5 2 2 1 3 0 3 3 1 7 3 2 0 4 0 2 4 1 3 4 2 4 5 0 0 5 1 1 5 2");
            sb.Append("</p></triangles></mesh></geometry>\n");
        }
        sb.Append("</library_geometries>\n<library_visual_scenes><visual_scene id=\"Scene\" name=\"Scene\">\n");
        for (int i = 0; i < count; i++)
            sb.Append($"<node id=\"cube{i}\" name=\"cube{i}\" type=\"NODE\"><matrix sid=\"transform\">1 0 0 {i % 50 * 3} 0 1 0 {i / 50 * 3} 0 0 1 0 0 0 0 1</matrix><instance_geometry url=\"#cube{i}-mesh\" name=\"cube{i}\"/></node>\n");
        sb.Append("</visual_scene></library_visual_scenes>\n</COLLADA>\n");
        return sb.ToString();
    }
}
