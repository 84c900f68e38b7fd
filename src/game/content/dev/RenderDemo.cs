/*
 * Build runs once to put the scene together, and three small behaviours then keep it moving frame
 * by frame. Material and Solid are the two helpers that nearly every visible object passes
 * through: one makes a named material, the other hangs a mesh and that material on a new object at
 * the origin, which the caller then places. The order inside Build matters, because the scenery is
 * marked static part way through, before the pieces that move are made. The mirror ball and the
 * pond are tied together by layer 4, which the cubemap camera leaves out.
 */
namespace Gorodok.Content.Dev;

/// <summary>
/// A small scene that shows what the renderer does until the town exists: textured and lit
/// scenery, glass, a mirror ball with a live cubemap, a normal-mapped block, a lamp with its
/// light and flare, chimney smoke, water, fog and the sky.
/// </summary>
public static class RenderDemo
{

    /// <summary>
    /// New objects are made without naming a scene, while the static pass below reads them back
    /// from this parameter's root objects, so it relies on them having joined this scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.39f, 0.46f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // With squared exponential fog the share of an object's own colour left at distance d is
        // exp(-(0.011 d)²): about 0.90 at 30 units and 0.30 at 100.
        RenderSettings.FogDensity = 0.011f;
        RenderSettings.FogColor = new Color(0.68f, 0.76f, 0.86f);
        var sky = new Material(Shader.Find("Skybox/Blended")) { Name = "sky" };
        sky.SetFloat("_Blend", 0.1f);
        sky.SetColor("_Tint", new Color(0.5f, 0.5f, 0.5f, 0.5f));
        sky.SetColor("_DayHorizon", new Color(0.7f, 0.79f, 0.9f));
        RenderSettings.Skybox = sky;
        Graphics.ShowStatistics = true;

