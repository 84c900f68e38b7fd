using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// A built-in car driving and sliding on asphalt with every wheel effect, its suspension parts,
/// sounds and mirrors live (headless): bytes allocated per frame and the frame's cost; then the
/// offline mix of each car's sound as the chase view hears it.
/// </summary>
public static class EffectsBench
{
    public static void Run()
    {
        for (int id = 0; id < BuiltInCars.Count; id++) Drive(id);
        Console.WriteLine("offline mix, listener 6.4 m behind and 2.1 m above the car (dBFS; share of the energy below 200 Hz):");
        for (int id = 0; id < BuiltInCars.Count; id++) Listen(id);
    }

    private sealed class Ear : Behaviour
    {
        public Transform? car;

        protected override void LateUpdate()
        {
            if (car is null) return;
            Transform.Position = car.Position - car.Forward * 6.4f + Vector3.UnitY * 2.1f;
            Transform.LookAt(car.Position);
        }
    }

    private static void Listen(int id)
    {
        using var host = new HeadlessHost();
        BuiltInCars.Forget();
        control.ClearRoster();
        control.ResetInputState();
        Ground();
        var body = BuiltInCars.BodyOf(BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -350f), Quaternion.Identity));
        var ear = new GameObject("ear");
        ear.AddComponent<AudioListener>();
        ear.AddComponent<Ear>().car = body;
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        var mixer = AudioSystem.Instance.Mixer;
        var buf = new float[mixer.OutputRate / 50 * 2];
        float[] Record(int frames)
        {
            var all = new List<float>();
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                mixer.Mix(buf);
                for (int i = 0; i < buf.Length; i += 2) all.Add(buf[i]);
            }
            return all.ToArray();
        }
        var idle = Record(60)[(mixer.OutputRate / 2)..];
        control.V = 1f;
        var pull = Record(250);
        control.V = 0f;
        control.Spac = true;
        control.H = 1f;
        var slide = Record(60);
        static float Db(float x) => 20f * MathF.Log10(MathF.Max(x, 1e-9f));
        static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);
        Console.WriteLine($"  {BuiltInCars.Design(id).Name}: idle RMS {Db(Rms(idle)):0.0}, peak {Db(idle.Max(MathF.Abs)):0.0}; full throttle RMS {Db(Rms(pull)):0.0}, peak {Db(pull.Max(MathF.Abs)):0.0}, below 200 Hz {ShareBelow(pull, 200f, mixer.OutputRate):P0}; handbrake slide peak {Db(slide.Max(MathF.Abs)):0.0}");
        control.ResetInputState();
    }

    private static float ShareBelow(float[] s, float hz, int rate)
    {
        const int n = 4096;
        double low = 0, all = 0;
        for (int start = 0; start + n <= s.Length; start += n)
            for (int k = 1; k < n / 2; k += 1)
            {
                if (k > 400) break; // up to about 4.7 kHz: enough to weigh the low end
                double re = 0, im = 0, w = 2 * Math.PI * k / n;
                for (int i = 0; i < n; i++)
                {
                    double x = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                    re += x * Math.Cos(w * i);
                    im -= x * Math.Sin(w * i);
                }
                double p = re * re + im * im;
                all += p;
                if (k * (double)rate / n < hz) low += p;
            }
        return (float)(low / all);
    }

    private static void Ground()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var size = new Vector3(200f, 1f, 800f);
        ground.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, size).ToMesh("ground");
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "asphalt" };
        ground.AddComponent<BoxCollider>().Size = size;
    }

    private static void Drive(int id)
    {
        using var host = new HeadlessHost();
        BuiltInCars.Forget();
        control.ClearRoster();
        control.ResetInputState();
        Ground();
        new GameObject("ear").AddComponent<AudioListener>();
        var body = BuiltInCars.BodyOf(BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -350f), Quaternion.Identity));
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        Gorodok.Cameras.CamCar.zadcam = 2;
        Gorodok.Menus.menuoptions.mirrors = 1;
        control.V = 1f;
        host.RunFor(3f);
        control.V = 0f;
        control.Spac = true;
        control.H = 1f;
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 100;
        double ms = Measure.MedianMs(frames, () => host.Step(), warmup: 0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (System.Environment.GetEnvironmentVariable("GORODOK_ALLOC") is { Length: > 0 })
        {
            using var probe = new AllocProbe();
            host.Step(3000);
            foreach (var kv in probe.types.OrderByDescending(k => k.Value)) Console.WriteLine($"   {kv.Value} x {kv.Key}");
        }
        var rear = body.Find("wheelRL")!.GetComponent<skid>()!;
        Console.WriteLine($"{BuiltInCars.Design(id).Name}: handbrake slide, {frames} frames: {bytes / (double)frames:0} bytes allocated per frame, median frame {ms * 1000:0} µs (rear wheel skidding: {rear.skidwh})");
        control.ResetInputState();
    }
}
