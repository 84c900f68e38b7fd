using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>
/// The test ground with a concrete wall and a post near the start, for crashing the cars: K
/// sends the car forwards at 50 km/h into the wall ahead, J sends it sideways into the post on
/// its right, at the middle of its front door. The test ground's keys work as there.
/// </summary>
public static class CrashTest
{

    /// <summary>The crash test's own keys, on the help line.</summary>
    public const string HelpLine = "K crash into the wall ahead at 50 km/h, J sideways into the post, V views of the damage, N dusk";

    /// <summary>Speed of a launch (m/s): 50 km/h.</summary>
    public const float LaunchSpeed = 50f / 3.6f;

    /// <summary>The wall ahead's face towards the start, and the post's.</summary>
    public static readonly float FrontWallZ = TestGround.StartPosition.Z + 14f;
    public static readonly float SideWallX = TestGround.StartPosition.X + 6f;

    public static void Build(Scene scene)
    {
        TestGround.Build(scene);
        var concrete = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "concrete", Color = new Color(0.62f, 0.6f, 0.56f) };
        Wall("wallAhead", new Vector3(TestGround.StartPosition.X, 1f, FrontWallZ + 0.5f), new Vector3(8f, 2f, 1f), concrete);
        Wall("postSide", new Vector3(SideWallX + 0.5f, 1f, TestGround.StartPosition.Z + DoorZ(0)), new Vector3(1f, 2f, 0.5f), concrete);
        new GameObject("crashLauncher").AddComponent<CrashLauncher>();
        if (EngineObject.FindObjectOfType<TestGroundHud>() is { } hud) hud.extraKeys = HelpLine;
        var witness = new GameObject("witness");
        var cam = witness.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 1500f;
        cam.Depth = 10f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.62f, 0.75f, 0.9f);
        cam.Enabled = false;
        witness.AddComponent<WitnessView>().view = cam;
    }

    /// <summary>
    /// V cycles a view from beside the car (front left, front right, from above the front, the right side) over the
    /// chase view, and back to the chase view, to look at the damage.
    /// </summary>
    public sealed class WitnessView : Behaviour
    {
        public Camera? view;
        [NonSerialized] private int place;

        private static readonly Vector3[] Places = [new(-3.2f, 1.3f, 1.4f), new(3.2f, 1.3f, 1.4f), new(0f, 3.4f, 3.4f), new(4.5f, 1.4f, -0.5f)];

        protected override void LateUpdate()
        {
            if (view is null) return;
            if (Input.GetKeyDown(KeyCode.V))
            {
                place = (place + 1) % (Places.Length + 1);
                view.Enabled = place > 0;
            }
            if (place == 0) return;
            if (control.currentCarNumber < 0 || control.currentCarNumber >= control.carsList.Count) return;
            var car = control.carsList[control.currentCarNumber];
            if (car == null) return;
            var flat = car.Forward with { Y = 0f };
            var yaw = flat.LengthSquared() > 1e-4f ? Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
            var target = car.Position + Vector3.UnitY * 0.6f;
            Transform.Position = target + Vector3.Transform(Places[place - 1], yaw);
            Transform.LookAt(target);
        }
    }

    /// <summary>Where along a built-in car its front door's middle is, from the car's centre (m).</summary>
    public static float DoorZ(int id)
    {
        var d = BuiltInCars.Design(id);
        float front = d.Wheelbase * 0.5f - d.WheelRadius - 0.13f;
        return front - 0.45f;
    }

    public static GameObject Wall(string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Throws the car under control at the front or the post at 50 km/h.</summary>
    public sealed class CrashLauncher : Behaviour
    {
        protected override void Update()
        {
            bool front = Input.GetKeyDown(KeyCode.K), side = Input.GetKeyDown(KeyCode.J);
            if (!front && !side) return;
            if (control.currentCarNumber < 0 || control.currentCarNumber >= control.carsList.Count) return;
            var body = control.carsList[control.currentCarNumber];
            if (body == null) return;
            Launch(body, front ? Vector3.UnitZ : Vector3.UnitX);
        }
    }

    /// <summary>Sets a car's body moving at 50 km/h along a world direction.</summary>
    public static void Launch(Transform body, Vector3 direction)
    {
        var rb = body.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.WakeUp();
        rb.Velocity = Vector3.Normalize(direction) * LaunchSpeed;
    }
}
