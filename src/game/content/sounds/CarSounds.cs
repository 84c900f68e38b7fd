namespace Gorodok.Content.Sounds;

/// <summary>
/// The car's sounds besides its engine and wheels, synthesized: the starter, a gear change, the
/// turn signal's relay, the horn and the wind. Every loop is a whole number of its own periods
/// (or noise run twice round its length), so it joins without a seam; every one-shot starts
/// from silence and dies out.
/// </summary>
public static class CarSounds
{
    public const int Frequency = 22050;

    private static AudioClip? starter, gear, tick, tock, horn, wind;

    /// <summary>Seconds the starter cranks before the engine catches.</summary>
    public const float CrankSeconds = 0.7f;

    /// <summary>The starter motor's whine, slowed at every compression, cranking for <see cref="CrankSeconds"/>.</summary>
    public static AudioClip Starter => starter ??= AudioClip.Create("starter", StarterSamples(), 1, Frequency);

    /// <summary>A gear change: a soft mechanical clunk of the lever and the box.</summary>
    public static AudioClip GearChange => gear ??= AudioClip.Create("gear change", GearSamples(), 1, Frequency);

    /// <summary>The turn signal relay closing (the lamp goes on) and opening (off).</summary>
    public static AudioClip Tick => tick ??= AudioClip.Create("signal tick", RelaySamples(3100f, 1f), 1, Frequency);
    public static AudioClip Tock => tock ??= AudioClip.Create("signal tock", RelaySamples(2300f, 0.7f), 1, Frequency);

    /// <summary>A twin-tone horn, a major third apart, loop.</summary>
    public static AudioClip Horn => horn ??= AudioClip.Create("horn", HornSamples(), 1, Frequency);

    /// <summary>Wind round the body: low rushing noise, loop.</summary>
    public static AudioClip Wind => wind ??= AudioClip.Create("wind", WindSamples(), 1, Frequency);

    public static float[] StarterSamples()
    {
        int n = (int)(Frequency * (CrankSeconds + 0.05f));
        var s = new float[n];
        uint rng = 0x1B873593u;
        float phase = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            // Four compressions a second load the motor: its whine sags at each.
            float load = 0.5f + 0.5f * MathF.Cos(MathF.Tau * 4.5f * t);
            float hz = 150f + 60f * (1f - load) + 40f * MathF.Min(t / 0.15f, 1f);
            phase += MathF.Tau * hz / Frequency;
            float whine = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase + 0.3f) + 0.3f * MathF.Sin(3f * phase + 1f);
            low += (Noise(ref rng) - low) * 0.2f;
            float body = 0.5f + 0.5f * load;
            float env = MathF.Min(t / 0.01f, 1f) * Math.Clamp((CrankSeconds + 0.05f - t) / 0.05f, 0f, 1f);
            s[i] = env * body * (0.6f * whine + 0.8f * low);
        }
        return Finish(s, 0.45f);
    }

    public static float[] GearSamples()
    {
        int n = Frequency / 6;
        var s = new float[n];
        uint rng = 0x27D4EB2Fu;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            low += (Noise(ref rng) - low) * 0.25f;
            // Out of one gear, a short travel, into the next: two knocks.
            float knock = MathF.Exp(-t / 0.012f) + 0.8f * (t > 0.07f ? MathF.Exp(-(t - 0.07f) / 0.015f) : 0f);
            float ring = MathF.Sin(MathF.Tau * 310f * t) * 0.5f + MathF.Sin(MathF.Tau * 740f * t + 0.7f) * 0.3f;
            s[i] = knock * (low * 1.5f + ring);
        }
        Fade(s, 24, 400);
        return Finish(s, 0.35f, removeMean: false);
    }

    public static float[] RelaySamples(float hz, float size)
    {
        int n = Frequency / 30;
        var s = new float[n];
        uint rng = 0x165667B1u ^ (uint)hz;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            float env = MathF.Exp(-t / 0.0025f);
            s[i] = env * (MathF.Sin(MathF.Tau * hz * t) * 0.7f + Noise(ref rng) * 0.5f + MathF.Sin(MathF.Tau * hz * 0.47f * t) * 0.4f);
        }
        Fade(s, 4, 64);
        return Finish(s, 0.5f * size, removeMean: false);
    }

    public static float[] HornSamples()
    {
        // 410 and 512 Hz with an even period count in one second, so the loop is seamless.
        int n = Frequency;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Frequency;
            float a = 0f, b = 0f;
            // A buzzing diaphragm: a rich, slightly squared tone.
            for (int k = 1; k <= 7; k++)
            {
                float w = 1f / (k * (k % 2 == 0 ? 1.6f : 1f));
                a += w * MathF.Sin(MathF.Tau * 410f * k * t + k * 0.4f);
                b += w * MathF.Sin(MathF.Tau * 512f * k * t + k * 0.9f);
            }
            s[i] = MathF.Tanh(1.4f * (a + b) * 0.5f);
        }
        return Finish(s, 0.5f);
    }

    public static float[] WindSamples()
    {
        int n = Frequency * 2;
        uint rng = 0x3C6EF372u;
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = Noise(ref rng);
        var s = new float[n];
        float a = 0f, b = 0f, c = 0f;
        // Two laps: the first only settles the filters, so the end joins the start.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Frequency;
                // Gusts: the rush swells and eases twice over the loop.
                float gust = 0.75f + 0.25f * MathF.Sin(MathF.Tau * t / 1f);
                a += (white[i] - a) * 0.08f;
                b += (a - b) * 0.08f;
                c += (white[i] - c) * 0.35f;
                s[i] = gust * (b * 3f + (c - b) * 0.25f);
            }
        return Finish(s, 0.4f);
    }

    private static float Noise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Fade(float[] s, int fadeIn, int fadeOut)
    {
        for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < s.Length; i++) s[^(i + 1)] *= i / (float)fadeOut;
    }

    internal static float[] Finish(float[] s, float peak, bool removeMean = true)
    {
        if (removeMean)
        {
            double mean = 0;
            foreach (float x in s) mean += x;
            mean /= s.Length;
            for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        }
        float p = 1e-9f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        float k = peak / p;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
