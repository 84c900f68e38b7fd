/*
 * Spawns car mods the way the game does, by setting a car id and creating a spawn point, then
 * steps a headless host and inspects the result. One test removes a required file from a copy of
 * the example and expects a logged error and a car that stays put; the other follows the complete
 * example through loading, lamps, driving and the speedometer. The folder list, chosen id, roster,
 * input and log are static, so the folder list and id must be set before the spawn point is
 * created, and Dispose resets what later tests could inherit.
 */
using Gorodok.Cars;
using Gorodok.Content.CarMod;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Mods;

/// <summary>A car mod spawned by its car id: the template copy is built from its folder after its roster entry exists.</summary>
public sealed class CarModSpawnTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read by the field initializer before any test changes the static id, so that Dispose can put
    /// it back.
    /// </summary>
    private readonly int chosenCar = spawn.numbcar;

    public CarModSpawnTests()
    {
        // Templates outlive a single test, so they are dropped here and again in Dispose;
        // otherwise a car built from another folder could be reused.
        CarModTemplate.Forget();
        FileLoader.carModeDirectoryList = [CarModFixture.ExampleFolder];
        CarModFixture.Ground(0f);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        FileLoader.carModeDirectoryList = [];
        control.ClearRoster();
        control.ResetInputState();
        CarModTemplate.Forget();
        host.Dispose();
    }

    [Theory]
    [InlineData("model.dae", "Error load model.dae file from ")]
    [InlineData("parameters.xml", "File parameters.xml not found from ")]
    public void ACopyMissingItsModelOrParameterFileStaysWhereItSpawnedAndTheEngineRuns(string missing, string line)
    {
        // Forward slashes are set once, so the path given to the loader and the path expected in
        // the log are the same string.
        var copy = Directory.CreateTempSubdirectory("gorodok-carmod").FullName.Replace('\\', '/');
        try
        {
            foreach (var file in Directory.GetFiles(CarModFixture.ExampleFolder))
                if (Path.GetFileName(file) != missing) File.Copy(file, copy + "/" + Path.GetFileName(file));
            // Replaces the folder set by the constructor, so the car id used below leads to the
            // incomplete copy.
            FileLoader.carModeDirectoryList = [copy];
            UIDebugLog.stringText = "";
            spawn.numbcar = consts.KolvoCar;
            SpawnPoint.Create(new Vector3(0f, 2f, 0f), Quaternion.Identity);
            // The key is held for the whole second, so the engine is stepped under throttle and
            // not merely at rest.
            Input.Scripted.Press(KeyCode.W);
            // A step of an engine without gears threw here, every physics step.
            host.RunFor(1f);
            Input.Scripted.Release(KeyCode.W);
            Assert.Contains("-<color=red>" + line + copy + "!</color>", UIDebugLog.stringText);
            // A falling body would be well away from height 2 after a second. Single also requires
            // that the failed car is still in the roster, exactly once.
            Assert.Equal(2f, control.carsList.Single().Transform.Position.Y, 0.01f);
        }
        finally
        {
            // Runs when an assertion fails too, so no copy is left in the temporary folder.
            Directory.Delete(copy, true);
        }
    }

    [Fact]
    public void TheExampleSpawnsByItsIdDrivesAndLightsUpItsLampsAndDashboard()
    {
        UIDebugLog.stringText = "";
        spawn.numbcar = consts.KolvoCar;
        SpawnPoint.Create(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        // One step is enough for the roster entry to appear; the wheels and mass are read only
        // after a second step.
        host.Step();
        Assert.Equal([consts.KolvoCar], control.carsIDList);
        var body = control.carsList[0];
        var root = body.Parent!;
        Assert.Equal(CarModFixture.ExampleFolder, root.GetComponent<ModeCarLoader>()!.folder);
        // The example writes its yellow line and nothing else.
        Assert.Equal("-<color=yellow>Load car mod from " + CarModFixture.ExampleFolder + "</color>\n", UIDebugLog.stringText);
        var e = body.GetComponent<engine>()!;
        host.Step();
        Assert.Equal(4, e.wheelsArray.Length);
        // The example's mass of 1150 arrives as a fifth of that, 230.
        Assert.Equal(230f, body.GetComponent<Rigidbody>()!.Mass);

        host.RunFor(1f);
        var l = root.GetComponent<lights>()!;
        var panel = root.GetComponent<PanelLights>()!;
        Assert.Same(l, e.lightControl);
        Assert.Same(panel, e.panelLightsControl);
        // Low beam at start: its glows are shown, the high beam's hidden, the lenses of both lit by material.
        Assert.Equal(2, l.ListOfSvetBlizhFlare.Count);
        Assert.All(l.ListOfSvetBlizhFlare, f => Assert.True(f.GameObject.ActiveSelf));
        Assert.All(l.ListOfSvetDalnFlare, f => Assert.False(f.GameObject.ActiveSelf));
        // The shader name tells the lenses apart: the low beam's has the self-illuminated one, the
        // high beam's must not.
        Assert.Equal("Custom/selfillum+alpha", Assert.Single(l.ListOfSvetBlizhMaterial).material.Shader.Name);
        Assert.NotEqual("Custom/selfillum+alpha", Assert.Single(l.ListOfSvetDalnMaterial).material.Shader.Name);
        Assert.Single(panel.svetBlizhGameObjects);

        var start = body.Position;
        control.V = 1f;
        host.RunFor(3f);
        Assert.True(body.Position.Z - start.Z > 3f);
        // The speedometer needle stands at its start angle plus the speed times its multiplier.
        var needle = panel.speedGameObject!.Transform;
        // At 50 the needle is expected at 50 * 1.2 - 120 = -60 degrees, and at rest at -120. The
        // absolute value makes reversing read like driving forward.
        float expected = MathF.Abs(panel.speedValue) * 1.2f - 120f;
        var turn = Quaternion.Inverse(panel.speedGameObjectStartotation) * needle.LocalRotation;
        // Undoing the start rotation leaves only the needle's own turn, which must match within
        // half a degree. The speed check that follows keeps a needle at rest from passing.
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, expected), turn) < 0.5f, "speed needle");
        Assert.True(panel.speedValue > 5f);
    }
}
