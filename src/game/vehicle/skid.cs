namespace Gorodok.Vehicle;

/// <summary>
/// Tyre marks, dust and wheel sounds of one wheel, on the wheel's object beside its `wheels`
/// and physics wheel. While the wheel slips it lays a mark strip on the ground, a ring of 128
/// quads in one fixed mesh whose oldest quad is overwritten; it drives the surface's dust or
/// smoke, the rolling sound of the surface and the squeal.
/// </summary>
public sealed class skid : Behaviour
{
    public float skidAtF = 0.5f;
    public float skidAtS = 0.5f;
    public float currentFrictionValue;
    public float currentSidewaysValue;
    public bool skidwh;
    public float realsp;
    public float whsp;
    public int matInd;
    public bool GetGroundh;

    public GameObject? sound;
    /// <summary>The slide on loose ground (grass, sand, dirt): where the squeal is asphalt's.</summary>
    public GameObject? soundLoose;
    public GameObject? particle0, particle1, particle2, particle3;
    public GameObject? whsound0, whsound1, whsound2, whsound3;
    public Material[] skidMaterial = [];
    public float markWidth = 0.1f;
    public float center_smezchenie;

    public static int maxCountMarks { get => GameState.Current.Skid.maxCountMarks; set => GameState.Current.Skid.maxCountMarks = value; }

    [NonSerialized] public GameObject? mark;
    [NonSerialized] public Mesh? markMesh;
    [NonSerialized] public MeshFilter? filter;
    [NonSerialized] public Vector3[] vertices = [];
    [NonSerialized] public int[] triangles = [];
    [NonSerialized] public Vector2[] uvm = [];
    public int lastNumberTriangles = maxCountMarks - 1;
    public int skidding;
    [NonSerialized] public Vector3[] lastPos = new Vector3[2];
    public Vector3 sideOffset1, sideOffset2;
    public Vector3 newPositionVertice1, newPositionVertice2;
    public Vector3 differenceVector;
    public float dot;
    public WheelHit hit;

    [NonSerialized] public Rigidbody? SKRrigidbody;
    [NonSerialized] public wheels? SKRwheels;
    [NonSerialized] public WheelCollider? SKRwheelcollider;
    [NonSerialized] private readonly ParticleSystem?[] emitters = new ParticleSystem?[4];
    [NonSerialized] private readonly AudioSource?[] rolling = new AudioSource?[4];
    [NonSerialized] private readonly GameObject?[] rollingObjects = new GameObject?[4];
    [NonSerialized] private readonly GameObject?[] emitterObjects = new GameObject?[4];
    [NonSerialized] private AudioSource? squeal, loose;
    [NonSerialized] private float squealVolume = 1f, looseVolume = 1f;

    private GameObject? Particle(int k) => k switch { 0 => particle0, 1 => particle1, 2 => particle2, _ => particle3 };
    private GameObject? RollingSound(int k) => k switch { 0 => whsound0, 1 => whsound1, 2 => whsound2, _ => whsound3 };

    protected override void Awake()
    {
        sound?.SetActive(false);
        soundLoose?.SetActive(false);
        for (int k = 0; k < 4; k++)
        {
            RollingSound(k)?.SetActive(false);
            var ps = Particle(k)?.GetComponent<ParticleSystem>();
            if (ps is not null) ps.EmissionRate = 0f;
        }
    }

    protected override void Start()
    {
        SKRrigidbody = Transform.Parent?.GetComponent<Rigidbody>();
        SKRwheels = GetComponent<wheels>();
        SKRwheelcollider = GetComponent<WheelCollider>();
        for (int k = 0; k < 4; k++)
        {
            emitterObjects[k] = Particle(k);
            emitters[k] = emitterObjects[k]?.GetComponent<ParticleSystem>();
            rollingObjects[k] = RollingSound(k);
            rolling[k] = rollingObjects[k]?.GetComponent<AudioSource>();
        }
        squeal = sound?.GetComponent<AudioSource>();
        loose = soundLoose?.GetComponent<AudioSource>();
        // Their volumes as built are the loudest they slide.
        if (squeal is not null) squealVolume = squeal.Volume;
        if (loose is not null) looseVolume = loose.Volume;
        BuildMark();
        sideOffset1 = new Vector3(center_smezchenie + markWidth, 0.01f, 0f);
        sideOffset2 = new Vector3(center_smezchenie - markWidth, 0.01f, 0f);
        lastNumberTriangles = maxCountMarks - 1;
    }

