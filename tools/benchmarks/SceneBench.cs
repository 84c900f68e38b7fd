using System.Diagnostics;
using Gorodok.Content;
using Gorodok.Platform.Raylib;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// The game's start as a player meets it, in the window: from the process starting to the
/// garage showing its car with the menus live, then from pressing "To the city" to the first
/// frame drawn with the car under control in the map scene. Each run is a fresh process with
/// a fresh data folder (a first start: option file, colour file and example mods written).
/// The same again with the example map mod chosen in the map list instead of the city button.
/// </summary>
public static class SceneBench
{
    private const int Runs = 5;

    public static void Run()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("scenes: no display (run under xvfb-run); skipped");
            return;
        }
        var garage = new List<double>();
        var map = new List<double>();
        var mapMod = new List<double>();
        for (int n = 0; n < 2 * Runs; n++)
        {
            bool withMod = n >= Runs;
            string output = withMod ? Measure.RunSelf("scenes-once", "mapmod") : Measure.RunSelf("scenes-once");
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("scenes ", StringComparison.Ordinal));
            if (line is null)
            {
                Console.WriteLine("scenes: a run gave no figures: " + output);
                return;
            }
            var parts = line.Split(' ');
            double drive = double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            if (withMod)
            {
                mapMod.Add(drive);
                continue;
            }
            garage.Add(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            map.Add(drive);
        }
        garage.Sort();
        map.Sort();
        mapMod.Sort();
        Console.WriteLine($"start to an interactive garage: median {garage[Runs / 2]:0} ms (runs {string.Join(", ", garage.Select(v => v.ToString("0")))}; goal 2000)");
        Console.WriteLine($"garage to driving in the map scene: median {map[Runs / 2]:0} ms (runs {string.Join(", ", map.Select(v => v.ToString("0")))}; goal 3000)");
        Console.WriteLine($"map list to driving on the example map mod: median {mapMod[Runs / 2]:0} ms (runs {string.Join(", ", mapMod.Select(v => v.ToString("0")))}; goal 2000)");
    }

    /// <summary>One run in this process: the game from its boot scene, the city button pressed as soon as the garage is live.</summary>
    public static void Once(bool mapMod = false)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var data = Directory.CreateTempSubdirectory("gorodok-scenes").FullName;
        Application.SetPersistentDataPath(data);
        double garageMs = -1, mapMs = -1;
        long pressed = 0;
        var host = new WindowHost(new WindowOptions { Title = "scene benchmark" });
        host.Run(() =>
        {
            GameScenes.RegisterAll();
            var probe = new GameObject("scene probe");
            EngineObject.DontDestroyOnLoad(probe);
            probe.AddComponent<Probe>().onFrame = () =>
            {
                int scene = SceneManager.ActiveScene.BuildIndex;
                bool car = control.currentCarNumber >= 0;
                // A frame after the car appeared: that frame has been drawn.
                if (scene == GameScenes.Garage.Index && car && garageMs < 0)
                {
                    garageMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
                    pressed = Stopwatch.GetTimestamp();
                    if (mapMod)
                    {
                        int k = Mods.FileLoader.mapModeDirectoryList.FindIndex(f => f.EndsWith("/MapModExample", StringComparison.Ordinal));
                        EngineObject.FindObjectOfType<Menus.menuoptions>()!.ButtonChangeMap(Menus.consts.KolvoMap + k);
                    }
                    else EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "ToTheCityButton").Press();
                }
                else if (scene == GameScenes.Map.Index && car && mapMs < 0 && pressed != 0)
                {
                    mapMs = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
                    Application.Quit();
                }
            };
            SceneManager.LoadScene(GameScenes.Boot.Index);
        });
        try { Directory.Delete(data, true); } catch (IOException) { }
        Console.WriteLine(FormattableString.Invariant($"scenes {garageMs:0.0} {mapMs:0.0}"));
    }

    /// <summary>Runs a check at the start of every frame, in every scene.</summary>
    private sealed class Probe : Behaviour
    {
        public Action? onFrame;
        [NonSerialized] private bool seenCar;

        protected override void Update()
        {
            // The car is made in some frame's update; the check runs from the frame after it.
            bool car = control.currentCarNumber >= 0;
            if (car && !seenCar) { seenCar = true; return; }
            if (!car) seenCar = false;
            if (seenCar) onFrame?.Invoke();
        }
    }
}
