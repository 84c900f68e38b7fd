namespace Gorodok.Content.Cars;

/// <summary>
/// The crash and glass sounds, synthesized, a few of each so no two hits sound alike: a thud (a
/// falling low tone under a burst of dull noise, with a metallic clang in its tail) and a
/// shatter (bright noise crackling in many short decaying grains, over a tinkle of high
/// partials). The thud carries a crash: at full volume it is about 9 dB over a shatter.
/// </summary>
public static class DamageSounds
{
    public const int Frequency = 22050;
    public const int Variants = 4;

    /// <summary>RMS of a thud's first quarter second, and of a shatter's, dBFS at volume 1.</summary>
    public const float CrashLevelDb = -9f, GlassLevelDb = -18f;

    private static AudioClip[]? crashes, glasses;

    public static AudioClip[] CrashVariants => crashes ??= Make("crash", CrashSamples, CrashLevelDb);
    public static AudioClip[] GlassVariants => glasses ??= Make("glass", GlassSamples, GlassLevelDb);
    public static AudioClip Crash => CrashVariants[0];
    public static AudioClip Glass => GlassVariants[0];

    private static AudioClip[] Make(string name, Func<int, float[]> samples, float levelDb)
    {
        var clips = new AudioClip[Variants];
        for (int k = 0; k < Variants; k++) clips[k] = AudioClip.Create($"{name} {k + 1}", Level(samples(k), levelDb), 1, Frequency);
        return clips;
    }

    /// <summary>Scales a sound so its first quarter second has the given RMS (peaks kept under 0.97).</summary>
    private static float[] Level(float[] s, float db)
    {
        int n = Math.Min(s.Length, Frequency / 4);
        double sq = 0;
        for (int i = 0; i < n; i++) sq += s[i] * s[i];
        float rms = (float)Math.Sqrt(sq / n), peak = 1e-9f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        float k = MathF.Min(MathF.Pow(10f, db / 20f) / MathF.Max(rms, 1e-9f), 0.97f / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    public static float[] CrashSamples() => CrashSamples(0);

    /// <summary>Thud number <paramref name="variant"/>: each its own body size, noise and clang.</summary>
    public static float[] CrashSamples(int variant)
    {
        float size = 1f + 0.12f * (variant % 3) - 0.08f * (variant / 2);
        var s = new float[(int)(Frequency * (0.65f + 0.05f * variant))];
        uint noise = 0x2545F491u + (uint)variant * 0x9E3779B9u;
        float low = 0f, low2 = 0f;
        float clangA = 410f * size * (1f + 0.07f * variant), clangB = 667f * size * (1f - 0.04f * variant);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Frequency;
            float hz = (55f + 70f * MathF.Exp(-t * 18f)) / size;
            float thump = MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t * 9f);
            float white = Next(ref noise);
            low += (white - low) * 0.12f;
            low2 += (low - low2) * 0.3f;
            // A second, later knock: the body settling back on its springs.
            float rebound = t > 0.09f + 0.02f * variant ? 0.35f * MathF.Exp(-(t - 0.09f - 0.02f * variant) * 22f) : 0f;
            float crunch = low2 * 3.2f * (MathF.Exp(-t * 14f) + rebound);
            float clang = (0.5f * MathF.Sin(MathF.Tau * clangA * t) + 0.3f * MathF.Sin(MathF.Tau * clangB * t + 1.1f)) * MathF.Exp(-t * 7f) * (0.15f + 0.06f * variant);
            s[i] = Math.Clamp(0.9f * thump + crunch + clang, -1f, 1f);
        }
        // It starts from silence and ends in it.
        for (int i = 0; i < 32; i++) s[i] *= i / 32f;
        for (int i = 0; i < 256; i++) s[^(i + 1)] *= i / 256f;
        return s;
    }

    public static float[] GlassSamples() => GlassSamples(0);

    /// <summary>Shatter number <paramref name="variant"/>: its own grains and pane partials.</summary>
    public static float[] GlassSamples(int variant)
    {
        var s = new float[(int)(Frequency * (0.8f + 0.07f * variant))];
        uint noise = 0x68E31DA4u + (uint)variant * 0x7FEB352Du;
        uint grains = 0xB5297A4Du ^ (uint)variant * 0x846CA68Bu;
        float prev = 0f, grainGain = 0f;
        float tune = 1f + 0.09f * variant - 0.05f * (variant % 2);
        float[] partials = [2630f * tune, 3410f * tune, 4190f / tune, 5310f * tune, 6120f / tune];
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
            s[i] = Math.Clamp(bright * (0.5f * burst + 0.45f * grainGain) + tinkle * grainGain * 0.35f, -1f, 1f);
        }
        for (int i = 0; i < 32; i++) s[i] *= i / 32f;
        for (int i = 0; i < 256; i++) s[^(i + 1)] *= i / 256f;
        return s;
    }

    private static float Next(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
