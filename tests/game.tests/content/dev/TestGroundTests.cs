using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Content.Dev;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content.Dev;

/// <summary>The test ground's touch buttons drive the car through the driver input, as fingers would.</summary>
public sealed class TestGroundTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;

    public TestGroundTests()
    {
        BuiltInCars.Forget();
        spawn.numbcar = 0;
        SceneManager.Register(GameScenes.TestGround.Index, GameScenes.TestGround.Name, TestGround.Build);
        SceneManager.LoadScene(GameScenes.TestGround.Index);
        // The spawner makes the car on the first frame; its behaviours start on the next.
        host.Step(2);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        menuoptions.rulen = 0;
        menupause.onoff = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    // Centres of the gas buttons in 1920 × 1080 screen pixels from the bottom left.
    private static readonly Vector2 Gas = new(1795f, 360f);
    private static readonly Vector2 TiltGas = new(1778f, 420f);

    [Fact]
    public void HoldingTheGasButtonDrivesAndReleasingItStops()
    {
        var body = control.carsList[control.currentCarNumber];
        var start = body.Position;
        Input.Scripted.MouseDown(Gas);
        host.Step();
        Assert.Equal(1f, control.V);
        host.RunFor(3f);
        Assert.True(body.Position.Z - start.Z > 3f);
        Input.Scripted.MouseUp();
        host.Step();
        Assert.Equal(0f, control.V);
    }

    [Fact]
    public void TiltModeSwapsThePedalButtons()
    {
        var c = EngineObject.FindObjectOfType<control>()!;
        menuoptions.rulen = 2;
        host.Step();
        Assert.False(c.rawImageW!.GameObject.ActiveSelf);
        Assert.False(c.rawImageA!.GameObject.ActiveSelf);
        Assert.True(c.rawImageW2!.GameObject.ActiveSelf);
        Input.Scripted.MouseDown(TiltGas);
        host.Step();
        Assert.Equal(1f, control.V);
        Assert.Equal(c.buttonDown, c.rawImageW2.Color);
    }

    [Fact]
    public void EscapePausesAndTheButtonsHide()
    {
        var c = EngineObject.FindObjectOfType<control>()!;
        Input.Scripted.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.Equal(1, menupause.onoff);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.False(c.controlRoot!.ActiveSelf);
        Input.Scripted.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.Equal(0, menupause.onoff);
        Assert.False(AudioListener.Pause);
        Assert.True(c.controlRoot.ActiveSelf);
    }

    private static float Kmh(engine e) => e.SKRrealspeed!.Kmh;

    /// <summary>The chase view looks at the car and nothing fixed stands between them.</summary>
    private static void AssertCarInView(Transform body, CamCar cam, string when)
    {
        var target = body.Position + body.Up * 0.7f;
        var toCar = target - cam.Transform.Position;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toCar), cam.Transform.Forward), -1f, 1f)) * Quat.Rad2Deg;
        Assert.True(angle < 15f && toCar.Length() > 0.4f && toCar.Length() < cam.distance + 1f, $"{when}: car {toCar.Length():0.0} m away, {angle:0} degrees off the view");
        bool blocked = Physics.Raycast(cam.Transform.Position, Vector3.Normalize(toCar), out var hit, toCar.Length(), Physics.DefaultRaycastLayers, body.GetComponent<Rigidbody>())
            && hit.Rigidbody is null;
        Assert.False(blocked, $"{when}: the view of the car is blocked");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void AHardRightAt80KeepsTheCarUprightAndInView(int id, int steering)
    {
        menuoptions.rulen = steering;
        if (id > 0)
        {
            Input.Scripted.Tap(KeyCode.Alpha1 + id);
            host.Step(2);
        }
        var body = control.carsList[control.currentCarNumber];
        var e = body.GetComponent<engine>()!;
        var cam = EngineObject.FindObjectOfType<CamCar>()!;
        Input.Scripted.Press(KeyCode.W);
        for (int i = 0; i < 1500 && Kmh(e) < 80f; i++) host.Step();
        Assert.True(Kmh(e) >= 80f);
        Input.Scripted.Press(KeyCode.D);
        float heading = body.EulerAngles.Y;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(body.Up.Y > 0.9f, $"tipped at step {i}");
            AssertCarInView(body, cam, $"step {i}");
        }
        Input.Scripted.ReleaseAll();
        Assert.True(Mathf.DeltaAngle(heading, body.EulerAngles.Y) > 45f, "hardly turned");
    }

    [Fact]
    public void ARampBehindTheCarPullsTheViewInFrontOfIt()
    {
        var body = control.carsList[control.currentCarNumber];
        var cam = EngineObject.FindObjectOfType<CamCar>()!;
        // The high ramp's sheer end stands at z = 140 + 10 cos 16°, 2.76 m tall; the car waits 3 m past it.
        float face = 140f + 10f * MathF.Cos(16f * Quat.Deg2Rad);
        body.Root.Position = new Vector3(6f, 0.05f, face + 3f);
        host.RunFor(1f);
        Assert.True(cam.Transform.Position.Z > face, $"view at z {cam.Transform.Position.Z}, inside the ramp");
        AssertCarInView(body, cam, "behind the ramp");
    }

    [Fact]
    public void AJumpOffTheHighRampLandsUpright()
    {
        var body = control.carsList[control.currentCarNumber];
        var e = body.GetComponent<engine>()!;
        body.Root.Position = new Vector3(6f, 0.05f, 40f);
        host.RunFor(0.5f);
        float top = 0f;
        for (int i = 0; i < 900 && body.Position.Z < 175f; i++)
        {
            if (Kmh(e) < 60f) Input.Scripted.Press(KeyCode.W);
            else Input.Scripted.Release(KeyCode.W);
            host.Step();
            top = MathF.Max(top, body.Position.Y);
        }
        Input.Scripted.ReleaseAll();
        host.RunFor(1f);
        Assert.True(top > 2.5f, $"rose only to {top} m");
        Assert.True(body.Position.Z > 160f && body.Up.Y > 0.95f, $"after the jump at {body.Position}, up {body.Up}");
    }
}
