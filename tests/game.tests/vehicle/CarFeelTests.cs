using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Content.Dev;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>Each built-in car on the test ground's slope and kerb, coasting, in neutral and braking.</summary>
public sealed class CarFeelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;

    public CarFeelTests()
    {
        BuiltInCars.Forget();
        spawn.numbcar = 0;
        SceneManager.Register(GameScenes.TestGround.Index, GameScenes.TestGround.Name, TestGround.Build);
        SceneManager.LoadScene(GameScenes.TestGround.Index);
        host.Step(2);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        menuoptions.gear = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    /// <summary>Car <paramref name="id"/> standing at a place and heading, its behaviours started.</summary>
    private engine Place(int id, Vector3 at, float heading)
    {
        EngineObject.FindObjectOfType<spawn>()!.RespawnCarDefaultPosition(id);
        host.Step(2);
        var body = control.carsList[0];
        body.Root.Position = at;
        body.Root.Rotation = Quat.Euler(0f, heading, 0f);
        host.RunFor(0.5f);
        return body.GetComponent<engine>()!;
    }

    private static float Kmh(engine e) => e.SKRrealspeed!.Kmh;

    /// <summary>Holds about <paramref name="kmh"/> straight on for <paramref name="seconds"/>; returns the lowest "up" the body reached.</summary>
    private float DriveAt(engine e, float kmh, float seconds)
    {
        var body = e.Transform;
        // Run up to speed before the obstacle; the pedal then holds it.
        e.SKRrigidbody!.Velocity = body.Forward * (kmh / 3.6f);
        float lowest = 1f;
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            if (Kmh(e) < kmh) Input.Scripted.Press(KeyCode.W);
            else Input.Scripted.Release(KeyCode.W);
            host.Step();
            lowest = MathF.Min(lowest, body.Up.Y);
        }
        Input.Scripted.ReleaseAll();
        host.RunFor(1f);
        return lowest;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void OneSideOntoTheSlopesEdgeAt30StaysOnItsWheels(int id)
    {
        // Across the slope's foot at 50 degrees, so the left front wheel meets its edge first.
        const float heading = 50f, run = 8f;
        var foot = TestGround.SlopeFoot + new Vector3(-7f, 0.05f, 0f);
        var e = Place(id, foot - run * new Vector3(MathF.Sin(heading * Quat.Deg2Rad), 0f, MathF.Cos(heading * Quat.Deg2Rad)), heading);
        float lowest = DriveAt(e, 30f, 2.5f);
        Assert.True(lowest > 0.85f, $"leant to up {lowest:0.00}");
        Assert.True(e.Transform.Position.Y > 1f, "did not climb the slope");
        Assert.True(e.Transform.Up.Y > 0.9f, $"ended with up {e.Transform.Up}");
    }

    /// <summary>
    /// Over the kerb strip at 30 degrees: at 50 km/h it stays on its wheels; at walking pace it
    /// climbs on and off (a wheel whose ray met a kerb's side at its very edge once pushed the
    /// car back off it).
    /// </summary>
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 50f)]
    [InlineData(2, 50f)]
    [InlineData(0, 4f)]
    [InlineData(1, 4f)]
    [InlineData(2, 4f)]
    public void OverTheKerbAt30DegreesItStaysOnItsWheels(int id, float kmh)
    {
        float run = kmh > 10f ? 25f : 9f;
        var e = Place(id, TestGround.KerbCentre + new Vector3(0f, 0.05f, -run), 0f);
        float lowest = DriveAt(e, kmh, (run + 8f) / (kmh / 3.6f) + 1f);
        Assert.True(e.Transform.Position.Z > TestGround.KerbCentre.Z + 5f, $"did not get over the kerb: stopped at {e.Transform.Position}");
        Assert.True(lowest > 0.95f, $"leant to up {lowest:0.00}");
        Assert.True(e.Transform.Up.Y > 0.99f, $"ended with up {e.Transform.Up}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void WithNoPedalAnAutomaticCoastsDownAndNeutralStaysPut(int id)
    {
        var e = Place(id, TestGround.StartPosition, 0f);
        Input.Scripted.Press(KeyCode.W);
        host.RunFor(0.4f);
        Input.Scripted.ReleaseAll();
        host.Step();
        float released = Kmh(e);
        Assert.True(released > 1f, $"only {released:0.0} km/h after the push");
        host.RunFor(8f);
        Assert.True(Kmh(e) < released, $"went from {released:0.0} to {Kmh(e):0.0} km/h with no pedal");

        // Manual gearbox, neutral, the pedal down: the engine revs and the car does not move.
        menuoptions.gear = 1;
        e = Place(id, TestGround.StartPosition + new Vector3(5f, 0f, 0f), 0f);
        var start = e.Transform.Position;
        Input.Scripted.Press(KeyCode.W);
        host.RunFor(4f);
        Assert.Equal(1, e.gear);
        Assert.True(e.obor > 5000f, $"engine at {e.obor:0} rpm");
        float moved = Vector3.Distance(start, e.Transform.Position);
        Assert.True(moved < 0.1f, $"moved {moved:0.00} m in neutral");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void From100ItStopsWithin42MetresStraight(int id)
    {
        var e = Place(id, TestGround.StartPosition + new Vector3(3f, 0f, 0f), 0f);
        Input.Scripted.Press(KeyCode.W);
        for (int i = 0; i < 1500 && Kmh(e) < 100f; i++) host.Step();
        Input.Scripted.ReleaseAll();
        Assert.True(Kmh(e) >= 100f);
        var from = e.Transform.Position;
        float heading = e.Transform.EulerAngles.Y;
        Input.Scripted.Press(KeyCode.S);
        for (int i = 0; i < 500 && Kmh(e) > 0.5f; i++) host.Step();
        Input.Scripted.ReleaseAll();
        var stop = e.Transform.Position - from;
        Assert.InRange(new Vector2(stop.X, stop.Z).Length(), 30f, 42f);
        float turned = Mathf.DeltaAngle(heading, e.Transform.EulerAngles.Y);
        Assert.True(MathF.Abs(turned) < 2f, $"turned {turned:0.0} degrees while braking");
    }
}
