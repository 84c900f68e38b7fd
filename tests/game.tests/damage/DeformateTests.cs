using Gorodok.Damage;
using Gorodok.Menus;
using Gorodok.Platform.Compute;

namespace Gorodok.Tests.Damage;

/// <summary>Impacts becoming dent tasks, the shared task list and the three ways a task is run.</summary>
public sealed class DeformateTests : IDisposable
{
    private readonly DamageFixture f = new();

    public void Dispose()
    {
        menuoptions.deformMode = 0;
        ComputeDevice.Disabled = false;
        f.Dispose();
    }

    [Theory]
    // strength, makes a task, dent length, dent radius (radiusDeformate 0.1)
    [InlineData(5f, false, 0f, 0f)]          // exactly the threshold: nothing
    [InlineData(5.01f, true, 5.01f, 0.6308f)]
    [InlineData(18f, true, 18f, 0.8f)]       // under 20: kept; the radius is capped
    [InlineData(25f, true, 15f, 0.8f)]       // over 20: cut to 15 along the same line
    [InlineData(1e6f, true, 15f, 0.8f)]
    public void ImpactStrengthGivesTheDent(float strength, bool dents, float length, float radius)
    {
        var e = f.BodyElement;
        e.radiusDeformate = 0.1f;
        var hit = f.HeadOn(strength, Vector3.Zero, 1f);
        bool made = e.Dent(hit.Impulse, hit.RelativeVelocity, hit.Normal, 1f, out var v, out float r);
        Assert.Equal(dents, made);
        Assert.Equal(strength, e.lastdeformateforce, 3);
        Assert.Equal(length, v.Length(), 3);
        Assert.Equal(radius, r, 3);
        if (dents) Assert.Equal(-1f, Vector3.Normalize(v).Z, 5);
    }

