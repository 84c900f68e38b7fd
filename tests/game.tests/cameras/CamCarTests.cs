using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Cameras;

/// <summary>The car camera's five views on one parked car.</summary>
public sealed class CamCarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int chosenCar = spawn.numbcar;
    private readonly CamCar cam;

    public CamCarTests()
    {
        BuiltInCars.Forget();
        control.ResetInputState();
        menuoptions.rulen = 0;
        spawn.numbcar = 1;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        SpawnPoint.Create(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var go = new GameObject("MainCamera") { Tag = "MainCamera" };
        go.AddComponent<Camera>();
        cam = go.AddComponent<CamCar>();
        CamCar.zadcam = 3;
        // Past the first second of game time the chase view takes its place exactly.
        host.RunFor(1.2f);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        menuoptions.rulen = 0;
        CamCar.zadcam = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    private static Transform Body => control.carsList[control.currentCarNumber];

    private void Press()
    {
        control.cam = true;
        host.Step();
    }

    [Theory]
    [InlineData(0f, 270f, 1f, -90f)]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 180f, 1f, 180f)]
    [InlineData(0f, -540f, 1f, 180f)]
    [InlineData(20f, 80f, 3f, 80f)]
    [InlineData(20f, 80f, -1f, 20f)]
    public void AngleBlendTurnsTheShortWayRound(float a, float b, float t, float expected) =>
        Assert.Equal(expected, CamCar.AngleBlend(a, b, t), 3);

    [Fact]
    public void EveryViewStartsAtTheChaseAndFivePressesComeBackToIt()
    {
        Assert.Equal(0, CamCar.zadcam);
        for (int i = 1; i <= 5; i++)
        {
            Press();
            Assert.False(control.cam);
            Assert.Equal(i % 5, CamCar.zadcam);
        }
    }

    [Fact]
    public void TheAnchoredViewsSitOnTheCarsAnchors()
    {
        string[] anchors = ["camcar4", "camcar5", "camcar6"];
        Press();
        for (int view = 2; view <= 4; view++)
        {
            Press();
            host.Step();
            var anchor = Body.Find(anchors[view - 2])!;
            Assert.True(Vector3.Distance(anchor.Position, cam.Transform.Position) < 1e-4f, $"view {view}");
            Assert.True(Quat.Angle(anchor.Rotation, cam.Transform.Rotation) < 0.01f, $"view {view}");
        }
        // A new car under control: the anchored view moves to its anchor in the next frame.
        EngineObject.FindObjectOfType<spawn>()!.SpawnCar(0, Color.White, Color.White);
        host.Step();
        Assert.True(Vector3.Distance(Body.Find("camcar6")!.Position, cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void AViewWhoseAnchorIsMissingFollowsLikeTheChase()
    {
        EngineObject.DestroyImmediate(Body.Find("camcar5")!.GameObject);
        Press();
        Press();
        Press();
        Assert.Equal(3, CamCar.zadcam);
        host.Step(10);
        var behind = Body.Position - Body.Forward * cam.distance;
        Assert.True(Vector3.Distance(behind with { Y = 0f }, cam.Transform.Position with { Y = 0f }) < 0.5f, $"view at {cam.Transform.Position}");
    }

    [Fact]
    public void TheChaseClosesTwoPercentOfTheYawPerStepTheShortWay()
    {
        Body.Root.Rotation = Quat.Euler(0f, 270f, 0f);
        cam.x2 = 0f;
        cam.y2 = 16f;
        host.Step();
        Assert.Equal(-90f * 0.02f, cam.x2, 2);
        Assert.Equal(16f, cam.y2, 2);
        var r = Quat.Euler(cam.y2, cam.x2, 0f);
        var expected = Body.Position + Vector3.Transform(new Vector3(0f, 0.5f, -cam.distance), r) - new Vector3(0f, 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void TheOrbitTurnsByTheDragAndTheWheelZoomsOnlyTheMovingViews()
    {
        Press();
        Input.Scripted.TouchDown(0, new Vector2(500f, 300f));
        host.Step();
        Input.Scripted.TouchMove(0, new Vector2(600f, 300f));
        host.Step(2);
        Assert.Equal(35f, cam.x, 2);
        Input.Scripted.TouchMove(0, new Vector2(600f, 1300f));
        host.Step(2);
        Assert.Equal(-90f, cam.y, 2);
        Input.Scripted.TouchUp(0);
        float d = cam.distance;
        Input.Scripted.Scroll(1f);
        host.Step(2);
        Assert.Equal(d - 0.5f, cam.distance, 3);
        Press();
        Input.Scripted.Scroll(-3f);
        host.Step(2);
        Assert.Equal(d - 0.5f, cam.distance, 3);
    }

    [Fact]
    public void TiltSteeringRollsTheViewAgainstTheTilt()
    {
        menuoptions.rulen = 2;
        cam.LowPassFilterFactor = 1f;
        Input.Scripted.Tilt(new Vector3(0.25f, 0f, 0f));
        host.Step(2);
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, Quat.ToEuler(cam.Transform.Rotation).Z), 1);
    }
}