    private void BuildMark()
    {
        int quads = maxCountMarks / 2;
        vertices = new Vector3[maxCountMarks * 2];
        triangles = new int[maxCountMarks * 3];
        uvm = new Vector2[vertices.Length];
        for (int q = 0; q < quads; q++)
        {
            int b = 4 * q, t = 6 * q;
            triangles[t] = b; triangles[t + 1] = b + 1; triangles[t + 2] = b + 2;
            triangles[t + 3] = b + 2; triangles[t + 4] = b + 3; triangles[t + 5] = b;
            uvm[b] = new Vector2(1f, 0f);
            uvm[b + 1] = new Vector2(0f, 0f);
            uvm[b + 2] = new Vector2(0f, 1f);
            uvm[b + 3] = new Vector2(1f, 1f);
        }
        mark = new GameObject("Mark");
        mark.Transform.Position = Vector3.Zero;
        filter = mark.AddComponent<MeshFilter>();
        var renderer = mark.AddComponent<MeshRenderer>();
        if (skidMaterial.Length > 3) renderer.SharedMaterial = skidMaterial[3];
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        renderer.UseLightProbes = false;
        markMesh = new Mesh("Mark") { Vertices = vertices, UV = uvm, Triangles = triangles };
        var up = new Vector3[vertices.Length];
        Array.Fill(up, Vector3.UnitY);
        markMesh.Normals = up;
        markMesh.RecalculateBounds();
        filter.SharedMesh = markMesh;
    }

    protected override void Update()
    {
        if (SKRwheels is null) return;
        realsp = (SKRrigidbody?.Velocity.Length() ?? 0f) * 3.6f;
        whsp = SKRwheels.whSpeed;
        matInd = SKRwheels.materialInd;
        GetGroundh = SKRwheels.GetGround;

        hit = default;
        if (SKRwheelcollider is not null) SKRwheelcollider.GetGroundHit(out hit);
        currentFrictionValue = MathF.Abs(hit.ForwardSlip);
        currentSidewaysValue = MathF.Abs(hit.SidewaysSlip);
        skidwh = IsSkidding(currentFrictionValue, currentSidewaysValue);

        // The emitters sit where the tyre meets the ground.
        if (GetGroundh)
            for (int k = 0; k < 4; k++)
                if (emitterObjects[k] is { } e) e.Transform.Position = hit.Point;

        var smoke = emitters[3];
        float slide = SlideLevel(currentFrictionValue, currentSidewaysValue);
        if (skidwh && matInd == wheels.Asphalt)
        {
            if (squeal is not null) squeal.Volume = squealVolume * slide;
            sound?.SetActive(true);
            if (smoke is not null) smoke.EmissionRate = SmokeRate(currentFrictionValue, currentSidewaysValue);
        }
        else
        {
            sound?.SetActive(false);
            if (smoke is not null)
            {
                smoke.EmissionRate = 0f;
                smoke.StartSpeed = 0f;
            }
        }

        if (skidwh && GetGroundh && matInd is wheels.Grass or wheels.Sand or wheels.Dirt)
        {
            if (loose is not null)
            {
                loose.Volume = looseVolume * slide;
                // Grass slides soft and low, dirt rattles.
                loose.Pitch = matInd switch { wheels.Grass => 0.7f, wheels.Sand => 0.85f, _ => 1f };
            }
            soundLoose?.SetActive(true);
        }
        else soundLoose?.SetActive(false);

        if (rolling[3] is { } asphalt && matInd == wheels.Asphalt && GetGroundh)
        {
            // Set before it is shown: a source starts at the values it first plays with.
            asphalt.Volume = whsp / 80f;
            asphalt.Pitch = RollingPitch(whsp);
            rollingObjects[3]!.SetActive(true);
        }
        else rollingObjects[3]?.SetActive(false);

        Surface(wheels.Sand);
        Surface(wheels.Grass);
        Surface(wheels.Dirt);

        if (skidwh) SkidMesh();
        else skidding = 0;
    }

