using Gorodok.Cars;
using Gorodok.Content.Driving;
using Gorodok.Content.Map;
using Gorodok.Mods;

namespace Gorodok.Benchmarks;

/// <summary>
/// The pause menu's car mods grid with forty mods (copies of the example, each with its preview
/// and parameter file): laying out the list at the scene's start, the frames that enter the
/// mods and decode their previews, and scrolling the list from top to bottom. Goal: no frame over 50 ms.
/// </summary>
public static class PauseMenuBench
{
    public const int ModCount = 40;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var data = Directory.CreateTempSubdirectory("gorodok-pausebench").FullName.Replace('\\', '/');
        Application.SetPersistentDataPath(data);
        FileLoader.PrepareModsFolder(data);
        var example = data + "/Mods/Cars/CarModExample";
        var folders = new List<string>();
        for (int i = 0; i < ModCount; i++)
        {
            var folder = $"{data}/Mods/Cars/Mod{i:D2}";
            Directory.CreateDirectory(folder);
            foreach (var f in Directory.GetFiles(example)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)), true);
            folders.Add(folder);
        }

        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var spawner = SpawnPoint.Create(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var ui = TouchButtons.Build();
        var pause = ui.GameObject.GetComponent<menupause>()!;
        DrivingCamera.Build(new GameObject("sun").AddComponent<Light>());
        PauseMenuScreens.Build(pause, spawner, null);
        // The first car and the first frames' work out of the way.
        host.Step(5);

        // Five rounds: the machine's other work shows as a single slow frame now and then, so the
        // worst frame of each round is kept and their median reported beside the worst of all.
        var layout = new List<double>();
        var loadingWorst = new List<double>();
        var scrollWorst = new List<double>();
        var loadingFrames = new List<double>();
        var scrollFrames = new List<double>();
        var scroll = pause.carModesMenuContent!.GameObject.Transform.Parent!.GetComponent<ScrollRect>()!;
        for (int round = 0; round < 5; round++)
        {
            GC.Collect();
            FileLoader.carModeDirectoryList = folders;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            pause.UpdateCarModesMenu(folders);
            layout.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            // Open the list while the mods are still coming in, as a player quick off the mark would.
            pause.OpenPause();
            pause.ClickButtonSpawnNewCar();
            pause.ButtonGoToCarModesMenu(0);
            var loading = new List<double>();
            while (pause.ListPending) loading.Add(Frame(host));
            var scrolling = new List<double>();
            for (int k = 0; k <= 120; k++)
            {
                scroll.VerticalNormalizedPosition = 1f - Math.Min(k, 100) / 100f;
                scrolling.Add(Frame(host));
            }
            loadingWorst.Add(loading.Max());
            scrollWorst.Add(scrolling.Max());
            loadingFrames.AddRange(loading);
            scrollFrames.AddRange(scrolling);
            pause.ButtonCancelFromCarMenu();
            pause.ButtonCancelFromCarMenu();
            pause.ClosePause();
            host.Step();
        }

        Console.WriteLine($"{ModCount} car mods, list laid out at the start (defaults, height): median {Median(layout):F2} ms");
        Console.WriteLine($"frames while the mods enter the list (button, parameter file, preview): {loadingFrames.Count / 5} a round, median {Median(loadingFrames):F2} ms, worst of a round: median {Median(loadingWorst):F2} ms, highest {loadingWorst.Max():F2} ms");
        Console.WriteLine($"frames scrolling the list top to bottom: median {Median(scrollFrames):F2} ms, worst of a round: median {Median(scrollWorst):F2} ms, highest {scrollWorst.Max():F2} ms");
        Console.WriteLine("goal: no frame over 50 ms");
    }

    private static double Frame(HeadlessHost host)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
