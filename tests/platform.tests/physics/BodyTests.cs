namespace Gorodok.Platform.Tests.Simulation;

public class BodyTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(30f, 0.1f)] // a panel moves six times its thickness in one step
    public void BoxFallsOntoMeshAndRests(float downSpeed, float thickness)
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var rb = Rig.Box(new Vector3(0, 3, 0), new Vector3(1, thickness, 1), 10f);
        rb.Velocity = new Vector3(0, -downSpeed, 0);
        host.Step(150);
        Assert.InRange(rb.Transform.Position.Y, thickness * 0.5f - 0.015f, thickness * 0.5f + 0.06f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving: {rb.Velocity}");
    }

    [Theory]
    [InlineData(0f, 4.25f)]   // with the ground's 0.6 the contact slides at 0.3
    [InlineData(0.3f, 2.83f)]
    [InlineData(1f, 1.59f)]
    public void MaterialFrictionSetsHowFarABoxSlides(float friction, float expected)
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var rb = Rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        rb.GetComponent<BoxCollider>()!.SharedMaterial = new PhysicMaterial("car") { DynamicFriction = friction, StaticFriction = friction };
        host.Step(10);
        rb.Velocity = new Vector3(5, 0, 0);
        host.Step(150);
        // v² / (2 μ g), μ the mean of the two surfaces.
        Assert.InRange(rb.Transform.Position.X, expected * 0.93f, expected * 1.07f);
    }

    [Fact]
    public void EachStepTimesItsPhasesAndAResetClearsThem()
    {
        using (var host = new HeadlessHost())
        {
            Rig.Ground();
            Rig.Box(new Vector3(0, 3, 0), Vector3.One, 10f);
            host.Step(5);
            var times = Physics.StepTimes;
            Assert.Equal(5, times.Steps);
            Assert.True(times[PhysicsPhase.World] > 0);
            double sum = 0;
            foreach (var phase in Enum.GetValues<PhysicsPhase>()) sum += times[phase];
            Assert.Equal(sum, times.TotalMilliseconds, 9);
            Assert.StartsWith("physics ", times.ToString());
        }
        using var fresh = new HeadlessHost();
        Assert.Equal(0, Physics.StepTimes.Steps);
    }

    [Fact]
    public void ShapesFollowCentreAndChildPlacement()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var go = new GameObject("car");
        go.Transform.Position = new Vector3(0, 2, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 100f;
        var child = new GameObject("part", go.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var bc = child.AddComponent<BoxCollider>();
        bc.Size = new Vector3(2, 0.2f, 2);
        bc.Center = new Vector3(0, -0.1f, 0);
        host.Step(150);
        // The child's box (bottom 0.7 below the root) rests on the ground.
        Assert.InRange(go.Transform.Position.Y, 0.66f, 0.74f);
        Assert.Same(rb, bc.AttachedRigidbody);
        Assert.InRange(rb.CenterOfMass.Y, -0.61f, -0.59f);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBody()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var rb = Rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        host.Step(10);
        rb.Transform.Position = new Vector3(5, 4, 0);
        host.Step(1);
        Assert.InRange(rb.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(rb.Transform.Position.Y, 3.9f, 4.0f);
    }

    [Fact]
    public void ForcesAndImpulsesChangeVelocityByTheirModes()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var rb = Rig.Box(new Vector3(0, 10, 0), Vector3.One, 2f);
        host.Step(1);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Force);
        host.Step(1);
        Assert.Equal(1f, rb.Velocity.Y, 2); // 100 N on 2 kg for 0.02 s
    }

    [Fact]
    public void FreezeRotationKeepsTheBodyUpright()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var rb = Rig.Box(new Vector3(0, 2, 0), Vector3.One, 5f);
        rb.FreezeRotation = true;
        rb.AddTorque(new Vector3(0, 0, 50), ForceMode.Impulse);
        host.Step(50);
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void BodiesFallAsleepAndWakeWhenPushed()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var rb = Rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        host.Step(200);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        host.Step(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Transform.Position.Z > 0.05f);
    }

    [Fact]
    public void KinematicBodyMovesWhereToldAndPushes()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var pusher = Rig.Box(new Vector3(-2, 0.5f, 0), Vector3.One, 10f, "pusher");
        pusher.IsKinematic = true;
        var box = Rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(new Vector3(-2 + 0.05f * (i + 1), 0.5f, 0));
            host.Step(1);
        }
        Assert.InRange(pusher.Transform.Position.X, 0.49f, 0.51f);
        Assert.True(box.Transform.Position.X > 1.2f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void CopiesGetTheirOwnBodies()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var template = GameObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 3f;
        var a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(a, new Vector3(3, 2, 0), Quaternion.Identity);
        host.Step(100);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.56f);
        Assert.InRange(b.Transform.Position.X, 2.99f, 3.01f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.Mass);
    }
}

public class MassTests
{
    [Fact]
    public void MassSetEveryFrameKeepsTheBodyResting()
    {
        using var host = new HeadlessHost();
        Rig.Ground();
        var cargo = Rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 100f, "cargo");
        host.Step(30);
        var p = cargo.Transform.Position;
        for (int i = 0; i < 100; i++)
        {
            cargo.Mass = 100f + (i % 2) * 50f;
            host.Step(1);
        }
        Assert.True(Vector3.Distance(p, cargo.Transform.Position) < 0.01f);
        // The new mass counts: the same impulse moves the heavier body less.
        cargo.Mass = 1000f;
        cargo.AddForce(new Vector3(1000, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, cargo.Velocity.X, 2);
    }
}
