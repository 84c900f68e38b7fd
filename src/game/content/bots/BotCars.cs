using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Content.Bots;

/// <summary>
/// The traffic cars, built as templates by code: seven bodies from a small hatchback to a bus,
/// each one box collider on one rigid body with four ray-cast wheels, a glasshouse, lamps for
/// braking, signalling and the night, and its rarity in traffic. Nothing else rides along: no
/// interior, no reflections, no dents.
/// </summary>
public static class BotCars
{
    public static readonly BotDesign Hatchback = new()
    {
        Name = "hatchback", Style = BotStyle.Hatchback, Rarity = 30,
        Length = 3.9f, Width = 1.7f, Nose = 0.72f, Belt = 0.9f, Roof = 1.45f,
        WindshieldZ = 0.85f, RoofFrontZ = 0.1f, RoofRearZ = -1.62f, RearGlassZ = -1.9f,
        Wheelbase = 2.45f, Track = 1.45f, WheelRadius = 0.3f, Mass = 1000f,
    };

    public static readonly BotDesign Sedan = new()
    {
        Name = "sedan", Style = BotStyle.Sedan, Rarity = 28,
        Length = 4.6f, Width = 1.8f, Nose = 0.74f, Belt = 0.92f, Roof = 1.45f,
        WindshieldZ = 1.0f, RoofFrontZ = 0.3f, RoofRearZ = -1.0f, RearGlassZ = -1.55f, TailDrop = 0.02f,
        Wheelbase = 2.7f, Track = 1.52f, WheelRadius = 0.31f, Mass = 1300f, RearDrive = true,
    };

    public static readonly BotDesign Estate = new()
    {
        Name = "estate", Style = BotStyle.Estate, Rarity = 16,
        Length = 4.7f, Width = 1.8f, Nose = 0.74f, Belt = 0.93f, Roof = 1.5f,
        WindshieldZ = 1.05f, RoofFrontZ = 0.35f, RoofRearZ = -2.22f, RearGlassZ = -2.32f,
        Wheelbase = 2.75f, Track = 1.53f, WheelRadius = 0.31f, Mass = 1400f,
    };

    public static readonly BotDesign Van = new()
    {
        Name = "van", Style = BotStyle.Van, Rarity = 10,
        Length = 5.0f, Width = 1.95f, Floor = 0.36f, Nose = 0.95f, Belt = 1.12f, Roof = 2.2f,
        WindshieldZ = 1.6f, RoofFrontZ = 0.9f, RoofRearZ = 0.35f, RearGlassZ = 0.35f,
        Wheelbase = 3.0f, Track = 1.66f, WheelRadius = 0.34f, Mass = 2100f, ComHeight = 0.7f, Acceleration = 2f,
    };

    public static readonly BotDesign Pickup = new()
    {
        Name = "pickup", Style = BotStyle.Pickup, Rarity = 8,
        Length = 5.3f, Width = 1.9f, Floor = 0.5f, Nose = 1.0f, Belt = 1.15f, Roof = 1.82f,
        WindshieldZ = 1.2f, RoofFrontZ = 0.62f, RoofRearZ = -0.45f, RearGlassZ = -0.5f, TailDrop = 0f,
        Wheelbase = 3.1f, Track = 1.62f, WheelRadius = 0.38f, TyreWidth = 0.25f, Mass = 1800f, ComHeight = 0.6f, RearDrive = true,
    };

    public static readonly BotDesign Bus = new()
    {
        Name = "bus", Style = BotStyle.Bus, Rarity = 3,
        Length = 10.5f, Width = 2.5f, Floor = 0.42f, Nose = 1.1f, Belt = 1.12f, Roof = 3.0f,
        WindshieldZ = 5.2f, RoofFrontZ = 5.05f, RoofRearZ = -5.15f, RearGlassZ = -5.2f, TailDrop = 0f, AxleShift = 0.5f,
        Wheelbase = 5.4f, Track = 2.1f, WheelRadius = 0.5f, TyreWidth = 0.3f, Mass = 9000f, ComHeight = 1.0f,
        Acceleration = 1.3f, Deceleration = 5.5f, SteerAngle = 44f, RearDrive = true,
    };

    public static readonly BotDesign Lorry = new()
    {
        Name = "lorry", Style = BotStyle.Lorry, Rarity = 3,
        Length = 7.6f, Width = 2.4f, Floor = 0.55f, Nose = 1.35f, Belt = 1.45f, Roof = 2.75f,
        WindshieldZ = 3.6f, RoofFrontZ = 3.25f, RoofRearZ = 2.05f, RearGlassZ = 2.05f, TailDrop = 0f, AxleShift = 0.6f,
        Wheelbase = 4.3f, Track = 1.95f, WheelRadius = 0.48f, TyreWidth = 0.3f, Mass = 7000f, ComHeight = 1.0f,
        Acceleration = 1.4f, Deceleration = 5.5f, SteerAngle = 42f, RearDrive = true,
    };

    public static readonly BotDesign[] All = [Hatchback, Sedan, Estate, Van, Pickup, Bus, Lorry];

