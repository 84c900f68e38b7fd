using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Content.Dev;
using Gorodok.Damage;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Damage;

/// <summary>The built-in cars driven into a wall at 50 km/h.</summary>
public sealed class CarCrashTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CarCrashTests()
    {
        Deformate.ResetTasks();
        BuiltInCars.Forget();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    public void Dispose()
    {
        control.ClearRoster();
        Deformate.ResetTasks();
        host.Dispose();
    }

    private static Vector3[] Local(Transform body, string part) => body.Find(part)!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;

    private static float Moved(Vector3[] before, Vector3[] after) => before.Zip(after).Max(p => Vector3.Distance(p.First, p.Second));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AHeadOnCrashDentsTheFrontNotTheRoofTearsTheBumperOffAndBreaksTheHeadlights(int id)
    {
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        var d = BuiltInCars.Design(id);
        CrashTest.Wall("wall", new Vector3(0f, 1f, d.Length * 0.5f + 6.5f), new Vector3(8f, 2f, 1f), new Material(Shader.Find("Diffuse")));
        host.RunFor(0.6f);
        var kuzov = Local(body, "kuzov");
        var roof = Local(body, "roof");
        var bumper = car.Transform.FindDeep("bumper_front")!;
        Assert.Same(body, bumper.Parent);
        CrashTest.Launch(body, Vector3.UnitZ);
        host.RunFor(2.5f);

        var kuzovAfter = Local(body, "kuzov");
        Assert.True(Moved(kuzov, kuzovAfter) > 0.1f, $"front dent {Moved(kuzov, kuzovAfter)}");
        // Only the front: nothing behind the windscreen moved.
        Assert.All(kuzov.Zip(kuzovAfter).Where(p => p.First.Z < d.WindshieldZ - 0.2f), p => Assert.Equal(p.First, p.Second));
        Assert.Equal(0f, Moved(roof, Local(body, "roof")));
        var hp = body.GetComponent<DeformElement>()!.HealthPoints;
        Assert.True(hp < 100f, $"body health {hp}");
        Assert.Same(car.Transform, bumper.Parent);
        Assert.NotNull(bumper.GetComponent<Rigidbody>());
        Assert.True(bumper.Position.Y < 0.6f, $"bumper lies at {bumper.Position}");
        Assert.Contains(new[] { "lamp_front_l", "lamp_front_r" }, n => !body.Find(n)!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(new[] { "lamp_brake_l", "lamp_brake_r" }, n => Assert.True(body.Find(n)!.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Empty(Deformate.listShaderTasksParams);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AWallHitAt50CostsANoticeableShareOfTheHealthLabelAndAScrapeLittle(int id)
    {
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        var d = BuiltInCars.Design(id);
        var concrete = new Material(Shader.Find("Diffuse"));
        CrashTest.Wall("wall", new Vector3(0f, 1f, d.Length * 0.5f + 6.5f), new Vector3(8f, 2f, 1f), concrete);
        // A long wall beside the lane, which the car brushes along at 20 degrees.
        CrashTest.Wall("side", new Vector3(-40f + d.Width * 0.5f + 2.5f, 1f, -30f), new Vector3(1f, 2f, 60f), concrete);
        var health = body.GetComponent<crush>()!;
        host.RunFor(0.6f);
        CrashTest.Launch(body, Vector3.UnitZ);
        host.RunFor(2.5f);
        float wall = 100f - health.hp;

        var other = BuiltInCars.Spawn(id, new Vector3(-40f, 0.05f, -60f), Quat.Euler(0f, 20f, 0f));
        var otherBody = BuiltInCars.BodyOf(other);
        var otherHealth = otherBody.GetComponent<crush>()!;
        host.RunFor(0.6f);
        CrashTest.Launch(otherBody, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 20f, 0f)));
        host.RunFor(2.5f);
        float scrape = 100f - otherHealth.hp;
        Console.WriteLine($"car {id}: a 50 km/h wall hit costs {wall:F1} hp, a 20 degree scrape {scrape:F1} hp");
        Assert.InRange(wall, 15f, 50f);
        Assert.InRange(scrape, 0f, 6f);
        Assert.InRange(otherBody.Position.X, -45f, -30f);
    }

    [Fact]
    public void ASideCrashSwingsADoorOpen()
    {
        var car = BuiltInCars.Spawn(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        CrashTest.Wall("post", new Vector3(6.5f, 1f, CrashTest.DoorZ(0)), new Vector3(1f, 2f, 0.5f), new Material(Shader.Find("Diffuse")));
        host.RunFor(0.6f);
        CrashTest.Launch(body, Vector3.UnitX);
        host.RunFor(2.5f);
        var door = car.Transform.Find("door_fr")!.GetComponent<DeformElement>()!;
        var be = body.GetComponent<DeformElement>()!;
        Assert.True(door.isFixedJointsRemoved, $"door health {door.HealthPoints}, body {be.HealthPoints}, force {be.lastdeformateforce}, at {body.Position} v {body.GetComponent<Rigidbody>()!.Velocity}");
        Assert.False(body.Find("glass_right")!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ABodyDentedPastItsHealthSmokesAndLightsTheCheckEngineLamp()
    {
        var car = BuiltInCars.Spawn(1, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        CrashTest.Wall("wall", new Vector3(0f, 1f, BuiltInCars.Design(1).Length * 0.5f + 6.5f), new Vector3(8f, 2f, 1f), new Material(Shader.Find("Diffuse")));
        host.RunFor(0.6f);
        var element = body.GetComponent<DeformElement>()!;
        var e = body.GetComponent<engine>()!;
        element.HealthPoints = 5f;
        Assert.False(e.engineSmoke!.GameObject.ActiveSelf);
        CrashTest.Launch(body, Vector3.UnitZ);
        host.RunFor(2f);
        Assert.True(element.HealthPoints <= 0f, $"health {element.HealthPoints}");
        Assert.True(e.engineSmoke.GameObject.ActiveSelf);
        Assert.True(body.GetComponent<PanelLights>()!.checkEngine);
    }
}
