namespace Gorodok.Content.Sounds;

/// <summary>
/// The town's own quiet sound, heard everywhere in it: far-off traffic as a soft rumble that
/// swells and eases, a faint hum of the town, and now and then a bird. Without it a town with the
/// engine off is digital silence. One flat looping source under the volume setting, paused with
/// the game like every scene sound.
/// </summary>
public static class TownAmbience
{
    public const int Frequency = 22050;
    /// <summary>Seconds of one loop: long enough that its birds do not come round as a pattern.</summary>
    public const int Seconds = 14;
    /// <summary>The loop's RMS, dBFS: well under the engine's idle.</summary>
    public const float LevelDb = -40f;

    private static AudioClip? clip;

    public static AudioClip Clip => clip ??= AudioClip.Create("town", Samples(), 1, Frequency);

    /// <summary>Adds the playing ambience to the scene being built.</summary>
    public static AudioSource Add()
    {
        var src = new GameObject("town ambience").AddComponent<AudioSource>();
        src.Clip = Clip;
        src.Loop = true;
        src.SpatialBlend = 0f;
        src.Volume = 1f;
        // Added to an active object, the source was enabled before it had its clip.
        src.Play();
        return src;
    }

    public static float[] Samples()
    {
        int n = Frequency * Seconds;
        uint rng = 0x2F6B1D3Bu;
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = Noise(ref rng);
        var s = new float[n];
        float a = 0f, b = 0f, c = 0f, d = 0f;
        // Two laps round the loop: the first only settles the filters, so the end joins the start.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Frequency;
                a += (white[i] - a) * 0.02f;
                b += (a - b) * 0.02f;
                c += (white[i] - c) * 0.12f;
                d += (c - d) * 0.12f;
                // Whole numbers of swells in the loop, so it joins.
                float swell = 0.7f + 0.2f * MathF.Sin(MathF.Tau * 2f * t / Seconds) + 0.1f * MathF.Sin(MathF.Tau * 5f * t / Seconds + 1f);
                float hum = 0.05f * MathF.Sin(MathF.Tau * 100f * t) + 0.03f * MathF.Sin(MathF.Tau * 150f * t + 0.5f);
                s[i] = swell * (b * 9f + (d - b) * 0.6f) + hum;
            }
        uint birds = 0x51ED270Bu;
        for (int k = 0; k < 9; k++)
        {
            float at = (k + 0.2f + 0.6f * (Noise(ref birds) + 1f) * 0.5f) * Seconds / 9f;
            Chirp(s, at, 3000f + 1500f * (Noise(ref birds) + 1f) * 0.5f, 2 + (int)((Noise(ref birds) + 1f) * 1.5f));
        }
        double mean = 0, sq = 0;
        foreach (float x in s) mean += x;
        mean /= n;
        for (int i = 0; i < n; i++) { s[i] -= (float)mean; sq += s[i] * s[i]; }
        float k2 = MathF.Pow(10f, LevelDb / 20f) / (float)Math.Sqrt(sq / n);
        for (int i = 0; i < n; i++) s[i] *= k2;
        return s;
    }

    /// <summary>A small bird: <paramref name="notes"/> quick falling whistles from <paramref name="hz"/>.</summary>
    private static void Chirp(float[] s, float at, float hz, int notes)
    {
        for (int note = 0; note < notes; note++)
        {
            int start = (int)((at + note * 0.11f) * Frequency), len = Frequency * 6 / 100;
            float phase = 0f;
            for (int j = 0; j < len; j++)
            {
                float t = j / (float)len;
                phase += MathF.Tau * hz * (1f - 0.25f * t) / Frequency;
                float env = MathF.Sin(MathF.PI * t);
                s[(start + j) % s.Length] += 0.06f * env * env * MathF.Sin(phase);
            }
        }
    }

    private static float Noise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
