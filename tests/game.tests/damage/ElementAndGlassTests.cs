using Gorodok.Damage;

namespace Gorodok.Tests.Damage;

/// <summary>What health does to doors, bumpers and mirrors; glass panes breaking; the car's set-up and see-through switch.</summary>
public sealed class ElementAndGlassTests : IDisposable
{
    private readonly DamageFixture f = new();

    public void Dispose() => f.Dispose();

    private (DeformElement door, HingeJoint hinge, FixedJoint[] shut, MeshCollider panel) Door()
    {
        var go = new GameObject("door", f.Root.Transform);
        go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        go.AddComponent<Rigidbody>().Mass = 25f;
        var hinge = go.AddComponent<HingeJoint>();
        hinge.ConnectedBody = f.Body.GetComponent<Rigidbody>();
        hinge.Axis = Vector3.UnitY;
        var shut = new[] { go.AddComponent<FixedJoint>(), go.AddComponent<FixedJoint>() };
        foreach (var j in shut) j.ConnectedBody = hinge.ConnectedBody;
        var e = go.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Door;
        e.enable = false;
        e.HealthPoints = 100f;
        var panel = f.Panel(go.Transform, "doorPanel", Vector3.Zero).AddComponent<MeshCollider>();
        return (e, hinge, shut, panel);
    }

    [Theory]
    // health after the dent, door open, door off
    [InlineData(51f, false, false)]
    [InlineData(50f, true, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(0f, true, true)]
    [InlineData(-5f, true, true)]   // from 100 straight past zero: opens and comes off in one check
    public void ADoorOpensAtHalfHealthAndComesOffAtZero(float health, bool open, bool off)
    {
        var (door, hinge, shut, panel) = Door();
        f.Host.Step();
        Assert.False(panel.Enabled);
        door.HealthPoints = health;
        door.CheckHealthPoints();
        f.Host.Step();
        Assert.Equal(open, door.isFixedJointsRemoved);
        Assert.Equal(open, door.enable);
        Assert.Equal(open, panel.Enabled);
        Assert.All(shut, j => Assert.Equal(!open, j != null));
        Assert.Equal(!off, hinge != null);
        Assert.Equal(!off, door.enableCollisionElement);
    }

    [Fact]
    public void ADentOfAMeshWithAColliderCostsHealthAndOpensTheDoor()
    {
        var (door, _, shut, _) = Door();
        f.Host.Step();
        // The car is hit on the door: the body passes the hit on to every element.
        f.BodyElement.Hit(f.HeadOn(20f, new Vector3(1f, 0f, 0f)));
        Assert.Single(Deformate.listShaderTasksParams);
        f.Host.Step(2);
        Assert.True(door.HealthPoints < 50f, $"health {door.HealthPoints}");
        Assert.True(door.isFixedJointsRemoved);
        Assert.All(shut, j => Assert.True(j == null));
    }

    [Fact]
    public void ABumperComesOffOnceAndTakesThePartsBoltedToIt()
    {
        var bumper = new GameObject("bumper", f.Root.Transform);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 2.1f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.3f, 0.2f);
        var e = bumper.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Bumper;
        e.HealthPoints = 30f;
        var lamp = new GameObject("plate");
        lamp.AddComponent<Rigidbody>();
        var bolt = lamp.AddComponent<FixedJoint>();
        bolt.ConnectedBody = f.Body.GetComponent<Rigidbody>();
        var gone = new GameObject("gone").AddComponent<Rigidbody>().GameObject.AddComponent<FixedJoint>();
        e.fixedJointAfterAddRigitbody = [gone, bolt];
        EngineObject.DestroyImmediate(gone);
        f.Host.Step();
        Assert.Same(f.Body.Transform, bumper.Transform.Parent);

        e.HealthPoints = -1f;
        e.CheckHealthPoints();
        e.HealthPoints = -20f;
        e.CheckHealthPoints();
        f.Host.Step();
        Assert.Same(f.Root.Transform, bumper.Transform.Parent);
        var rb = Assert.Single(bumper.GetComponents<Rigidbody>());
        Assert.Same(rb, bolt.ConnectedBody);
        Assert.False(e.enableCollisionElement);
        Assert.True(bumper.Transform.Position.Z > 2f);
    }

