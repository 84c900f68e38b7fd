namespace Gorodok.Benchmarks;

/// <summary>Small timed harness: each benchmark prints medians. Run: dotnet run -c Release --project tools/benchmarks [name]</summary>
public static class Program
{
    private static readonly Dictionary<string, Action> benches = new()
    {
        ["frameloop"] = FrameLoopBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["dae"] = DaeBench.Run,
        ["ui"] = UiBench.Run,
        ["audio"] = AudioBench.Run,
        ["cars"] = CarBench.Run,
        ["render"] = RenderBench.Run,
        ["damage"] = DamageBench.Run,
        ["town"] = TownBench.Run,
        ["town-shots"] = TownBench.Shots,
        ["traffic-shots"] = TrafficShots.Run,
        ["carmod"] = CarModBench.Run,
        ["scenes"] = SceneBench.Run,
        ["reflections"] = ReflectionBench.Run,
        ["effects"] = EffectsBench.Run,
        ["pausemenu"] = PauseMenuBench.Run,
        ["gps"] = GpsBench.Run,
        ["mapmod"] = MapModBench.Run,
        ["progress"] = ProgressBench.Run,
    };

    public static int Main(string[] args)
    {
        Debug.ConsoleLevel = LogLevel.Warning;
        // A child process of the car mod benchmark: one cold build, nothing else.
        if (args is ["carmod-once"])
        {
            Debug.ConsoleLevel = LogLevel.Error;
            CarModBench.Once();
            return 0;
        }
        if (args is ["scenes-once"] or ["scenes-once", "mapmod"])
        {
            Debug.ConsoleLevel = LogLevel.Error;
            SceneBench.Once(mapMod: args.Length > 1);
            return 0;
        }
        if (args is ["mapmod-once", var size])
        {
            Debug.ConsoleLevel = LogLevel.Error;
            MapModBench.Once(int.Parse(size, System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length > 0 && args[0] == "harness") return Harness.Run(args[1..]);
        if (args is ["dae-cold"])
        {
            DaeBench.Cold();
            return 0;
        }
        // The traffic soak ends with its own line and exit code, so it runs alone.
        if (args.Length > 0 && args[0] == "traffic")
        {
            float seconds = 1800f;
            if (args.Length > 1 && (!float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds <= 0f))
            {
                Console.Error.WriteLine("traffic [SECONDS]: SECONDS must be a positive number");
                return 2;
            }
            return TrafficBench.Run(seconds);
        }
        if (args is ["town-hour-once", var hour])
        {
            Debug.ConsoleLevel = LogLevel.Error;
            TownBench.HourRoute(float.Parse(hour, System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        var names = args.Length > 0 ? args : benches.Keys.ToArray();
        foreach (var n in names)
        {
            if (!benches.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'; known: {string.Join(", ", benches.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {n}");
            run();
        }
        return 0;
    }
}

public static class Measure
{
    /// <summary>
    /// Runs this benchmark program again as a child with <paramref name="args"/> (a cold process
    /// of its own) and returns what it printed; empty when it could not be started.
    /// </summary>
    public static string RunSelf(params string[] args)
    {
        var exe = System.Environment.ProcessPath;
        if (exe is null) return "";
        var start = new System.Diagnostics.ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the host when this process is "dotnet benchmarks.dll".
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(Measure).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start);
        if (p is null) return "";
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Median of <paramref name="samples"/> timings of <paramref name="action"/>, in milliseconds.</summary>
    public static double MedianMs(int samples, Action action, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            action();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }
}
