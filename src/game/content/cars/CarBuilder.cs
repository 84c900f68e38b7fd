/*
 * Turns a CarDesign into a template object for a car. Build makes a root and, under it, a body
 * that holds the rigidbody, the main colliders, the vehicle components and the anchor points, and
 * copies the design's figures onto them. AddWheels and the sibling builders then hang wheels,
 * meshes, lights, dashboard, suspension parts and effects on that body. CarDamageParts has to
 * follow them, because it finds parts by name and moves doors, bumpers and mirrors to the root;
 * SetLayer then marks the finished tree.
 */
using Gorodok.Damage;
using Gorodok.Vehicle;

namespace Gorodok.Content.Cars;

/// <summary>Builds the template of a built-in car from its design: objects, physics, drivetrain and meshes.</summary>
internal static class CarBuilder
{
    /// <summary>The layer every part of a car is drawn on, so views can leave cars out.</summary>
    public static readonly int CarLayer = LayerMask.NameToLayer("Car");

    /// <summary>
    /// Walks down the tree from t, so it reaches only what hangs there at the moment of the call; a
    /// part added later keeps the layer it came with.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// One set is made per Build call and shared by the parts of that car, so changing a material's
    /// colour changes every part that uses it, but no other design's car.
    /// </summary>
    private sealed class Materials
    {
        public required Material Body1, Body2, Glass, Plastic, Tyre, Rim, Interior, Chrome;
    }

    private static Materials MakeMaterials(CarDesign d)
    {
        Material M(string name, string shader, Color c, float shininess = 0f)
        {
            var m = new Material(Shader.Find(shader)) { Name = name, Color = c };
            // Diffuse materials leave shininess at 0 and skip this; the property check covers a
            // shader that does not have it.
            if (shininess > 0f && m.HasProperty("_Shininess")) m.SetFloat("_Shininess", shininess);
            return m;
        }
        return new Materials
        {
            Body1 = M("body1", "Specular", d.Paint1, 0.6f),
            Body2 = M("body2", "Specular", d.Paint2, 0.6f),
            Glass = M("glass", "Transparent/Specular", new Color(0.12f, 0.16f, 0.2f, 0.55f), 0.9f),
            Plastic = M("plastic", "Legacy Shaders/Diffuse", new Color(0.1f, 0.1f, 0.11f)),
            Tyre = M("tyre", "Legacy Shaders/Diffuse", Color.White),
            Rim = M("rim", "Specular", new Color(0.62f, 0.63f, 0.66f), 0.5f),
            Interior = M("interior", "Legacy Shaders/Diffuse", new Color(0.16f, 0.15f, 0.15f)),
            Chrome = M("chrome", "Specular", new Color(0.8f, 0.8f, 0.82f), 0.9f),
        };
    }

