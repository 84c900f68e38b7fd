namespace Gorodok.Platform.Tests.Simulation;

/// <summary>Where a wheel's forces reach the body: along the ground's normal, at the force application point.</summary>
public class WheelForceTests
{
    [Fact]
    public void ANoseHeavyCarPitchedOnItsSpringsNeitherCreepsOffNorSpeedsUpRollingFree()
    {
        using var host = new HeadlessHost();
        Rig.Ground(500f);
        var car = new CarRig();
        // Its weight well forward: the front springs sink further and the body stands nose down.
        car.Body.CenterOfMass = new Vector3(0f, 0.3f, 0.45f);
        host.Step(100);
        Assert.True(Vector3.Dot(car.Body.Transform.Forward, Vector3.UnitY) < -0.005f, "the body should stand nose down");
        var rest = car.Body.Transform.Position;
        host.Step(250);
        Assert.True(Vector3.Distance(rest, car.Body.Transform.Position) < 0.05f, $"crept {Vector3.Distance(rest, car.Body.Transform.Position):0.00} m with no drive");

        car.RunUpTo(host, 2f);
        float start = car.Speed;
        host.Step(500);
        Assert.True(car.Speed <= start, $"sped up from {start:0.00} to {car.Speed:0.00} m/s with no drive");
    }

    /// <summary>Peak roll of the rig sliding sideways to a stop, with its wheels' forces applied at a height.</summary>
    private static float RollInASideSlide(float appPoint)
    {
        using var host = new HeadlessHost();
        Rig.Ground(500f);
        var car = new CarRig();
        foreach (var w in car.Wheels) w.ForceAppPointDistance = appPoint;
        host.Step(60);
        car.Body.Velocity = new Vector3(4f, 0f, 0f);
        float roll = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step(1);
            roll = MathF.Max(roll, MathF.Abs(Mathf.DeltaAngle(0f, car.Body.Transform.EulerAngles.Z)));
        }
        Assert.True(MathF.Abs(car.Body.Velocity.X) < 0.5f, "the tyres did not stop the slide");
        return roll;
    }

    [Fact]
    public void RaisingTheForceApplicationPointToTheCentreOfMassTakesTheRollOutOfASideSlide()
    {
        // The rig's centre of mass stands about 0.7 m above the ground.
        float atContact = RollInASideSlide(0f);
        float halfway = RollInASideSlide(0.35f);
        float atMass = RollInASideSlide(0.7f);
        Assert.True(atContact > 2f, $"rolled only {atContact:0.0} degrees with the forces at the contact");
        Assert.True(halfway < atContact * 0.8f && atMass < atContact * 0.25f, $"roll {atContact:0.0} / {halfway:0.0} / {atMass:0.0} degrees");
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TheForceApplicationPointIsAHeightAboveTheContact(float set, float expected)
    {
        using var host = new HeadlessHost();
        var w = new GameObject("wheel").AddComponent<WheelCollider>();
        w.ForceAppPointDistance = set;
        Assert.Equal(expected, w.ForceAppPointDistance);
    }
}
