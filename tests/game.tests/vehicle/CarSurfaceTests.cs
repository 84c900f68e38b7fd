using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>A built-in car standing on ground of named materials: each wheel finds its surface by ray.</summary>
public sealed class CarSurfaceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CarSurfaceTests()
    {
        BuiltInCars.Forget();
    }

    public void Dispose()
    {
        wheels.surfaceTypes = new();
        control.ClearRoster();
        host.Dispose();
    }

    private static void Ground(string material, float x, float width)
    {
        var go = new GameObject("ground " + material);
        go.Transform.Position = new Vector3(x, -0.5f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(width, 1f, 40f)).ToMesh("ground");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = material };
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 40f);
    }

    private List<wheels> Park()
    {
        var car = BuiltInCars.Spawn(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        control.carsList.Add(BuiltInCars.BodyOf(car));
        control.currentCarNumber = 0;
        host.RunFor(1f);
        return BuiltInCars.BodyOf(car).GetComponentsInChildren<wheels>();
    }

    [Theory]
    [InlineData("asphalt", "", wheels.Asphalt, 1f, 0.2f)]
    [InlineData("city01Grass", "", wheels.Grass, 0.6f, 0.7f)]
    [InlineData("sand", "", wheels.Sand, 0.7f, 0.9f)]
    [InlineData("obochina01", "", wheels.Dirt, 0.8f, 0.35f)]
    [InlineData("mud", "mud=1", wheels.Sand, 0.7f, 0.9f)]
    [InlineData("sand", "mud=1", wheels.Asphalt, 1f, 0.2f)]
    [InlineData("track", "mud=1 track=2 track=0", wheels.Dirt, 0.8f, 0.35f)]
    public void EveryWheelTakesTheGripOfTheGroundBelowIt(string material, string mapList, int surface, float grip, float damping)
    {
        foreach (var entry in mapList.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = entry.Split('=');
            wheels.surfaceTypes.Add(new wheels.SurfaceType(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        Ground(material, 0f, 40f);
        var ws = Park();
        Assert.All(ws, w =>
        {
            Assert.True(w.GetGround);
            Assert.Equal(material + " (Instance)", w.materialName);
            Assert.Equal(surface, w.materialInd);
            Assert.Equal(grip * w.frict, w.wheelcol!.ForwardFriction.Stiffness, 4);
            Assert.Equal(grip * w.frict, w.wheelcol.SidewaysFriction.Stiffness, 4);
            Assert.Equal(damping, w.wheelcol.WheelDampingRate, 4);
        });
    }

    [Fact]
    public void LeftWheelsOnGrassRightWheelsOnAsphalt()
    {
        Ground("city01Grass", -10f, 20f);
        Ground("asphalt", 10f, 20f);
        foreach (var w in Park())
            Assert.Equal(w.Transform.LocalPosition.X < 0f ? wheels.Grass : wheels.Asphalt, w.materialInd);
    }

    [Fact]
    public void AParkedCarHoldsWithATokenTorqueAndNoBrake()
    {
        Ground("asphalt", 0f, 40f);
        var ws = Park();
        var e = ws[0].SKRengine!;
        // Once the hold has stopped every wheel, the wheels take the token torque instead of the brake.
        for (int i = 0; i < 200 && ws.Any(w => w.whSpeed != 0f); i++) host.Step();
        Assert.Equal(1, e.Brakeonoff);
        Assert.True(e.brktorq > 0f);
        Assert.All(ws, w =>
        {
            Assert.Equal(1e-9f, w.wheelcol!.MotorTorque);
            Assert.Equal(0f, w.wheelcol.BrakeTorque);
        });
        Assert.InRange(MathF.Abs(e.SKRrealspeed!.Speed), 0f, 0.1f);
        var parked = e.Transform.Position;
        host.RunFor(3f);
        Assert.True(Vector3.Distance(parked, e.Transform.Position) < 0.02f, "the parked car crept");
    }

    [Fact]
    public void AWheelInTheAirHangsAtFullTravelAndKeepsItsLastSurface()
    {
        Ground("sand", 0f, 40f);
        var ws = Park();
        var body = ws[0].SKRengine!.Transform;
        body.GetComponent<Rigidbody>()!.IsKinematic = true;
        body.Position += new Vector3(0f, 3f, 0f);
        host.Step(2);
        Assert.All(ws, w =>
        {
            Assert.False(w.GetGround);
            Assert.Equal(w.Transform.Position, w.chekerRayDown.Origin);
            Assert.Equal(-w.Transform.Up, w.chekerRayDown.Direction);
            Assert.Equal(wheels.Sand, w.materialInd);
            Assert.Equal(w.Transform.LocalPosition.Y - w.wheelcol!.SuspensionDistance, w.WheelPosition.Y, 4);
        });
    }
}
