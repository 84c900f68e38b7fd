using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Content.Driving;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>
/// A flat driving ground for trying the cars: four lanes, one per road surface, ramps, a slope,
/// a kerb and distance posts, with the car camera, the dashboard and the keys on screen.
/// </summary>
public static class TestGround
{

    /// <summary>Lane centres across the ground, by surface; the car starts on the asphalt.</summary>
    public const float GrassX = -30f, AsphaltX = 0f, DirtX = 30f, SandX = 60f;
    public const float LaneWidth = 30f, LaneLength = 600f;

    public static readonly Vector3 StartPosition = new(AsphaltX, 0.05f, -250f);

    /// <summary>The kerb strip on the left of the asphalt lane: its middle, its height and its angle to the lane.</summary>
    public static readonly Vector3 KerbCentre = new(AsphaltX - 9f, 0f, -150f);
    public const float KerbHeight = 0.15f, KerbAngle = 30f;

    /// <summary>The slope: a wedge rising along +z on the far side of the grass.</summary>
    public static readonly Vector3 SlopeFoot = new(GrassX - 35f, 0f, -100f);
    public const float SlopeLength = 60f, SlopeAngle = 14f, SlopeWidth = 30f;


    public static void Build(Scene scene) => Build(scene, dusk: false);

    /// <summary>The ground at dusk, for the lights.</summary>
    public static void BuildDusk(Scene scene) => Build(scene, dusk: true);

    private static void Build(Scene scene, bool dusk)
    {
        control.ClearRoster();
        control.ResetInputState();
        menupause.onoff = 0;
        Time.TimeScale = 1f;

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Sun = sun;

        BuildGround();

        // The car mods from the mods folder can be driven here too (key 4 takes the first).
        Mods.FileLoader.PrepareModsFolder(Application.PersistentDataPath);

        // The spawner puts the chosen car on the start on the first frame.
        var spawner = SpawnPoint.Create(StartPosition, Quaternion.Identity);
        var ui = TouchButtons.Build();
        ui.GameObject.AddComponent<TestGroundDriver>().spawner = spawner;

        DrivingCamera.Build(sun, dusk);
        TestGroundHud.Create();
        DashboardScreen.Create();
        HealthDisplay.Create();
        TestGroundPause.Create(ui.GameObject.GetComponent<menupause>()!);
    }

