using Gorodok.Menus;
using Gorodok.Platform.Compute;

namespace Gorodok.Damage;

/// <summary>
/// The car's damage hub, on the car object: sets the car's colliders up, hears the body's hits
/// for every element, works off the dent tasks of all cars (at most four a frame, on the
/// processor or on the compute device), plays the crash and glass sounds and switches the body
/// between its own materials and a see-through one.
/// </summary>
public sealed class Deformate : Behaviour
{
    /// <summary>One dent of one mesh, as it was at the moment of the impact.</summary>
    public struct paramsForShaderCalculate
    {
        public Matrix4x4 m;
        public Vector3 point;
        public float radiusCollisionArea;
        public Vector3 velocity;
        public float multiply;
        public Mesh mesh;
        public GameObject gameobj;
        public DeformElement deformElement;
    }

    /// <summary>Live tasks worked off per frame, for all cars together.</summary>
    public const int TasksPerFrame = 4;

    /// <summary>Threads of a group of the deformation kernel.</summary>
    public const int ThreadsPerGroup = 256;

    /// <summary>Where the deformation kernel lies among the packaged assets.</summary>
    public const string KernelAsset = "kernels/deform.cl";

    public static List<paramsForShaderCalculate> listShaderTasksParams { get => GameState.Current.Deformate.listShaderTasksParams; set => GameState.Current.Deformate.listShaderTasksParams = value; }
    public static int lastFrameCount { get => GameState.Current.Deformate.lastFrameCount; set => GameState.Current.Deformate.lastFrameCount = value; }

    public PhysicMaterial? CarPhysicMat;
    public GameObject? ParticleGlass;
    public GameObject[] NonVisibleCarObjects = [];
    public List<MeshRenderer> NonVisibleCarObjectsMeshRenderer = new();
    public List<Material[]> NonVisibleCarObjectsMaterial = new();
    public bool isNonVisibleCarObjects;
    public Material? NonVisibleMaterial;
    public DeformElement[] DeformElements = [];
    public AudioSource? audioSource;
    public AudioClip? soundCrash;
    public AudioClip? soundGlass;
    /// <summary>Other takes of the crash and glass sounds, picked at random so hits differ; empty: the one clip.</summary>
    public AudioClip[] soundCrashVariants = [];
    public AudioClip[] soundGlassVariants = [];
    public ComputeShader? computeShader;
    public Vector3[] vertices = [];

    private static bool toldNoDevice, toldKernelFailed;
    private static bool kernelFailed;

    /// <summary>Which path the last task took: 1 processor with damage, 2 compute device, 3 processor.</summary>
    public static int LastPath { get; private set; }

    protected override void Start()
    {
        var colliders = GetComponentsInChildren<Collider>();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
        foreach (var c in colliders)
            if (c is not WheelCollider) c.SharedMaterial = CarPhysicMat;

        foreach (var g in GetComponentsInChildren<DeformGlass>()) g.SetParticleGlass(ParticleGlass);

        NonVisibleCarObjectsMeshRenderer = new List<MeshRenderer>();
        NonVisibleCarObjectsMaterial = new List<Material[]>();
        foreach (var o in NonVisibleCarObjects)
        {
            if (o == null) continue;
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
                if (r.GetComponent<DeformGlass>() is null) NonVisibleCarObjectsMeshRenderer.Add(r);
        }
        foreach (var r in NonVisibleCarObjectsMeshRenderer) NonVisibleCarObjectsMaterial.Add(r.SharedMaterials);

        DeformElements = GetComponentsInChildren<DeformElement>().ToArray();
        foreach (var e in DeformElements) e.mainDeformate = this;

        // The kernel is built now, when the car arrives, rather than in the middle of its first crash.
        if (menuoptions.deformMode == 1 && computeShader is not null && ComputeDevice.IsSupported) _ = computeShader.KernelCount;
    }

    /// <summary>A hit on the body: every element of the car takes it.</summary>
    public void CollisionCar(Collision collision, float fatherMass)
    {
        if (Impact.From(collision, out var impact)) CollisionCar(impact, fatherMass);
    }

    public void CollisionCar(in Impact impact, float fatherMass)
    {
        foreach (var e in DeformElements)
            if (e != null) e.CollisionElement(impact, fatherMass);
    }

    /// <summary>A hit's strength (|impulse| / mass, a change of speed in m/s) that plays the crash at full scale.</summary>
    public const float FullCrashStrength = 20f;

    /// <summary>Seconds within which the contacts of one hit make one sound, not one each.</summary>
    public const float OneHitSeconds = 0.1f;

    /// <summary>
    /// The crash's volume: in proportion to the hit's strength, full scale (the mixer's 1, the
    /// loudest a sound plays) from <see cref="FullCrashStrength"/> on, so a 5 m/s knock plays at
    /// a quarter (−12 dB) and a 20 m/s (72 km/h) hit at full.
    /// </summary>
    public static float CrashVolume(float strength) => float.IsFinite(strength) ? Math.Clamp(strength / FullCrashStrength, 0f, 1f) : 0f;

    /// <summary>The glass's volume: a shatter sits under the thud of the hit that broke it.</summary>
    public const float GlassVolume = 0.8f;

    [NonSerialized] private float lastCrashAt = float.NegativeInfinity, lastCrashStrength, lastGlassAt = float.NegativeInfinity;

    /// <summary>The crash thud of a hit, by <see cref="CrashVolume"/>; the other contacts of the same hit add none unless much harder.</summary>
    public void PlayCrash(float strength)
    {
        if (audioSource == null) return;
        float now = Time.GameTime;
        if (now - lastCrashAt < OneHitSeconds && strength < lastCrashStrength * 1.5f) return;
        lastCrashAt = now;
        lastCrashStrength = strength;
        audioSource.PlayOneShot(Pick(soundCrashVariants, soundCrash), CrashVolume(strength));
    }

