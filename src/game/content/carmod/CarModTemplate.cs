using Gorodok.Content.Cars;
using Gorodok.Damage;
using Gorodok.Mods;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok.Content.CarMod;

/// <summary>
/// The common template every car mod starts from: a working car without a body model. Its root
/// carries the builder, the lights and the dashboard; "body" the rigid body and the drivetrain,
/// the camera anchors, the needle holders and the steering-wheel holder. The wheel, light and
/// exhaust templates it copies per item are templates of their own.
/// </summary>
public static class CarModTemplate
{
    /// <summary>Where the builder's fixtures sit before a mod's system points move them (body space, metres).</summary>
    public static readonly Vector3 InsideView = new(-0.31f, 0.95f, -0.2f);
    public static readonly Vector3 HoodView = new(0f, 0.95f, 0.9f);
    public static readonly Vector3 SideView = new(2.4f, 1.8f, 3.0f);

    /// <summary>The `systemPoint` types of the template, besides "exhaust_point".</summary>
    public const string InsideViewType = "camera_inside", HoodViewType = "camera_hood", EngineSmokeType = "engine_smoke";

    /// <summary>The child of the light template that lights the road ahead.</summary>
    public const string BeamName = "beam";

    private static GameObject? template;

    /// <summary>The template, built on first use and kept for the process.</summary>
    public static GameObject Template()
    {
        if (template is { IsDestroyed: false } t) return t;
        template = Build();
        return template;
    }

    /// <summary>Drops the cached template, so a new engine state builds it again.</summary>
    public static void Forget() => template = null;

    /// <summary>A copy of the template at a place, built from a car mod folder; the copy's root.</summary>
    public static GameObject Spawn(string folder, Vector3 position, Quaternion rotation)
    {
        var car = EngineObject.Instantiate(Template(), position, rotation);
        var loader = car.GetComponent<ModeCarLoader>()!;
        loader.folder = folder.Replace('\\', '/').TrimEnd('/');
        loader.Load();
        return car;
    }

    private static GameObject Build()
    {
        var root = GameObject.CreateTemplate("carmod");
        var loader = root.AddComponent<ModeCarLoader>();
        root.AddComponent<lights>();
        root.AddComponent<PanelLights>();

        var body = new GameObject("body", root.Transform);
        var bt = body.Transform;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 200f;
        rb.Drag = 0.015f;
        rb.AngularDrag = 0.5f;
        var eng = body.AddComponent<engine>();
        body.AddComponent<realspeed>();
        body.AddComponent<crush>();
        body.AddComponent<DeformElement>().HealthPoints = 100f;
        eng.kolvobnz = eng.maxbnz = 50f;
        // The gearbox the builder falls back on, there before it runs: a build that stops early
        // (no model, no parameter file) leaves an engine that can still take a step.
        eng.gearRatio = [3f, 0f, .. ModeCarLoader.DefaultGears];
        loader.body = body;

        // Camera anchors of the car camera's inside, bonnet and side views.
        var inside = Node("camcar4", bt, InsideView);
        eng.campos = inside;
        Node("camcar5", bt, HoodView);
        var side = Node("camcar6", bt, SideView);
        side.Transform.LocalRotation = Quat.LookRotation(new Vector3(0f, 0.6f, 0f) - SideView, Vector3.UnitY);

        // The holder the drivetrain turns as the steering wheel; the builder hangs the model's wheel on it.
        var rul = Node("rul", bt, new Vector3(-0.31f, 0.75f, 0.4f));
        eng.rul = rul;
        // The holder's z axis points away from the driver, so a right turn takes a negative roll.
        eng.rulStepen = -1f;
        loader.SteeringWheelTransform = rul.Transform;

        var audio = Node("zvuk", bt, new Vector3(0f, 0.4f, 1.4f));
        Sounds.CarAudio.Build(audio, EngineSound.StraightSix, 7f, 120f);
        eng.zvukStepen = EngineSound.StraightSix.PitchRange;
        eng.audio1 = audio;

        var ps = CarBuilder.EngineSmoke(bt, new Vector3(0f, 0.75f, 1.5f));
        ps.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        ps.Radius = 0.2f;
        eng.engineSmoke = ps;

        // Needle holders of the dashboard; the builder moves each onto its needle and hangs the needle on it.
        var panel = root.GetComponent<PanelLights>()!;
        panel.speedGameObject = Node("speedometer", bt, Vector3.Zero);
        panel.tahomGameObject = Node("tachometer", bt, Vector3.Zero);
        panel.fuelGameObject = Node("fuel_gauge", bt, Vector3.Zero);

        // Dents, glass and the see-through body: the car object's deformation behaviour.
        var deform = root.AddComponent<Deformate>();
        deform.NonVisibleCarObjects = [body];
        deform.NonVisibleMaterial = new Material(Shader.Find("Transparent/Specular")) { Name = "see-through body", Color = new Color(0.6f, 0.7f, 0.8f, 0.25f) };
        deform.ParticleGlass = ShardTemplate();
        deform.computeShader = CarDamageParts.Kernel;
        deform.CarPhysicMat = CarDamageParts.CarMaterial();
        var crashVoice = Node("crash", bt, new Vector3(0f, 0.5f, 0f)).AddComponent<AudioSource>();
        crashVoice.SpatialBlend = 1f;
        crashVoice.PlayOnAwake = false;
        deform.audioSource = crashVoice;
        deform.soundCrash = DamageSounds.Crash;
        deform.soundGlass = DamageSounds.Glass;
        deform.soundCrashVariants = DamageSounds.CrashVariants;
        deform.soundGlassVariants = DamageSounds.GlassVariants;

        loader.systemPoint =
        [
            new ModeCarLoader.SystemPoint { type = InsideViewType, transform = inside.Transform },
            new ModeCarLoader.SystemPoint { type = HoodViewType, transform = bt.Find("camcar5") },
            new ModeCarLoader.SystemPoint { type = EngineSmokeType, transform = ps.Transform },
        ];
        loader.reservedMaterials = ReservedMaterials();
        loader.wheelPrefab = WheelTemplate();
        loader.exhaustPointPrefab = ExhaustTemplate();
        loader.lightPrefab = LightTemplate();
        return root;
    }