    [Fact]
    public void AMirrorComesOffAtZero()
    {
        var mirror = new GameObject("mirror", f.Root.Transform);
        mirror.AddComponent<Rigidbody>();
        var j = mirror.AddComponent<FixedJoint>();
        j.ConnectedBody = f.Body.GetComponent<Rigidbody>();
        var e = mirror.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Mirror;
        e.HealthPoints = 10f;
        f.Host.Step();
        e.HealthPoints = 0f;
        e.CheckHealthPoints();
        f.Host.Step();
        Assert.True(j == null);
        Assert.False(e.enableCollisionElement);
    }

    [Fact]
    public void APaneNearTheHitBreaksOncePlaysOnceAndShedsShardsForFiveSeconds()
    {
        var shards = GameObject.CreateTemplate("shards");
        shards.AddComponent<ParticleSystem>();
        f.Hub.ParticleGlass = shards;
        var near = Pane("near", new Vector3(0f, 0.5f, 2f), DeformGlass.shardColors.red);
        var far = Pane("far", new Vector3(0f, 0.5f, -2f), DeformGlass.shardColors.white);
        var lamp = new GameObject("lampLight", near.Transform);
        near.GameObjLights = [lamp];
        f.Host.Step();

        var hit = f.HeadOn(12f, new Vector3(0f, 0f, 2.3f));
        f.BodyElement.Hit(hit);
        f.BodyElement.Hit(hit);
        Assert.Equal(1, f.Playing(f.Hub.soundGlass!));
        Assert.False(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(far.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal([far], f.BodyElement.GameObjMeshesGlass);
        f.Host.Step();
        Assert.True(lamp == null);
        var emitter = near.GetComponentInChildren<ParticleSystem>();
        Assert.NotNull(emitter);
        Assert.Equal(new Color(0.75f, 0.1f, 0.1f, 1f), emitter.StartColor);
        Assert.Same(near.GetComponent<MeshFilter>()!.SharedMesh, emitter.ShapeMesh);
        Assert.Equal(ParticleShape.Mesh, emitter.Shape);
        f.Host.RunFor(4.8f);
        Assert.NotNull(near.GetComponentInChildren<ParticleSystem>());
        f.Host.RunFor(0.4f);
        Assert.Null(near.GetComponentInChildren<ParticleSystem>());
        Assert.True(near != null);
    }

    [Theory]
    [InlineData(2.5f, 0.125f)]
    [InlineData(5f, 0.25f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheCrashIsAsLoudAsTheHitIsHardUpToFullScale(float strength, float volume) =>
        Assert.Equal(volume, Deformate.CrashVolume(strength), 4);

    /// <summary>RMS of a voice's first quarter second as the mixer plays it, dBFS.</summary>
    private static float VoiceDb(AudioVoice v)
    {
        var s = v.Clip.Samples;
        int n = Math.Min(s.Length, v.Clip.Frequency / 4);
        double sq = 0;
        for (int i = 0; i < n; i++) sq += s[i] * s[i];
        return 20f * MathF.Log10(v.Gain * (float)Math.Sqrt(sq / n));
    }

    [Fact]
    public void AHitThatBreaksTwoPanesThudsOverOneShatterAndHitsDiffer()
    {
        f.Hub.soundCrashVariants = Gorodok.Content.Cars.DamageSounds.CrashVariants;
        f.Hub.soundGlassVariants = Gorodok.Content.Cars.DamageSounds.GlassVariants;
        Pane("left", new Vector3(-0.3f, 0.5f, 2f), DeformGlass.shardColors.white);
        Pane("right", new Vector3(0.3f, 0.5f, 2f), DeformGlass.shardColors.white);
        f.Host.Step();

        // About 50 km/h into a wall.
        f.BodyElement.Hit(f.HeadOn(14f, new Vector3(0f, 0f, 2.3f)));
        Assert.Empty(f.BodyElement.GameObjMeshesGlass);
        var voices = AudioSystem.Instance.Mixer.Voices;
        var thuds = voices.Where(v => f.Hub.soundCrashVariants.Contains(v.Clip)).ToArray();
        var shatters = voices.Where(v => f.Hub.soundGlassVariants.Contains(v.Clip)).ToArray();
        Assert.Single(thuds);
        Assert.Single(shatters);
        float thud = VoiceDb(thuds[0]), glass = VoiceDb(shatters[0]);
        Assert.True(thud > glass + 4f, $"thud {thud:0.0} dBFS, shatter {glass:0.0} dBFS");

        // Hit after hit, the thuds are not all one take.
        var takes = new HashSet<AudioClip>();
        for (int k = 0; k < 12; k++)
        {
            f.Host.Step(6);
            f.BodyElement.Hit(f.HeadOn(14f, new Vector3(0f, 0f, 2.3f)));
        }
        foreach (var v in AudioSystem.Instance.Mixer.Voices) if (f.Hub.soundCrashVariants.Contains(v.Clip)) takes.Add(v.Clip);
        Assert.True(takes.Count >= 2, $"{takes.Count} take(s)");
        Assert.Equal(4, f.Hub.soundCrashVariants.Select(c => c.Samples.Length).Distinct().Count());
    }

    private DeformGlass Pane(string name, Vector3 at, DeformGlass.shardColors colour)
    {
        var go = new GameObject(name, f.Body.Transform);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = DamageFixture.Grid(1, 1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Transparent/Specular")) { Name = "glass" };
        var g = go.AddComponent<DeformGlass>();
        g.shardColor = colour;
        return g;
    }

    [Theory]
    [InlineData(DeformGlass.shardColors.white, 1f, 1f, 1f)]
    [InlineData(DeformGlass.shardColors.red, 0.75f, 0.1f, 0.1f)]
    [InlineData(DeformGlass.shardColors.orange, 0.7f, 0.3f, 0f)]
    [InlineData(DeformGlass.shardColors.custom, 0.2f, 0.4f, 0.6f)]
    public void ShardColours(DeformGlass.shardColors kind, float r, float g, float b)
    {
        var pane = Pane("pane", Vector3.Zero, kind);
        pane.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        f.Host.Step();
        Assert.Equal(new Color(r, g, b, kind == DeformGlass.shardColors.custom ? 0.5f : 1f), pane.color);
    }

    [Fact]
    public void SetUpKeepsTheCarFromHittingItselfAndHandsOutItsParts()
    {
        var mat = new PhysicMaterial();
        f.Hub.CarPhysicMat = mat;
        var shards = GameObject.CreateTemplate("shards");
        f.Hub.ParticleGlass = shards;
        var (door, _, _, _) = Door();
        var wheel = new GameObject("wheel", f.Body.Transform).AddComponent<WheelCollider>();
        var pane = Pane("pane", Vector3.Zero, DeformGlass.shardColors.white);
        f.Host.Step();
        var box = f.Body.GetComponent<BoxCollider>()!;
        var panel = door.GetComponentInChildren<MeshCollider>(true)!;
        Assert.True(Physics.GetIgnoreCollision(box, panel));
        Assert.True(Physics.GetIgnoreCollision(box, wheel));
        Assert.Same(mat, box.SharedMaterial);
        Assert.Same(mat, panel.SharedMaterial);
        Assert.Null(wheel.SharedMaterial);
        Assert.Same(shards, pane.ParticleGlass);
        Assert.Equal([f.BodyElement, door], f.Hub.DeformElements.ToHashSet());
        Assert.All(f.Hub.DeformElements, e => Assert.Same(f.Hub, e.mainDeformate));
    }

    [Fact]
    public void TheSeeThroughSwitchTwiceRestoresEveryMaterialButLeavesGlassAlone()
    {
        var panel = f.Panel(f.Body.Transform, "panel", Vector3.Zero);
        var r = panel.GetComponent<MeshRenderer>()!;
        var paint = new Material(Shader.Find("Specular")) { Name = "paint", Color = new Color(0.1f, 0.5f, 0.2f) };
        var trim = new Material(Shader.Find("Specular")) { Name = "trim" };
        // The body colours are given before the hub starts, and must come back.
        r.SharedMaterials = [paint, trim];
        var pane = Pane("pane", Vector3.Zero, DeformGlass.shardColors.white);
        var glass = pane.GetComponent<MeshRenderer>()!.SharedMaterial;
        var seeThrough = new Material(Shader.Find("Transparent/Specular")) { Name = "see-through" };
        f.Hub.NonVisibleMaterial = seeThrough;
        f.Hub.NonVisibleCarObjects = [f.Body];
        f.Host.Step();

        f.Hub.HideNonVisibleCarObjects();
        Assert.True(f.Hub.isNonVisibleCarObjects);
        Assert.Equal([seeThrough, seeThrough], r.SharedMaterials);
        Assert.Same(glass, pane.GetComponent<MeshRenderer>()!.SharedMaterial);
        f.Hub.HideNonVisibleCarObjects();
        Assert.False(f.Hub.isNonVisibleCarObjects);
        Assert.Equal([paint, trim], r.SharedMaterials);
        Assert.Equal(new Color(0.1f, 0.5f, 0.2f), r.SharedMaterials[0].Color);
    }
}
