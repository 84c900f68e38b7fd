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
        var expected = Body.Position + new Vector3(0f, cam.lift, 0f) + Vector3.Transform(new Vector3(0f, 0.5f, -cam.distance), r) - new Vector3(0f, 0.5f, 0f);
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
        Assert.Equal(CamCar.MinOrbitPitch, cam.y, 2);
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
    public void ACarThatAppearsIsSeenFromBehindInTheFrameItAppears()
    {
        var other = BuiltInCars.Spawn(0, new Vector3(40f, 0.05f, 10f), Quat.Euler(0f, 90f, 0f));
        var body = BuiltInCars.BodyOf(other);
        control.carsList.Add(body);
        control.currentCarNumber = control.carsList.Count - 1;
        Time.TimeScale = 0f;
        // A frame without a physics step, as a scene's first frame is.
        host.Step();
        Time.TimeScale = 1f;
        Assert.Equal(90f, cam.x2, 1);
        Assert.Equal(CamCar.ChasePitch, cam.y2, 1);
        var behind = body.Position - body.Forward * cam.distance;
        Assert.True(Vector3.Distance(behind with { Y = 0f }, cam.Transform.Position with { Y = 0f }) < 0.5f, $"view at {cam.Transform.Position}");
        Assert.Equal(90f, Quat.ToEuler(cam.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void TheWheelAndTheOrbitKeepTheViewAboveTheGroundAndNearTheCar()
    {
        for (int n = 0; n < 40; n++)
        {
            Input.Scripted.Scroll(1f);
            host.Step();
        }
        host.Step(3);
        Assert.Equal(CamCar.MinDistance, cam.distance, 3);
        Assert.True(cam.Transform.Position.Y > 0.25f, $"view at {cam.Transform.Position}");
        for (int n = 0; n < 80; n++)
        {
            Input.Scripted.Scroll(-1f);
            host.Step();
        }
        Assert.Equal(CamCar.MaxDistance, cam.distance, 3);
        // The orbit dragged as low as it goes, close in: the view stays above the road.
        Press();
        Input.Scripted.Scroll(5f);
        Input.Scripted.TouchDown(0, new Vector2(500f, 300f));
        host.Step();
        Input.Scripted.TouchMove(0, new Vector2(500f, 2300f));
        host.Step(3);
        Input.Scripted.TouchUp(0);
        host.Step(2);
        Assert.True(cam.Transform.Position.Y > 0.25f, $"view at {cam.Transform.Position}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheChaseViewSeesAPostAFewMetresAheadOfTheBonnet(int id)
    {
        var car = BuiltInCars.Spawn(id, new Vector3(60f, 0.05f, 0f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = control.carsList.Count - 1;
        host.RunFor(1f);
        // The top of a kerb-high stone four metres past the front: what the roof hid.
        var bonnet = body.Position + body.Forward * (BuiltInCars.Design(id).Length * 0.5f + 4f);
        var spot = bonnet + new Vector3(0f, 0.3f, 0f);
        var from = cam.Transform.Position;
        var look = Vector3.Normalize(spot - from);
        float length = Vector3.Distance(from, spot);
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            // Glass lets the road through; every opaque panel must stay below the line.
            if (r.SharedMaterials.Any(m => m.Shader.Name.StartsWith("Transparent", StringComparison.Ordinal))) continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null) continue;
            var v = mesh.Vertices;
            var tris = mesh.Triangles;
            var m = r.Transform.LocalToWorldMatrix;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = Vector3.Transform(v[tris[i]], m);
                var b = Vector3.Transform(v[tris[i + 1]], m);
                var c = Vector3.Transform(v[tris[i + 2]], m);
                Assert.False(Crosses(from, look, length, a, b, c), $"{r.Name} hides the road ahead of car {id} from {from}, car at {body.Position}, d {cam.distance}");
            }
        }
    }

    // Möller–Trumbore: the segment from o along unit d for len meets the triangle.
    private static bool Crosses(Vector3 o, Vector3 d, float len, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) / det;
        if (w < 0f || u + w > 1f) return false;
        float t = Vector3.Dot(e2, q) / det;
        return t > 0f && t < len;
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
