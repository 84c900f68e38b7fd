namespace Gorodok.Content.Cars;

/// <summary>
/// Dims a headlight beam by the daylight around it. The renderer adds lamp light on top of the
/// sun with no exposure of its own, so a beam of night strength painted a bright patch on a
/// sunlit road; an eye adapted to daylight barely sees it, as this does.
/// </summary>
public sealed class HeadlightDaylight : Behaviour
{
    /// <summary>The beam's strength in the dark.</summary>
    public float nightIntensity = 1f;

    [NonSerialized] private Light? beam;

    protected override void Start()
    {
        beam = GetComponent<Light>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (beam is null) return;
        beam.Intensity = nightIntensity * Factor(Daylight());
    }

    /// <summary>Brightness of the light falling on the scene from the sun and the sky (about 1.5 at noon, 0.1 at dusk).</summary>
    public static float Daylight()
    {
        var a = RenderSettings.AmbientLight;
        float light = (0.3f * a.R + 0.59f * a.G + 0.11f * a.B) * RenderSettings.AmbientIntensity;
        if (RenderSettings.ActiveSun is { } sun)
            light += sun.Intensity * (0.3f * sun.Color.R + 0.59f * sun.Color.G + 0.11f * sun.Color.B);
        return light;
    }

    /// <summary>Full strength up to dusk, a tenth of it in full daylight.</summary>
    public static float Factor(float daylight)
    {
        float t = Math.Clamp((daylight - 0.3f) / 0.9f, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return 1f - 0.9f * t;
    }
}
