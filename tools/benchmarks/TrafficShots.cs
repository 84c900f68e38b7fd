using Gorodok.Cameras;
using Gorodok.Content;
using Gorodok.Menus;
using Gorodok.Platform.Raylib;
using Gorodok.Traffic;

namespace Gorodok.Benchmarks;

/// <summary>
/// Pictures of the traffic in the window (quality "Simple", the heavy pool), written to
/// /tmp/traffic-shots or the folder in TRAFFIC_SHOTS: the chase view from the player's car
/// standing before Maintown's first lit crossing, the queues at that crossing's lights from
/// the kerb, and the nearest bot that is turning with its signal lit, from behind it.
/// The traffic runs unseen at eight times speed between the pictures.
/// </summary>
public static class TrafficShots
{
    public static void Run()
    {
        if (!WindowHost.DisplayAvailable()) { Console.WriteLine("traffic-shots: no display"); return; }
        string dir = System.Environment.GetEnvironmentVariable("TRAFFIC_SHOTS") ?? "/tmp/traffic-shots";
        Directory.CreateDirectory(dir);
        var data = Directory.CreateTempSubdirectory("gorodok-traffic-shots").FullName;
        Application.SetPersistentDataPath(data);
        var host = new WindowHost(new WindowOptions { Title = "traffic shots" });
        host.Run(() =>
        {
            GameScenes.RegisterAll();
            menuoptions.SetDefaults();
            menuoptions.bots = 3;
            menuoptions.quallvl = 2;
            var probe = new GameObject("shot director");
            EngineObject.DontDestroyOnLoad(probe);
            probe.AddComponent<Director>().dir = dir;
            SceneManager.LoadScene(GameScenes.Map.Index);
        });
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private sealed class Director : Behaviour
    {
        public string dir = "";
        private int frame, shot;
        private float nextShot = 40f;
        private Camera? cam;
        private CamCar? follow;
        private string? pending;
        private int settle;

        protected override void Update()
        {
            frame++;
            cam ??= GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
            follow ??= cam?.GetComponent<CamCar>();
            if (cam == null) return;
            if (cam.GetComponent<Grab>() == null) cam.GameObject.AddComponent<Grab>().director = this;
            QualitySettings.SetQualityLevel(QualitySettings.Names.ToList().IndexOf("Simple"));
            bool shooting = Time.TimeSinceLevelLoad >= nextShot;
            // Unseen and fast until the next picture is due.
            cam.Enabled = shooting;
            Time.MaximumFixedStepsPerFrame = shooting ? 5 : 40;
            Time.TimeScale = shooting ? 1f : 8f;
            if (!shooting) return;
            if (pending != null) return;
            var bots = EngineObject.FindObjectsOfType<bot_AI>().Where(b => b.GameObject.ActiveInHierarchy && b.GameObject.CompareTag("AI")).ToList();
            switch (shot % 3)
            {
                case 0:
                    // The car camera takes a moment to settle behind the car again.
                    if (follow != null && !follow.Enabled) { follow.Enabled = true; settle = 40; }
                    if (settle-- > 0) return;
                    // Wait for a busy moment at the crossing ahead of the car.
                    var crossing = new Vector3(-50f, 0f, -50f);
                    if (bots.Count(b => Vector3.Distance(b.Transform.Position, crossing) < 30f) < 4) { nextShot = Time.TimeSinceLevelLoad + 1f; return; }
                    pending = $"chase-{shot / 3}";
                    break;
                case 1:
                    // The longest queue held by a light, from behind it.
                    var lights = EngineObject.FindObjectsOfType<Svetofor>();
                    var held = lights.SelectMany(l => l.pnt1.Concat(l.pnt2)).Where(p => p.stop)
                        .Select(p => (p, n: bots.Count(b => Vector3.Distance(b.Transform.Position, p.pos) < 30f && Vector3.Dot(b.Transform.Position - p.pos, Vector3.Transform(Vector3.UnitZ, p.rot)) < 1f && MathF.Abs(b.SKRrealspeed?.Speed ?? 9f) < 1f && Vector3.Dot(b.Transform.Forward, Vector3.Transform(Vector3.UnitZ, p.rot)) > 0.8f)))
                        .OrderByDescending(x => x.n).FirstOrDefault();
                    if (held.p == null || held.n < 2) { nextShot = Time.TimeSinceLevelLoad + 1f; return; }
                    if (follow != null) follow.Enabled = false;
                    var fwd = Vector3.Transform(Vector3.UnitZ, held.p.rot);
                    var side = new Vector3(fwd.Z, 0f, -fwd.X);
                    cam.Transform.Position = held.p.pos - fwd * 24f - side * 1.2f + Vector3.UnitY * 4f;
                    cam.Transform.LookAt(held.p.pos + fwd * 8f + Vector3.UnitY * 1.5f);
                    pending = $"queue-{shot / 3}";
                    break;
                default:
                    var turning = bots.Where(b => b.povor != 0 && b.povormig && b.target != null && b.target.Name.StartsWith("cross", StringComparison.Ordinal))
                        .OrderBy(b => Vector3.Distance(b.Transform.Position, new Vector3(-50f, 0f, -50f))).FirstOrDefault();
                    if (turning == null) return;
                    if (follow != null) follow.Enabled = false;
                    var t = turning.Transform;
                    cam.Transform.Position = t.Position - t.Forward * 7f + t.Right * (turning.povor == 1 ? -2.5f : 2.5f) + Vector3.UnitY * 2.2f;
                    cam.Transform.LookAt(t.Position + t.Forward * 2f + Vector3.UnitY * 0.8f);
                    pending = $"turning-{shot / 3}";
                    break;
            }
        }

        /// <summary>Called by the camera's grabber once the frame is drawn.</summary>
        public void Drawn()
        {
            if (pending == null) return;
            WindowHost.Capture(Path.Combine(dir, pending + ".png"));
            Console.WriteLine($"traffic-shots: {pending} at {Time.TimeSinceLevelLoad:0} s");
            pending = null;
            shot++;
            nextShot = Time.TimeSinceLevelLoad + (shot % 3 == 0 ? 25f : 0.5f);
            if (shot >= 12) Application.Quit();
        }
    }

    private sealed class Grab : Behaviour
    {
        public Director? director;

        protected override void OnPostRender() => director?.Drawn();
    }
}
