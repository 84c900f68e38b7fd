namespace Gorodok.Content.Driving;

/// <summary>
/// Day or dusk under the driving camera: the sun, ambient light, fog and sky colour. N switches
/// between them, so the headlights can be tried on the road ahead.
/// </summary>
public sealed class DrivingSky : Behaviour
{
    public Light? sun;
    public Camera? view;
    public bool dusk;

    [NonSerialized] private bool applied;
    [NonSerialized] private bool lastDusk;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N)) dusk = !dusk;
        if (applied && dusk == lastDusk) return;
        applied = true;
        lastDusk = dusk;
        Apply();
    }

    public void Apply()
    {
        // Applied once when the scene is built; a map mod may turn the sun after that.
        applied = true;
        lastDusk = dusk;
        var sky = dusk ? new Color(0.1f, 0.11f, 0.18f) : new Color(0.62f, 0.74f, 0.88f);
        if (sun is not null)
        {
            sun.Intensity = dusk ? 0.06f : 1.1f;
            sun.Color = dusk ? new Color(0.9f, 0.55f, 0.4f) : new Color(1f, 0.96f, 0.88f);
            sun.Transform.Rotation = dusk ? Quat.Euler(8f, -60f, 0f) : Quat.Euler(50f, -35f, 0f);
        }
        RenderSettings.AmbientLight = dusk ? new Color(0.07f, 0.075f, 0.11f) : new Color(0.42f, 0.45f, 0.5f);
        RenderSettings.Fog = true;
        // Fog of the sky's own hue, so the far ground fades into it without a seam at the horizon.
        RenderSettings.FogColor = sky;
        RenderSettings.FogDensity = dusk ? 0.006f : 0.004f;
        if (view is not null) view.BackgroundColor = sky;
    }
}