    private static Material Surface(string name, Color color)
    {
        var m = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = name, Color = color };
        return m;
    }

    public static void BuildGround()
    {
        var asphalt = Surface("asphalt", new Color(0.2f, 0.2f, 0.21f));
        var dirt = Surface("obochina01", new Color(0.45f, 0.34f, 0.22f));
        var sand = Surface("sand", new Color(0.82f, 0.74f, 0.52f));
        var grass = Surface("city01Grass", new Color(0.25f, 0.45f, 0.18f));
        var concrete = Surface("concrete", new Color(0.55f, 0.55f, 0.53f));
        var paint = Surface("paint", new Color(0.92f, 0.92f, 0.88f));
        var post = Surface("post", new Color(0.9f, 0.45f, 0.1f));

        // A wide apron under everything, so a car leaving a lane still has ground.
        Slab("apron", new Vector3(15f, -0.52f, 0f), new Vector3(3000f, 1f, 3000f), Quaternion.Identity, concrete);
        // Walls round the apron's edge: a car driven far enough must not fall out of the world.
        const float half = 1500f, wallHeight = 3f;
        foreach (var (c, size) in new[]
        {
            (new Vector3(15f, wallHeight / 2, half), new Vector3(3000f, wallHeight, 1f)),
            (new Vector3(15f, wallHeight / 2, -half), new Vector3(3000f, wallHeight, 1f)),
            (new Vector3(15f + half, wallHeight / 2, 0f), new Vector3(1f, wallHeight, 3000f)),
            (new Vector3(15f - half, wallHeight / 2, 0f), new Vector3(1f, wallHeight, 3000f)),
        })
            Slab("edge wall", c, size, Quaternion.Identity, concrete);
        Slab("lane asphalt", new Vector3(AsphaltX, -0.5f, 0f), new Vector3(LaneWidth, 1f, LaneLength), Quaternion.Identity, asphalt);
        Slab("lane dirt", new Vector3(DirtX, -0.5f, 0f), new Vector3(LaneWidth, 1f, LaneLength), Quaternion.Identity, dirt);
        Slab("lane sand", new Vector3(SandX, -0.5f, 0f), new Vector3(LaneWidth, 1f, LaneLength), Quaternion.Identity, sand);
        Slab("lane grass", new Vector3(GrassX, -0.5f, 0f), new Vector3(LaneWidth, 1f, LaneLength), Quaternion.Identity, grass);

        // Centre line and distance posts every 50 m along the asphalt.
        for (float z = -LaneLength / 2 + 5f; z < LaneLength / 2; z += 12f)
            Decal(new Vector3(AsphaltX, 0.003f, z), new Vector3(0.15f, 0.01f, 6f), paint);
        for (float z = -250f; z <= 250f; z += 50f)
        {
            Decal(new Vector3(AsphaltX - LaneWidth / 2 + 1f, 0.6f, z), new Vector3(0.2f, 1.2f, 0.2f), post);
            Decal(new Vector3(AsphaltX + LaneWidth / 2 - 1f, 0.6f, z), new Vector3(0.2f, 1.2f, 0.2f), post);
        }

        // Ramps on the asphalt and the dirt, a long slope on the far side of the grass.
        Ramp("ramp low", new Vector3(AsphaltX - 6f, 0f, 60f), 8f, 10f, 6f, concrete);
        Ramp("ramp high", new Vector3(AsphaltX + 6f, 0f, 140f), 10f, 16f, 6f, concrete);
        Ramp("ramp dirt", new Vector3(DirtX, 0f, 100f), 8f, 12f, 8f, dirt);
        Ramp("slope", SlopeFoot, SlopeLength, SlopeAngle, SlopeWidth, grass);
        // A raised strip with 0.15 m kerbs whose line crosses the lane at 30 degrees, so a car
        // driven straight along the lane meets it with one front wheel first.
        Slab("kerb strip", KerbCentre + new Vector3(0f, KerbHeight * 0.5f, 0f), new Vector3(3f, KerbHeight, 16f), Quat.Euler(0f, KerbAngle, 0f), concrete);
        float slopeRise = 60f * MathF.Sin(14f * Quat.Deg2Rad);
        Slab("slope top", new Vector3(GrassX - 35f, slopeRise * 0.5f, -100f + 60f * MathF.Cos(14f * Quat.Deg2Rad) + 30f),
            new Vector3(30f, slopeRise, 60f), Quaternion.Identity, grass);
    }

    /// <summary>A static slab with a collider whose renderer's material names the surface.</summary>
    private static GameObject Slab(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation;
        CarBuilder.AddMesh(go, new MeshBuilder().Box(Vector3.Zero, size).ToMesh(name), material);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Decal(Vector3 centre, Vector3 size, Material material)
    {
        var go = new GameObject("marking");
        go.Transform.Position = centre;
        CarBuilder.AddMesh(go, new MeshBuilder().Box(Vector3.Zero, size).ToMesh("marking"), material);
    }

    /// <summary>
    /// A solid wedge rising along +z from <paramref name="foot"/> over <paramref name="length"/>
    /// of incline, ending in a sheer face: a car leaving its top jumps, and nothing can get under it.
    /// </summary>
    private static void Ramp(string name, Vector3 foot, float length, float angle, float width, Material material)
    {
        float run = length * MathF.Cos(angle * Quat.Deg2Rad), rise = length * MathF.Sin(angle * Quat.Deg2Rad);
        float hw = width * 0.5f;
        // Its foot sinks a little into the ground so a wheel rolls onto it without a lip.
        const float sink = 0.05f;
        ReadOnlySpan<Vector3> corners =
        [
            new(-hw, -sink, 0f), new(hw, -sink, 0f), new(hw, -sink, run), new(-hw, -sink, run),
            new(-hw, 0f, 0f), new(hw, 0f, 0f), new(hw, rise, run), new(-hw, rise, run),
        ];
        var go = new GameObject(name);
        go.Transform.Position = foot;
        var mesh = new MeshBuilder().Hexahedron(corners).ToMesh(name);
        CarBuilder.AddMesh(go, mesh, material);
        var col = go.AddComponent<MeshCollider>();
        col.Convex = true;
        col.SharedMesh = mesh;
    }
}
