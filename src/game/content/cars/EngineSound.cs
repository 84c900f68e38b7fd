namespace Gorodok.Content.Cars;

/// <summary>
/// What makes one engine sound like itself: its cylinders, the crank angles at which they fire
/// (their firing order), the exhaust's resonances and how far the pitch climbs with the revs.
/// </summary>
public sealed record EngineVoice
{
    public required string Name { get; init; }
    /// <summary>Cylinder numbers in firing order, each with its crank angle in the 720° cycle.</summary>
    public required (int Cylinder, float Angle)[] Firing { get; init; }
    /// <summary>The revs of the low layer's loop, played at pitch 1 there: it carries idle and low revs.</summary>
    public float LowRpm { get; init; } = 1000f;
    /// <summary>The revs of the high layer's loop: it carries the engine's pull towards the red line.</summary>
    public float HighRpm { get; init; } = 4000f;
    /// <summary>Exhaust resonances, Hz, rung by every firing pulse; they carry the sound on small speakers.</summary>
    public float[] Resonances { get; init; } = [160f, 420f, 950f, 1800f];
    /// <summary>How long a firing pulse rings, seconds.</summary>
    public float Ring { get; init; } = 0.018f;
    /// <summary>Share of hiss in a pulse, 0 … 1.</summary>
    public float Noise { get; init; } = 0.3f;
    /// <summary>The engine's <c>zvukStepen</c> (how far the exhaust smoke's level climbs with the revs): a small engine climbs faster.</summary>
    public float PitchRange { get; init; } = 1.3f;
    public uint Seed { get; init; } = 1;

    public int Cylinders => Firing.Length;

    /// <summary>Firing pulses per second at <paramref name="rpm"/>: every cylinder fires once in two turns of the crank.</summary>
    public float FiringHz(float rpm) => rpm * Cylinders / 2f / 60f;
}

/// <summary>
/// The engine loops, synthesized per car: every firing pulse rings the exhaust's resonances and
/// a burst of hiss, each cylinder a little unlike the others, so the firing order is heard as a
/// rhythm. Each engine has two loops, one made at low revs and one at high, which the car's
/// sound plays at the pitch of the revs it runs at and blends by them, so the firing rate is the
/// engine's at every rpm while the resonances move only as far as to the next loop. A clip is a
/// whole number of engine cycles and every pulse's tail wraps round its end, so it loops without
/// a seam; its mean is taken out, so it carries no offset.
/// </summary>
public static class EngineSound
{
    public const int Frequency = 22050;
    /// <summary>Loudest sample of every clip.</summary>
    public const float Peak = 0.5f;

    /// <summary>A small three-cylinder: uneven, buzzy, revs high.</summary>
    public static readonly EngineVoice Three = new()
    {
        Name = "engine3",
        Firing = [(1, 0f), (2, 240f), (3, 480f)],
        LowRpm = 1100f, HighRpm = 4500f,
        Resonances = [210f, 560f, 1250f, 2300f],
        Ring = 0.014f, Noise = 0.35f, PitchRange = 1.5f, Seed = 3,
    };

    /// <summary>A straight six, 1-5-3-6-2-4: smooth and even.</summary>
    public static readonly EngineVoice StraightSix = new()
    {
        Name = "engine6",
        Firing = [(1, 0f), (5, 120f), (3, 240f), (6, 360f), (2, 480f), (4, 600f)],
        LowRpm = 1000f, HighRpm = 4000f,
        Resonances = [180f, 470f, 1050f, 1900f],
        Ring = 0.02f, Noise = 0.22f, PitchRange = 1.25f, Seed = 6,
    };

    /// <summary>A cross-plane V8, 1-8-4-3-6-5-7-2: its banks fire unevenly, which gives the burble.</summary>
    public static readonly EngineVoice CrossPlaneV8 = new()
    {
        Name = "engine8",
        Firing = [(1, 0f), (8, 90f), (4, 180f), (3, 270f), (6, 360f), (5, 450f), (7, 540f), (2, 630f)],
        LowRpm = 900f, HighRpm = 3600f,
        Resonances = [120f, 330f, 760f, 1500f],
        Ring = 0.026f, Noise = 0.28f, PitchRange = 1.05f, Seed = 8,
    };

    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The sound of the built-in car <paramref name="id"/>.</summary>
    public static EngineVoice VoiceOf(int id) => id switch
    {
        0 => Three,
        1 => StraightSix,
        _ => CrossPlaneV8,
    };

    /// <summary>The low loop of a voice, made once and shared by every car that has it.</summary>
    public static AudioClip ClipOf(EngineVoice voice) => LayerOf(voice, high: false);

    /// <summary>The low or the high loop of a voice, made once and shared.</summary>
    public static AudioClip LayerOf(EngineVoice voice, bool high)
    {
        string name = voice.Name + (high ? " high" : " low");
        if (!clips.TryGetValue(name, out var c))
            clips[name] = c = AudioClip.Create(name, Samples(voice, high ? voice.HighRpm : voice.LowRpm, high ? 0.12f : 0f), 1, Frequency);
        return c;
    }

