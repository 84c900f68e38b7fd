using Gorodok.Content.CarMod;

namespace Gorodok.Benchmarks;

/// <summary>
/// Building the example car mod from its folder: read the model and the parameter file, assemble
/// the car on the template, run the first physics step. Warm: the median of repeated builds in one
/// process. Cold: the first build in a fresh process, the median over several processes.
/// </summary>
public static class CarModBench
{
    private static string Folder => Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample").Replace('\\', '/');

    public static void Run()
    {
        var cold = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            var ms = ColdInChild();
            if (ms is double v) cold.Add(v);
        }
        cold.Sort();
        Console.WriteLine(cold.Count > 0
            ? $"example car mod, cold (first build in a process): median {cold[cold.Count / 2]:F1} ms over {cold.Count} processes (goal 300)"
            : "example car mod, cold: could not start a child process");

        using var host = new HeadlessHost();
        double warm = Measure.MedianMs(21, () => BuildOnce(host), warmup: 3);
        Console.WriteLine($"example car mod, warm: median {warm:F1} ms (goal 100)");
    }

    /// <summary>One cold build, printed in milliseconds (the child process's whole job).</summary>
    public static void Once()
    {
        using var host = new HeadlessHost();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildOnce(host);
        Console.WriteLine(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static GameObject? last;

    private static void BuildOnce(HeadlessHost host)
    {
        if (last is not null) EngineObject.DestroyImmediate(last);
        last = CarModTemplate.Spawn(Folder, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        host.Step();
    }

    private static double? ColdInChild()
    {
        var text = Measure.RunSelf("carmod-once");
        foreach (var line in text.Split('\n'))
            if (double.TryParse(line.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms)) return ms;
        return null;
    }
}
