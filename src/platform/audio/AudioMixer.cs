namespace Gorodok.Platform;

/// <summary>One playing sound in the mixer.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, bool loop) { Clip = clip; Loop = loop; }

    public AudioClip Clip { get; }
    public bool Loop { get; internal set; }
    /// <summary>Gain after distance falloff, before the master volume.</summary>
    public float Gain { get; internal set; } = 1f;
    public float Pitch { get; internal set; } = 1f;
    /// <summary>−1 left … 1 right.</summary>
    public float Pan { get; internal set; }
    /// <summary>Paused by its source.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Plays on while the listener is paused (menu sounds).</summary>
    public bool IgnoreListenerPause { get; internal set; }
    public bool Finished { get; internal set; }
    /// <summary>Position in the clip, frames.</summary>
    public double Position { get; internal set; }

    internal AudioSource? Source;
    internal bool OneShot;
    internal float VolumeScale = 1f;

    // What the mixer plays now: it glides towards Gain and Pitch, so a new value set once a
    // frame is not a step (a click or a zipper); a new voice starts at its first values.
    internal float PlayedGain = float.NaN, PlayedPitch = float.NaN;
    /// <summary>Fade envelope, 0 … 1: rises at the start and falls to silence after a stop.</summary>
    internal float Envelope;
    internal bool Releasing;
}

/// <summary>
/// Mixes the playing voices into a stereo float stream: pitch by resampling, gain, pan,
/// loops, the listener's master volume and pause. The window's sound device pulls from it on
/// its own thread; without a device the frame loop only moves the voices on in time, so a
/// silent game behaves the same.
/// </summary>
public sealed class AudioMixer
{
    private readonly object gate = new();
    private readonly List<AudioVoice> voices = new();
    // Stopped voices fading out; they no longer count as playing.
    private readonly List<AudioVoice> tails = new();
    private float master = 1f;
    private bool paused, held;
    // The scene's sounds (all but those that play on through the pause) go through one bus:
    // its gain fades them out when the game pauses and in when it resumes, and its low-pass
    // muffles them in a closed cabin.
    private float busGain = 1f, muffle, playedMuffle, lowL, lowR;
    private float[] bus = [];

    public int OutputRate { get; }

    public AudioMixer(int outputRate = 48000) => OutputRate = outputRate;

