using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Content.Map;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content;

/// <summary>The town's respawn keys: R home, F upright where it stands, B at the start; none while paused.</summary>
public sealed class MapRespawnKeysTests : IDisposable
{
    private static readonly Vector3 Point = new(10f, 0.05f, 20f);
    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;
    private readonly spawn spawner;

    public MapRespawnKeysTests()
    {
        BuiltInCars.Forget();
        spawn.numbcar = 1;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        spawner = SpawnPoint.Create(Point, Quaternion.Identity);
        new GameObject("keys").AddComponent<MapRespawnKeys>().spawner = spawner;
        host.RunFor(0.5f);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        menupause.onoff = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    private static Transform Body => control.carsList[control.currentCarNumber];

    private void Key(KeyCode k)
    {
        Input.Scripted.Tap(k);
        host.Step();
    }

    [Fact]
    public void EachKeyRespawnsTheCarUnderControlItsWay()
    {
        // On its roof in a field: F sets it back on its wheels there.
        var root = Body.Root;
        root.Position = new Vector3(60f, 1f, 80f);
        root.Rotation = Quat.Euler(0f, 45f, 180f);
        host.Step();
        Key(KeyCode.F);
        Assert.True(Vector3.Dot(Body.Up, Vector3.UnitY) > 0.99f, $"up {Body.Up}");
        Assert.True(Vector3.Distance(new Vector3(60f, 1f, 80f) with { Y = 0f }, Body.Position with { Y = 0f }) < 1.5f, $"at {Body.Position}");
        Assert.Equal(1, control.carsIDList[control.currentCarNumber]);

        // R takes it home: here where it was last respawned.
        Body.Root.Position = new Vector3(-50f, 0.05f, -50f);
        host.Step();
        Key(KeyCode.R);
        Assert.True(Vector3.Distance(new Vector3(60f, 1f, 80f) with { Y = 0f }, Body.Position with { Y = 0f }) < 1.5f, $"at {Body.Position}");

        // B: back at the start.
        Key(KeyCode.B);
        Assert.True(Vector3.Distance(Point with { Y = 0f }, Body.Position with { Y = 0f }) < 0.5f, $"at {Body.Position}");
        Assert.Single(control.carsList);

        // Paused, the keys wait.
        Body.Root.Position = new Vector3(-50f, 0.05f, -50f);
        menupause.onoff = 1;
        host.Step();
        var car = Body;
        Key(KeyCode.B);
        Assert.Same(car, Body);
    }
}
