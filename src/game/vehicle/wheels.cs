namespace Gorodok.Vehicle;

/// <summary>
/// One wheel of a player car, on the object of its physics wheel: applies the engine's torques and
/// steering, spins the wheel model, finds the wheel centre and sets the grip of the surface below.
/// </summary>
public sealed class wheels : Behaviour
{
    /// <summary>One entry of a map's own material-to-surface list.</summary>
    [Serializable]
    public sealed class SurfaceType
    {
        public string materialName = "";
        public int type;

        public SurfaceType() { }

        public SurfaceType(string materialName, int type)
        {
            this.materialName = materialName;
            this.type = type;
        }
    }

    // Surface types.
    public const int Grass = 0;
    public const int Sand = 1;
    public const int Dirt = 2;
    public const int Asphalt = 3;

    /// <summary>The map's surface list; while it is empty the built-in material names decide.</summary>
    public static List<SurfaceType> surfaceTypes { get => GameState.Current.Wheels.surfaceTypes; set => GameState.Current.Wheels.surfaceTypes = value; }

    private static readonly Dictionary<string, int> builtInSurfaces = new(StringComparer.Ordinal)
    {
        ["city01Grass (Instance)"] = Grass,
        ["grass (Instance)"] = Grass,
        ["sand (Instance)"] = Sand,
        ["obochina01 (Instance)"] = Dirt,
        ["asp14 (Instance)"] = Dirt,
        ["GrassHillAlbedo (Instance)"] = Grass,
    };

    public WheelCollider? wheelcol;
    public Transform? wheeltrans;
    public float steeringRatio;
    public float torqueRatio;
    public float brakeRatio;
    public float handbrakeRatio;
    public float frict = 1f;
    public float rot;
    public float whSpeed;
    public float startX, startY, startZ;
    public float brek;
    public float SteerAngle;
    public Vector3 WheelPosition;
    public Vector3 lp;
    public bool GetGround;
    public string? materialName;
    public int materialInd;
    public float frictionIntens = 1f;
    public float dmprate = 0.05f;
    public WheelFrictionCurve curve;
    public WheelHit hit;
    public Ray chekerRayDown;
    public RaycastHit chekerRayDownHit;
    public engine? SKRengine;
    public skid? SKRskid;

    protected override void Start()
    {
        if (wheeltrans is not null)
        {
            var e = wheeltrans.LocalEulerAngles;
            startX = e.X;
            startY = e.Y;
            startZ = e.Z;
        }
        SKRengine = Transform.Parent?.GetComponent<engine>();
        SKRskid = GetComponent<skid>();
        wheelcol ??= GetComponent<WheelCollider>();
        wheelcol?.ConfigureVehicleSubsteps(5f, 30, 30);
    }

    /// <summary>The wheel's rolling speed in speed units (circumference × rpm, converted).</summary>
    public float WheelSpeed()
    {
        whSpeed = wheelcol is null ? 0f : wheelcol.Radius * 6.285714f * wheelcol.Rpm * 0.0683f;
        return whSpeed;
    }

    /// <summary>The per-step work; the engine calls it for every wheel after its own steering and brakes.</summary>
    public void WheelUpdate()
    {
        if (wheelcol is null || SKRengine is null) return;
        WheelSpeed();
        ApplyTorques();

        SteerAngle = SKRengine.strangl * steeringRatio;
        wheelcol.SteerAngle = SteerAngle;

        rot = SpinAngle(rot, wheelcol.Rpm, Time.FixedDeltaTime);
        if (wheeltrans is not null) wheeltrans.LocalEulerAngles = new Vector3(rot + startX, startY, startZ);

        lp = Transform.LocalPosition;
        float d;
        if (wheelcol.GetGroundHit(out hit))
        {
            d = Vector3.Dot(Transform.Position - hit.Point, Transform.Up) - wheelcol.Radius;
        }
        else
        {
            d = wheelcol.SuspensionDistance;
        }
        lp.Y -= d;
        WheelPosition = lp;

        FindSurface();
        ApplySurface();
    }

    private void ApplyTorques()
    {
        var e = SKRengine!;
        float carSpeed = e.SKRrealspeed?.Speed ?? 0f;
        // A car at rest would creep on the physics wheel's brake; a token torque keeps it still
        // until the driver asks for drive without brakes.
        if (whSpeed == 0f && carSpeed > -0.1f && carSpeed < 0.1f && (e.mottorq == 0f || e.brktorq != 0f || e.sptorq != 0f))
        {
            wheelcol!.MotorTorque = 1e-9f;
            wheelcol.BrakeTorque = 0f;
        }
        else
        {
            wheelcol!.MotorTorque = e.mottorq * torqueRatio;
            brek = e.sptorq * handbrakeRatio + e.brktorq * brakeRatio;
            wheelcol.BrakeTorque = brek;
        }
    }

    /// <summary>Advances the model's spin angle by one step, keeping it within −360 … 360.</summary>
    public static float SpinAngle(float rot, float rpm, float dt)
    {
        rot += dt * rpm * 360f / 60f;
        if (rot > 360f) rot -= 360f;
        else if (rot < -360f) rot += 360f;
        // A very fast wheel turns more than a full turn in one step; fold the rest too.
        if (rot > 360f || rot < -360f) rot %= 360f;
        return rot;
    }

    private void FindSurface()
    {
        GetGround = false;
        chekerRayDown = new Ray(Transform.Position, -Transform.Up);
        float length = wheelcol!.Radius + wheelcol.SuspensionDistance;
        // The ray starts inside the car's own body; only the ground below counts.
        if (!Physics.Raycast(chekerRayDown.Origin, chekerRayDown.Direction, out chekerRayDownHit, length, Physics.DefaultRaycastLayers, SKRengine?.SKRrigidbody)) return;
        GetGround = true;
        materialName = MaterialNameOf(chekerRayDownHit.Collider);
        materialInd = SurfaceOf(materialName);
    }

    /// <summary>The name of the material the hit collider's renderer draws with, as the wheel compares it.</summary>
    private static string? MaterialNameOf(Collider? collider)
    {
        var renderer = collider?.GetComponent<Renderer>();
        if (renderer is null || renderer.SharedMaterial is null) return null;
        return renderer.Material.Name;
    }

    /// <summary>Surface type for a material name: the map's list when it has entries, else the built-in names.</summary>
    public static int SurfaceOf(string? name)
    {
        if (name is null) return Asphalt;
        if (surfaceTypes.Count > 0)
        {
            foreach (var s in surfaceTypes)
                if (s.materialName + " (Instance)" == name) return s.type;
            return Asphalt;
        }
        return builtInSurfaces.TryGetValue(name, out int t) ? t : Asphalt;
    }

    private void ApplySurface()
    {
        dmprate = 0.2f;
        switch (materialInd)
        {
            case Grass: frictionIntens = 0.6f; dmprate = 0.7f; break;
            case Sand: frictionIntens = 0.7f; dmprate = 0.9f; break;
            case Dirt: frictionIntens = 0.8f; dmprate = 0.35f; break;
            case Asphalt: frictionIntens = 1f; dmprate = 0.2f; break;
        }
        wheelcol!.WheelDampingRate = dmprate;

        curve = wheelcol.ForwardFriction;
        curve.Stiffness = frictionIntens * frict;
        wheelcol.ForwardFriction = curve;
        curve = wheelcol.SidewaysFriction;
        curve.Stiffness = frictionIntens * frict;
        wheelcol.SidewaysFriction = curve;
    }
}
