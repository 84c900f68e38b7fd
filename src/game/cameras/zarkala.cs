namespace Gorodok.Cameras;

/// <summary>
/// A car's mirror camera: drawn by hand every <see cref="count"/> + 1 frames while its object
/// is shown, without shadows and with a level-of-detail bias of 0.5 while it draws.
/// </summary>
public sealed class zarkala : Behaviour
{
    public const float MirrorLodBias = 0.5f;

    [NonSerialized] public Camera? thiscam;
    public int count;
    public int nowcount;
    [NonSerialized] public ShadowQuality shad;
    [NonSerialized] public float lod;

    protected override void Start()
    {
        thiscam = GetComponent<Camera>();
        // It draws only when told to.
        if (thiscam is not null) thiscam.Enabled = false;
    }

    protected override void Update()
    {
        nowcount += 1;
        if (nowcount <= count) return;
        nowcount = 0;
        thiscam?.Render();
    }

    protected override void OnPreRender()
    {
        shad = QualitySettings.Shadows;
        QualitySettings.Shadows = ShadowQuality.Disable;
        lod = QualitySettings.LodBias;
        QualitySettings.LodBias = MirrorLodBias;
    }

    protected override void OnPostRender()
    {
        QualitySettings.Shadows = shad;
        QualitySettings.LodBias = lod;
    }
}
