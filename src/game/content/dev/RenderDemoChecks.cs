namespace Gorodok.Content.Dev;

/// <summary>
/// Scenes the window tests photograph: each puts a known picture in a known part of the
/// window, so a test can read single pixels back from the screenshot.
/// </summary>
public static class RenderDemoChecks
{

    /// <summary>
    /// Views in a 4 × 3 grid (column c, row r from the bottom), each far from the others:
    /// (0, 0) a red unlit quad; (1, 0) a green quad on a layer the camera leaves out, in front of
    /// a red one; (2, 0) a green mesh of more than 65,535 vertices; (3, 0) two half-transparent
    /// quads, green in front of red, made front one first; (0, 1) half-transparent white over
    /// opaque blue; (1, 1) a lit white sphere; (2, 1) looking down on a white floor where a box's
    /// shadow covers the middle; (3, 1) a lens flare behind an opaque blue quad; (0, 2) a quad
    /// whose vertices and texture coordinates change after it was first drawn, from red off
    /// the centre to green over it; (1, 2) refractive water, a red quad above it seen only in
    /// the reflection and a green one below seen only through it; (2, 2) the same in simple
    /// mode; (3, 2) a lens flare in the open. The sun shines down and away from the cameras at 45°.
    /// </summary>
    public static void BuildBasic(Scene scene)
    {
        RenderSettings.AmbientLight = Color.Black;
        QualitySettings.Shadows = ShadowQuality.HardOnly;
        QualitySettings.ShadowDistance = 40f;
        var sunObject = new GameObject("sun");
        sunObject.Transform.Rotation = Quat.Euler(45, 0, 0);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Hard;

        View(Cell(0, 0), new Vector3(0, 0, 0));
        Quad(new Vector3(0, 0, 5), Unlit(Color.Red), 0);

        var masked = View(Cell(1, 0), new Vector3(100, 0, 0));
        masked.CullingMask = ~(1 << 9);
        Quad(new Vector3(100, 0, 5), Unlit(Color.Red), 0);
        Quad(new Vector3(100, 0, 3), Unlit(Color.Green), 9);

        View(Cell(2, 0), new Vector3(500, 0, 0));
        var big = Primitives.Plane(4f, 4f, 300, 300, 0f, "big");
        var bigObject = new GameObject("big mesh");
        bigObject.AddComponent<MeshFilter>().SharedMesh = big;
        bigObject.AddComponent<MeshRenderer>().SharedMaterial = Unlit(Color.Green);
        bigObject.Transform.Position = new Vector3(500, 0, 5);
        bigObject.Transform.Rotation = Quat.Euler(-90, 0, 0); // its top towards the camera

        View(Cell(0, 1), new Vector3(200, 0, 0));
        Quad(new Vector3(200, 0, 5), Unlit(Color.Blue), 0);
        var glass = new Material(Shader.Find("Unlit/Transparent")) { Name = "half white", Color = new Color(1, 1, 1, 0.5f) };
        Quad(new Vector3(200, 0, 3), glass, 0);

        View(Cell(1, 1), new Vector3(300, 0, 0));
        var ball = new GameObject("ball");
        ball.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(1.5f, 24, 16);
        ball.AddComponent<MeshRenderer>().SharedMaterial = Diffuse(Color.White);
        ball.Transform.Position = new Vector3(300, 0, 5);

        var down = View(Cell(2, 1), new Vector3(400, 10, 0));
        down.Transform.Rotation = Quat.Euler(90, 0, 0);
        var floor = new GameObject("floor");
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(30f, 30f);
        floor.AddComponent<MeshRenderer>().SharedMaterial = Diffuse(Color.White);
        floor.Transform.Position = new Vector3(400, 0, 0);
        var box = new GameObject("box");
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(2f);
        box.AddComponent<MeshRenderer>().SharedMaterial = Diffuse(Color.White);
        box.Transform.Position = new Vector3(400, 2, -2);

        // Blended surfaces draw back to front whatever order they were made in.
        View(Cell(3, 0), new Vector3(600, 0, 0));
        Quad(new Vector3(600, 0, 3), new Material(Shader.Find("Unlit/Transparent")) { Name = "half green", Color = new Color(0, 1, 0, 0.5f) }, 0);
        Quad(new Vector3(600, 0, 5), new Material(Shader.Find("Unlit/Transparent")) { Name = "half red", Color = new Color(1, 0, 0, 0.5f) }, 0);

        View(Cell(3, 1), new Vector3(700, 0, 0));
        Quad(new Vector3(700, 0, 5), Unlit(Color.Blue), 0);
        Flare(new Vector3(700, 0, 8));
        View(Cell(3, 2), new Vector3(800, 0, 0));
        Flare(new Vector3(800, 0, 8));

        View(Cell(0, 2), new Vector3(900, 0, 0));
        var pixels = new Texture2D(2, 1) { Name = "red | green", FilterMode = FilterMode.Point, MipMaps = false };
        pixels.SetPixel(0, 0, Color.Red);
        pixels.SetPixel(1, 0, Color.Green);
        pixels.Apply();
        var moving = Quad(new Vector3(900, 0, 5), new Material(Shader.Find("Unlit/Texture")) { Name = "two texels", Color = Color.White, MainTexture = pixels }, 0);
        moving.AddComponent<RenderDemoReshape>();

        Water(Cell(1, 2), 1000f, WaterMode.Refractive);
        Water(Cell(2, 2), 1100f, WaterMode.Simple);
    }

    private static void Flare(Vector3 at)
    {
        var f = new GameObject("flare").AddComponent<LensFlare>();
        f.Transform.Position = at;
        f.FadeSpeed = 0f; // shows or hides at once, so a few frames tell
        f.Color = Color.White;
    }

