using System.Diagnostics;
using Gorodok.Content.Town;
using Gorodok.Platform.Raylib;
using Raylib_cs;
using Color = Gorodok.Platform.Color;
using Mesh = Gorodok.Platform.Mesh;

namespace Gorodok.Benchmarks;

/// <summary>
/// The town: how long building it takes (headless), and in the window at quality "Simple" the
/// frame rate, draw calls and triangles along a fixed route through Maintown's centre, against
/// a raw raylib loop drawing the same triangles as one mesh along the same route. Needs a display
/// for the window part (xvfb-run at 1280 × 720). "town-shots" writes pictures from a few places.
/// </summary>
public static class TownBench
{
    private const int Warmup = 30, Frames = 600;

    /// <summary>Along Maintown's busiest street, through its two lit crossings, then up the middle street.</summary>
    private static readonly Vector3[] Route = [new(-140f, 0f, -51.75f), new(48.25f, 0f, -51.75f), new(48.25f, 0f, 140f)];

    private static (Vector3 eye, Vector3 target) View(float t)
    {
        float total = 0f;
        for (int i = 1; i < Route.Length; i++) total += Vector3.Distance(Route[i - 1], Route[i]);
        Vector3 At(float s)
        {
            s = Math.Clamp(s, 0f, total);
            for (int i = 1; i < Route.Length; i++)
            {
                float l = Vector3.Distance(Route[i - 1], Route[i]);
                if (s <= l) return Vector3.Lerp(Route[i - 1], Route[i], s / l);
                s -= l;
            }
            return Route[^1];
        }
        float at = t * total;
        // A chase view: behind and above a car's place on the route, looking past it.
        var ahead = At(at + 12f);
        var back = At(at - 7f);
        return (back + Vector3.UnitY * 2.4f, ahead + Vector3.UnitY * 1f);
    }