    private static GameObject Node(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Materials a mod gets by naming its own material alike.</summary>
    private static ModeCarLoader.ReservedMaterial[] ReservedMaterials()
    {
        var chrome = new Material(Shader.Find("Specular")) { Name = "reserved_chrome", Color = new Color(0.82f, 0.83f, 0.86f) };
        chrome.SetFloat("_Shininess", 0.95f);
        var glass = new Material(Shader.Find("Transparent/Specular")) { Name = "reserved_glass", Color = new Color(0.12f, 0.16f, 0.2f, 0.5f) };
        glass.SetFloat("_Shininess", 0.9f);
        var rubber = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "reserved_rubber", Color = new Color(0.06f, 0.06f, 0.06f) };
        return
        [
            new ModeCarLoader.ReservedMaterial { name = "reserved_chrome", material = chrome },
            new ModeCarLoader.ReservedMaterial { name = "reserved_glass", material = glass },
            new ModeCarLoader.ReservedMaterial { name = "reserved_rubber", material = rubber },
        ];
    }

    /// <summary>One wheel: the physics wheel, its behaviour and the "WheelMesh" hub the builder hangs the suspension on.</summary>
    private static GameObject WheelTemplate()
    {
        var w = GameObject.CreateTemplate("wheel");
        var wc = w.AddComponent<WheelCollider>();
        wc.Radius = 0.25f;
        wc.Mass = 20f;
        wc.SuspensionDistance = 0.1f;
        wc.SuspensionSpring = new JointSpring(6000f, 200f, 0.3f);
        wc.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 1f, AsymptoteValue = 0.8f, Stiffness = 1f };
        wc.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.25f, ExtremumValue = 1f, AsymptoteSlip = 0.625f, AsymptoteValue = 0.75f, Stiffness = 1f };
        wc.WheelDampingRate = 0.25f;
        var wh = w.AddComponent<wheels>();
        wh.wheelcol = wc;
        var hub = new GameObject("WheelMesh", w.Transform);
        hub.AddComponent<SuspensionSimpleHub>().WheelCollider = wh;
        // Tyre marks, dust, smoke and wheel sounds as on the built-in cars, for a tyre of common width.
        CarEffects.WheelEffects(wh, 0.2f);
        return w;
    }

    /// <summary>One lamp: a glow that its light group shows and hides.</summary>
    private static GameObject LightTemplate()
    {
        var l = GameObject.CreateTemplate("light");
        var flare = l.AddComponent<LensFlare>();
        flare.Size = 0.3f;
        flare.FadeSpeed = 8f;
        l.AddComponent<LightFlareObject>();
        l.AddComponent<lightsSkr>();
        // A headlight's beam on the road; the builder switches it on for the two beam types only.
        var beam = new GameObject(BeamName, l.Transform);
        beam.Transform.LocalRotation = Quat.Euler(6f, 0f, 0f);
        var spot = beam.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 60f;
        spot.Range = 45f;
        spot.Intensity = 2f;
        spot.Color = new Color(1f, 0.95f, 0.85f);
        beam.SetActive(false);
        return l;
    }

    /// <summary>The shards of a broken pane; the pane gives them its colour and its mesh to fly from.</summary>
    private static GameObject ShardTemplate()
    {
        var g = GameObject.CreateTemplate("glass shards");
        var ps = g.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 300f;
        ps.StartLifetime = 1.5f;
        ps.StartSpeed = 1.5f;
        ps.StartSize = 0.03f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Material = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse")) { Name = "shards", Color = new Color(1f, 1f, 1f, 0.8f) };
        return g;
    }

    /// <summary>A tailpipe's smoke.</summary>
    private static GameObject ExhaustTemplate()
    {
        var e = GameObject.CreateTemplate("exhaust");
        // A system point faces the car's forward; the smoke leaves backwards.
        var puff = new GameObject("smoke", e.Transform);
        puff.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.6f, 0.6f, 0.62f, 0.25f);
        ps.StartSize = 0.12f;
        ps.StartSpeed = 0.6f;
        ps.StartLifetime = 1.2f;
        ps.EmissionRate = 12f;
        ps.EndSizeMultiplier = 4f;
        ps.EndAlphaMultiplier = 0f;
        ps.GravityModifier = -0.02f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 10f;
        ps.Radius = 0.03f;
        ps.Material = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse")) { Name = "exhaust", Color = new Color(0.7f, 0.7f, 0.72f, 0.35f) };
        return e;
    }
}
