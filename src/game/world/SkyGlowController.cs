namespace Gorodok.World;

/// <summary>
/// A glow sprite beside the sun or moon: it faces its parent and is brightest (alpha 0.25) at or
/// below the horizon, fading out <see cref="degreeAboveHorizon"/> degrees above it.
/// </summary>
public sealed class SkyGlowController : Behaviour
{
    public float degreeAboveHorizon = 30f;

    [NonSerialized] private Renderer? glow;

    protected override void Start() => glow = GetComponent<Renderer>();

    protected override void Update()
    {
        float e = 90f - VectorMath.Angle(Transform.Position - GameTime.PivotPosition, Vector3.UnitY);
        if (Transform.Parent is { } parent)
        {
            Transform.LookAt(parent.Position, Vector3.UnitY);
            Transform.Rotation *= Quat.AngleAxis(90f, Vector3.UnitX);
        }
        if (glow?.SharedMaterial is { } m) m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, Alpha(e, degreeAboveHorizon)));
    }

    /// <summary>The glow's alpha at elevation <paramref name="elevation"/> degrees.</summary>
    public static float Alpha(float elevation, float degreeAboveHorizon)
    {
        if (degreeAboveHorizon == 0f) return 0f;
        float f = (elevation - degreeAboveHorizon) / (0f - degreeAboveHorizon);
        return f < 0f ? 0f : MathF.Min(f, 1f) * 0.25f;
    }
}
