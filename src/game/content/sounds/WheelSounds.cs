namespace Gorodok.Content.Sounds;

/// <summary>
/// The wheels' sounds, synthesized: the tyre squeal and a rolling loop per road surface. Every
/// loop is filtered noise run twice round its own length (the first lap only settles the
/// filters), so its end joins its start without a seam; every clip has its mean taken out.
/// </summary>
public static class WheelSounds
{
    public const int Frequency = 22050;

    private static AudioClip? squeal, click;
    private static readonly AudioClip?[] rolling = new AudioClip?[4];

    /// <summary>How far the squeal's whine wavers either side of its note, Hz.</summary>
    public const float SquealWobbleHz = 14f;

    private static AudioClip? scrub;

    /// <summary>A tyre sliding on loose ground: gravel and grit scrabbling under it, rough and broadband.</summary>
    public static AudioClip Scrub => scrub ??= AudioClip.Create("skid loose", ScrubSamples(), 1, Frequency);

    public static float[] ScrubSamples()
    {
        int n = Frequency;
        var s = Mix(Mix(LoopNoise(n, 41, new Band(300f, 1800f)), 0.8f, Crackle(n, 42, 900, 0.7f), 1f), 1f, LoopNoise(n, 43, new Band(80f, 260f)), 0.35f);
        return Finish(s, 0.3f);
    }

    /// <summary>A sliding tyre: a wavering whine near 1 kHz with a rough edge.</summary>
    public static AudioClip Squeal => squeal ??= AudioClip.Create("squeal", SquealSamples(), 1, Frequency);

    /// <summary>Rolling on surface <paramref name="surface"/> (0 grass, 1 sand, 2 dirt, 3 asphalt).</summary>
    public static AudioClip Rolling(int surface)
    {
        int k = Math.Clamp(surface, 0, 3);
        return rolling[k] ??= AudioClip.Create(k switch { 0 => "roll grass", 1 => "roll sand", 2 => "roll dirt", _ => "roll asphalt" }, RollingSamples(k), 1, Frequency);
    }

    /// <summary>A short dry tick for buttons.</summary>
    public static AudioClip Click => click ??= AudioClip.Create("click", ClickSamples(), 1, Frequency);

    public static float[] SquealSamples()
    {
        int n = Frequency; // one second
        var s = new float[n];
        // Whole numbers of cycles in the clip, so the tones loop.
        const float f0 = 1040f, wobble = 6f;
        var hiss = LoopNoise(n, 11, new Band(1800f, 3200f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            // ±SquealWobbleHz about f0: the phase term of a frequency swing d at w Hz is d / (2π w).
            float vib = SquealWobbleHz / (MathF.Tau * wobble) * MathF.Sin(MathF.Tau * wobble * t);
            float phase = MathF.Tau * (f0 * t + vib);
            float tone = MathF.Sin(phase) + 0.45f * MathF.Sin(2f * phase + 0.4f) + 0.2f * MathF.Sin(3f * phase + 1.1f);
            float flutter = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 13f * t);
            s[i] = tone * flutter * 0.6f + hiss[i] * 0.6f;
        }
        // Four wheels may squeal at once, over the engine.
        return Finish(s, 0.3f);
    }

    public static float[] RollingSamples(int surface)
    {
        int n = Frequency; // one second
        float[] s = surface switch
        {
            // Asphalt: a low tyre roar with some road texture above it.
            3 => Mix(LoopNoise(n, 31, new Band(180f, 700f)), 1f, LoopNoise(n, 32, new Band(900f, 2500f)), 0.25f),
            // Grass: soft swish of blades, mid and high.
            0 => Mix(LoopNoise(n, 33, new Band(600f, 2600f)), 0.8f, LoopNoise(n, 34, new Band(150f, 400f)), 0.4f),
            // Sand: fine hiss with a soft crunch.
            1 => Mix(LoopNoise(n, 35, new Band(1500f, 5000f)), 0.9f, Crackle(n, 36, 160, 0.3f), 1f),
            // Dirt and gravel: stones knocking under the tyre.
            _ => Mix(LoopNoise(n, 37, new Band(250f, 1200f)), 0.7f, Crackle(n, 38, 260, 0.6f), 1f),
        };
        // Four wheels roll at once, under the engine.
        return Finish(s, 0.14f);
    }

    public static float[] ClickSamples()
    {
        int n = Frequency / 25; // 40 ms
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            float env = MathF.Exp(-t / 0.006f);
            s[i] = env * (MathF.Sin(MathF.Tau * 2400f * t) * 0.7f + MathF.Sin(MathF.Tau * 1250f * t) * 0.5f);
        }
        // It starts at zero and dies out, so neither end clicks on its own.
        return Finish(s, 0.6f, removeMean: false);
    }

    /// <summary>A band-pass made of a two-pole high-pass and low-pass pair.</summary>
    private readonly struct Band(float low, float high)
    {
        public readonly float Low = low, High = high;
    }

    private static float[] LoopNoise(int n, uint seed, Band band)
    {
        uint rng = 0x9E3779B9u ^ seed * 2654435761u;
        var white = new float[n];
        for (int i = 0; i < n; i++)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            white[i] = rng / (float)uint.MaxValue * 2f - 1f;
        }
        float a = 1f - MathF.Exp(-MathF.Tau * band.High / Frequency);
        float h = 1f - MathF.Exp(-MathF.Tau * band.Low / Frequency);
        float l1 = 0f, l2 = 0f, b1 = 0f, b2 = 0f;
        var o = new float[n];
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                l1 += (white[i] - l1) * a;
                l2 += (l1 - l2) * a;
                b1 += (l2 - b1) * h;
                b2 += (b1 - b2) * h;
                o[i] = l2 - b2;
            }
        return o;
    }

    /// <summary>Sparse short knocks, <paramref name="perSecond"/> of them, wrapped round the clip's end.</summary>
    private static float[] Crackle(int n, uint seed, int perSecond, float size)
    {
        uint rng = 0x85EBCA6Bu ^ seed * 2246822519u;
        float Next()
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            return rng / (float)uint.MaxValue;
        }
        var s = new float[n];
        int count = perSecond * n / Frequency;
        for (int k = 0; k < count; k++)
        {
            int at = (int)(Next() * n);
            float amp = size * (0.3f + Next());
            float f = 700f + 2200f * Next();
            int len = Frequency / 200;
            for (int j = 0; j < len; j++)
            {
                float t = j / (float)Frequency;
                s[(at + j) % n] += amp * MathF.Exp(-t / 0.0012f) * MathF.Sin(MathF.Tau * f * t);
            }
        }
        return s;
    }

    private static float[] Mix(float[] a, float ga, float[] b, float gb)
    {
        var o = new float[a.Length];
        float pa = Peak(a), pb = Peak(b);
        for (int i = 0; i < o.Length; i++) o[i] = a[i] / pa * ga + b[i] / pb * gb;
        return o;
    }

    private static float Peak(float[] s)
    {
        float p = 1e-9f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    private static float[] Finish(float[] s, float peak, bool removeMean = true)
    {
        if (removeMean)
        {
            double mean = 0;
            foreach (float x in s) mean += x;
            mean /= s.Length;
            for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        }
        float k = peak / Peak(s);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
