using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>
/// Scripted drives on the test ground that show the tyre and body effects without a driver:
/// a handbrake slide on asphalt, a run over sand, a run over bumps watched beside the front
/// wheel, the inside view with its mirror, and a car parked among buildings for its paint.
/// Each is a scene of its own, so a screenshot of a chosen frame shows one effect.
/// </summary>
public static class EffectsDemo
{
    public enum Show { Slide, Sand, Bumps, Mirror, Paint }

    /// <summary>The scenes of the effects, numbered from <paramref name="firstIndex"/>.</summary>
    public static IEnumerable<GameScene> Scenes(int firstIndex)
    {
        int i = firstIndex;
        yield return Scene(i++, "fx-slide", Show.Slide, 0);
        yield return Scene(i++, "fx-sand", Show.Sand, 2);
        for (int id = 0; id < 3; id++) yield return Scene(i++, "fx-bumps-" + id, Show.Bumps, id);
        yield return Scene(i++, "fx-mirror", Show.Mirror, 1);
        yield return Scene(i, "fx-paint", Show.Paint, 1);
    }

    private static GameScene Scene(int index, string name, Show show, int car) =>
        new(index, name, scene => Build(scene, show, car));

    private static readonly Vector3 SandStart = new(TestGround.SandX, 0.05f, -250f);

    private static void Build(Scene scene, Show show, int car)
    {
        spawn.numbcar = car;
        menuoptions.mirrors = 1;
        CamCar.zadcam = show == Show.Mirror ? 2 : 0;
        TestGround.Build(scene);
        Buildings();
        if (show == Show.Bumps) Bumps();
        var script = new GameObject("effects script").AddComponent<EffectsScript>();
        script.show = show;
        // The spawner makes the car where it stands, on the first frame.
        if (show == Show.Sand && EngineObject.FindObjectOfType<spawn>() is { } sp) sp.Transform.Position = SandStart;
        if (show is Show.Bumps or Show.Paint)
        {
            var view = new GameObject("close view");
            var c = view.AddComponent<Camera>();
            c.Depth = 10f;
            c.FieldOfView = show == Show.Bumps ? 40f : 45f;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(0.62f, 0.74f, 0.88f);
            c.FarClipPlane = 1500f;
            c.NearClipPlane = 0.03f;
            script.view = view.Transform;
        }
    }

    /// <summary>Eight blocks either side of the start, with windows, for reflections and mirrors to show.</summary>
    public static void Buildings()
    {
        Color[] walls = [new(0.72f, 0.62f, 0.5f), new(0.55f, 0.6f, 0.68f), new(0.8f, 0.78f, 0.7f), new(0.6f, 0.35f, 0.3f)];
        var glass = new Material(Shader.Find("Specular")) { Name = "windows", Color = new Color(0.15f, 0.2f, 0.28f) };
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -275f + (i / 2) * 16f;
            float h = 9f + (i * 7 % 5) * 3f;
            var wall = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "facade", Color = walls[i % walls.Length] };
            var b = new GameObject("building");
            b.Transform.Position = new Vector3(side * 11f, h * 0.5f, z);
            var mb = new Cars.MeshBuilder().Box(Vector3.Zero, new Vector3(6f, h, 12f));
            Cars.CarBuilder.AddMesh(b, mb.ToMesh("building"), wall);
            b.AddComponent<BoxCollider>().Size = new Vector3(6f, h, 12f);
            var w = new GameObject("windows", b.Transform);
            var wm = new Cars.MeshBuilder();
            for (float y = -h * 0.5f + 2f; y < h * 0.5f - 1f; y += 3f)
                for (float zz = -4.5f; zz <= 4.5f; zz += 1.5f)
                    wm.Box(new Vector3(-side * 3.01f, y, zz), new Vector3(0.05f, 1.3f, 0.8f));
            Cars.CarBuilder.AddMesh(w, wm.ToMesh("windows"), glass);
        }
    }

    private static void Bumps()
    {
        var m = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "asphalt", Color = new Color(0.3f, 0.3f, 0.3f) };
        for (int i = 0; i < 14; i++)
        {
            var go = new GameObject("bump");
            float x = i % 2 == 0 ? -0.8f : 0.8f;
            go.Transform.Position = new Vector3(x, 0.03f, -240f + i * 3.5f);
            var size = new Vector3(1.2f, 0.16f, 0.7f);
            Cars.CarBuilder.AddMesh(go, new Cars.MeshBuilder().Box(Vector3.Zero, size).ToMesh("bump"), m);
            go.AddComponent<BoxCollider>().Size = size;
        }
    }
}

/// <summary>Drives the car under control along a fixed timeline and points the close view.</summary>
public sealed class EffectsScript : Behaviour
{
    public EffectsDemo.Show show;
    public Transform? view;
    [NonSerialized] private float t;

    private static Transform? Car() =>
        control.currentCarNumber >= 0 && control.currentCarNumber < control.carsList.Count ? control.carsList[control.currentCarNumber] : null;

    protected override void LateUpdate()
    {
        var car = Car();
        if (car is null) return;
        t += Time.DeltaTime;
        // The car camera starts in its chase view; the mirror show sits inside.
        if (show == EffectsDemo.Show.Mirror) CamCar.zadcam = 2;
        (control.V, control.H, control.Spac) = show switch
        {
            EffectsDemo.Show.Slide => t < 3.2f ? (1f, 0f, false) : (0f, 1f, true),
            EffectsDemo.Show.Sand => t < 2.5f ? (1f, 0f, false) : (-1f, 0.6f, false),
            EffectsDemo.Show.Bumps => (t < 1.5f ? 0.6f : 0.15f, 0f, false),
            EffectsDemo.Show.Mirror => (t < 1f ? 0.5f : 0f, 0f, false),
            _ => (0f, 0f, false),
        };
        if (view is null) return;
        if (show == EffectsDemo.Show.Bumps)
        {
            // Under the car, behind the front axle, looking at the inner side of the left front wheel.
            var wheel = car.Find("wheelFL")!;
            var eye = car.Position + car.Right * 0.25f + wheel.Forward * 0f + car.Forward * (wheel.LocalPosition.Z - 1.1f) + Vector3.UnitY * 0.14f;
            view.Position = eye;
            view.LookAt(car.Position + car.Right * wheel.LocalPosition.X * 0.85f + car.Forward * wheel.LocalPosition.Z + Vector3.UnitY * 0.3f);
        }
        else
        {
            view.Position = car.Position + car.Right * -3.2f + car.Forward * 2.2f + Vector3.UnitY * 1.3f;
            view.LookAt(car.Position + Vector3.UnitY * 0.8f);
        }
    }
}