    private static GameObject?[] templates = new GameObject?[All.Length];

    /// <summary>The templates in the order of <see cref="All"/>, built on first use and kept for the process.</summary>
    public static GameObject[] Templates()
    {
        var result = new GameObject[All.Length];
        for (int k = 0; k < All.Length; k++)
        {
            if (templates[k] is not { IsDestroyed: false } t) templates[k] = t = Build(All[k]);
            result[k] = t;
        }
        return result;
    }

    public static int[] Rarities() => All.Select(d => d.Rarity).ToArray();

    /// <summary>Drops the cached templates, so a new engine state builds them again.</summary>
    public static void Forget() => templates = new GameObject?[All.Length];

    public static GameObject Build(BotDesign d)
    {
        var root = GameObject.CreateTemplate("bot " + d.Name);
        root.Tag = "AI";
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = d.Mass;
        rb.Drag = 0.02f;
        rb.AngularDrag = 0.5f;
        var col = root.AddComponent<BoxCollider>();
        float top = MathF.Max(d.Roof, d.Style == BotStyle.Lorry ? BotBodies.LorryBoxTop : 0f);
        col.Center = new Vector3(0f, (d.Floor + top) * 0.5f, 0f);
        col.Size = new Vector3(d.Width, top - d.Floor, d.Length);
        root.AddComponent<realspeed>();

        var ai = root.AddComponent<bot_AI>();
        ai.heigh = 0.7f;
        // The rays start just inside the bumper (they do not see their own car), so a car touching it is seen too.
        ai.frontSensorStartPoint = d.Length * 0.5f - 0.3f;
        ai.frontSensorSideDist = d.Width * 0.5f - 0.2f;
        // Far enough to stop from town speed for a car standing ahead.
        ai.sensorLength = d.Mass > 3000f ? 25f : 20f;
        // Close enough to follow the paths through a crossing, and no tighter than the bus turns.
        ai.distFromPoint = 5f;

        var com = new GameObject("com", root.Transform);
        com.Transform.LocalPosition = new Vector3(0f, d.ComHeight, d.AxleShift);
        var eng = root.AddComponent<bot_engine>();
        eng.com = com;
        int driven = 2;
        eng.mot = d.Acceleration * d.Mass * d.WheelRadius / driven / 0.7f;
        eng.brk = d.Deceleration * d.Mass * d.WheelRadius / 4f;
        eng.str = d.SteerAngle;

        var mats = BotBodies.Materials();
        BotBodies.Body(d, root.Transform, mats);
        var lamps = BotBodies.Lamps(d, root.Transform, mats.Glow);
        eng.stopsign = lamps.Brake;
        ai.PovorL = lamps.Left;
        ai.PovorR = lamps.Right;
        root.AddComponent<BotLook>().headlights = lamps.Night;
        Wheels(d, root.Transform, mats.Tyre);
        return root;
    }

    private static void Wheels(BotDesign d, Transform root, Material tyre)
    {
        const float travel = 0.2f;
        float attachY = d.WheelRadius + travel * 0.5f;
        var mesh = BotBodies.Wheel(d.Name + " wheel", d.WheelRadius, d.TyreWidth);
        float spring = d.Mass * 25f;
        string[] names = ["wheelFL", "wheelFR", "wheelRL", "wheelRR"];
        for (int k = 0; k < 4; k++)
        {
            bool front = k < 2, left = k % 2 == 0;
            var w = new GameObject(names[k], root);
            w.Transform.LocalPosition = new Vector3((left ? -0.5f : 0.5f) * d.Track, attachY, d.AxleShift + (front ? 0.5f : -0.5f) * d.Wheelbase);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = d.WheelRadius;
            wc.Mass = 20f + d.Mass * 0.004f;
            wc.SuspensionDistance = travel;
            wc.SuspensionSpring = new JointSpring { Spring = spring, Damper = spring * 0.12f, TargetPosition = 0.5f };
            wc.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.05f, AsymptoteSlip = 1f, AsymptoteValue = 0.8f, Stiffness = 1f };
            wc.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.25f, ExtremumValue = 1f, AsymptoteSlip = 0.625f, AsymptoteValue = 0.75f, Stiffness = 1f };
            wc.ForceAppPointDistance = d.ComHeight * 0.5f;
            // A traffic car needs no fine wheel spin: one sub-step when rolling.
            wc.ConfigureVehicleSubsteps(5f, 3, 1);

            var model = new GameObject("wheel", w.Transform);
            model.AddComponent<MeshFilter>().SharedMesh = mesh;
            model.AddComponent<MeshRenderer>().SharedMaterial = tyre;
            var bw = w.AddComponent<bot_wheels>();
            bw.wheelcol = wc;
            bw.wheeltrans = model.Transform;
            bw.povorot = front;
            bw.privod = front != d.RearDrive;
            bw.tormoz = true;
            // The model's axle is its z axis; turned a quarter to the left it lies across the car
            // and spins forwards with the wheel.
            bw.startY = 270f;
            model.Transform.LocalRotation = Quat.Euler(0f, 270f, 0f);
        }
    }
}
