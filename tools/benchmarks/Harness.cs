/*
 * Puts the engine's main costs under BenchmarkDotNet, one class per area: frame loop, UI, audio,
 * model loading, route search, dents and physics. Run hands the classes to the switcher with a
 * config that measures in this process and records allocations. Each class opens a HeadlessHost in
 * its setup, builds its scene, and disposes the host in its cleanup, so the next class or
 * parameter set can open its own. The physics classes do this for every iteration, the others once
 * around their benchmarks.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gorodok.Content.Driving;
using Gorodok.Mods;
using Gorodok.Navigation;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// Headless benchmarks under the standard harness, with allocations per call. They run in this
/// process (the engine's host is one per process and lives on the calling thread):
/// dotnet run -c Release --project tools/benchmarks -- harness [--filter *Ui*]
/// </summary>
public static class Harness
{
    public static int Run(string[] args)
    {
        // Allocations come from the memory diagnoser. The iteration count lies between 10 and 25,
        // depending on how steady the times are.
        var config = DefaultConfig.Instance
            // A bound on the iterations keeps a run on a busy machine to minutes.
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(4).WithMinIterationCount(10).WithMaxIterationCount(25))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        // A new benchmark class has to be added here, or the switcher will not know it.
        var types = new[] { typeof(FrameLoopHarness), typeof(UiHarness), typeof(AudioHarness), typeof(ColladaHarness), typeof(GpsHarness), typeof(DamageHarness), typeof(PhysicsHarness), typeof(CarsHarness) };
        // Without arguments the switcher would ask on the console which benchmarks to run, so an
        // empty command line becomes a filter that matches them all.
        BenchmarkSwitcher.FromTypes(types).Run(args.Length > 0 ? args : ["--filter", "*"], config);
        return 0;
    }
}

public class FrameLoopHarness
{
    /// <summary>
    /// The empty body leaves the engine's own cost of reaching each behaviour as the thing
    /// measured.
    /// </summary>
    private sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    private sealed class EmptyFixed : Behaviour
    {
        protected override void FixedUpdate() { }
    }

    /// <summary>
    /// Holds an object reference, a plain number and an array, so copying a template has different
    /// kinds of field to deal with.
    /// </summary>
    private sealed class Payload : Behaviour
    {
        public GameObject? other;
        public float speed = 3f;
        public int[] table = [1, 2, 3];
    }

    private HeadlessHost host = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        for (int i = 0; i < 10_000; i++) new GameObject("u" + i).AddComponent<EmptyUpdate>();
        for (int i = 0; i < 1_000; i++) new GameObject("f" + i).AddComponent<EmptyFixed>();
        template = GameObject.CreateTemplate("template");
        var parent = template.Transform;
        // Every tenth object hangs on the root and the others on the one made before, giving 20
        // chains up to 10 deep. With the root that makes 200 objects.
        for (int i = 0; i < 199; i++) parent = new GameObject("n" + i, i % 10 == 0 ? template.Transform : parent).Transform;
        // Passing true includes inactive objects. Five payloads on each of 200 transforms make
        // 1,000 components per copy.
        foreach (var t in template.GetComponentsInChildren<Transform>(true))
            for (int k = 0; k < 5; k++) t.GameObject.AddComponent<Payload>().other = template;
        // Runs ten frames first, so that the first frames of 11,000 new behaviours stay out of the
        // measurement.
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with 10,000 update and 1,000 physics-step behaviours.</summary>
    [Benchmark]
    public void Frame() => host.Step(1);

    /// <summary>A copy of a 200-object template with 5 components each, then its destruction.</summary>
    [Benchmark]
    public void InstantiateAndDestroy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
}

public class UiHarness
{
    private HeadlessHost host = null!;
    private string log = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("b" + i, canvas.Transform);
            var rt = go.AddComponent<RectTransform>();
            // Both anchors sit in the upper left corner, so positions count from there and y runs
            // negative going down.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            // Ten columns and twenty rows. Button 37 is in column 7, row 3, at x = 1360 and y =
            // -210; at 170 by 44 the buttons leave gaps of 10 and 6 between them.
            rt.AnchoredPosition = new Vector2(100 + i % 10 * 180, -60 - i / 10 * 50);
            rt.SizeDelta = new Vector2(170, 44);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = new GameObject("t", go.Transform).AddComponent<Text>();
            label.Content = "Кнопка " + i;
            label.FontSize = 28;
            label.RectTransform.Stretch();
        }
        var sb = new System.Text.StringBuilder();
        // Each line carries its own colour tag, so the layout has to parse markup as well as wrap.
        for (int i = 0; i < 500; i++) sb.Append("-<color=yellow>Загрузка мода машины: Volga ").Append(i).Append("</color>\n");
        log = sb.ToString();
        // HitTest runs no frame itself, so the buttons must have been through one before it is
        // measured.
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame with 200 buttons and labels: layout and pointer routing.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public object? HitTest() => UiSystem.Raycast(new Vector2(900, 700));

    /// <summary>A 500-line coloured log wrapped at 1000 pixels.</summary>
    [Benchmark]
    public object LogLayout() => TextLayout.Build(log, 34, FontStyle.Normal, Color.White, true, 1000, 0, true, TextAnchor.UpperLeft);
}

public class AudioHarness
{
    private HeadlessHost host = null!;
    /// <summary>
    /// 1,024 frames of two interleaved channels. The block is reused, so the benchmark adds no
    /// allocation of its own.
    /// </summary>
    private readonly float[] block = new float[1024 * 2];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        const int rate = 22050;
        var samples = new float[rate];
        // One second of a quiet sine of about 175 Hz.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        var clip = AudioClip.Create("loop", samples, 1, rate);
        for (int v = 0; v < 32; v++)
        {
            var src = new GameObject("s" + v).AddComponent<AudioSource>();
            src.Clip = clip;
            // Looping keeps the 32 voices playing however many calls are made; without it the
            // one-second clip would run out and later calls would mix fewer voices.
            src.Loop = true;
            // Pitches run from 0.7 to 2.25, so the voices step through the clip at different
            // rates.
            src.Pitch = 0.7f + v * 0.05f;
            src.Play();
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>32 looping voices at odd pitches into a 1024-frame stereo block.</summary>
    [Benchmark]
    public void Mix() => AudioSystem.Instance.Mixer.Mix(block);
}

public class ColladaHarness
{
    private HeadlessHost host = null!;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // A fresh temporary directory keeps the generated model out of the assets; Cleanup deletes
        // it with its contents.
        dir = Directory.CreateTempSubdirectory("gorodok-daeharness").FullName.Replace('\\', '/');
        File.WriteAllText(Path.Combine(dir, "big.dae"), DaeBench.Grid(400, 250));
        File.Copy(Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample/model.dae"), Path.Combine(dir, "car.dae"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The loaded car is destroyed within the call, so objects do not pile up between calls; the
    /// time therefore includes the destruction.
    /// </summary>
    [Benchmark]
    public void ExampleCar() => EngineObject.DestroyImmediate(DaeLoader.LoadFile(dir, "car.dae", out _));

    /// <summary>One 200,000-triangle geometry, 27 MB of text.</summary>
    [Benchmark]
    public void Triangles200k() => EngineObject.DestroyImmediate(DaeLoader.LoadFile(dir, "big.dae", out _));

    /// <summary>
    /// Parses the same big file into a plain XML tree and builds no mesh. As the baseline it shows
    /// how much the loader costs relative to parsing alone.
    /// </summary>
    [Benchmark(Baseline = true)]
    public object PlainXmlDocumentOf200k()
    {
        // Without a resolver the parser fetches no external resources, so the time is that of the
        // file itself.
        var doc = new System.Xml.XmlDocument { XmlResolver = null };
        doc.Load(Path.Combine(dir, "big.dae"));
        return doc;
    }
}

public class GpsHarness
{
    private HeadlessHost host = null!;
    private minimap_gps gps = null!;
    private (Vector3 from, Vector3 to)[] pairs = [];
    private int next;

    /// <summary>The route search on a generated road grid of 10,000 checkpoints, over fixed random pairs.</summary>
    [GlobalSetup]
    public void Setup()
    {
        // The graph seed 11 and the pair seed 7, with the same order of draws, give the same graph
        // and the same 400 pairs as the grid run in GpsBench.
        host = new HeadlessHost();
        var cps = GpsBench.Grid(100, 100, 60f, seed: 11);
        var root = new GameObject("grid");
        var camera = new GameObject("MainCamera");
        float side = 100 * 60f;
        gps = MinimapScreen.Build(camera, new MinimapScreen.Map(new Texture2D(4, 4), new Vector3(-60f, 0f, -60f), side, side, [], [], [], root));
        var rng = new System.Random(7);
        pairs = Enumerable.Range(0, 400).Select(_ => (cps[rng.Next(cps.Length)].pos, cps[rng.Next(cps.Length)].pos)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FindWay()
    {
        // Goes through the pairs in turn and starts over after the last, so the mean covers short
        // and long routes.
        var (from, to) = pairs[next++ % pairs.Length];
        gps.baseskript!.pos = from;
        gps.targetrealpos = to;
        gps.FindWay();
    }
}

public class DamageHarness
{
    private HeadlessHost host = null!;
    private Gorodok.Damage.Deformate hub = null!;
    private Gorodok.Damage.DeformElement elem = null!;
    private GameObject panel = null!;

    /// <summary>One dent task on a 20,000-vertex panel, on the processor (one thread).</summary>
    [GlobalSetup]
    public void Setup()
    {
        // The panel has the same mesh, position and rotation as the first panel in DamageBench,
        // and the task the same numbers, so the two results can be set side by side.
        host = new HeadlessHost();
        Gorodok.Damage.Deformate.ResetTasks();
        var car = new GameObject("car");
        hub = car.AddComponent<Gorodok.Damage.Deformate>();
        elem = car.AddComponent<Gorodok.Damage.DeformElement>();
        panel = new GameObject("panel");
        panel.Transform.Position = new Vector3(0f, 1f, 0f);
        panel.Transform.Rotation = Quat.Euler(10f, 30f, 5f);
        panel.AddComponent<MeshFilter>().SharedMesh = DamageBench.Grid(141, 3f);
        host.Step();
        // Mode 0 picks the processor, and the highest possible threshold keeps the work on one
        // thread.
        Gorodok.Menus.menuoptions.deformMode = 0;
        Gorodok.Damage.DentMath.ParallelFrom = int.MaxValue;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The threshold is static and the benchmark classes share one process, so it must not stay
        // at the value Setup chose.
        Gorodok.Damage.DentMath.ParallelFrom = 65536;
        host.Dispose();
    }

    [Benchmark]
    public void DentTask()
    {
        // Each call adds one task and works it off at once, so the list does not grow from call to
        // call. Building the task is part of the measured time.
        Gorodok.Damage.Deformate.listShaderTasksParams.Add(new Gorodok.Damage.Deformate.paramsForShaderCalculate
        {
            m = panel.Transform.LocalToWorldMatrix,
            point = panel.Transform.Position,
            radiusCollisionArea = 0.8f,
            velocity = new Vector3(0f, -0.001f, 0.002f),
            multiply = 0.05f,
            mesh = panel.GetComponent<MeshFilter>()!.Mesh!,
            gameobj = panel,
            deformElement = elem,
        });
        hub.WorkOffTasks();
    }
}

/// <summary>
/// 40 four-wheel cars weaving on a 200,000-triangle ground, one 0.02 s step per call. Each
/// iteration starts from a fresh scene, so no car has driven off the ground.
/// </summary>
[InvocationCount(300)]
public class PhysicsHarness
{
    private HeadlessHost? host;
    private List<WheelCollider[]> cars = [];
    /// <summary>
    /// Counts the steps since the scene was built and serves as the clock for the steering.
    /// </summary>
    private int step;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Runs before each iteration and outside its timing. The 300 calls of an iteration share this
    /// scene, which therefore sees 400 steps, or 8 seconds, in all.
    /// </summary>
    [IterationSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        Physics.MultiThreaded = MultiThreaded;
        PhysicsBench.Ground(317, 400f);
        cars = [];
        // Eight cars to a row, 40 apart in x and 50 in z. Car 13 is in column 5, row 1, and starts
        // at x = 50, z = -100.
        for (int i = 0; i < 40; i++) cars.Add(PhysicsBench.Car(new Vector3(-150f + (i % 8) * 40f, 0.6f, -150f + (i / 8) * 50f)));
        step = 0;
        // The first 100 steps are not timed; they let the cars come down from their starting
        // height and pick up speed.
        for (int i = 0; i < 100; i++) Drive();
    }

    [IterationCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Drive()
    {
        // Swings between -10 and 10, with a full swing about every 314 steps, or 6.3 seconds.
        float steer = 10f * MathF.Sin(step * 0.02f);
        foreach (var w in cars)
        {
            // Wheels 0 and 1 steer, 2 and 3 drive. PhysicsBench.Car must return them in that
            // order.
            w[0].SteerAngle = steer; w[1].SteerAngle = steer;
            w[2].MotorTorque = 150f; w[3].MotorTorque = 150f;
        }
        host!.Step(1);
        step++;
    }
}

/// <summary>The physics step with one and with twenty of a built-in car driving, fresh each iteration.</summary>
[InvocationCount(300)]
public class CarsHarness
{
    private HeadlessHost? host;

    /// <summary>
    /// Three cars and two counts make six parameter sets, each measured separately.
    /// </summary>
    [Params(0, 1, 2)]
    public int Car { get; set; }

    [Params(1, 20)]
    public int Count { get; set; }

    [IterationSetup]
    public void Setup()
    {
        (host, var cars) = CarBench.Ground(Car, Count);
        // Sets both the static control.V and the value on each car before the 50 untimed steps, so
        // the cars are under way when the timing starts.
        control.V = 1f;
        foreach (var e in cars) e.Ver = 1f;
        host.Step(50);
    }

    [IterationCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// Calls within an iteration carry on in the same scene, so the 300 timed steps follow directly
    /// on those run in Setup.
    /// </summary>
    [Benchmark]
    public void Step() => host!.Step();
}
