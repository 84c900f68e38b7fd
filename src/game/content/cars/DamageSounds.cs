namespace Gorodok.Content.Cars;

/// <summary>
/// The crash and glass sounds, synthesized: a thud (a falling low tone under a burst of dull
/// noise, with a metallic clang in its tail) and a shatter (bright noise crackling in many
/// short decaying grains, over a tinkle of high partials).
/// </summary>
public static class DamageSounds
{
    public const int Frequency = 22050;

    private static AudioClip? crash, glass;

    public static AudioClip Crash => crash ??= AudioClip.Create("crash", CrashSamples(), 1, Frequency);
    public static AudioClip Glass => glass ??= AudioClip.Create("glass", GlassSamples(), 1, Frequency);

    public static float[] CrashSamples()
    {
        var s = new float[(int)(Frequency * 0.7f)];
        uint noise = 0x2545F491u;
        float low = 0f, low2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Frequency;
            float hz = 55f + 70f * MathF.Exp(-t * 18f);
            float thump = MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t * 9f);
            float white = Next(ref noise);
            low += (white - low) * 0.12f;
            low2 += (low - low2) * 0.3f;
            float crunch = low2 * 3.2f * MathF.Exp(-t * 14f);
            float clang = (0.5f * MathF.Sin(MathF.Tau * 410f * t) + 0.3f * MathF.Sin(MathF.Tau * 667f * t + 1.1f)) * MathF.Exp(-t * 7f) * 0.25f;
            s[i] = Math.Clamp(0.9f * thump + crunch + clang, -1f, 1f) * 0.9f;
        }
        return s;
    }

    public static float[] GlassSamples()
    {
        var s = new float[(int)(Frequency * 0.9f)];
        uint noise = 0x68E31DA4u;
        uint grains = 0xB5297A4Du;
        float prev = 0f, grainGain = 0f;
        float[] partials = [2630f, 3410f, 4190f, 5310f, 6120f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Frequency;
            float white = Next(ref noise);
            // High-passed noise: the sharp edge of breaking glass.
            float bright = white - prev;
            prev = white;
            // A new grain now and then, more often at the start.
            if ((Next(ref grains) + 1f) * 0.5f < 0.004f * MathF.Exp(-t * 3f) + 0.0008f) grainGain = 0.6f + 0.4f * (Next(ref grains) + 1f) * 0.5f;
            grainGain *= 0.9975f;
            float tinkle = 0f;
            for (int k = 0; k < partials.Length; k++) tinkle += MathF.Sin(MathF.Tau * partials[k] * t + k) / partials.Length;
            float burst = MathF.Exp(-t * 30f);
            s[i] = Math.Clamp(bright * (0.5f * burst + 0.45f * grainGain) + tinkle * grainGain * 0.35f, -1f, 1f) * 0.8f;
        }
        return s;
    }

    private static float Next(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
