using Gorodok.Cameras;
using Gorodok.Menus;

namespace Gorodok.Tests.Cameras;

public sealed class MirrorAndReflectionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MirrorAndReflectionTests() => RenderCubemapReflection.Forget();

    public void Dispose()
    {
        RenderCubemapReflection.Forget();
        menuoptions.reflect = 2;
        host.Dispose();
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 3, 6 })]
    public void AMirrorRendersEveryCountPlusOneFramesWithoutShadows(int count, int[] renderedFrames)
    {
        var go = new GameObject("camL");
        var cam = go.AddComponent<Camera>();
        var mirror = go.AddComponent<zarkala>();
        mirror.count = count;
        QualitySettings.Shadows = ShadowQuality.All;
        QualitySettings.LodBias = 2f;
        var seen = new List<int>();
        var probe = go.AddComponent<ShadowProbe>();
        for (int f = 1; f <= 6; f++)
        {
            int before = cam.RenderCount;
            host.Step();
            if (cam.RenderCount > before) seen.Add(f);
        }
        Assert.Equal(renderedFrames, seen);
        Assert.False(cam.Enabled);
        // While it drew, shadows were off and the bias 0.5; afterwards both are back.
        Assert.All(probe.during, s => Assert.Equal((ShadowQuality.Disable, 0.5f), s));
        Assert.Equal(ShadowQuality.All, QualitySettings.Shadows);
        Assert.Equal(2f, QualitySettings.LodBias);

        // Hidden (the inside view left), it draws no more.
        go.SetActive(false);
        int n = cam.RenderCount;
        host.Step(6);
        Assert.Equal(n, cam.RenderCount);
    }

    /// <summary>Records the quality settings while the camera beside it draws (after the mirror's own callback).</summary>
    private sealed class ShadowProbe : Behaviour
    {
        public readonly List<(ShadowQuality, float)> during = new();

        protected override void OnPreRender() => during.Add((QualitySettings.Shadows, QualitySettings.LodBias));
    }

    private static (RenderCubemapReflection Probe, Material Paint) Car(string name, Vector3 at)
    {
        var body = new GameObject(name);
        body.Transform.Position = at;
        var paint = new Material(Shader.Find("Reflective/Specular")) { Name = "body1" };
        var panel = new GameObject("door", body.Transform);
        panel.AddComponent<MeshFilter>().SharedMesh = Primitives.Box();
        panel.AddComponent<MeshRenderer>().SharedMaterial = paint;
        var probeObject = new GameObject("otrazh", body.Transform);
        var probe = probeObject.AddComponent<RenderCubemapReflection>();
        probe.reflectingObject = body;
        return (probe, paint);
    }

    [Fact]
    public void AQualityChangeRebuildsTheSharedCubemapOnTheNextFrameWithTheNewSize()
    {
        menuoptions.reflect = 1;
        var (a, paintA) = Car("car a", Vector3.Zero);
        var (b, paintB) = Car("car b", new Vector3(20f, 0f, 0f));
        // Rendered before the first frame, dropped when the setting is first applied, and made
        // again with its values one frame later.
        host.Step(2);
        var cube = RenderCubemapReflection.rtex!;
        Assert.NotNull(cube);
        Assert.True(cube.IsCubemap);
        // One cubemap for both cars, on both paints.
        Assert.Same(cube, paintA.GetTexture("_Cube"));
        Assert.Same(cube, paintB.GetTexture("_Cube"));
        Assert.Equal(128, cube.Width);
        Assert.Equal(100f, a.cam!.FarClipPlane);

        // At quality 1 it is then not rendered again.
        int renders = RenderCubemapReflection.rtex!.RenderCount;
        host.Step(30);
        Assert.Equal(renders, RenderCubemapReflection.rtex!.RenderCount);

        menuoptions.reflect = 4;
        host.Step();
        var big = RenderCubemapReflection.rtex!;
        Assert.NotSame(cube, big);
        Assert.Equal(512, big.Width);
        Assert.Equal(150f, b.cam!.FarClipPlane);
        Assert.Same(big, paintA.GetTexture("_Cube"));
        // At 4 each probe draws one face a frame: all six within six frames.
        int faces = 0;
        for (int f = 0; f < 6; f++)
        {
            host.Step();
            Assert.Equal(1, System.Numerics.BitOperations.PopCount((uint)a.faceMask));
            faces |= a.faceMask;
        }
        Assert.Equal(63, faces);
    }

    [Fact]
    public void ADisabledProbeDropsItsCameraAtOnce()
    {
        var (probe, _) = Car("car", Vector3.Zero);
        host.Step(2);
        var camObject = probe.go!;
        probe.GameObject.SetActive(false);
        Assert.Null(probe.cam);
        Assert.True(camObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ABuiltInCarLeavesItselfOutOfItsOwnReflection(int id)
    {
        Gorodok.Content.Cars.BuiltInCars.Forget();
        var car = Gorodok.Content.Cars.BuiltInCars.Spawn(id, Vector3.Zero, Quaternion.Identity);
        var probe = car.GetComponentInChildren<RenderCubemapReflection>(true)!;
        var seen = car.GetComponentsInChildren<MeshRenderer>(true).Where(r => (probe.layerMask & (1 << r.GameObject.Layer)) != 0);
        Assert.Empty(seen.Select(r => r.Name));
        // The street still is in it.
        Assert.NotEqual(0, probe.layerMask & (1 << LayerMask.NameToLayer("Default")));
    }
}