    private void Surface(int k)
    {
        bool here = matInd == k && GetGroundh;
        if (emitters[k] is { } ps)
        {
            var (rate, speed) = DustEmission(here, skidwh, whsp, realsp);
            ps.EmissionRate = rate;
            ps.StartSpeed = speed;
        }
        var src = rolling[k];
        if (src is null) return;
        if (here)
        {
            src.Volume = RollingVolume(whsp, src.Volume);
            src.Pitch = RollingPitch(whsp);
            rollingObjects[k]!.SetActive(true);
        }
        else rollingObjects[k]!.SetActive(false);
    }

    /// <summary>
    /// How loud a slide is, 0 … 1, by how far the larger slip is past its threshold: a third at
    /// the threshold, full at three times it, so a wheel that just lets go chirps and a locked
    /// or spinning one howls.
    /// </summary>
    public float SlideLevel(float forward, float sideways)
    {
        float over = MathF.Max(forward / MathF.Max(skidAtF, 1e-3f), sideways / MathF.Max(skidAtS, 1e-3f));
        return float.IsFinite(over) ? Math.Clamp(1f / 3f + (over - 1f) / 3f, 0f, 1f) : 1f;
    }

    /// <summary>A wheel skids from either slip's threshold on.</summary>
    public bool IsSkidding(float forward, float sideways) => forward >= skidAtF || sideways >= skidAtS;

    /// <summary>Tyre smoke on asphalt, particles per second.</summary>
    public static float SmokeRate(float forward, float sideways) => (forward + sideways) * (forward + sideways) * 10f;

    /// <summary>Emission rate and start speed of a dust emitter: none off its surface, a spray when skidding, a trail when rolling.</summary>
    /// <summary>The rolling sound's pitch at wheel speed <paramref name="whsp"/>: 1 standing, up by one for every 80.</summary>
    public static float RollingPitch(float whsp) => whsp / 80f + 1f;

    public static (float Rate, float Speed) DustEmission(bool onSurface, bool skidding, float whsp, float realsp)
    {
        if (!onSurface) return (0f, 0f);
        if (skidding) return ((whsp / 10f + 1f) * 10f, whsp / 5f);
        return (realsp, 0f);
    }

    /// <summary>Rolling sound volume on grass, sand or dirt; within ±3 exactly it stays as it was.</summary>
    public static float RollingVolume(float whsp, float current)
    {
        if (whsp > 3f) return whsp * 0.8f / 100f + 0.2f;
        if (whsp < -3f) return -whsp * 0.8f / 100f + 0.2f;
        if (whsp > -3f && whsp < 3f) return 0f;
        return current;
    }

    /// <summary>Adds one quad to the mark strip: the edge under the wheel now, joined to the last one.</summary>
    public void SkidMesh()
    {
        if (markMesh is null) return;
        lastNumberTriangles = (lastNumberTriangles + 2) % maxCountMarks;
        int b = 2 * lastNumberTriangles - 2;
        var rot = Transform.Rotation;
        var p = hit.Point;
        newPositionVertice1 = p + Vector3.Transform(sideOffset1, rot);
        newPositionVertice2 = p + Vector3.Transform(sideOffset2, rot);
        if (skidding == 0)
        {
            vertices[b] = newPositionVertice1;
            vertices[b + 1] = newPositionVertice2;
            vertices[b + 2] = newPositionVertice2;
            vertices[b + 3] = newPositionVertice1;
            lastPos[0] = vertices[b + 2];
            lastPos[1] = vertices[b + 3];
            skidding = 1;
        }
        else
        {
            differenceVector = newPositionVertice1 - lastPos[1];
            dot = Vector3.Dot(differenceVector, Transform.Forward);
            if (dot < 0f)
            {
                vertices[b] = lastPos[0];
                vertices[b + 1] = lastPos[1];
                vertices[b + 2] = newPositionVertice1;
                vertices[b + 3] = newPositionVertice2;
                lastPos[1] = vertices[b + 2];
                lastPos[0] = vertices[b + 3];
            }
            else
            {
                vertices[b] = lastPos[1];
                vertices[b + 1] = lastPos[0];
                vertices[b + 2] = newPositionVertice2;
                vertices[b + 3] = newPositionVertice1;
                lastPos[0] = vertices[b + 2];
                lastPos[1] = vertices[b + 3];
            }
        }
        markMesh.SetVertices(vertices);
        if (filter is not null) filter.SharedMesh = markMesh;
    }

    protected override void OnDestroy()
    {
        if (mark is not null) Destroy(mark);
    }
}
