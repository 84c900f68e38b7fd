namespace Gorodok.World;

/// <summary>
/// One look of the scene: sky blend and tint, fog, sun light and the sun's and moon's tints.
/// The two auxiliary colours are blended with the rest but not applied to the scene.
/// </summary>
[Serializable]
public sealed class EnvironmentState
{
    public float skyboxBlendValue;
    public Color skyboxTintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Color fogColor;
    public float fogDensity;
    public float sunIntensity;
    public Color sunColor = Color.White;
    public Color sunTintColor = Color.White;
    public Color ambientLight;
    public Color moonTintColor = Color.White;
    public Color auxColor1 = Color.Black;
    public Color auxColor2 = Color.Black;

    public EnvironmentState Copy() => (EnvironmentState)MemberwiseClone();

    /// <summary>Every field of <paramref name="a"/> moved a fraction <paramref name="p"/> of the way to <paramref name="b"/>.</summary>
    public static EnvironmentState Lerp(EnvironmentState a, EnvironmentState b, float p) => new()
    {
        skyboxBlendValue = a.skyboxBlendValue + p * (b.skyboxBlendValue - a.skyboxBlendValue),
        skyboxTintColor = Mix(a.skyboxTintColor, b.skyboxTintColor, p),
        fogColor = Mix(a.fogColor, b.fogColor, p),
        fogDensity = a.fogDensity + p * (b.fogDensity - a.fogDensity),
        sunIntensity = a.sunIntensity + p * (b.sunIntensity - a.sunIntensity),
        sunColor = Mix(a.sunColor, b.sunColor, p),
        sunTintColor = Mix(a.sunTintColor, b.sunTintColor, p),
        ambientLight = Mix(a.ambientLight, b.ambientLight, p),
        moonTintColor = Mix(a.moonTintColor, b.moonTintColor, p),
        auxColor1 = Mix(a.auxColor1, b.auxColor1, p),
        auxColor2 = Mix(a.auxColor2, b.auxColor2, p),
    };

    // Per channel and unclamped, so a target brighter than 1 is reached as given.
    private static Color Mix(Color a, Color b, float p) =>
        new(a.R + p * (b.R - a.R), a.G + p * (b.G - a.G), a.B + p * (b.B - a.B), a.A + p * (b.A - a.A));
}
