using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>Tyre marks, dust, smoke, wheel sounds, the exhaust and the health display.</summary>
public sealed class TyreEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TyreEffectTests()
    {
        BuiltInCars.Forget();
    }

    public void Dispose()
    {
        control.ResetInputState();
        control.ClearRoster();
        host.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0.49f, 0.49f, false)]
    [InlineData(1f, 0f, true)]
    public void AWheelSkidsFromEitherSlipsThresholdOn(float forward, float sideways, bool skids) =>
        Assert.Equal(skids, new skid().IsSkidding(forward, sideways));

    /// <summary>A bare skid whose mark strip is built, standing at the origin facing +z.</summary>
    private skid Strip()
    {
        var sk = new GameObject("wheel").AddComponent<skid>();
        host.Step();
        Assert.NotNull(sk.markMesh);
        return sk;
    }

    private static void Lay(skid sk, float z)
    {
        sk.hit.Point = new Vector3(0f, 0f, z);
        sk.SkidMesh();
    }

    [Fact]
    public void TheStripIsARingOf128QuadsThatOverwritesItsOldest()
    {
        var sk = Strip();
        Assert.Equal(512, sk.markMesh!.VertexCount);
        Assert.Equal(768, sk.markMesh.GetTriangles(0).Length);
        for (int i = 0; i < 128; i++) Lay(sk, i);
        var v = sk.markMesh.Vertices;
        // The first quad of the segment is the zero-area start at z = 0; the 128th ends at z = 127.
        Assert.Equal(0f, v[0].Z);
        Assert.Equal(127f, v[510].Z);
        Lay(sk, 128f);
        v = sk.markMesh.Vertices;
        // The 129th quad took the first one's place: it joins z = 127 to z = 128.
        Assert.Equal(127f, v[0].Z);
        Assert.Equal(128f, v[2].Z);
        Assert.Equal(1, sk.lastNumberTriangles);
    }

    [Fact]
    public void TwoSkidsMakeTwoSegmentsWithNoQuadBetweenThem()
    {
        var sk = Strip();
        for (int i = 0; i < 3; i++) Lay(sk, i);
        sk.skidding = 0; // the wheel gripped again
        Lay(sk, 10f);
        Lay(sk, 11f);
        var v = sk.markMesh!.Vertices;
        // Quad 3 starts the second segment with zero area, at the new place only.
        Assert.Equal(v[12], v[15]);
        Assert.Equal(v[13], v[14]);
        Assert.All(v[12..16], p => Assert.Equal(10f, p.Z));
        // Quad 4 continues it from there; nothing joins z = 2 to z = 10.
        Assert.All(v[16..20], p => Assert.InRange(p.Z, 10f, 11f));
        // Both edges lie markWidth either side of the contact, a little above the ground.
        Assert.Equal(0.2f, MathF.Abs(v[12].X - v[13].X), 4);
        Assert.Equal(0.01f, v[12].Y, 4);
    }

    [Theory]
    [InlineData(true, false, 0f, 36f, 36f, 0f)]   // sand, rolling: as many particles as km/h
    [InlineData(true, true, 20f, 36f, 30f, 4f)]   // sand, skidding at 20
    [InlineData(false, true, 20f, 36f, 0f, 0f)]   // another surface
    public void DustFollowsTheSurfaceAndTheSlip(bool here, bool skidding, float whsp, float realsp, float rate, float speed)
    {
        var (r, s) = skid.DustEmission(here, skidding, whsp, realsp);
        Assert.Equal(rate, r, 4);
        Assert.Equal(speed, s, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 1.625f)]
    [InlineData(160f, 3f)]
    public void TheRollingSoundRisesByOneEvery80(float whsp, float pitch) => Assert.Equal(pitch, skid.RollingPitch(whsp), 4);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]      // engine off: no puff at all
    [InlineData(1f, 0f, 0.5f, 0.3f, 1f)]  // idling at a standstill: full opacity
    [InlineData(0.8f, 15f, 0.4f, 0.24f, 0.5f)]
    [InlineData(0.8f, 30f, 0.4f, 0.24f, 0f)]  // clear at 30 speed units
    [InlineData(0.8f, 45f, 0.4f, 0.24f, 0f)]
    public void ExhaustPuffsGrowWithTheEngineAndFadeWithSpeed(float gl, float speed, float size, float start, float alpha)
    {
        var p = glushit.Puff(gl, speed);
        Assert.Equal((size, start, alpha), (MathF.Round(p.Size, 4), MathF.Round(p.Speed, 4), MathF.Round(p.Alpha, 4)));
    }

    [Theory]
    [InlineData(50f, 0.9f, 0.6f)]
    [InlineData(-50f, 0.9f, 0.6f)]
    [InlineData(2f, 0.9f, 0f)]
    [InlineData(3f, 0.9f, 0.9f)] // exactly at the edge it stays as it was
    public void RollingSoundVolume(float whsp, float before, float after) =>
        Assert.Equal(after, skid.RollingVolume(whsp, before), 4);

    private static void Ground(string material)
    {
        var go = new GameObject("ground " + material);
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var size = new Vector3(60f, 1f, 400f);
        go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, size).ToMesh("ground");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = material };
        go.AddComponent<BoxCollider>().Size = size;
    }

    private Transform Drive(string material, float seconds)
    {
        Ground(material);
        var car = BuiltInCars.Spawn(0, new Vector3(0f, 0.05f, -150f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        control.V = 1f;
        host.RunFor(seconds);
        return body;
    }

    [Fact]
    public void OnSandTheSandDustAndRollingSoundRunAndTheOthersAreOff()
    {
        var body = Drive("sand", 3f);
        var w = body.Find("wheelFL")!.GetComponent<skid>()!;
        Assert.False(w.skidwh);
        Assert.Equal(w.realsp, w.particle1!.GetComponent<ParticleSystem>()!.EmissionRate, 3);
        Assert.True(w.realsp > 10f);
        Assert.True(w.whsound1!.ActiveSelf);
        Assert.Equal(skid.RollingPitch(w.whsp), w.whsound1.GetComponent<AudioSource>()!.Pitch, 3);
        Assert.False(w.whsound3!.ActiveSelf);
        Assert.False(w.sound!.ActiveSelf);
        Assert.Equal(0f, w.particle3!.GetComponent<ParticleSystem>()!.EmissionRate);
        Assert.Equal(0f, w.particle0!.GetComponent<ParticleSystem>()!.EmissionRate);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DustThrownByASpinningWheelStaysNearTheGround(int surface)
    {
        var car = BuiltInCars.Spawn(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var w = BuiltInCars.BodyOf(car).Find("wheelFL")!.GetComponent<skid>()!;
        var go = surface switch { 0 => w.particle0, 1 => w.particle1, 2 => w.particle2, _ => w.particle3 };
        var ps = go!.GetComponent<ParticleSystem>()!;
        // What a wheel spinning at 150 on its ground asks of its emitter.
        var (rate, speed) = skid.DustEmission(true, true, 150f, 20f);
        ps.EmissionRate = rate;
        ps.StartSpeed = speed;
        ps.Play();
        float ground = go.Transform.Position.Y - 0.3f, highest = float.NegativeInfinity;
        for (int i = 0; i < 150; i++)
        {
            ps.Simulate(0.02f);
            foreach (var p in ps.Particles) highest = MathF.Max(highest, p.Position.Y);
        }
        Assert.True(ps.ParticleCount > 50);
        Assert.InRange(highest - ground, 0f, 2.5f);
    }

    [Fact]
    public void AHandbrakeSlideOnAsphaltSquealsSmokesAndLaysMarks()
    {
        var body = Drive("asphalt", 4f);
        control.V = 0f;
        control.Spac = true;
        control.H = 1f;
        var rear = body.Find("wheelRL")!.GetComponent<skid>()!;
        bool squealed = false, smoked = false;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            squealed |= rear.sound!.ActiveSelf;
            smoked |= rear.particle3!.GetComponent<ParticleSystem>()!.ParticleCount > 0;
        }
        Assert.True(squealed && smoked);
        var v = rear.markMesh!.Vertices;
        Assert.Contains(v, p => p != Vector3.Zero);
        // The marks lie on the ground, not at the origin or under it.
        Assert.All(v.Where(p => p != Vector3.Zero), p => Assert.InRange(p.Y, 0f, 0.05f));
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f / 3f)]
    [InlineData(1f, 0.2f, 2f / 3f)]
    [InlineData(0.1f, 1.5f, 1f)]
    [InlineData(4f, 4f, 1f)]
    public void ASlideIsAsLoudAsTheTyreSlips(float forward, float sideways, float level) =>
        Assert.Equal(level, new skid().SlideLevel(forward, sideways), 4);

    [Fact]
    public void HardBrakingOnDirtScrabblesWithoutASquealAndAsLoudAsItSlips()
    {
        var body = Drive("obochina01", 5f);
        control.V = -1f;
        var front = body.Find("wheelFL")!.GetComponent<skid>()!;
        var loose = front.soundLoose!.GetComponent<AudioSource>()!;
        bool slid = false;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(front.sound!.ActiveSelf);
            if (!front.skidwh) continue;
            slid = true;
            Assert.True(front.soundLoose.ActiveSelf);
            float level = front.SlideLevel(front.currentFrictionValue, front.currentSidewaysValue);
            Assert.Equal(0.9f * level, loose.Volume, 3);
        }
        Assert.True(slid, "the wheels never slid on dirt");
    }

    [Fact]
    public void HardBrakingOnAsphaltLocksTheWheelsIntoMarks()
    {
        var body = Drive("asphalt", 5f);
        control.V = -1f;
        var front = body.Find("wheelFL")!.GetComponent<skid>()!;
        bool skidded = false;
        for (int i = 0; i < 60 && !skidded; i++)
        {
            host.Step();
            skidded = front.skidwh && front.currentFrictionValue >= 0.5f;
        }
        Assert.True(skidded);
        host.Step(5);
        Assert.Contains(front.markMesh!.Vertices, p => p != Vector3.Zero);
    }

    [Fact]
    public void ExhaustSmokeShrinksToNothingWithTheEngineOffAndFadesWithSpeed()
    {
        var body = Drive("asphalt", 2f);
        var smoke = body.Find("glushit")!.GetComponent<ParticleSystem>()!;
        var e = body.GetComponent<engine>()!;
        var speed = body.GetComponent<realspeed>()!;
        var puff = glushit.Puff(e.glush, speed.SpeedAbs);
        Assert.Equal(puff.Size, smoke.StartSize, 3);
        Assert.Equal(puff.Alpha, smoke.StartColor.A, 3);
        Assert.True(smoke.StartColor.A < 1f);
        e.EngStart();
        host.Step(2);
        Assert.Equal(0f, smoke.StartSize);
    }

    [Theory]
    [InlineData(24.9f, "24 hp", true)]
    [InlineData(25f, "25 hp", false)]
    [InlineData(100f, "100 hp", false)]
    public void HealthShowsWholePointsRedWithTheLampBelow25(float hp, string text, bool warning)
    {
        var go = new GameObject("body");
        var c = go.AddComponent<crush>();
        c.hptextui = new GameObject("hp").AddComponent<Text>();
        c.hplamp = new GameObject("lamp");
        c.hp = hp;
        host.Step();
        Assert.Equal(text, c.hptextui.Content);
        Assert.Equal(warning ? crush.Red : crush.Black, c.hptextui.Color);
        Assert.Equal(warning, c.hplamp.ActiveSelf);
        // A repair brings it back at once.
        c.hp = 100f;
        host.Step();
        Assert.Equal("100 hp", c.hptextui.Content);
        Assert.Equal(crush.Black, c.hptextui.Color);
        Assert.False(c.hplamp.ActiveSelf);
    }

    [Fact]
    public void TheHealthDisplayFollowsTheCarUnderControl()
    {
        var a = new GameObject("body a").AddComponent<crush>();
        var b = new GameObject("body b").AddComponent<crush>();
        b.hp = 20.5f;
        control.carsList.Add(a.Transform);
        control.carsList.Add(b.Transform);
        control.currentCarNumber = 0;
        var display = HealthDisplay.Create();
        host.Step(2);
        Assert.Equal("100 hp", display.label!.Content);
        Assert.False(display.lamp!.ActiveSelf);

        control.currentCarNumber = 1;
        host.Step(2);
        Assert.Equal("20 hp", display.label.Content);
        Assert.Equal(crush.Red, display.label.Color);
        Assert.True(display.lamp.ActiveSelf);
        Assert.Null(a.hptextui);
    }
}
