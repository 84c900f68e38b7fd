using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// Drive figures of the built-in cars on flat asphalt (0–100 km/h, top speed, 100–0 km/h, a
/// hard bend at 80 km/h, a handbrake turn) and the physics cost of one and of twenty of each.
/// </summary>
public static class CarBench
{
    private const float Step = 0.02f;

    private static float Kmh(engine e) => e.SKRrealspeed?.Kmh ?? 0f;

    internal static (HeadlessHost host, List<engine> cars) Ground(int id, int count = 1)
    {
        var host = new HeadlessHost(Step);
        BuiltInCars.Forget();
        control.ClearRoster();
        control.ResetInputState();
        menuoptions.gear = 0;
        menuoptions.rulen = 0;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 6000f);
        var cars = new List<engine>();
        for (int i = 0; i < count; i++)
        {
            var car = BuiltInCars.Spawn(id, new Vector3(12f * (i % 25) - 12f * Math.Min(count - 1, 24) * 0.5f, 0.05f, -2900f + 20f * (i / 25)), Quaternion.Identity);
            var body = BuiltInCars.BodyOf(car);
            control.carsList.Add(body);
            cars.Add(body.GetComponent<engine>()!);
        }
        control.currentCarNumber = 0;
        host.RunFor(1f);
        return (host, cars);
    }

    public static void Run()
    {
        for (int id = 0; id < BuiltInCars.Count; id++)
        {
            var d = BuiltInCars.Design(id);
            Console.WriteLine($"{id} {d.Name}: {d.Mass:0} kg, torque factor {d.Torque}, {(d.FrontDrive > 0 ? "front" : "rear")} drive");
            Acceleration(id);
            Braking(id);
            Bend(id);
            Handbrake(id);
        }
        Cost();
    }

    private static void Acceleration(int id)
    {
        var (host, cars) = Ground(id);
        using var _ = host;
        var e = cars[0];
        control.V = 1f;
        float t = 0f, t100 = float.NaN, top = 0f, topAt = 0f, t60 = float.NaN;
        var gears = new List<string>();
        int lastGear = e.gear;
        while (t < 120f)
        {
            host.Step();
            t += Step;
            float v = Kmh(e);
            if (float.IsNaN(t60) && v >= 60f) t60 = t;
            if (float.IsNaN(t100) && v >= 100f) t100 = t;
            if (e.gear != lastGear) { gears.Add($"{UIPriborka.GearLabel(e.gear)}@{MathF.Max(v, 0f):0}"); lastGear = e.gear; }
            if (v > top + 0.2f) { top = v; topAt = t; }
            if (t - topAt > 8f) break;
        }
        Console.WriteLine($"  0-60 km/h {t60:0.0} s, 0-100 km/h {t100:0.0} s, top speed {top:0} km/h (reached by {topAt:0} s), shifts {string.Join(" ", gears)}");
        Console.WriteLine($"  after {t:0} s at full throttle: heading {Mathf.DeltaAngle(0f, e.Transform.EulerAngles.Y):0.0} deg, roll {Mathf.DeltaAngle(0f, e.Transform.EulerAngles.Z):0.00} deg, position {e.Transform.Position}");
    }

    private static void Braking(int id)
    {
        var (host, cars) = Ground(id);
        using var _ = host;
        var e = cars[0];
        control.V = 1f;
        float t = 0f;
        while (Kmh(e) < 100f && t < 60f) { host.Step(); t += Step; }
        float from = Kmh(e);
        var start = e.Transform.Position;
        float heading0 = e.Transform.EulerAngles.Y;
        control.V = -1f;
        t = 0f;
        while (Kmh(e) > 0.5f && t < 30f) { host.Step(); t += Step; }
        control.V = 0f;
        var moved = e.Transform.Position - start;
        float yaw = Mathf.DeltaAngle(heading0, e.Transform.EulerAngles.Y);
        Console.WriteLine($"  {from:0}-0 km/h {new Vector2(moved.X, moved.Z).Length():0.0} m in {t:0.0} s, sideways {moved.X:0.00} m, heading change {yaw:0.0} deg");
    }

    /// <summary>Full throttle and full right from 80 km/h for 5 s: the speed it keeps and how far it leans.</summary>
    private static void Bend(int id)
    {
        var (host, cars) = Ground(id);
        using var _ = host;
        var e = cars[0];
        control.V = 1f;
        float t = 0f;
        while (Kmh(e) < 80f && t < 60f) { host.Step(); t += Step; }
        control.H = 1f;
        float low = float.MaxValue, roll = 0f, turned = 0f;
        for (int i = 0; i < 250; i++)
        {
            float before = e.Transform.EulerAngles.Y;
            host.Step();
            turned += Mathf.DeltaAngle(before, e.Transform.EulerAngles.Y);
            low = MathF.Min(low, Kmh(e));
            roll = MathF.Max(roll, MathF.Abs(Mathf.DeltaAngle(0f, e.Transform.EulerAngles.Z)));
        }
        control.H = 0f;
        control.V = 0f;
        Console.WriteLine($"  hard right at 80 km/h on full throttle for 5 s: ends at {Kmh(e):0} km/h (lowest {low:0}), turned {turned:0} deg, leant up to {roll:0.0} deg");
    }

    private static void Handbrake(int id)
    {
        var (host, cars) = Ground(id);
        using var _ = host;
        var e = cars[0];
        control.V = 1f;
        float t = 0f;
        while (Kmh(e) < 60f && t < 60f) { host.Step(); t += Step; }
        control.V = 0f;
        control.Spac = true;
        control.H = 0.5f;
        float maxSlip = 0f;
        var rb = e.SKRrigidbody!;
        for (int i = 0; i < 75; i++)
        {
            host.Step();
            var v = rb.Velocity with { Y = 0f };
            if (v.Length() < 2f) break;
            var f = e.Transform.Forward with { Y = 0f };
            float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f)) * Quat.Rad2Deg;
            maxSlip = MathF.Max(maxSlip, slip);
        }
        control.Spac = false;
        control.H = 0f;
        Console.WriteLine($"  handbrake at 60 km/h with half steering: slip angle up to {maxSlip:0} deg, upright {Vector3.Dot(e.Transform.Up, Vector3.UnitY) > 0.9f}");
    }

    private static void Cost()
    {
        for (int id = 0; id < BuiltInCars.Count; id++)
        {
            foreach (int n in new[] { 1, 20 })
            {
                var (host, cars) = Ground(id, n);
                using var _ = host;
                // Only the car under control reads the input; the others drive on the pedal they hold.
                control.V = 1f;
                foreach (var e in cars) e.Ver = 1f;
                host.Step(50);
                double withCars = Measure.MedianMs(300, () => host.Step());
                Console.WriteLine($"physics step with {n} {BuiltInCars.Design(id).Name}(s) driving: median {withCars:0.000} ms per 0.02 s step, {withCars / n:0.000} ms per car");
            }
        }
    }
}
