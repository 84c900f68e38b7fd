using Gorodok.Menus;

namespace Gorodok.Cameras;

/// <summary>
/// Renders the surroundings into the one cubemap every reflecting object shares, and hands it
/// to each material of their renderers that has a "_Cube" property. The reflection setting
/// picks the cubemap's size, the far clip distance and how often it is refreshed: at the low
/// settings once after each change, at the high ones one face every frame.
/// </summary>
public sealed class RenderCubemapReflection : Behaviour
{
    /// <summary>One row of the quality table.</summary>
    public readonly record struct Quality(int CubemapSize, float FarClip, bool OneFacePerFrame, float Time);

    public static readonly Quality[] QualityTable =
    [
        new(64, 50f, false, 10000f),
        new(128, 100f, false, 10000f),
        new(128, 75f, true, 0.001f),
        new(256, 110f, true, 0.001f),
        new(512, 150f, true, 0.001f),
    ];

    public int cubemapSize = 128;
    public float nearClip = 0.01f;
    public float farClip = 500f;
    public bool oneFacePerFrame;
    public int layerMask = LayerMask.Everything;
    /// <summary>The object whose renderers (it and its children) show the reflection; this object when not set.</summary>
    public GameObject? reflectingObject;
    [NonSerialized] public Camera? cam;
    [NonSerialized] public GameObject? go;
    public float time = 0.01f;
    public float timer;
    public int qualit = -1;
    public int faceToRender;
    public int faceMask;

    public static RenderTexture? rtex { get => GameState.Current.RenderCubemapReflection.rtex; set => GameState.Current.RenderCubemapReflection.rtex = value; }
    public static readonly List<RenderCubemapReflection> listOfRenderCubemapReflections = new();

    protected override void Awake()
    {
        if (!listOfRenderCubemapReflections.Contains(this)) listOfRenderCubemapReflections.Add(this);
    }

    protected override void OnDestroy()
    {
        listOfRenderCubemapReflections.Remove(this);
        DestroyCamera();
    }

    protected override void OnDisable() => DestroyCamera();

    protected override void Start() => UpdateCubemap(63);

    protected override void LateUpdate()
    {
        if (menuoptions.reflect != qualit)
        {
            qualit = menuoptions.reflect;
            var q = QualityTable[Math.Clamp(qualit, 0, QualityTable.Length - 1)];
            cubemapSize = q.CubemapSize;
            farClip = q.FarClip;
            oneFacePerFrame = q.OneFacePerFrame;
            time = q.Time;
            DestroyCamera();
            DestroyCubemap();
            timer = 0f;
        }
        if (oneFacePerFrame)
        {
            faceToRender = Time.FrameCount % 6;
            faceMask = 1 << faceToRender;
            UpdateCubemap(faceMask);
        }
        else if (timer < 0f)
        {
            UpdateCubemap(63);
            timer = time;
        }
        else timer -= Time.DeltaTime;
    }

    /// <summary>Renders the faces of <paramref name="mask"/> (bit k = face k, 63 = all) from here, making the camera and the cubemap first when missing.</summary>
    public void UpdateCubemap(int mask)
    {
        // A camera object removed from outside (a scene clean-up) is made again too.
        if (cam is null || cam.IsDestroyed)
        {
            go = new GameObject("CubemapCamera");
            go.Transform.Position = Transform.Position;
            go.Transform.Rotation = Quaternion.Identity;
            cam = go.AddComponent<Camera>();
            cam.CullingMask = layerMask;
            cam.NearClipPlane = nearClip;
            cam.FarClipPlane = farClip;
            cam.SkipEffects = true;
            cam.Enabled = false;
        }
        if (rtex is null)
        {
            rtex = new RenderTexture(cubemapSize, cubemapSize, 16, TextureDimension.Cube) { IsPowerOfTwo = true, Hidden = true, Name = "reflection cubemap" };
            listOfRenderCubemapReflections.RemoveAll(r => r.IsDestroyed);
            foreach (var r in listOfRenderCubemapReflections) r.HandOut(rtex);
            cam.RenderToCubemap(rtex, 63);
        }
        go!.Transform.Position = Transform.Position;
        cam.RenderToCubemap(rtex, mask);
    }

    private void HandOut(RenderTexture cube)
    {
        var owner = reflectingObject ?? GameObject;
        foreach (var renderer in owner.GetComponentsInChildren<Renderer>(true))
            foreach (var m in renderer.SharedMaterials)
                if (m is not null && m.HasProperty("_Cube")) m.SetTexture("_Cube", cube);
    }

    private void DestroyCamera()
    {
        if (go is not null && !go.IsDestroyed) DestroyImmediate(go);
        go = null;
        cam = null;
    }

    private static void DestroyCubemap()
    {
        rtex?.Release();
        rtex = null;
    }

    /// <summary>Drops the shared cubemap (a new engine state starts without one).</summary>
    public static void Forget()
    {
        rtex = null;
        listOfRenderCubemapReflections.Clear();
    }
}