    [Fact]
    public void AGlancingHitDentsLessAndOnlyAlongTheNormal()
    {
        var e = f.BodyElement;
        // Impulse straight along the normal, the other car passing at 60 degrees to it: k = 0.5.
        var impulse = new Vector3(0f, 0f, -8f);
        var rel = new Vector3(MathF.Sin(MathF.PI / 3f), 0f, -MathF.Cos(MathF.PI / 3f));
        Assert.True(e.Dent(impulse, rel, new Vector3(0f, 0f, -2f), 1f, out var v, out _));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -4f), v) < 1e-5f, $"{v}");
        // A normal of no length gives no direction to dent in.
        Assert.True(e.Dent(impulse, rel, Vector3.Zero, 1f, out v, out _));
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void AHitOnTheBodyQueuesATaskPerMeshOfEveryElementAndThudsOnlyAboveTheThreshold()
    {
        f.Panel(f.Body.Transform, "front", new Vector3(0f, 0f, 2f));
        f.Panel(f.Body.Transform, "roof", new Vector3(0f, 1f, 0f));
        var door = new GameObject("door", f.Root.Transform);
        var de = door.AddComponent<DeformElement>();
        de.type = DeformElement.elementType.Door;
        f.Panel(door.Transform, "doorPanel", new Vector3(1f, 0f, 0f));
        f.Host.Step();

        f.BodyElement.Hit(f.HeadOn(5f, new Vector3(0f, 0f, 2f)));
        Assert.Empty(Deformate.listShaderTasksParams);
        Assert.Equal(0, f.Playing(f.Hub.soundCrash!));

        f.BodyElement.Hit(f.HeadOn(12f, new Vector3(0f, 0f, 2f)));
        var tasks = Deformate.listShaderTasksParams;
        Assert.Equal(["front", "roof", "doorPanel"], tasks.Select(t => t.gameobj.Name));
        Assert.Equal([f.BodyElement, f.BodyElement, de], tasks.Select(t => t.deformElement));
        Assert.Equal(1, f.Playing(f.Hub.soundCrash!));

        // A part's own hit dents only itself; one that has come off makes no tasks.
        Deformate.listShaderTasksParams.Clear();
        de.Hit(f.HeadOn(12f, new Vector3(1f, 0f, 0f), 1f));
        Assert.Equal(["doorPanel"], tasks.Select(t => t.gameobj.Name));
        de.enableCollisionElement = false;
        de.Hit(f.HeadOn(12f, new Vector3(1f, 0f, 0f), 1f));
        Assert.Single(tasks);
        // A switched-off element ignores its own hits altogether.
        f.BodyElement.enable = false;
        f.BodyElement.Hit(f.HeadOn(12f, new Vector3(0f, 0f, 2f)));
        Assert.Single(tasks);
    }

    [Fact]
    public void TasksAreWorkedOffFourAFrameForAllCarsAndDeadOnesDoNotCount()
    {
        var second = new GameObject("car2").AddComponent<Deformate>();
        var panels = Enumerable.Range(0, 11).Select(i => f.Panel(f.Body.Transform, "p" + i, new Vector3(0f, i, 0f))).ToList();
        f.Host.Step();
        var gone = panels[10];
        Queue(gone);
        EngineObject.DestroyImmediate(gone);
        foreach (var p in panels.Take(10)) Queue(p);
        Assert.Equal(11, Deformate.listShaderTasksParams.Count);

        var left = new List<int>();
        for (int i = 0; i < 3; i++) { f.Host.Step(); left.Add(Deformate.listShaderTasksParams.Count); }
        // The dead task went uncounted: 4, 4 and then the last 2, though two hubs run each frame.
        Assert.Equal([6, 2, 0], left);
        Assert.All(panels.Take(10), p => Assert.NotEqual(DamageFixture.Grid(8, 1f).Vertices, DamageFixture.MeshOf(p).Vertices));
        Assert.NotNull(second);
    }

    private void Queue(GameObject panel) =>
        Deformate.listShaderTasksParams.Add(new Deformate.paramsForShaderCalculate
        {
            m = panel.Transform.LocalToWorldMatrix,
            point = panel.Transform.Position,
            radiusCollisionArea = 0.5f,
            velocity = new Vector3(0f, 0f, 1f),
            multiply = 0.1f,
            mesh = panel.GetComponent<MeshFilter>()!.Mesh!,
            gameobj = panel,
            deformElement = f.BodyElement,
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADentMovesOnlyVerticesNearTheContactAndChargesHealthOnlyForMeshColliders(bool withCollider)
    {
        // A turned, stretched panel: the dent is measured in world space, applied in the mesh's own.
        var panel = f.Panel(f.Body.Transform, "panel", new Vector3(0f, 0f, 2f), cells: 4, size: 2f);
        panel.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        panel.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        MeshCollider? mc = withCollider ? panel.AddComponent<MeshCollider>() : null;
        if (mc is not null) mc.Enabled = false;
        f.Host.Step();
        var mesh = panel.GetComponent<MeshFilter>()!.Mesh!;
        var before = mesh.Vertices;
        var boundsBefore = mesh.Bounds;
        var world = before.Select(v => panel.Transform.TransformPoint(v)).ToArray();
        var centre = panel.Transform.Position;
        Queue(panel);
        ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Deformate.listShaderTasksParams)[0];
        t.radiusCollisionArea = 1.5f;
        t.velocity = new Vector3(-4f, 0f, 0f);
        t.multiply = 0.05f;
        f.Host.Step();

        Assert.Equal(withCollider ? 1 : 3, Deformate.LastPath);
        var after = mesh.Vertices.Select(v => panel.Transform.TransformPoint(v)).ToArray();
        float largest = 0f;
        for (int i = 0; i < world.Length; i++)
        {
            float d = Vector3.Distance(world[i], centre);
            var expected = d < 1.5f ? world[i] + new Vector3(-4f, 0f, 0f) * ((1.5f - d) * 0.05f) : world[i];
            if (d < 1.5f) largest = MathF.Max(largest, 4f * (1.5f - d) * 0.05f);
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-4f, $"vertex {i}: {after[i]} for {expected}");
            if (d >= 1.5f) Assert.Equal(before[i], mesh.Vertices[i]);
        }
        Assert.True(largest > 0.25f);
        if (withCollider)
        {
            Assert.Equal(100f - 100f * largest, f.BodyElement.HealthPoints, 3);
            Assert.Same(mesh, mc!.SharedMesh);
            Assert.Equal(boundsBefore, mesh.Bounds);
        }
        else
        {
            Assert.Equal(100f, f.BodyElement.HealthPoints);
            Assert.NotEqual(boundsBefore, mesh.Bounds);
        }
    }

    [Fact]
    public void WithoutAComputeDeviceTheComputeSettingRunsOnTheProcessor()
    {
        ComputeDevice.Disabled = true;
        menuoptions.deformMode = 1;
        f.Hub.computeShader = new ComputeShader("deform", PackagedAssets.ReadText(Deformate.KernelAsset));
        var panel = f.Panel(f.Body.Transform, "panel", Vector3.Zero);
        f.Host.Step();
        Queue(panel);
        f.Host.Step();
        Assert.Equal(3, Deformate.LastPath);
        Assert.Contains(DamageFixture.MeshOf(panel).Vertices, v => v.Z > 0.01f);
    }

    private static void SkipWithoutDevice()
    {
        // CI installs a processor OpenCL runtime, so there this must run.
        Assert.True(ComputeDevice.IsSupported || System.Environment.GetEnvironmentVariable("CI") is null, "CI has no OpenCL device");
        Skip.IfNot(ComputeDevice.IsSupported, "needs an OpenCL device (a processor runtime such as pocl will do)");
    }

    [SkippableFact]
    public void AFlatScaledMeshKeepsItsVerticesOnTheDeviceAsOnTheProcessor()
    {
        SkipWithoutDevice();
        f.Hub.computeShader = new ComputeShader("deform", PackagedAssets.ReadText(Deformate.KernelAsset));
        var flat = f.Panel(f.Body.Transform, "flat", Vector3.Zero);
        // Scaled to nothing along one axis: the matrix has no inverse.
        flat.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        f.Host.Step();
        var before = DamageFixture.MeshOf(flat).Vertices;
        menuoptions.deformMode = 1;
        Queue(flat);
        f.Host.Step();
        Assert.Equal(2, Deformate.LastPath);
        var after = DamageFixture.MeshOf(flat).Vertices;
        Assert.All(after, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"vertex {v}"));
        Assert.Equal(before, after);
    }

    [SkippableFact]
    public void TheComputeKernelDentsLikeTheProcessor()
    {
        SkipWithoutDevice();
        var shader = new ComputeShader("deform", PackagedAssets.ReadText(Deformate.KernelAsset));
        f.Hub.computeShader = shader;
        // 151 x 151 vertices: the last group of 256 is part-filled.
        var a = f.Panel(f.Body.Transform, "a", new Vector3(0.3f, 0.2f, 1f), cells: 150, size: 3f);
        var b = f.Panel(f.Body.Transform, "b", new Vector3(0.3f, 0.2f, 1f), cells: 150, size: 3f);
        foreach (var p in new[] { a, b })
        {
            p.Transform.LocalRotation = Quat.Euler(20f, 35f, 10f);
            p.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        }
        f.Body.Transform.Position = new Vector3(4f, 1f, -3f);
        f.Host.Step();
        var runs = new List<int>();
        foreach (var (p, mode) in new[] { (a, 0), (b, 1) })
        {
            menuoptions.deformMode = mode;
            Queue(p);
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Deformate.listShaderTasksParams)[0];
            t.point = p.Transform.TransformPoint(new Vector3(0.4f, -0.3f, 0f));
            t.radiusCollisionArea = 0.8f;
            t.velocity = new Vector3(1f, -6f, 9f);
            t.multiply = 0.05f;
            f.Host.Step();
            runs.Add(Deformate.LastPath);
        }
        Assert.Equal([3, 2], runs);
        var cpu = DamageFixture.MeshOf(a).Vertices;
        var gpu = DamageFixture.MeshOf(b).Vertices;
        var orig = DamageFixture.Grid(150, 3f).Vertices;
        int moved = 0;
        for (int i = 0; i < cpu.Length; i++)
        {
            Assert.True(Vector3.Distance(cpu[i], gpu[i]) < 1e-4f, $"vertex {i}: {gpu[i]} on the device, {cpu[i]} on the processor");
            if (cpu[i] != orig[i]) moved++;
        }
        Assert.True(moved > 1000, $"{moved} vertices moved");
        Assert.Equal(DamageFixture.MeshOf(a).Bounds.Center.X, DamageFixture.MeshOf(b).Bounds.Center.X, 4);
    }
}