    private sealed class RouteCamera : Behaviour
    {
        public readonly List<double> intervals = new();
        public readonly List<int> draws = new();
        public readonly List<int> tris = new();
        public (Vector3[] p, Vector3[] n, Color[] c)? world;
        public long buildStart;
        public double firstFrameMs;
        private long last;
        private int frame;

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            if (frame == 1) firstFrameMs = Stopwatch.GetElapsedTime(buildStart, now).TotalMilliseconds;
            if (frame > Warmup && last != 0)
            {
                intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                draws.Add(Graphics.Stats.DrawCalls);
                tris.Add(Graphics.Stats.Triangles);
            }
            last = now;
            if (frame == Warmup) world = Collect();
            var (eye, target) = View(Math.Clamp((frame - Warmup) / (float)Frames, 0f, 1f));
            Transform.Position = eye;
            Transform.LookAt(target);
            frame++;
            if (frame > Warmup + Frames + 1) Application.Quit();
        }
    }

    /// <summary>Every triangle the scene's mesh renderers draw, in world space.</summary>
    private static (Vector3[] p, Vector3[] n, Color[] c) Collect()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.Enabled || r.GetComponent<MeshFilter>()?.SharedMesh is not Mesh mesh) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var ns = mesh.Normals;
            var cs = mesh.Colors;
            var tint = r.SharedMaterial?.Color ?? Color.White;
            foreach (int i in mesh.Triangles)
            {
                var w = Vector3.Transform(v[i], m);
                var nn = ns.Length == v.Length ? Vector3.TransformNormal(ns[i], m) : Vector3.UnitY;
                // Mirror z for raylib's right-handed frame.
                p.Add(new Vector3(w.X, w.Y, -w.Z));
                n.Add(new Vector3(nn.X, nn.Y, -nn.Z));
                c.Add(cs is not null && cs.Length == v.Length ? cs[i] * tint : tint);
            }
        }
        return (p.ToArray(), n.ToArray(), c.ToArray());
    }

    public static void Run()
    {
        Console.WriteLine($"  build: median {BuildMs():0} ms over 5 builds (headless)");
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("town: no display (run under xvfb-run); window part skipped");
            return;
        }
        // Before any window: the headless cycle measure resets the engine.
        double cycleUs = CycleMicroseconds();
        var cam = RunEngine() ?? throw new InvalidOperationException("the town window did not open");
        var world = cam.world!.Value;
        double engineMs = Median(cam.intervals);
        double rawMs = RunRaw(world);
        Console.WriteLine($"  route through Maintown, quality Simple: median {engineMs:0.00} ms/frame = {1000 / engineMs:0.0} fps, {MedianInt(cam.draws)} draw calls (max {cam.draws.Max()}), {MedianInt(cam.tris):N0} triangles drawn (max {cam.tris.Max():N0})");
        Console.WriteLine($"  raw raylib, all {world.p.Length / 3:N0} triangles of the scene as one mesh: median {rawMs:0.00} ms/frame = {1000 / rawMs:0.0} fps");
        Console.WriteLine($"  engine frame rate / raw: {rawMs / engineMs:0.00}");
        Console.WriteLine($"  from the start of the build to the end of the first frame in the window (batches and uploads included): {cam.firstFrameMs:0} ms");
        // The same route with the day-night cycle at noon and at midnight (every lamp in view lit).
        Console.WriteLine($"  day-night cycle, its clock and night switch per frame: {cycleUs:0.0} µs (headless)");
        // Each in a process of its own, noon and midnight taking turns, so load on the machine falls on both alike.
        var noon = new List<(double Ms, int Draws)>();
        var midnight = new List<(double Ms, int Draws)>();
        for (int i = 0; i < 4; i++)
        {
            var r = HourOnce(i % 2 == 0 ? 12f : 0f);
            if (r is null)
            {
                Console.WriteLine("  day-night route: a window did not open; no figures");
                Environment.ExitCode = 1;
                return;
            }
            (i % 2 == 0 ? noon : midnight).Add(r.Value);
        }
        double d = Median(noon.Select(x => x.Ms).ToList()), n = Median(midnight.Select(x => x.Ms).ToList());
        Console.WriteLine($"  route through Maintown, quality Simple, day-night cycle: noon median {d:0.00} ms/frame ({MedianInt(noon.Select(x => x.Draws).ToList())} draws), midnight {n:0.00} ms/frame ({MedianInt(midnight.Select(x => x.Draws).ToList())} draws), night / day {n / d:0.00} (goal at most 1.10)");
    }

    /// <summary>One route at <paramref name="hour"/> in a child process: its median frame time and draws.</summary>
    private static (double Ms, int Draws)? HourOnce(float hour)
    {
        string output = Measure.RunSelf("town-hour-once", hour.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("town-hour ", StringComparison.Ordinal));
        if (line is null) return null;
        var parts = line.Split(' ');
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The child of <see cref="HourOnce"/>: the route with the day-night cycle at an hour.</summary>
    public static void HourRoute(float hour)
    {
        var cam = RunEngine(hour);
        if (cam is null || cam.intervals.Count == 0) return;
        Console.WriteLine(FormattableString.Invariant($"town-hour {Median(cam.intervals):0.000} {MedianInt(cam.draws)}"));
    }

    private static double CycleMicroseconds()
    {
        Engine.Reset();
        var camGo = new GameObject("cam");
        var c = camGo.AddComponent<Camera>();
        var sunGo = new GameObject("sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        var clock = Gorodok.Content.Driving.DayNightSky.Build(c, sun);
        var lights = clock.GameObject.GetComponent<Gorodok.World.NightLights>()!;
        var update = typeof(Behaviour).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        clock.Advance(0.016f);
        const int N = 20000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < N; i++)
        {
            clock.Advance(0.016f);
            update.Invoke(lights, null);
        }
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / N;
        Engine.Reset();
        return us;
    }

    /// <summary>Pictures of the town from a few places, written to /tmp/town-shots (or the folder in TOWN_SHOTS).</summary>
    public static void Shots()
    {
        if (!WindowHost.DisplayAvailable()) { Console.WriteLine("town-shots: no display"); return; }
        string dir = System.Environment.GetEnvironmentVariable("TOWN_SHOTS") ?? "/tmp/town-shots";
        (string name, Vector3 eye, Vector3 target)[] views =
        [
            ("maintown-crossing", new(-30f, 6f, -75f), new(-50f, 2f, -50f)),
            ("maintown-above", new(-230f, 120f, -230f), new(0f, 0f, 0f)),
            ("causeway-bridge", new(120f, 18f, 330f), new(210f, 0f, 480f)),
            ("hill-road", new(760f, 12f, 200f), new(1000f, 25f, 520f)),
            ("intercity-street", new(760f, 3f, -54f), new(820f, 2f, -52f)),
            ("secondtown-above", new(560f, 90f, 780f), new(350f, 0f, 950f)),
            ("map-edge", new(1250f, 30f, 1250f), new(1500f, 30f, 1500f)),
            ("light-close", new(-48f, 2f, -85f), new(-50f, 2.5f, -50f)),
            ("warehouse-yard", new(-142f, 7f, -135f), new(-118f, 1f, -100f)),
            ("fuel-station", new(62f, 6f, -66f), new(78f, 2f, -100f)),
            ("bridge-deck", new(190f, 2.5f, 455f), new(260f, 1.5f, 530f)),
            ("junction-yield", new(-150f, 2f, -20f), new(-150f, 1.5f, -50f)),
        ];
        // TOWN_VIEW picks one view; TOWN_HOUR (e.g. 21.5) runs the day-night cycle at that hour.
        if (System.Environment.GetEnvironmentVariable("TOWN_VIEW") is { Length: > 0 } only) views = views.Where(v => v.name == only).ToArray();
        float? hour = float.TryParse(System.Environment.GetEnvironmentVariable("TOWN_HOUR"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float hh) ? hh : null;
        Application.TargetFrameRate = 30;
        var host = new WindowHost(new WindowOptions { Title = "town shots" });
        host.Run(() =>
        {
            Engine.Reset();
            QualitySettings.SetQualityLevel(QualitySettings.Names.ToList().IndexOf("Simple"));
            SceneManager.Register(0, "town shots", _ =>
            {
                var map = Town.Build();
                SavePicture(map.Minimap, Path.Combine(dir, "minimap.png"));
                var go = new GameObject("MainCamera") { Tag = "MainCamera" };
                var c = go.AddComponent<Camera>();
                c.FieldOfView = 60f;
                c.FarClipPlane = 1500f;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Town.SkyColor;
                if (hour is float h)
                {
                    Gorodok.Content.Driving.DayNightSky.StartHour = h;
                    Gorodok.Content.Driving.DayNightSky.Build(c, map.Sun);
                }
                var s = go.AddComponent<ShotCamera>();
                s.views = views;
                s.dir = dir;
            });
            SceneManager.LoadScene(0);
        });
        Application.TargetFrameRate = -1;
    }

    /// <summary>Writes a texture as a PNG, top row first as pictures are.</summary>
    private static void SavePicture(Gorodok.Platform.Texture2D t, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib_cs.Raylib.GenImageColor(t.Width, t.Height, Raylib_cs.Color.Black);
        var px = t.GetPixels();
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = px[y * t.Width + x];
                Raylib_cs.Raylib.ImageDrawPixel(ref image, x, t.Height - 1 - y, new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)255));
            }
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private sealed class ShotCamera : Behaviour
    {
        public (string name, Vector3 eye, Vector3 target)[] views = [];
        public string dir = "";
        private int frame;

        protected override void Update()
        {
            int v = frame / 4;
            if (v >= views.Length) { Application.Quit(); return; }
            Transform.Position = views[v].eye;
            Transform.LookAt(views[v].target);
            frame++;
        }

        protected override void OnPostRender()
        {
            int v = (frame - 1) / 4;
            if ((frame - 1) % 4 == 3 && v < views.Length) WindowHost.Capture(Path.Combine(dir, views[v].name + ".png"));
        }
    }

    private static double BuildMs()
    {
        var times = new List<double>();
        for (int k = 0; k < 6; k++)
        {
            using var host = new HeadlessHost();
            double ms = 0;
            SceneManager.Register(0, "town build", _ =>
            {
                long t0 = Stopwatch.GetTimestamp();
                var map = Town.Build();
                ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (k == 0)
                    Console.WriteLine($"  {map.Roads.TotalLength / 1000f:0.0} km of road, {map.Roads.Nodes.Count(n => n.Edges.Count >= 3)} crossings and junctions, {map.Traffic.Lights.Count} traffic lights, " +
                        $"{map.Traffic.Waypoints.Count} waypoints, {map.Buildings} buildings, {map.Economy.Warehouses.Count} warehouse windows at {map.Economy.Warehouses.Select(w => w.npunkt).Distinct().Count()} sites, " +
                        $"{map.Checkpoints.Count} checkpoints, {map.StaticTriangles:N0} static triangles");
            });
            SceneManager.LoadScene(0);
            host.Step();
            if (k > 0) times.Add(ms); // the first pays for the code's compilation
        }
        return Median(times);
    }

    private static RouteCamera? RunEngine(float? hour = null)
    {
        RouteCamera? cam = null;
        Application.TargetFrameRate = 100000;
        var host = new WindowHost(new WindowOptions { Title = "town benchmark" });
        host.Run(() =>
        {
            Engine.Reset();
            QualitySettings.SetQualityLevel(QualitySettings.Names.ToList().IndexOf("Simple"));
            long start = 0;
            SceneManager.Register(0, "town bench", _ =>
            {
                start = Stopwatch.GetTimestamp();
                var map = Town.Build();
                var go = new GameObject("MainCamera") { Tag = "MainCamera" };
                var c = go.AddComponent<Camera>();
                c.FieldOfView = 60f;
                // As the map scene's camera.
                c.FarClipPlane = 1500f;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Town.SkyColor;
                if (hour is float h)
                {
                    Gorodok.Content.Driving.DayNightSky.StartHour = h;
                    Gorodok.Content.Driving.DayNightSky.Build(c, map.Sun);
                }
                cam = go.AddComponent<RouteCamera>();
                cam.buildStart = start;
            });
            SceneManager.LoadScene(0);
        });
        Application.TargetFrameRate = -1;
        return cam;
    }

    private static unsafe double RunRaw((Vector3[] p, Vector3[] n, Color[] c) world)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "raw raylib");
        Raylib_cs.Raylib.SetTargetFPS(0);
        var (p, n, c) = world;
        var mesh = new Raylib_cs.Mesh { VertexCount = p.Length, TriangleCount = p.Length / 3 };
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(p.Length * 12));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(p.Length * 12));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(p.Length * 4));
        for (int i = 0; i < p.Length; i++)
        {
            mesh.Vertices[i * 3] = p[i].X; mesh.Vertices[i * 3 + 1] = p[i].Y; mesh.Vertices[i * 3 + 2] = p[i].Z;
            mesh.Normals[i * 3] = n[i].X; mesh.Normals[i * 3 + 1] = n[i].Y; mesh.Normals[i * 3 + 2] = n[i].Z;
            mesh.Colors[i * 4] = (byte)(Math.Clamp(c[i].R, 0f, 1f) * 255);
            mesh.Colors[i * 4 + 1] = (byte)(Math.Clamp(c[i].G, 0f, 1f) * 255);
            mesh.Colors[i * 4 + 2] = (byte)(Math.Clamp(c[i].B, 0f, 1f) * 255);
            mesh.Colors[i * 4 + 3] = 255;
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        var times = new List<double>();
        long last = 0;
        for (int f = 0; f <= Warmup + Frames && !Raylib_cs.Raylib.WindowShouldClose(); f++)
        {
            var (eye, target) = View(Math.Clamp((f - Warmup) / (float)Frames, 0f, 1f));
            var camera = new Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(168, 194, 219, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            Raylib_cs.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (f > Warmup && last != 0) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        Raylib_cs.Raylib.UnloadMesh(mesh);
        Raylib_cs.Raylib.CloseWindow();
        return Median(times);
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    private static int MedianInt(List<int> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }
}