    /// <summary>The shatter of the panes one hit breaks: one sound however many panes go.</summary>
    public void PlayGlass()
    {
        if (audioSource == null) return;
        float now = Time.GameTime;
        if (now - lastGlassAt < OneHitSeconds) return;
        lastGlassAt = now;
        audioSource.PlayOneShot(Pick(soundGlassVariants, soundGlass), GlassVolume);
    }

    private static AudioClip? Pick(AudioClip[] variants, AudioClip? one) =>
        variants.Length > 0 ? variants[Random.Range(0, variants.Length)] : one;

    protected override void Update()
    {
        if (lastFrameCount == Time.FrameCount) return;
        WorkOffTasks();
        lastFrameCount = Time.FrameCount;
    }

    /// <summary>Runs the oldest live tasks, at most four; tasks of objects that are gone are dropped uncounted.</summary>
    public void WorkOffTasks()
    {
        int done = 0;
        while (listShaderTasksParams.Count > 0 && done < TasksPerFrame)
        {
            var task = listShaderTasksParams[0];
            listShaderTasksParams.RemoveAt(0);
            if (task.gameobj == null || task.mesh == null) continue;
            RunTask(task);
            done++;
        }
    }

    // Every path recalculates the dented mesh's normals, so the dent shows in the light.
    private void RunTask(in paramsForShaderCalculate task)
    {
        var mesh = task.mesh;
        int n = mesh.VertexCount;
        if (vertices.Length < n) vertices = new Vector3[n];
        var span = vertices.AsSpan(0, n);
        mesh.GetVertices(span);

        var collider = task.gameobj.GetComponent<MeshCollider>();
        if (collider is not null)
        {
            LastPath = 1;
            float largest = DentMath.Apply(span, task.m, task.point, task.radiusCollisionArea, task.velocity, task.multiply);
            mesh.SetVertices(span, recalculateBounds: false);
            mesh.RecalculateNormals();
            var e = task.deformElement;
            if (e != null)
            {
                e.HealthPoints -= 100f * largest;
                e.CheckHealthPoints();
            }
            collider.SharedMesh = mesh;
            return;
        }
        if (menuoptions.deformMode == 1 && UseDevice() && RunOnDevice(span, task))
        {
            LastPath = 2;
            mesh.SetVertices(span, recalculateBounds: true);
            mesh.RecalculateNormals();
            return;
        }
        LastPath = 3;
        DentMath.Apply(span, task.m, task.point, task.radiusCollisionArea, task.velocity, task.multiply);
        mesh.SetVertices(span, recalculateBounds: true);
        mesh.RecalculateNormals();
    }

    private bool UseDevice()
    {
        if (ComputeDevice.IsSupported && computeShader is not null && !kernelFailed) return true;
        if (!toldNoDevice)
        {
            toldNoDevice = true;
            Debug.Log(computeShader is null
                ? "Deformation on the processor: the car has no deformation kernel."
                : "Deformation on the processor: no compute device.");
        }
        return false;
    }

    /// <summary>The dent in the compute kernel: the whole vertex array goes up, and comes back dented.</summary>
    private bool RunOnDevice(Span<Vector3> span, in paramsForShaderCalculate task)
    {
        var k = computeShader!;
        // A mesh scaled flat has no way back from world space: it keeps its vertices, as the processor leaves them.
        if (!Matrix4x4.Invert(task.m, out _)) return true;
        try
        {
            using var buffer = new ComputeBuffer(span.Length, 12);
            buffer.SetData<Vector3>(span);
            k.SetBuffer(0, "verticesBuffer", buffer);
            k.SetMatrix("mat", Matrix4x4.Transpose(task.m));
            k.SetFloats("contactPoint", task.point.X, task.point.Y, task.point.Z);
            k.SetFloat("radiusCollisionArea", task.radiusCollisionArea);
            k.SetFloat("multiply", task.multiply);
            k.SetFloats("velocity", task.velocity.X, task.velocity.Y, task.velocity.Z);
            k.Dispatch(0, span.Length / ThreadsPerGroup + 1, 1, 1);
            buffer.GetData(span);
            return true;
        }
        catch (InvalidOperationException e)
        {
            // A kernel that does not build or run leaves the dents to the processor from now on.
            kernelFailed = true;
            if (!toldKernelFailed) { toldKernelFailed = true; Debug.LogError($"Deformation kernel failed, the processor takes over: {e.Message}"); }
            return false;
        }
    }

    /// <summary>The see-through switch: every body material becomes the see-through one, or each gets its own back.</summary>
    public void HideNonVisibleCarObjects()
    {
        for (int i = 0; i < NonVisibleCarObjectsMeshRenderer.Count; i++)
        {
            var r = NonVisibleCarObjectsMeshRenderer[i];
            if (r == null) continue;
            if (!isNonVisibleCarObjects)
            {
                var slots = new Material[r.SharedMaterials.Length];
                Array.Fill(slots, NonVisibleMaterial!);
                r.SharedMaterials = slots;
            }
            else r.SharedMaterials = NonVisibleCarObjectsMaterial[i];
        }
        isNonVisibleCarObjects = !isNonVisibleCarObjects;
    }

    /// <summary>Empties the shared task list (a new game state, a test).</summary>
    public static void ResetTasks()
    {
        listShaderTasksParams.Clear();
        lastFrameCount = -1;
        kernelFailed = false;
    }
}
