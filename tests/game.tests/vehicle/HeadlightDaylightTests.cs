/*
 * Checks that a headlight beam dims as ambient light and the sun grow stronger, by setting
 * RenderSettings by hand and running one step.
 */
using Gorodok.Content.Cars;

namespace Gorodok.Tests.Vehicle;

public sealed class HeadlightDaylightTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // The test ground's noon, its dusk, and a night with no sun at all.
    [InlineData(0.42f, 0.45f, 0.5f, 1.1f, 0f, 0.15f)]
    [InlineData(0.07f, 0.075f, 0.11f, 0.06f, 1f, 1f)]
    [InlineData(0.02f, 0.02f, 0.03f, 0f, 1f, 1f)]
    public void ABeamKeepsItsNightStrengthInTheDarkAndFadesInDaylight(float r, float g, float b, float sunIntensity, float min, float max)
    {
        RenderSettings.AmbientLight = new Color(r, g, b);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = sunIntensity;
        sun.Enabled = sunIntensity > 0f;
        RenderSettings.Sun = sun;
        var beam = new GameObject("beam").AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.GameObject.AddComponent<HeadlightDaylight>().nightIntensity = 8f;
        host.Step();
        // The range is a share of nightIntensity: at noon the beam of 8 may keep at most 1.2,
        // while dusk and night must leave exactly 8.
        Assert.InRange(beam.Intensity / 8f, min, max);
    }
}
