using Gorodok.Content.Driving;
using Gorodok.Vehicle;

namespace Gorodok.Content.Cars;

/// <summary>
/// The instrument cluster a driver sees through the steering wheel: a speedometer and a
/// tachometer with needles, a small fuel gauge, and the eight indicator lamps, wired to the
/// car's <see cref="PanelLights"/>.
/// </summary>
internal static class CarDashboard
{
    /// <summary>Dial sweeps: the needle starts lower left and turns clockwise through this many degrees.</summary>
    public const float Sweep = 240f, FuelSweep = 100f;
    public const float SpeedFullScale = 220f, TahomFullScale = 8000f;

    // Lamp colours in the dashboard's order: left, right, position lights, low beam, high beam,
    // handbrake, check engine, low fuel.
    public static readonly Color[] LampColors =
    [
        new(0.2f, 0.95f, 0.3f), new(0.2f, 0.95f, 0.3f), new(0.3f, 0.9f, 0.35f), new(0.3f, 0.9f, 0.35f),
        new(0.25f, 0.5f, 1f), new(1f, 0.15f, 0.1f), new(1f, 0.6f, 0.05f), new(1f, 0.6f, 0.05f),
    ];

    private static Material Unlit(string name, Texture2D tex)
    {
        var m = new Material(Shader.Find("Unlit/Texture")) { Name = name };
        m.MainTexture = tex;
        return m;
    }

    /// <summary>Adds the cluster in front of the driver at <paramref name="driverX"/>.</summary>
    public static void Add(CarDesign d, Transform body, PanelLights panel, float driverX)
    {
        var faceSpeed = Unlit("dial_speed", DashboardIcons.Dial("speed_face", 11, 2, Sweep));
        var faceTahom = Unlit("dial_tahom", DashboardIcons.Dial("tahom_face", 8, 2, Sweep, redFrom: 6.5f / 8f));
        var faceFuel = Unlit("dial_fuel", DashboardIcons.Dial("fuel_face", 4, 1, FuelSweep, redTo: 0.15f));
        var needle = new Material(Shader.Find("Custom/selfillum+alpha")) { Name = "needle", Color = new Color(1f, 0.35f, 0.1f) };
        var housing = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "cluster", Color = new Color(0.05f, 0.05f, 0.055f) };
        var lampBase = new Material(Shader.Find("Unlit/Color")) { Name = "lamp_dark", Color = new Color(0.08f, 0.08f, 0.09f) };
        var cluster = new GameObject("pribor", body);
        cluster.Transform.LocalPosition = new Vector3(driverX, d.BeltHeight + 0.12f, d.WindshieldZ - 0.26f);
        // Its face looks back and up at the driver's eye.
        cluster.Transform.LocalRotation = Quat.Euler(12f, 0f, 0f);
        var ct = cluster.Transform;
        CarBuilder.AddMesh(cluster, new MeshBuilder().RoundedBox(new Vector3(0f, 0f, 0.056f), new Vector3(0.38f, 0.2f, 0.1f), 0.03f)
            .Box(new Vector3(0f, 0.1f, 0.0f), new Vector3(0.4f, 0.015f, 0.09f)).ToMesh("pribor"), housing);

        const float r = 0.068f;
        panel.speedGameObject = Dial(ct, "speed", new Vector3(-0.095f, 0.0f, 0f), r, faceSpeed, needle);
        panel.speedGameObjectStartAngle = Sweep * 0.5f;
        panel.speedGameObjectMultiplier = -Sweep / SpeedFullScale;
        panel.tahomGameObject = Dial(ct, "tahom", new Vector3(0.095f, 0.0f, 0f), r, faceTahom, needle);
        panel.tahomGameObjectStartAngle = Sweep * 0.5f;
        panel.tahomGameObjectMultiplier = -Sweep / TahomFullScale;
        panel.fuelGameObject = Dial(ct, "fuel", new Vector3(0f, 0.072f, 0f), 0.024f, faceFuel, needle);
        panel.fuelGameObjectStartAngle = FuelSweep * 0.5f;
        panel.fuelGameObjectMultiplier = d.Tank > 0f ? -FuelSweep / d.Tank : 0f;

        // The lamps sit in the gaps at the foot of the dials, which the steering wheel leaves in
        // sight: left turn and the headlights in the speedometer, the warnings and the right turn
        // in the tachometer.
        float[] lampX = [-0.122f, 0.122f, -0.104f, -0.086f, -0.068f, 0.068f, 0.086f, 0.104f];
        var lamps = new GameObject[8];
        for (int i = 0; i < 8; i++)
        {
            var pos = new Vector3(lampX[i], -0.046f, -0.002f);
            var dark = new GameObject("lamp_base" + i, ct);
            dark.Transform.LocalPosition = pos;
            CarBuilder.AddMesh(dark, FaceQuad(0.0065f, "dash_lamp_base"), lampBase);
            var lit = new GameObject("lamp" + i, ct);
            lit.Transform.LocalPosition = pos + new Vector3(0f, 0f, -0.001f);
            CarBuilder.AddMesh(lit, FaceQuad(0.0065f, "dash_lamp"), new Material(Shader.Find("Custom/selfillum+alpha")) { Name = "dash_lamp" + i, Color = LampColors[i] });
            // Out until the dashboard's first update says otherwise.
            lit.SetActive(false);
            lamps[i] = lit;
        }
        panel.turnLeftGameObject = lamps[0];
        panel.turnRightGameObject = lamps[1];
        panel.svetGabaritGameObject = lamps[2];
        panel.svetBlizhGameObject = lamps[3];
        panel.svetDalnGameObject = lamps[4];
        panel.handbrakeGameObject = lamps[5];
        panel.checkEngineGameObject = lamps[6];
        panel.endBenzinGameObject = lamps[7];
    }

    /// <summary>A dial face with its needle; returns the needle, which turns about its own z axis.</summary>
    private static GameObject Dial(Transform cluster, string name, Vector3 centre, float radius, Material face, Material needle)
    {
        var dial = new GameObject("dial_" + name, cluster);
        dial.Transform.LocalPosition = centre;
        CarBuilder.AddMesh(dial, FaceQuad(radius, "dial_" + name), face);
        var n = new GameObject("strel_" + name, dial.Transform);
        n.Transform.LocalPosition = new Vector3(0f, 0f, -0.004f);
        var mesh = new MeshBuilder()
            .Box(new Vector3(0f, radius * 0.4f, 0f), new Vector3(radius * 0.06f, radius * 1.05f, 0.002f))
            .Box(Vector3.Zero, new Vector3(radius * 0.18f, radius * 0.18f, 0.003f))
            .ToMesh("strel_" + name);
        CarBuilder.AddMesh(n, mesh, needle);
        return n;
    }

    /// <summary>A square facing −z (the driver), texture upright as the driver sees it.</summary>
    internal static Mesh FaceQuad(float half, string name)
    {
        var m = new Mesh(name)
        {
            Vertices = [new(-half, -half, 0f), new(-half, half, 0f), new(half, half, 0f), new(half, -half, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        };
        m.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        m.RecalculateBounds();
        return m;
    }
}
