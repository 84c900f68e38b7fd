using System.Diagnostics;
using Gorodok.Damage;
using Gorodok.Menus;
using Gorodok.Platform.Compute;

namespace Gorodok.Benchmarks;

/// <summary>
/// Dent tasks on a 20,000-vertex mesh: one task and four a frame on the processor (one thread
/// and split over threads), and one task on the compute device with its upload, kernel and
/// read-back shares.
/// </summary>
public static class DamageBench
{
    private const int Cells = 141; // 142 x 142 = 20,164 vertices

    public static void Run()
    {
        using var host = new HeadlessHost();
        Deformate.ResetTasks();
        var car = new GameObject("car");
        var hub = car.AddComponent<Deformate>();
        var elem = car.AddComponent<DeformElement>();
        var panels = new GameObject[4];
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i] = new GameObject("panel" + i);
            panels[i].Transform.Position = new Vector3(i * 5f, 1f, 0f);
            panels[i].Transform.Rotation = Quat.Euler(10f, 30f, 5f);
            panels[i].AddComponent<MeshFilter>().SharedMesh = Grid(Cells, 3f);
        }
        host.Step();
        int n = panels[0].GetComponent<MeshFilter>()!.SharedMesh!.VertexCount;
        Console.WriteLine($"mesh: {n} vertices, dent radius 0.8 on a 3 m panel ({Inside(panels[0]):P0} of the vertices inside)");

        void Queue(GameObject p) => Deformate.listShaderTasksParams.Add(new Deformate.paramsForShaderCalculate
        {
            m = p.Transform.LocalToWorldMatrix,
            point = p.Transform.Position,
            radiusCollisionArea = 0.8f,
            velocity = new Vector3(0f, -0.001f, 0.002f),
            multiply = 0.05f,
            mesh = p.GetComponent<MeshFilter>()!.Mesh!,
            gameobj = p,
            deformElement = elem,
        });

        menuoptions.deformMode = 0;
        foreach (var (label, from) in new[] { ("one thread", int.MaxValue), ("split over threads", 0) })
        {
            DentMath.ParallelFrom = from;
            double one = Measure.MedianMs(200, () => { Queue(panels[0]); hub.WorkOffTasks(); }, warmup: 20);
            double four = Measure.MedianMs(200, () => { foreach (var p in panels) Queue(p); hub.WorkOffTasks(); }, warmup: 20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { Queue(panels[0]); hub.WorkOffTasks(); }
            long perTask = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            Console.WriteLine($"processor, {label}: one task {one * 1000:0} µs, four a frame {four:0.000} ms (goal 2 ms), {perTask} bytes allocated per task on the main thread");
        }
        DentMath.ParallelFrom = 65536;

        if (!ComputeDevice.IsSupported)
        {
            Console.WriteLine("compute device: none (install an OpenCL runtime, e.g. the pocl ICD, to measure it)");
            return;
        }
        var shader = new ComputeShader("deform", PackagedAssets.ReadText(Deformate.KernelAsset));
        long b0 = Stopwatch.GetTimestamp();
        int kernels = shader.KernelCount;
        Console.WriteLine($"compute program built in {Stopwatch.GetElapsedTime(b0).TotalMilliseconds:0} ms ({kernels} kernel; the runtime may have cached it from an earlier run)");
        hub.computeShader = shader;
        menuoptions.deformMode = 1;
        double gpu = Measure.MedianMs(100, () => { Queue(panels[0]); hub.WorkOffTasks(); }, warmup: 10);
        menuoptions.deformMode = 0;

        // The same steps taken apart, to see where the time goes.
        var verts = panels[0].GetComponent<MeshFilter>()!.Mesh!.Vertices;
        var m = panels[0].Transform.LocalToWorldMatrix;
        double up = 0, run = 0, down = 0;
        const int rounds = 100;
        var ups = new double[rounds]; var runs = new double[rounds]; var downs = new double[rounds];
        for (int i = 0; i < rounds + 10; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using var buf = new ComputeBuffer(verts.Length, 12);
            buf.SetData<Vector3>(verts);
            long t1 = Stopwatch.GetTimestamp();
            shader.SetBuffer(0, "verticesBuffer", buf);
            shader.SetMatrix("mat", Matrix4x4.Transpose(m));
            shader.SetFloats("contactPoint", 0f, 1f, 0f);
            shader.SetFloat("radiusCollisionArea", 0.8f);
            shader.SetFloat("multiply", 0.05f);
            shader.SetFloats("velocity", 0f, -0.001f, 0.002f);
            shader.Dispatch(0, verts.Length / Deformate.ThreadsPerGroup + 1, 1, 1);
            long t2 = Stopwatch.GetTimestamp();
            buf.GetData<Vector3>(verts);
            buf.Release();
            long t3 = Stopwatch.GetTimestamp();
            if (i < 10) continue;
            ups[i - 10] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            runs[i - 10] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            downs[i - 10] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }
        up = Median(ups); run = Median(runs); down = Median(downs);
        double total = up + run + down;
        Console.WriteLine($"compute device ({ComputeDevice.DeviceName}): one task {gpu * 1000:0} µs; apart: buffer and upload {up * 1000:0} µs, kernel {run * 1000:0} µs, read-back and release {down * 1000:0} µs (upload and read-back {(up + down) / total:P0})");
    }

    private static double Median(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }

    private static float Inside(GameObject p)
    {
        var v = p.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        var c = p.Transform.Position;
        return v.Count(x => Vector3.Distance(p.Transform.TransformPoint(x), c) < 0.8f) / (float)v.Length;
    }

    internal static Mesh Grid(int cells, float size)
    {
        var v = new Vector3[(cells + 1) * (cells + 1)];
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
                v[y * (cells + 1) + x] = new Vector3((x / (float)cells - 0.5f) * size, (y / (float)cells - 0.5f) * size, 0f);
        var m = new Mesh("grid") { IndexFormat = IndexFormat.UInt32, Vertices = v };
        var t = new List<int>();
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                t.AddRange([a, c, b, b, c, d]);
            }
        m.Triangles = t.ToArray();
        m.RecalculateNormals();
        return m;
    }
}