    public float MasterVolume { get { lock (gate) return master; } set { lock (gate) master = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); } }
    public bool Paused { get { lock (gate) return paused; } set { lock (gate) paused = value; } }

    /// <summary>
    /// Set when the player leaves the scene: its sounds fade out as for a pause and stay silent,
    /// paused or not, until the next scene is loaded (<see cref="AudioSystem.SceneUnloaded"/>).
    /// </summary>
    public bool Held { get { lock (gate) return held; } set { lock (gate) held = value; } }

    /// <summary>How muffled the scene's sounds are, 0 (open) … 1 (behind a closed door): a low-pass blended in.</summary>
    public float Muffle { get { lock (gate) return muffle; } set { lock (gate) muffle = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); } }

    /// <summary>Corner frequency of the muffling low-pass, Hz.</summary>
    public const float MuffleHz = 900f;

    /// <summary>True while the scene's sounds are held still (paused or held, and faded out).</summary>
    private bool BusStill => (paused || held) && busGain <= 0f;

    public int VoiceCount { get { lock (gate) return voices.Count; } }

    public AudioVoice[] Voices { get { lock (gate) return voices.ToArray(); } }

    internal AudioVoice Start(AudioClip clip, bool loop)
    {
        var v = new AudioVoice(clip, loop);
        lock (gate) voices.Add(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        lock (gate)
        {
            v.Finished = true;
            if (voices.Remove(v) && v.Envelope > 0f && !v.Paused && (v.IgnoreListenerPause || !BusStill))
            {
                // Cut dead, a loud sound clicks: it fades out over a few milliseconds.
                v.Releasing = true;
                tails.Add(v);
            }
        }
    }

    /// <summary>Seconds a new voice takes to fade in and a stopped one to fade out.</summary>
    public const float FadeSeconds = 0.004f;
    /// <summary>Time constant with which played gain and pitch follow a new value.</summary>
    public const float GlideSeconds = 0.006f;

    internal void Update(Action change) { lock (gate) change(); }

    /// <summary>Sets what a source asks of its voice, without the closure <see cref="Update"/> costs (every voice, every frame).</summary>
    internal void Set(AudioVoice v, float gain, float pitch, float pan, bool paused, bool loop, bool ignoreListenerPause)
    {
        lock (gate)
        {
            v.Gain = gain;
            v.Pitch = pitch;
            v.Pan = pan;
            v.Paused = paused;
            v.Loop = loop;
            v.IgnoreListenerPause = ignoreListenerPause;
        }
    }

    /// <summary>Copies the playing voices into <paramref name="into"/> (cleared first), so a caller can keep one list.</summary>
    internal void CopyVoices(List<AudioVoice> into)
    {
        into.Clear();
        lock (gate) into.AddRange(voices);
    }

    /// <summary>Removes finished voices; returns them so their sources can be told.</summary>
    internal List<AudioVoice> Sweep() => Sweep(new List<AudioVoice>());

    /// <summary>Removes finished voices into <paramref name="done"/> (cleared first).</summary>
    internal List<AudioVoice> Sweep(List<AudioVoice> done)
    {
        done.Clear();
        lock (gate)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
                if (voices[i].Finished) { done.Add(voices[i]); voices.RemoveAt(i); }
        }
        return done;
    }

    private bool Audible(AudioVoice v) => !v.Finished && !v.Paused && (v.IgnoreListenerPause || !BusStill);

    /// <summary>Moves the voices on by <paramref name="seconds"/> without making sound (no device).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        lock (gate)
        {
            tails.Clear();
            busGain = paused || held ? 0f : 1f;
            foreach (var v in voices)
            {
                if (!Audible(v)) continue;
                Move(v, seconds * v.Clip.Frequency * Math.Max(0f, v.Pitch));
            }
        }
    }

    private static void Move(AudioVoice v, double frames)
    {
        int n = v.Clip.SampleCount;
        if (n == 0) { v.Finished = true; return; }
        double p = v.Position + frames;
        if (p >= n)
        {
            if (v.Loop) p %= n;
            else { p = n; v.Finished = true; }
        }
        v.Position = p;
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the mix of the next frames.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        lock (gate)
        {
            if (bus.Length < stereo.Length) bus = new float[stereo.Length];
            var scene = bus.AsSpan(0, stereo.Length);
            scene.Clear();
            bool still = BusStill;
            foreach (var v in voices)
                if (Audible(v)) MixVoice(v, v.IgnoreListenerPause ? stereo : scene);
            for (int i = tails.Count - 1; i >= 0; i--)
            {
                var v = tails[i];
                if (still && !v.IgnoreListenerPause) { tails.RemoveAt(i); continue; }
                MixVoice(v, v.IgnoreListenerPause ? stereo : scene);
                if (v.Envelope <= 0f) tails.RemoveAt(i);
            }
            if (!still) MixBus(scene, stereo);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Limit(stereo[i]);
    }

    /// <summary>Adds the scene's bus to the output through its pause fade and its muffling low-pass.</summary>
    private void MixBus(ReadOnlySpan<float> scene, Span<float> stereo)
    {
        float target = paused || held ? 0f : 1f;
        float fade = 1f / (FadeSeconds * OutputRate);
        float glide = 1f - MathF.Exp(-1f / (GlideSeconds * OutputRate));
        float corner = 1f - MathF.Exp(-MathF.Tau * MuffleHz / OutputRate);
        float g = busGain, m = playedMuffle, l = lowL, r = lowR;
        for (int f = 0; f < scene.Length / 2; f++)
        {
            g = target > g ? MathF.Min(target, g + fade) : MathF.Max(target, g - fade);
            m += (muffle - m) * glide;
            float x = scene[f * 2], y = scene[f * 2 + 1];
            l += (x - l) * corner;
            r += (y - r) * corner;
            stereo[f * 2] += (x + (l - x) * m) * g;
            stereo[f * 2 + 1] += (y + (r - y) * m) * g;
        }
        busGain = g;
        playedMuffle = m;
        // Denormals in a silent filter would slow the device's thread.
        lowL = MathF.Abs(l) < 1e-20f ? 0f : l;
        lowR = MathF.Abs(r) < 1e-20f ? 0f : r;
    }

    /// <summary>
    /// Passes the signal unchanged up to 0.75 and bends louder peaks softly towards 1, so
    /// several loud voices together round off instead of clipping hard.
    /// </summary>
    public static float Limit(float x)
    {
        const float knee = 0.75f, room = 1f - knee;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / room;
        float y = knee + room * over / (1f + over);
        return MathF.CopySign(y, x);
    }

    private void MixVoice(AudioVoice v, Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        var clip = v.Clip;
        int n = clip.SampleCount, ch = clip.Channels;
        if (n == 0) { v.Finished = true; v.Envelope = 0f; return; }
        var s = clip.Samples;
        double baseStep = (double)clip.Frequency / OutputRate;
        float targetGain = v.Gain, targetPitch = Math.Max(0f, v.Pitch);
        if (float.IsNaN(v.PlayedGain)) v.PlayedGain = targetGain;
        if (float.IsNaN(v.PlayedPitch)) v.PlayedPitch = targetPitch;
        float glide = 1f - MathF.Exp(-1f / (GlideSeconds * OutputRate));
        float fade = 1f / (FadeSeconds * OutputRate);
        float pan = Math.Clamp(v.Pan, -1f, 1f);
        float panL = Math.Min(1f, 1f - pan), panR = Math.Min(1f, 1f + pan);
        float g = v.PlayedGain, pitch = v.PlayedPitch, env = v.Envelope;
        bool release = v.Releasing;
        double p = v.Position;
        for (int f = 0; f < frames; f++)
        {
            if (p >= n)
            {
                if (v.Loop) p %= n;
                else { v.Finished = true; env = 0f; break; }
            }
            g += (targetGain - g) * glide;
            pitch += (targetPitch - pitch) * glide;
            if (release)
            {
                env -= fade;
                if (env <= 0f) { env = 0f; break; }
            }
            else if (env < 1f) env = Math.Min(1f, env + fade);
            int i0 = (int)p;
            int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(p - i0);
            float l = s[i0 * ch] + (s[i1 * ch] - s[i0 * ch]) * t;
            float r = ch == 2 ? s[i0 * ch + 1] + (s[i1 * ch + 1] - s[i0 * ch + 1]) * t : l;
            float e = g * env * master;
            stereo[f * 2] += l * e * panL;
            stereo[f * 2 + 1] += r * e * panR;
            p += baseStep * pitch;
        }
        v.PlayedGain = g;
        v.PlayedPitch = pitch;
        v.Envelope = env;
        if (!v.Finished || v.Releasing) v.Position = p >= n && v.Loop ? p % n : p;
    }

    internal void Clear()
    {
        lock (gate)
        {
            foreach (var v in voices) v.Finished = true;
            voices.Clear();
            tails.Clear();
            master = 1f;
            paused = held = false;
            busGain = 1f;
            muffle = playedMuffle = lowL = lowR = 0f;
        }
    }
}
