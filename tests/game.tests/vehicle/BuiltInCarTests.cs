using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>The built-in car templates carry what the drivetrain, the cameras, paint and damage look for.</summary>
public sealed class BuiltInCarTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BuiltInCarTests()
    {
        BuiltInCars.Forget();
    }

    public void Dispose()
    {
        menuoptions.rulen = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TemplateHasTheNamedPartsAndReferences(int id)
    {
        var car = BuiltInCars.Spawn(id, Vector3.Zero, Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        var e = body.GetComponent<engine>()!;
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.NotNull(body.GetComponent<realspeed>());
        foreach (var name in new[] { "zvuk", "com", "rul", "otrazh", "engineSmoke", "camcar4", "camcar5", "camcar6" })
            Assert.NotNull(body.Find(name));
        Assert.Same(body.Find("zvuk")!.GameObject, e.audio1);
        Assert.NotNull(e.audio1!.GetComponent<Gorodok.Content.Sounds.CarAudio>());
        Assert.Same(body.Find("com")!.GameObject, e.com);
        Assert.Same(body.Find("rul")!.GameObject, e.rul);
        Assert.Same(body.Find("camcar4")!.GameObject, e.campos);
        // The mirror cameras sit in the mirror heads, which hang on the car object and can come off.
        Assert.Same(car.Transform.Find("mirror_l/camL")!.GameObject, e.camL);
        Assert.Same(car.Transform.Find("mirror_r/camR")!.GameObject, e.camR);
        Assert.Same(body.Find("otrazh")!.GameObject, e.otrazh);
        Assert.Same(body.Find("engineSmoke")!.GameObject, e.engineSmoke!.GameObject);
        Assert.True(e.gearRatio.Length >= 5);

        var ws = body.GetComponentsInChildren<wheels>();
        Assert.Equal(4, ws.Count);
        Assert.All(ws, w =>
        {
            Assert.Same(w.Transform.Parent, body);
            Assert.NotNull(w.GetComponent<WheelCollider>());
            Assert.NotNull(w.wheeltrans);
            // Under its wheel, or under the upright that carries it.
            Assert.True(w.wheeltrans!.IsChildOf(body));
        });
        Assert.Contains(ws, w => w.torqueRatio > 0f);
        Assert.Contains(ws, w => w.steeringRatio > 0f);
        Assert.Contains(ws, w => w.handbrakeRatio > 0f);

        var materials = body.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).Select(m => m.Name).ToHashSet();
        Assert.Contains("body1", materials);
        Assert.Contains("body2", materials);

        // Parts that dent, swing, come off and light up each have their own object and mesh.
        var parts = car.GetComponentsInChildren<MeshFilter>().Select(f => f.GameObject.Name).ToList();
        foreach (var prefix in new[] { "door_", "bumper_front", "bumper_rear", "mirror_l", "mirror_r", "glass_front", "glass_rear", "lamp_front_", "lamp_rear_" })
            Assert.Contains(parts, p => p.StartsWith(prefix, StringComparison.Ordinal));
        var meshes = car.GetComponentsInChildren<MeshFilter>().Where(f => f.GameObject.Name.StartsWith("door_", StringComparison.Ordinal)).Select(f => f.SharedMesh).ToList();
        Assert.Equal(meshes.Count, meshes.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    public void SteeringWheelAndInsideViewTurnWithTheWheels(int id, float h)
    {
        menuoptions.rulen = 2;
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        var e = body.GetComponent<engine>()!;
        host.Step();
        var rimTop = Vector3.Transform(Vector3.UnitY, e.rul!.Transform.LocalRotation);
        Assert.Equal(0f, rimTop.X, 4);
        control.H = h;
        host.Step();
        Assert.Equal(e.str * h, e.strangl);
        // The driver sees the top of the rim go the way the car turns, and looks that way too.
        rimTop = Vector3.Transform(Vector3.UnitY, e.rul.Transform.LocalRotation);
        Assert.True(rimTop.X * h > 0.3f, $"rim top at {rimTop}");
        var look = Vector3.Transform(Vector3.UnitZ, e.campos!.Transform.LocalRotation);
        Assert.True(look.X * h > 0.3f, $"inside view looks along {look}");
        Assert.All(body.GetComponentsInChildren<wheels>().Where(w => w.steeringRatio > 0f), w => Assert.True(w.SteerAngle * h > 0f));
    }

    [Fact]
    public void TheThreeCarsDifferInTheirRunningGear()
    {
        var designs = Enumerable.Range(0, BuiltInCars.Count).Select(BuiltInCars.Design).ToList();
        Assert.True(designs[0].Mass < designs[1].Mass && designs[1].Mass < designs[2].Mass);
        Assert.Equal(3, designs.Select(d => d.Torque).Distinct().Count());
        Assert.Equal(3, designs.Select(d => d.SteeringAngle).Distinct().Count());
        Assert.Equal(3, designs.Select(d => d.Brake).Distinct().Count());
        Assert.Equal(3, designs.Select(d => string.Join(",", d.GearRatio)).Distinct().Count());
    }
}