    /// <summary>The default loop (the straight six).</summary>
    public static AudioClip Clip => ClipOf(StraightSix);

    /// <summary>
    /// How the two loops play at <paramref name="rpm"/>: each at the pitch that makes it fire at
    /// that rpm, blended with equal power between the low loop's revs and the high loop's.
    /// </summary>
    public static (float LowPitch, float LowGain, float HighPitch, float HighGain) Layers(EngineVoice v, float rpm)
    {
        rpm = float.IsFinite(rpm) ? MathF.Max(rpm, 1f) : v.LowRpm;
        float x = Math.Clamp(MathF.Log(rpm / v.LowRpm) / MathF.Log(v.HighRpm / v.LowRpm), 0f, 1f);
        return (rpm / v.LowRpm, MathF.Cos(x * MathF.PI / 2f), rpm / v.HighRpm, MathF.Sin(x * MathF.PI / 2f));
    }

    public static float[] Samples(EngineVoice v) => Samples(v, v.LowRpm, 0f);

    /// <summary>A loop of the engine at <paramref name="rpm"/>, about a second long; <paramref name="extraNoise"/> roughens it (the high loop).</summary>
    public static float[] Samples(EngineVoice v, float rpm, float extraNoise)
    {
        float cycleHz = rpm / 120f;
        int cycles = Math.Max(8, (int)MathF.Round(cycleHz));
        int length = (int)MathF.Round(Frequency * cycles / cycleHz);
        v = v with { Noise = Math.Clamp(v.Noise + extraNoise, 0f, 1f) };
        var s = new float[length];
        float cycle = length / (float)cycles;
        uint rng = 0x9E3779B9u ^ v.Seed * 2654435761u;
        float Next()
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            return rng / (float)uint.MaxValue * 2f - 1f;
        }

        int cylinders = 0;
        foreach (var (cyl, _) in v.Firing) cylinders = Math.Max(cylinders, cyl);
        // Each cylinder burns a little differently; which follows which is the firing order.
        var strength = new float[cylinders + 1];
        var tone = new float[cylinders + 1];
        for (int c = 1; c <= cylinders; c++)
        {
            strength[c] = 1f + 0.22f * Next();
            tone[c] = 1f + 0.05f * Next();
        }

        int ringLength = (int)(v.Ring * 6f * Frequency);
        float lowpass = 0f;
        for (int k = 0; k < cycles; k++)
        {
            foreach (var (cyl, angle) in v.Firing)
            {
                float at = (k + angle / 720f) * cycle;
                float amp = strength[cyl] * (1f + 0.08f * Next());
                int start = (int)at;
                for (int j = 0; j < ringLength; j++)
                {
                    float t = (j + start - at) / Frequency;
                    if (t < 0f) continue;
                    float ring = 0f;
                    for (int r = 0; r < v.Resonances.Length; r++)
                    {
                        float f = v.Resonances[r] * tone[cyl];
                        // Higher resonances ring shorter, as a pipe damps its overtones.
                        float decay = v.Ring / (1f + 0.5f * r);
                        ring += MathF.Exp(-t / decay) * MathF.Sin(MathF.Tau * f * t + r * 0.9f) * Weight(r);
                    }
                    lowpass += (Next() - lowpass) * 0.35f;
                    float hiss = lowpass * MathF.Exp(-t / (v.Ring * 0.7f));
                    // The pressure pulse itself: a short thump that gives the low end its body.
                    float thump = MathF.Exp(-t / (v.Ring * 1.5f)) * MathF.Sin(MathF.Tau * v.Resonances[0] * 0.5f * t);
                    s[(start + j) % length] += amp * ((1f - v.Noise) * (ring + 0.25f * thump) + v.Noise * 2.5f * hiss);
                }
            }
        }

        double mean = 0;
        foreach (float x in s) mean += x;
        mean /= length;
        float peak = 0f;
        for (int i = 0; i < length; i++)
        {
            s[i] -= (float)mean;
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        // A little saturation, as a real exhaust has: the pulses' peaks round off, so the sound
        // is louder for the same headroom.
        const float drive = 2.2f;
        float norm = peak > 0f ? 1f / peak : 0f;
        for (int i = 0; i < length; i++) s[i] = MathF.Tanh(drive * s[i] * norm);
        mean = 0;
        foreach (float x in s) mean += x;
        mean /= length;
        peak = 0f;
        for (int i = 0; i < length; i++)
        {
            s[i] -= (float)mean;
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        float scale = peak > 0f ? Peak / peak : 0f;
        for (int i = 0; i < length; i++) s[i] *= scale;
        return s;
    }

    /// <summary>
    /// Loudness of resonance <paramref name="r"/>: the lowest is kept down, as small speakers
    /// cannot play it and it would only eat the headroom; the middle ones carry the sound.
    /// </summary>
    private static float Weight(int r) => r == 0 ? 0.45f : 1f / (1f + 0.25f * (r - 1));
}