    /// <summary>The grey smoke a wrecked engine gives off, as "engineSmoke" at <paramref name="position"/> under the body.</summary>
    internal static ParticleSystem EngineSmoke(Transform body, Vector3 position)
    {
        var smoke = new GameObject("engineSmoke", body);
        smoke.Transform.LocalPosition = position;
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.25f, 0.25f, 0.25f, 0.6f);
        ps.StartSize = 0.5f;
        ps.EndSizeMultiplier = 3f;
        ps.EndAlphaMultiplier = 0f;
        // Negative gravity makes the puffs drift upwards.
        ps.GravityModifier = -0.05f;
        // In world space, puffs already given off stay behind when the car drives on instead of
        // moving with the body.
        ps.SimulationSpace = ParticleSpace.World;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 15f;
        ps.Material = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse")) { Name = "smoke", Color = new Color(0.3f, 0.3f, 0.3f, 0.5f) };
        return ps;
    }

    public static GameObject Build(CarDesign d, int id)
    {
        var mats = MakeMaterials(d);
        var root = GameObject.CreateTemplate("car" + id);
        var body = new GameObject("body", root.Transform);
        var bt = body.Transform;

        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = d.Mass;
        rb.Drag = d.Drag;
        rb.AngularDrag = d.AngularDrag;
        rb.CenterOfMass = d.CentreOfMass;

        // Height of the wheel colliders above the body's origin. With the suspension's target at
        // half its travel, the wheel centre rests one radius above the origin: radius 0.3 and
        // travel 0.2 put the collider at 0.4 and the wheel at 0.3, so the origin lies at ground
        // level. Change this together with TargetPosition in AddWheels.
        float attachY = d.WheelRadius + d.SuspensionTravel * 0.5f;
        var hull = body.AddComponent<BoxCollider>();
        // The hull box starts just above the wheel mounts and ends at the beltline, which must be
        // higher than this or the box's height turns negative. With attachY 0.4 and a beltline at
        // 0.9 it spans 0.44 to 0.9: centre 0.67, height 0.46.
        float bottom = attachY + 0.04f;
        hull.Center = new Vector3(0f, (bottom + d.BeltHeight) * 0.5f, 0f);
        hull.Size = new Vector3(d.Width, d.BeltHeight - bottom, d.Length);
        var cabinCol = new GameObject("cabinCollider", bt).AddComponent<BoxCollider>();
        // Forwards is +z, so cabinFront must stay greater than cabinRear for a positive length. A
        // pickup's cabin box stops at the roof's rear edge, which keeps the bed open; other styles
        // run on to 0.2 m ahead of RearGlassZ.
        float cabinFront = d.WindshieldZ - 0.1f, cabinRear = d.Style == BodyStyle.Pickup ? d.RoofRearZ : d.RearGlassZ + 0.2f;
        cabinCol.Center = new Vector3(0f, (d.BeltHeight + d.RoofHeight) * 0.5f, (cabinFront + cabinRear) * 0.5f);
        cabinCol.Size = new Vector3(d.Width - 0.3f, d.RoofHeight - d.BeltHeight, cabinFront - cabinRear);

        var eng = body.AddComponent<engine>();
        body.AddComponent<realspeed>();
        body.AddComponent<crush>();
        // CarDamageParts.Add finds this same element and sets its health again from BodyHealth, so
        // that constant decides the final value.
        body.AddComponent<DeformElement>().HealthPoints = 100f;
        body.AddComponent<lights>();
        var panel = body.AddComponent<PanelLights>();
        eng.mot = d.Torque;
        // Cloned so that a change to this car's ratios cannot reach the design's own array.
        eng.gearRatio = (float[])d.GearRatio.Clone();
        eng.mainPairValue = d.MainPair;
        eng.gearUpOborotValue = d.UpshiftRpm;
        eng.gearDownOborotValue = d.DownshiftRpm;
        eng.str = d.SteeringAngle;
        eng.brk = d.Brake;
        eng.spbrk = d.Handbrake;
        // The car starts with a full tank. CarDashboard scales the fuel needle by d.Tank too, so
        // both must keep the same unit.
        eng.kolvobnz = eng.maxbnz = d.Tank;
        eng.rashodbnz = d.Consumption;

        var com = new GameObject("com", bt);
        com.Transform.LocalPosition = d.CentreOfMass;
        eng.com = com;

        // Driver's eye: the inside view's anchor, turned by the head-turn logic.
        float driverX = -d.Width * 0.22f;
        // The Min keeps the eye at least 0.2 m under a low roof: beltline 0.9 and roof 1.3 give
        // 1.1, not 1.2.
        var eye = new GameObject("camcar4", bt);
        // A seated driver's eye is about 0.3 m above the beltline, looking a little down the road:
        // the instrument cluster then shows above the on-screen dashboard.
        eye.Transform.LocalPosition = new Vector3(driverX, MathF.Min(d.BeltHeight + 0.3f, d.RoofHeight - 0.2f), d.RoofFrontZ - 0.45f);
        eye.Transform.LocalRotation = Quat.Euler(7f, 0f, 0f);
        eng.campos = eye;
        var bonnet = new GameObject("camcar5", bt);
        bonnet.Transform.LocalPosition = new Vector3(0f, d.BeltHeight + 0.25f, d.WindshieldZ - 0.1f);
        var side = new GameObject("camcar6", bt);
        side.Transform.LocalPosition = new Vector3(d.Width * 1.4f, d.RoofHeight + 0.3f, d.Length * 0.75f);
        // Subtracting the camera's own position from a point 0.6 m above the body's origin gives
        // the direction that aims it at the car.
        side.Transform.LocalRotation = Quat.LookRotation(new Vector3(0f, 0.6f, 0f) - side.Transform.LocalPosition, Vector3.UnitY);

        var rul = new GameObject("rul", bt);
        rul.Transform.LocalPosition = new Vector3(driverX, d.BeltHeight + 0.08f, d.WindshieldZ - 0.45f);
        rul.Transform.LocalRotation = Quat.Euler(-25f, 0f, 0f);
        // A rim on three spokes, open above the hub so the driver sees the instruments through it.
        var wheelMesh = new MeshBuilder().TorusZ(Vector3.Zero, 0.18f, 0.017f).CylinderZ(Vector3.Zero, 0.05f, 0.05f, 12)
            .Box(new Vector3(0f, 0f, 0.12f), new Vector3(0.05f, 0.05f, 0.2f));
        foreach (float a in new[] { 0f, 180f, 270f })
        {
            var dir = new Vector3(MathF.Cos(a * Quat.Deg2Rad), MathF.Sin(a * Quat.Deg2Rad), 0f);
            // Each spoke starts inside the hub (0.04 against a radius of 0.05) and ends inside the
            // rim's tube, which begins at 0.163, so no gap shows at either end.
            wheelMesh.Beam(dir * 0.04f, dir * 0.17f + new Vector3(0f, 0f, -0.005f), 0.025f);
        }
        AddMesh(rul, wheelMesh.ToMesh("rul"), mats.Plastic);
        eng.rul = rul;
        // The column points forwards, away from the driver: a positive roll about it turns the rim
        // anticlockwise as the driver sees it, so a right turn takes a negative one.
        eng.rulStepen = -1f;

        // The engine's sound object; the car's effects put its voice on it.
        var audio = new GameObject("zvuk", bt);
        audio.Transform.LocalPosition = new Vector3(0f, d.BeltHeight - 0.2f, d.Length * 0.38f);
        eng.audio1 = audio;

        var mirrorL = new GameObject("camL", bt);
        mirrorL.Transform.LocalPosition = new Vector3(-d.Width * 0.5f - 0.08f, d.BeltHeight + 0.1f, d.WindshieldZ - 0.05f);
        // A yaw of 180 looks straight back; 12 more turns the left view outwards, and the right
        // one takes 12 less to mirror it.
        mirrorL.Transform.LocalRotation = Quat.Euler(0f, 180f + 12f, 0f);
        mirrorL.SetActive(false);
        var mirrorR = new GameObject("camR", bt);
        mirrorR.Transform.LocalPosition = new Vector3(d.Width * 0.5f + 0.08f, d.BeltHeight + 0.1f, d.WindshieldZ - 0.05f);
        mirrorR.Transform.LocalRotation = Quat.Euler(0f, 180f - 12f, 0f);
        mirrorR.SetActive(false);
        eng.camL = mirrorL;
        eng.camR = mirrorR;
        eng.otrazh = new GameObject("otrazh", bt);

        eng.engineSmoke = EngineSmoke(bt, new Vector3(0f, d.HoodFrontHeight + 0.05f, d.Length * 0.5f - 0.45f));

        AddWheels(d, bt, attachY, mats);
        BodyMeshes.Add(d, bt, mats.Body1, mats.Body2, mats.Glass, mats.Plastic, mats.Interior, mats.Chrome);
        CarLights.Add(d, bt);
        CarDashboard.Add(d, bt, panel, driverX);
        SuspensionParts.Add(d, id, bt);
        CarEffects.Add(d, id, bt);
        // Last: it moves the loose parts, with what the others hung on them, onto the car object.
        CarDamageParts.Add(d, root, bt);
        // Starts at the root, not the body, because the doors, bumpers and mirrors no longer hang
        // under the body.
        SetLayer(root.Transform, CarLayer);
        return root;
    }

    private static void AddWheels(CarDesign d, Transform bt, float attachY, Materials mats)
    {
        // Tyre and rim meshes both take this radius, so they meet; a new value must go to both.
        float rimRadius = d.WheelRadius * 0.62f;
        var tyre = WheelMeshes.Tyre(d.Name + "_tyre", d.WheelRadius, d.TyreWidth, rimRadius);
        var rim = WheelMeshes.Rim(d.Name + "_rim", rimRadius, d.TyreWidth);
        // Grip falls off from its peak to the asymptote at 2.5 times the peak's slip, for example
        // 0.2 to 0.5. d.Grip scales the forward and sideways curves alike.
        var friction = (float exSlip, float peak, float asValue) => new WheelFrictionCurve
        {
            ExtremumSlip = exSlip, ExtremumValue = peak, AsymptoteSlip = exSlip * 2.5f, AsymptoteValue = asValue, Stiffness = d.Grip,
        };
        string[] names = ["wheelFL", "wheelFR", "wheelRL", "wheelRR"];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var w = new GameObject(names[i], bt);
            // Left is −x and front is +z: a track of 1.5 and a wheelbase of 2.5 put wheelFL at x
            // −0.75, z 1.25.
            w.Transform.LocalPosition = new Vector3((left ? -1f : 1f) * d.Track * 0.5f, attachY, (front ? 0.5f : -0.5f) * d.Wheelbase);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = d.WheelRadius;
            wc.Mass = d.WheelMass;
            wc.SuspensionDistance = d.SuspensionTravel;
            // A rear spring or damper of zero or less means the design gives none, and the rear
            // wheels take the front's value.
            float spring = front || d.RearSpring <= 0f ? d.Spring : d.RearSpring;
            float damper = front || d.RearDamper <= 0f ? d.Damper : d.RearDamper;
            wc.SuspensionSpring = new JointSpring { Spring = spring, Damper = damper, TargetPosition = 0.5f };
            wc.ForwardFriction = friction(d.ForwardExtremumSlip, d.ForwardExtremumValue, d.ForwardAsymptoteValue);
            wc.SidewaysFriction = friction(d.SidewaysExtremumSlip, 1f, d.SidewaysAsymptoteValue);
            wc.WheelDampingRate = 0.25f;
            wc.ForceAppPointDistance = d.ForceAppPoint;
            var wh = w.AddComponent<wheels>();
            wh.wheelcol = wc;
            // Only the front wheels steer and only the rear ones take the handbrake; the design
            // sets how drive and rear braking are shared.
            wh.steeringRatio = front ? 1f : 0f;
            wh.torqueRatio = front ? d.FrontDrive : d.RearDrive;
            wh.brakeRatio = front ? 1f : d.RearBrakeShare;
            wh.handbrakeRatio = front ? 0f : 1f;
            w.AddComponent<skid>();

            var hub = new GameObject("hub", w.Transform);
            hub.AddComponent<SuspensionSimpleHub>().WheelCollider = wh;
            var model = new GameObject("wheel", hub.Transform);
            AddMesh(model, tyre, mats.Tyre);
            var rimObj = new GameObject("rim", model.Transform);
            // The rim's face looks out of the car on both sides.
            if (left) rimObj.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
            AddMesh(rimObj, rim, mats.Rim);
            // The rim hangs under this transform, so it follows the tyre's motion while keeping
            // its own half turn on the left side.
            wh.wheeltrans = model.Transform;
        }
    }

    /// <summary>
    /// Mesh and material are assigned as shared, not copied: all four wheels draw one tyre mesh.
    /// Each call adds new components, so call it once per object.
    /// </summary>
    internal static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