    /// <summary>
    /// A camera 2 m above water looks down at 45°: the centre ray meets the water 2 m ahead,
    /// mirrors up to a red quad and goes on down to a green one, neither of them in direct view.
    /// </summary>
    private static void Water(Rect cell, float x, WaterMode mode)
    {
        var cam = View(cell, new Vector3(x, 2, 0));
        cam.Transform.Rotation = Quat.Euler(45, 0, 0);
        var above = Quad(new Vector3(x, 2, 4), Unlit(Color.Red), 0);
        above.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
        // Mirrored, it would cover the red one: the cut at the water plane keeps it out of the reflection.
        var below = Quad(new Vector3(x, -2, 3.9f), Unlit(Color.Green), 0);
        below.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
        var mat = new Material(Shader.Find("Water/Planar")) { Name = "check water" };
        mat.SetColor("_HorizonColor", Color.Blue);
        mat.SetColor("_RefrColor", Color.White);
        var water = new GameObject("water");
        water.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(20f, 20f);
        water.AddComponent<MeshRenderer>().SharedMaterial = mat;
        water.Transform.Position = new Vector3(x, 0, 2);
        var pw = water.AddComponent<PlanarWater>();
        pw.Mode = mode;
        pw.TextureSize = 512;
    }

    private static Rect Cell(int column, int row) => new(column / 4f, row / 3f, 1f / 4f, 1f / 3f);

    private static Material Diffuse(Color c) => new(Shader.Find("Legacy Shaders/Diffuse")) { Name = "diffuse", Color = c };

    /// <summary>The six cube faces' colours, in face order, seen by <see cref="BuildCube"/>'s six views.</summary>
    public static readonly Color[] FaceColors =
    [
        Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Magenta, Color.Cyan,
    ];

    /// <summary>
    /// A cube camera renders six coloured walls (one per face direction, on a layer no other
    /// camera draws) into a cubemap; the sky shows that cubemap, and six views in a 3 × 2 grid
    /// (face k at column k % 3, row k / 3 from the bottom) look along the six face directions.
    /// </summary>
    public static void BuildCube(Scene scene)
    {
        RenderSettings.AmbientLight = Color.Black;
        var cube = new RenderTexture(64, 64, 16, TextureDimension.Cube) { Name = "check cube" };
        var sky = new Material(Shader.Find("Skybox/Blended")) { Name = "cube sky" };
        sky.SetTexture("_Tex", cube);
        RenderSettings.Skybox = sky;
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var wall = Quad(dirs[f] * 5f, Unlit(FaceColors[f]), 10);
            wall.Transform.LocalScale = new Vector3(20, 20, 1);
            // The quad's front faces −Z: turn that towards the centre.
            wall.Transform.Rotation = Quat.LookRotation(dirs[f], MathF.Abs(dirs[f].Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY);
            var v = View(new Rect(f % 3 / 3f, f / 3 * 0.5f, 1f / 3f, 0.5f), Vector3.Zero);
            v.CullingMask = ~(1 << 10);
            v.ClearFlags = CameraClearFlags.Skybox;
            v.Transform.Rotation = Quat.LookRotation(dirs[f], MathF.Abs(dirs[f].Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY);
        }
        var camObject = new GameObject("CubemapCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.Enabled = false;
        cam.CullingMask = 1 << 10;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 50f;
        camObject.AddComponent<RenderDemoCubeOnce>().cube = cube;
    }

    private static Camera View(Rect rect, Vector3 position)
    {
        var go = new GameObject("view");
        go.Transform.Position = position;
        var c = go.AddComponent<Camera>();
        c.Rect = rect;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Color.Black;
        c.FieldOfView = 40f;
        return c;
    }

    private static Material Unlit(Color c) => new(Shader.Find("Unlit/Color")) { Name = "unlit", Color = c };

    private static GameObject Quad(Vector3 position, Material m, int layer)
    {
        var go = new GameObject("quad") { Layer = layer };
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(4f);
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        go.Transform.Position = position;
        return go;
    }
}

/// <summary>
/// Gives its quad a small own mesh off the view's centre, then, once that has been drawn,
/// moves the same vertices over the centre and points their texture coordinates at the
/// other texel: the vertex data alone goes to the GPU again.
/// </summary>
public sealed class RenderDemoReshape : Behaviour
{
    [NonSerialized] private int frames;
    [NonSerialized] private Mesh? mesh;

    protected override void Start()
    {
        mesh = Primitives.Quad(1f, "reshaped");
        mesh.Vertices = Shift(mesh.Vertices, 1.5f);
        mesh.UV = [new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.25f, 0.5f)];
        GetComponent<MeshFilter>()!.SharedMesh = mesh;
    }

    protected override void LateUpdate()
    {
        if (mesh is null || ++frames != 3) return;
        mesh.Vertices = Shift(mesh.Vertices, -1.5f);
        mesh.UV = [new(0.75f, 0.5f), new(0.75f, 0.5f), new(0.75f, 0.5f), new(0.75f, 0.5f)];
    }

    private static Vector3[] Shift(Vector3[] v, float dx)
    {
        for (int i = 0; i < v.Length; i++) v[i].X += dx;
        return v;
    }
}

/// <summary>Renders all six faces of its cube target from its camera before the first frame.</summary>
public sealed class RenderDemoCubeOnce : Behaviour
{
    public RenderTexture? cube;

    protected override void Start()
    {
        if (cube is not null) GetComponent<Camera>()!.RenderToCubemap(cube, 63);
    }
}
