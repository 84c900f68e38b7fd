namespace Gorodok.World;

/// <summary>
/// Keeps a lamp's glow the same size on screen at any distance: each frame the lens flare's
/// brightness is its size over the distance to the main camera.
/// </summary>
public sealed class lightsSkr : Behaviour
{
    public GameObject? camer;
    public float size = 1f;
    public LensFlare? SKRlensflare;

    protected override void Start()
    {
        camer = GameObject.FindWithTag("MainCamera");
        SKRlensflare = GetComponent<LensFlare>();
        if (SKRlensflare is not null) SKRlensflare.Brightness = 0f;
    }

    protected override void Update()
    {
        if (SKRlensflare is null) return;
        if (camer == null) camer = GameObject.FindWithTag("MainCamera");
        if (camer == null) return;
        float d = Vector3.Distance(Transform.Position, camer.Transform.Position);
        // A camera on the lamp itself would divide by zero.
        SKRlensflare.Brightness = size / MathF.Max(d, 0.01f);
    }
}
