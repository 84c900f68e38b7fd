using System.Diagnostics;
using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Platform.Raylib;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// What the mirrors and the reflection cubemap cost in the window at 1280 × 720: the sedan at
/// the town's spawn point, idling, in the chase view with and without its paint's
/// cubemap, and in the inside view with the mirrors off and on, and on beside a second
/// reflecting object (the worst case: both at once); and at quality 1, where the cubemap is
/// drawn once and then only sampled. Needs a display (xvfb-run). Under Xvfb the software
/// renderer's frames are short and each extra view costs a whole scene pass on the processor.
/// </summary>
public static class ReflectionBench
{
    private const int Warmup = 60, Frames = 300;

    private sealed class FrameClock : Behaviour
    {
        public readonly List<double> intervals = new();
        public int view;
        public bool mirrors, cubemap, extraProbe;
        private long last;
        private int frame;

        protected override void LateUpdate()
        {
            CamCar.zadcam = view;
            menuoptions.mirrors = mirrors ? 1 : 0;
            if (frame == 5 && control.currentCarNumber >= 0)
            {
                var body = control.carsList[control.currentCarNumber];
                if (!cubemap)
                    foreach (var r in body.GetComponentsInChildren<RenderCubemapReflection>(true)) DestroyImmediate(r);
                if (extraProbe)
                {
                    var probe = new GameObject("second reflecting object");
                    probe.Transform.Position = body.Position + new Vector3(4f, 1.6f, 0f);
                    probe.AddComponent<RenderCubemapReflection>();
                }
            }
            long now = Stopwatch.GetTimestamp();
            if (frame++ > Warmup && last != 0) intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    public static void Run()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("reflections: no display (run under xvfb-run); skipped");
            return;
        }
        (int view, bool mirrors, bool cubemap, bool extra)[] configs =
            [(0, false, false, false), (0, false, true, false), (2, false, false, false), (2, true, false, false), (2, true, true, true), (0, false, true, false)];
        // The machine is shared: each case runs three times, interleaved, and keeps its best median.
        var best = configs.Select(_ => double.MaxValue).ToArray();
        for (int rep = 0; rep < 3; rep++)
            for (int i = 0; i < configs.Length; i++)
                best[i] = MinIgnoringNaN(best[i], Once(configs[i].view, configs[i].mirrors, configs[i].cubemap, configs[i].extra, i == 5 ? 1 : 2));
        double chaseOff = best[0], chaseOn = best[1], insideOff = best[2], insideOn = best[3], both = best[4];
        Console.WriteLine($"frame time at 1280 x 720, reflection quality 2, best of three medians of {Frames} frames:");
        Console.WriteLine($"  chase view, no cubemap:            {chaseOff:0.00} ms");
        Console.WriteLine($"  chase view, cubemap on the paint:  {chaseOn:0.00} ms  (cubemap {Share(chaseOff, chaseOn)})");
        Console.WriteLine($"  inside view, mirrors off:          {insideOff:0.00} ms");
        Console.WriteLine($"  inside view, mirrors on:           {insideOn:0.00} ms  (mirrors {Share(insideOff, insideOn)})");
        Console.WriteLine($"  inside view, mirrors and a cubemap: {both:0.00} ms  (both {Share(insideOff, both)})");
        Console.WriteLine($"  chase view, quality 1 (cubemap drawn once, then only sampled): {best[5]:0.00} ms  ({Share(chaseOff, best[5])})");
    }

    private static double MinIgnoringNaN(double a, double b) => double.IsNaN(b) ? a : Math.Min(a, b);

    private static string Share(double without, double with) => $"{with - without:+0.00;-0.00} ms, {(with - without) / with:P0} of the frame";

    private static double Once(int view, bool mirrors, bool cubemap, bool extraProbe, int quality)
    {
        FrameClock? clock = null;
        Application.TargetFrameRate = 100000;
        var host = new WindowHost(new WindowOptions { ScreenshotFrame = Warmup + Frames + 2, Title = "reflection benchmark" });
        host.Run(() =>
        {
            Engine.Reset();
            menuoptions.reflect = quality;
            spawn.numbcar = 1;
            SceneManager.Register(0, "bench", scene =>
            {
                Gorodok.Content.Dev.TownScene.Build(scene);
                clock = new GameObject("clock").AddComponent<FrameClock>();
                clock.view = view;
                clock.mirrors = mirrors;
                clock.cubemap = cubemap;
                clock.extraProbe = extraProbe;
            });
            SceneManager.LoadScene(0);
        });
        Application.TargetFrameRate = -1;
        if (clock is null) return double.NaN;
        var t = clock.intervals;
        t.Sort();
        return t.Count > 0 ? t[t.Count / 2] : double.NaN;
    }
}