        var sunObject = new GameObject("sun");
        sunObject.Transform.Rotation = Quat.Euler(38f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.05f;
        sun.Shadows = LightShadows.Soft;
        RenderSettings.Sun = sun;
        var sunFlare = sunObject.AddComponent<LensFlare>();
        sunFlare.Directional = true;
        sunFlare.Brightness = 1.6f;
        sunFlare.Ghosts = true;
        sunFlare.Color = new Color(1f, 0.9f, 0.75f);

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 600f;
        cam.BackgroundColor = RenderSettings.FogColor;
        var orbit = camObject.AddComponent<RenderDemoOrbit>();
        orbit.centre = new Vector3(0f, 1.5f, 2f);

        // Ground and scenery: static, so they merge by material.
        var ground = Solid("ground", Primitives.Plane(400f, 400f, 8, 8, 4f), Material("Legacy Shaders/Diffuse", "asphalt", Color.White, Textures.Checker(256, 32, new Color(0.42f, 0.43f, 0.42f), new Color(0.36f, 0.37f, 0.36f))));
        ground.Transform.Position = Vector3.Zero;
        var brick = Material("Specular", "wall", Color.White, Textures.Bricks(128));
        brick.SetFloat("_Shininess", 0.2f);
        var plaster = Material("Specular", "plaster", new Color(0.86f, 0.8f, 0.7f), null);
        plaster.SetFloat("_Shininess", 0.5f);
        var roof = Material("Legacy Shaders/Diffuse", "roof", new Color(0.55f, 0.22f, 0.18f), null);
        // The fixed seed gives the same town on each run. The draws are taken in order (distance,
        // then width, height and depth), so an extra Range call inside the loop changes the later
        // buildings too.
        var r = new System.Random(7);
        float Range(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen steps of about 25.7° make a full ring, whose centre is at z = 10 and whose
            // radius varies from 26 to 38.
            float a = i / 14f * MathF.PI * 2f;
            float dist = 26f + Range(0f, 12f);
            var size = new Vector3(Range(5f, 9f), Range(4f, 12f), Range(5f, 9f));
            var b = Solid("building" + i, Primitives.Box(size), i % 2 == 0 ? brick : plaster);
            b.Transform.Position = new Vector3(MathF.Cos(a) * dist, size.Y * 0.5f, MathF.Sin(a) * dist + 10f);
            // Turning by minus the angle keeps the box's local X axis along the ring's radius, so
            // the buildings face the middle of the ring squarely.
            b.Transform.Rotation = Quat.Euler(0f, -a * Quat.Rad2Deg, 0f);
            var top = Solid("roof" + i, Primitives.Box(new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f)), roof);
            top.Transform.SetParent(b.Transform, false);
            // The box is centred on its own origin, so half its height is its top, and 0.2 is half
            // the slab's thickness. For a height of 8 the slab's centre is at 4.2 and it spans 4.0
            // to 4.4, resting on the walls.
            top.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.2f, 0f);
        }
        // This marks the renderers that exist so far: ground, buildings and, through their
        // parents, roofs. Anything that moves or changes must be created after this line, as the
        // spinner is, or it would be marked static as well.
        foreach (var mr in scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>())) mr.IsStatic = true;

        // Centre pieces.
        var red = Material("Specular", "red paint", new Color(0.75f, 0.08f, 0.06f), null);
        red.SetFloat("_Shininess", 0.6f);
        red.SetColor("_SpecColor", new Color(0.9f, 0.9f, 0.9f));
        Solid("red box", Primitives.Box(1.6f), red).Transform.Position = new Vector3(-4.5f, 0.8f, 3f);

        var bumped = Material("Bumped Specular", "stone", new Color(0.8f, 0.78f, 0.72f), Textures.Noise(128, 11));
        bumped.SetTexture("_BumpMap", Textures.BumpsNormalMap(128, 8));
        bumped.SetFloat("_Shininess", 0.25f);
        var block = Solid("stone block", Primitives.Box(new Vector3(2.2f, 2.2f, 2.2f)), bumped);
        block.Transform.Position = new Vector3(4.5f, 1.1f, 4f);
        block.Transform.Rotation = Quat.Euler(0f, 30f, 0f);

        var chrome = Material("Reflective/Specular", "chrome", new Color(0.25f, 0.25f, 0.27f), null);
        chrome.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.9f));
        chrome.SetFloat("_Shininess", 0.9f);
        chrome.SetColor("_SpecColor", Color.White);
        var ball = Solid("mirror ball", Primitives.Sphere(1.3f, 40, 28), chrome);
        ball.Transform.Position = new Vector3(0f, 1.3f, 6f);
        ball.AddComponent<RenderDemoCubemap>();

        var glass = Material("Transparent/Specular", "glass", new Color(0.55f, 0.8f, 1f, 0.3f), null);
        glass.SetFloat("_Shininess", 0.9f);
        glass.SetColor("_SpecColor", Color.White);
        var pane = Solid("glass box", Primitives.Box(new Vector3(2.4f, 2.4f, 0.6f)), glass);
        pane.Transform.Position = new Vector3(-1.8f, 1.2f, 0.5f);
        pane.Transform.Rotation = Quat.Euler(0f, -20f, 0f);

        var spin = Solid("spinner", Primitives.Cylinder(0.5f, 1.6f, 24), Material("Specular", "teal", new Color(0.1f, 0.55f, 0.55f), null));
        spin.Transform.Position = new Vector3(2.2f, 2.6f, 0f);
        spin.AddComponent<RenderDemoSpin>();

        // A lamp: lit glass globe, a point light and its flare.
        var postMat = Material("Specular", "post", new Color(0.15f, 0.15f, 0.17f), null);
        var post = Solid("lamp post", Primitives.Cylinder(0.12f, 4f, 10), postMat);
        post.Transform.Position = new Vector3(-7.5f, 2f, 8f);
        var globe = Solid("lamp globe", Primitives.Sphere(0.35f, 16, 12), Material("Custom/selfillum+alpha", "lamp", new Color(1f, 0.85f, 0.45f, 0.95f), null));
        // The post is 4 high and centred at 2, so it ends at 4. The globe's lowest point is 4.25 -
        // 0.35 = 3.9, which sinks it 0.1 into the post and leaves no gap.
        globe.Transform.Position = new Vector3(-7.5f, 4.25f, 8f);
        var lampLight = globe.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.75f, 0.4f);
        lampLight.Range = 9f;
        lampLight.Intensity = 1.6f;
        var lampFlare = globe.AddComponent<LensFlare>();
        lampFlare.Brightness = 0.9f;
        lampFlare.Color = new Color(1f, 0.8f, 0.5f);
        var blue = new GameObject("blue light");
        blue.Transform.Position = new Vector3(5f, 1.5f, 1.5f);
        var bl = blue.AddComponent<Light>();
        bl.Type = LightType.Point;
        bl.Color = new Color(0.3f, 0.5f, 1f);
        bl.Range = 7f;
        bl.Intensity = 1.5f;

        // Chimney smoke and sparks.
        var chimney = new GameObject("smoke");
        chimney.Transform.Position = new Vector3(-6f, 0.2f, 12f);
        // Tipping the object by -90° about X points its forward axis straight up, so the cone of
        // particles opens upwards.
        chimney.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        var smoke = chimney.AddComponent<ParticleSystem>();
        smoke.EmissionRate = 24f;
        smoke.StartLifetime = 4f;
        smoke.StartSpeed = 1.4f;
        smoke.StartSize = 0.8f;
        smoke.EndSizeMultiplier = 4f;
        smoke.EndAlphaMultiplier = 0f;
        smoke.ConeAngle = 12f;
        smoke.Radius = 0.3f;
        smoke.GravityModifier = -0.02f;
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.55f);
        smoke.SimulationSpace = ParticleSpace.World;
        var sparks = new GameObject("sparks");
        // The red box is 1.6 high and stands on the ground, so the sparks start 0.1 above the
        // middle of its top.
        sparks.Transform.Position = new Vector3(-4.5f, 1.7f, 3f);
        sparks.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.Material = new Material(Shader.Find("Particles/Additive")) { Name = "sparks" };
        sp.Material.SetColor("_TintColor", new Color(1f, 0.6f, 0.2f, 0.8f));
        sp.EmissionRate = 60f;
        sp.StartLifetime = 1.1f;
        sp.StartSpeed = 4f;
        sp.StartSize = 0.12f;
        sp.ConeAngle = 30f;
        sp.Radius = 0.1f;
        sp.GravityModifier = 0.6f;
        sp.EndAlphaMultiplier = 0f;
        sp.SimulationSpace = ParticleSpace.World;

        // A pond.
        var waterMat = new Material(Shader.Find("Water/Planar")) { Name = "water" };
        waterMat.SetColor("_RefrColor", new Color(0.3f, 0.5f, 0.55f));
        waterMat.SetColor("_HorizonColor", new Color(0.5f, 0.62f, 0.72f));
        var water = Solid("water", Primitives.Plane(14f, 7f, 1, 1), waterMat);
        // The cubemap camera's mask leaves out layer 4, so the pond does not appear in the mirror
        // ball.
        water.Layer = 4;
        // The small lift keeps the water from lying in the same plane as the ground at height 0,
        // where the two would flicker through each other.
        water.Transform.Position = new Vector3(6f, 0.03f, -4f);
        var pw = water.AddComponent<PlanarWater>();
        pw.Mode = WaterMode.Refractive;
        pw.TextureSize = 512;
    }

    /// <summary>
    /// Makes a new material on each call, so a caller that wants objects to share one must keep the
    /// result, as the buildings do with brick and plaster. A null texture leaves the main texture
    /// untouched.
    /// </summary>
    private static Material Material(string shader, string name, Color color, Texture? texture)
    {
        var m = new Material(Shader.Find(shader)) { Name = name, Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    /// <summary>
    /// The material is assigned as shared, not copied here: a later change to brick shows on the
    /// seven buildings that use it.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}

/// <summary>Circles the camera slowly round the demo's centre.</summary>
public sealed class RenderDemoOrbit : Behaviour
{
    public Vector3 centre;
    public float radius = 15f;
    public float height = 5.5f;
    public float degreesPerSecond = 6f;
    public float startAngle = -100f;

    /// <summary>
    /// The angle comes from the time since the level loaded and is not added up frame by frame, so
    /// a given time gives the same view at any frame rate. At 6° a second a lap takes 60 seconds.
    /// Height is added to the centre's own, so the camera circles at 1.5 + 5.5 = 7.
    /// </summary>
    protected override void LateUpdate()
    {
        float a = (startAngle + Time.TimeSinceLevelLoad * degreesPerSecond) * Quat.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        Transform.LookAt(centre);
    }
}

/// <summary>Turns its object about the vertical.</summary>
public sealed class RenderDemoSpin : Behaviour
{
    public float degreesPerSecond = 40f;

    /// <summary>
    /// There is also a fixed roll of 12° a second about Z, which degreesPerSecond does not affect,
    /// so the axis tilts as it turns.
    /// </summary>
    protected override void Update() => Transform.Rotate(0f, degreesPerSecond * Time.DeltaTime, 12f * Time.DeltaTime);
}

/// <summary>Keeps a cubemap of the surroundings on the object's reflective material: all faces at start, then one a frame.</summary>
public sealed class RenderDemoCubemap : Behaviour
{
    [NonSerialized] private Camera? cam;
    [NonSerialized] private RenderTexture? cube;

    /// <summary>
    /// Needs a MeshRenderer with a material already on the object. The camera takes the object's
    /// position once, here, so the reflection would be drawn from the old place if the object moved
    /// later.
    /// </summary>
    protected override void Start()
    {
        var go = new GameObject("CubemapCamera");
        go.Transform.Position = Transform.Position;
        cam = go.AddComponent<Camera>();
        // Disabled, the camera draws nothing by itself and works only when RenderToCubemap is
        // called.
        cam.Enabled = false;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 200f;
        cam.CullingMask = ~(1 << 4);
        cube = new RenderTexture(128, 128, 16, TextureDimension.Cube) { Name = "demo cubemap" };
        GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture("_Cube", cube);
        // The ball itself stays out of its own reflection.
        GameObject.Layer = 4;
        // The mask 63 has its six low bits set, one for each cube face, so the reflection is
        // complete from the start. The layer change has to come before this call to apply to it.
        cam.RenderToCubemap(cube, 63);
    }

    protected override void LateUpdate()
    {
        if (cam is null || cube is null) return;
        // One face a frame spreads the cost: frame 13 gives 13 % 6 = 1 and so the mask 2, the
        // second face. A full refresh takes six frames, so the faces differ slightly in age.
        cam.RenderToCubemap(cube, 1 << (Time.FrameCount % 6));
    }
}
