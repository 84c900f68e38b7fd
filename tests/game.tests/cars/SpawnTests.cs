using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Cars;

/// <summary>The spawner on a driving ground: the first car, cars beside it, the three respawns and the paint copies.</summary>
public sealed class SpawnTests : IDisposable
{
    private static readonly Vector3 Point = new(10f, 0.05f, 20f);
    private static readonly Quaternion Heading = Quat.Euler(0f, 30f, 0f);

    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;
    private readonly spawn spawner;

    public SpawnTests()
    {
        BuiltInCars.Forget();
        spawn.numbcar = 0;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        spawner = SpawnPoint.Create(Point, Heading);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        FileLoader.carModeDirectoryList.Clear();
        control.ClearRoster();
        host.Dispose();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    private static void AssertRosterLength(int n)
    {
        Assert.Equal(n, control.carsList.Count);
        Assert.Equal(n, control.carsPositionList.Count);
        Assert.Equal(n, control.carsRotationList.Count);
        Assert.Equal(n, control.carsIDList.Count);
        Assert.Equal(n, control.carsColorBody1.Count);
        Assert.Equal(n, control.carsColorBody2.Count);
    }

    [Fact]
    public void TheFirstFrameMakesOneCarAtTheSpawnPointUnderControl()
    {
        // Whatever an earlier scene left in the roster goes when the spawner starts.
        control.carsList.Add(new GameObject("stale").Transform);
        control.currentCarNumber = 0;
        host.Step();
        AssertRosterLength(1);
        Assert.Equal(0, control.currentCarNumber);
        Assert.Equal(0, control.carsIDList[0]);
        var body = control.carsList[0];
        Assert.Equal("body", body.Name);
        AssertNear(Point, body.Position, "first car");
        Assert.True(Quat.Angle(Heading, body.Rotation) < 0.01f);
        Assert.Equal(CarColor.GetDefaultColor1(0), control.carsColorBody1[0]);
        host.Step(20);
        AssertRosterLength(1);
        Assert.NotNull(body.GetComponent<engine>()!.SKRrealspeed);
    }

    [Fact]
    public void ANewCarStandsTwoMetresToTheRightOfTheCarUnderControlAlongItsOwnAxesAndTakesControl()
    {
        host.Step(2);
        var first = control.carsList[0];
        // A car leaning on a bank and turned: "right" and "up" are the car's own.
        first.Root.Rotation = Quat.Euler(5f, 100f, 12f);
        first.Root.Position = new Vector3(-30f, 0.4f, 5f);
        var expected = first.Position + 2f * first.Right + 0.25f * first.Up;
        var rotation = first.Rotation;
        spawner.SpawnCar(1, Color.Red, Color.Blue);
        AssertRosterLength(2);
        Assert.Equal(1, control.currentCarNumber);
        Assert.Equal(1, control.carsIDList[1]);
        var second = control.carsList[1];
        AssertNear(expected, second.Position, "second car");
        AssertNear(expected, control.carsPositionList[1], "its home");
        Assert.True(Quat.Angle(rotation, second.Rotation) < 0.01f);
        Assert.Equal(Color.Red, control.carsColorBody1[1]);
        host.Step(2);
        Assert.True(control.isUnderControl(second));
        Assert.False(first.GetComponent<engine>()!.isUnderControl);
    }

    [Fact]
    public void RespawnHereSetsACarOnItsRoofBackOnItsWheelsWithTheSameHeadingAndPitch()
    {
        host.Step(2);
        var old = control.carsList[0];
        old.Root.Rotation = Quat.Euler(10f, 70f, 180f);
        old.Root.Position = new Vector3(-5f, 1.2f, 8f);
        var where = old.Position;
        spawner.RespawnCarHere(2);
        host.Step();
        Assert.True(old == null, "the old car is gone");
        AssertRosterLength(1);
        Assert.Equal(2, control.carsIDList[0]);
        var fresh = control.carsList[0];
        AssertNear(where + 0.25f * Vector3.UnitY, fresh.Position, "respawned here");
        var e = Quat.ToEuler(fresh.Rotation);
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(70f, e.Y, 2);
        Assert.True(fresh.Up.Y > 0.95f, $"up {fresh.Up}");
        // Where it stood is its new home: a plain respawn goes back there, not to the spawn point.
        AssertNear(fresh.Position, control.carsPositionList[0], "new home");
        fresh.Root.Position = new Vector3(50f, 0.05f, 50f);
        spawner.RespawnCar(2);
        AssertNear(where + 0.25f * Vector3.UnitY, control.carsList[0].Position, "back home");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void RespawnAtTheStartLinesTheCarsUpByRosterIndex(int index)
    {
        host.Step(2);
        spawner.SpawnCar(1, Color.White, Color.White);
        spawner.SpawnCar(2, Color.White, Color.White);
        control.currentCarNumber = index;
        control.carsList[index].Root.Position = new Vector3(-60f, 0.05f, -60f);
        spawner.RespawnCarDefaultPosition(0);
        var expected = Point + 2f * index * Vector3.Transform(Vector3.UnitX, Heading);
        AssertNear(expected, control.carsList[index].Position, $"slot {index}");
        AssertNear(expected, control.carsPositionList[index], "stored home");
        Assert.True(Quat.Angle(Heading, control.carsList[index].Rotation) < 0.01f);
        Assert.Equal(0, control.carsIDList[index]);
        Assert.Equal(index, control.currentCarNumber);
        AssertRosterLength(3);
    }

    [Fact]
    public void ACarRespawnedWhereItStandsIsNotThrownAsideByTheCarItReplaces()
    {
        host.Step(2);
        // Called between frames, as a test or a physics callback might: the next step must not
        // find the old car still in the world, overlapping the new one.
        spawner.RespawnCarDefaultPosition(1);
        host.Step(10);
        var body = control.carsList[0];
        Assert.True(Quat.Angle(Heading, body.Rotation) < 1f, $"turned {Quat.Angle(Heading, body.Rotation):0.0} degrees");
        Assert.True(Vector3.Distance(Point with { Y = 0f }, body.Position with { Y = 0f }) < 0.05f, $"moved to {body.Position}");
    }

    private static Material[] PaintOf(Transform body, string name) =>
        body.Root.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).Where(m => m.Name == name).Distinct().ToArray();

    [Fact]
    public void TwoCarsOfOneModelKeepTheirOwnPaint()
    {
        host.Step(2);
        spawner.RespawnCarHere(0);
        spawner.SpawnCar(0, new Color(0.1f, 0.8f, 0.2f), new Color(0.9f, 0.9f, 0.1f));
        var a = control.carsList[0];
        var b = control.carsList[1];
        var paintA = PaintOf(a, "body1 (Instance)");
        var paintB = PaintOf(b, "body1 (Instance)");
        // One copy per car, shared by all its renderers; none left on the template's paint.
        Assert.Single(paintA);
        Assert.Single(paintB);
        Assert.Empty(PaintOf(a, "body1"));
        Assert.NotSame(paintA[0], paintB[0]);
        Assert.Equal(CarColor.GetDefaultColor1(0), paintA[0].Color);
        Assert.Equal(new Color(0.1f, 0.8f, 0.2f), paintB[0].Color);
        Assert.Equal(new Color(0.9f, 0.9f, 0.1f), PaintOf(b, "body2 (Instance)").Single().Color);
        // A second paint job copies the car's copy again rather than adding a second suffix.
        spawn.SetCarColor(b.Root.GameObject, Color.Black, Color.Black);
        Assert.Equal(Color.Black, PaintOf(b, "body1 (Instance)").Single().Color);
        Assert.Equal(new Color(0.1f, 0.8f, 0.2f), paintB[0].Color);
        // Everything but the paint stays shared.
        var glassA = a.Root.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).First(m => m.Name == "glass");
        var glassB = b.Root.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).First(m => m.Name == "glass");
        Assert.Same(glassA, glassB);
        var template = BuiltInCars.Template(0).GetComponentsInChildren<MeshRenderer>(true).SelectMany(r => r.SharedMaterials).First(m => m.Name == "body1");
        Assert.Equal(BuiltInCars.Hatchback.Paint1, template.Color);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AnIdThatNamesNoBuildableCarMakesNoCarAndKeepsTheCarUnderControl(int id)
    {
        // With one car mod listed, id 3 is a car (the car mod tests build it); 4 names no mod at all.
        FileLoader.carModeDirectoryList.Add("/nowhere/Mods/Cars/example");
        host.Step(2);
        var body = control.carsList[0];
        spawner.SpawnCar(id, Color.White, Color.White);
        spawner.RespawnCarHere(id);
        host.Step();
        AssertRosterLength(1);
        Assert.Equal(0, control.currentCarNumber);
        Assert.Equal(0, control.carsIDList[0]);
        Assert.True(body != null && ReferenceEquals(body, control.carsList[0]), "the car under control stays");
        // And it goes on being driven: no half-built car turns up later, the spawner keeps working.
        host.Step(5);
        AssertRosterLength(1);
        Assert.Single(EngineObject.FindObjectsOfType<engine>());
        spawner.SpawnCar(1, Color.White, Color.White);
        host.Step();
        AssertRosterLength(2);
    }
}

/// <summary>The spawner in the garage: one shown car, silent, replaced whenever the choice changes.</summary>
public sealed class GarageSpawnTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;

    public GarageSpawnTests()
    {
        BuiltInCars.Forget();
        spawn.numbcar = 1;
        SceneManager.Register(GameScenes.Garage.Index, "garage-test", _ => SpawnPoint.Create(Vector3.Zero, Quaternion.Identity));
        SceneManager.LoadScene(GameScenes.Garage.Index);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        control.ClearRoster();
        host.Dispose();
    }

    [Fact]
    public void AChangedChoiceReplacesTheShownCarAndItMakesNoSound()
    {
        host.Step();
        Assert.Single(control.carsList);
        var shown = control.carsList[0];
        Assert.False(shown.Find("zvuk")!.GameObject.ActiveSelf);
        spawn.numbcar = 2;
        host.Step(2);
        Assert.True(shown == null, "the car shown before is gone");
        Assert.Equal(2, control.carsList.Count);
        Assert.Equal(1, control.currentCarNumber);
        Assert.Empty(control.carsIDList);
        Assert.Single(EngineObject.FindObjectsOfType<engine>());
    }
}
