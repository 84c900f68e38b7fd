namespace Gorodok.Benchmarks;

/// <summary>40 four-wheel cars driving on a static ground mesh of about 200,000 triangles.</summary>
public static class PhysicsBench
{
    public static void Run()
    {
        foreach (bool multi in new[] { false, true })
        {
            using var host = new HeadlessHost(0.02f);
            Physics.MultiThreaded = multi;
            int triangles = Ground(317, 400f);
            var cars = new List<WheelCollider[]>();
            for (int i = 0; i < 40; i++)
                cars.Add(Car(new Vector3(-150f + (i % 8) * 40f, 0.6f, -150f + (i / 8) * 50f)));
            int step = 0;
            void Drive()
            {
                // Each car drives and weaves, so none of them falls asleep.
                float steer = 10f * MathF.Sin(step * 0.02f);
                foreach (var w in cars)
                {
                    w[0].SteerAngle = steer; w[1].SteerAngle = steer;
                    w[2].MotorTorque = 150f; w[3].MotorTorque = 150f;
                }
                host.Step(1);
                step++;
            }
            for (int i = 0; i < 100; i++) Drive();
            var phases = new List<double>[PhysicsStepTimes.PhaseCount];
            for (int p = 0; p < phases.Length; p++) phases[p] = new List<double>();
            double ms = Measure.MedianMs(300, () =>
            {
                Drive();
                for (int p = 0; p < phases.Length; p++) phases[p].Add(Physics.StepTimes[(PhysicsPhase)p]);
            }, warmup: 10);
            int awake = cars.Count(w => !w[0].AttachedRigidbody!.IsSleeping());
            Console.WriteLine($"physics step, {cars.Count} cars ({awake} awake, 160 wheels), {triangles} ground triangles, {(multi ? "multi" : "single")}-threaded: median {ms:F3} ms per 0.02 s step");
            Console.WriteLine("  median per phase: " + string.Join(", ",
                Enumerable.Range(0, phases.Length).Select(p => $"{PhysicsStepTimes.NameOf((PhysicsPhase)p)} {Median(phases[p]):F3} ms")));
            if (multi) continue;
            // The same cars parked: they fall asleep and cost next to nothing.
            foreach (var w in cars)
                foreach (var wc in w) { wc.MotorTorque = 0f; wc.SteerAngle = 0f; wc.BrakeTorque = 2000f; }
            host.Step(300);
            double parked = Measure.MedianMs(100, () => host.Step(1), warmup: 5);
            awake = cars.Count(w => !w[0].AttachedRigidbody!.IsSleeping());
            Console.WriteLine($"physics step, {cars.Count} parked cars ({awake} awake): median {parked:F3} ms");
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    internal static int Ground(int cells, float size)
    {
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // Gentle waves so the wheels work their springs.
                float h = 0.15f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f);
                verts[z * (cells + 1) + x] = new Vector3(-size / 2 + x * step, h, -size / 2 + z * step);
            }
        var idx = new int[cells * cells * 6];
        int w = 0;
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx[w++] = a; idx[w++] = c; idx[w++] = b;
                idx[w++] = b; idx[w++] = c; idx[w++] = d;
            }
        var mesh = new Mesh("ground") { IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = verts;
        mesh.SetTriangles(idx, 0);
        var go = new GameObject("ground");
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        return idx.Length / 3;
    }

    internal static WheelCollider[] Car(Vector3 at)
    {
        var root = new GameObject("car");
        root.Transform.Position = at;
        var shell = new GameObject("body", root.Transform);
        var box = shell.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.45f, 0);
        box.Size = new Vector3(1.7f, 0.6f, 3.6f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        var wheels = new WheelCollider[4];
        int i = 0;
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new GameObject("wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.2f;
            wc.ConfigureVehicleSubsteps(5f, 30, 30);
            wheels[i++] = wc;
        }
        return wheels;
    }
}
