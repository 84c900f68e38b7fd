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
                    if (follow != null) follow.Enabled = true;
                    pending = $"chase-{shot / 3}";
                    break;
                case 1:
                    if (follow != null) follow.Enabled = false;
                    cam.Transform.Position = new Vector3(-43.5f, 4.5f, -92f);
                    cam.Transform.LookAt(new Vector3(-48.5f, 1f, -58f));
                    pending = $"lights-{shot / 3}";
                    break;
                default:
                    var turning = bots.Where(b => b.povor != 0 && b.povormig && b.target != null && b.target.Name.StartsWith("cross", StringComparison.Ordinal))
                        .OrderBy(b => Vector3.Distance(b.Transform.Position, new Vector3(-50f, 0f, -50f))).FirstOrDefault();
                    if (turning == null) return;
                    if (follow != null) follow.Enabled = false;
                    var t = turning.Transform;
                    cam.Transform.Position = t.Position - t.Forward * 9f + t.Right * (turning.povor == 1 ? -3f : 3f) + Vector3.UnitY * 3.5f;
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
