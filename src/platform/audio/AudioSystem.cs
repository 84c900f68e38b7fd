using System.Numerics;

namespace Gorodok.Platform;

/// <summary>A sound device that pulls from the mixer; absent or not ready means silence.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }
}

/// <summary>
/// Keeps the mixer's voices in step with their sources each frame (volume, pitch, pause,
/// distance to the listener) and drops finished ones. Without a ready device it moves the
/// voices on in time itself.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private static AudioSystem? instance;

    public int Order => 950;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The window's sound device, if any.</summary>
    public IAudioOutput? Output { get; set; }

    public bool Silent => Output is not { IsReady: true };

    public static AudioSystem Instance
    {
        get
        {
            instance ??= new AudioSystem();
            EngineSystems.Register(instance);
            return instance;
        }
    }

    internal void Apply(AudioSource s, AudioVoice v)
    {
        var (gain, pan) = Spatial(s);
        float vol = s.Mute ? 0f : s.Volume * v.VolumeScale * gain;
        float pitch = s.Pitch;
        bool paused = !v.OneShot && s.IsPausedBySource;
        bool loop = !v.OneShot && s.Loop;
        bool ignore = s.IgnoreListenerPause;
        Mixer.Set(v, vol, pitch, pan, paused, loop, ignore);
    }

    private static (float gain, float pan) Spatial(AudioSource s)
    {
        if (s.SpatialBlend <= 0f || s.GameObject is null) return (1f, 0f);
        Transform? ear = null;
        foreach (var l in AudioListener.listeners) { ear = l.Transform; break; }
        ear ??= Camera.Main?.Transform;
        if (ear is null) return (1f, 0f);
        var to = s.WorldPosition - ear.Position;
        float d = to.Length();
        float pan = d > 1e-4f ? Vector3.Dot(to / d, ear.Right) * s.SpatialBlend : 0f;
        return (s.DistanceGain(d), pan);
    }

    // Kept between frames: the per-frame pass allocates nothing.
    private readonly List<AudioVoice> frameVoices = new(), finished = new();

    public void EndFrame()
    {
        Mixer.CopyVoices(frameVoices);
        foreach (var v in frameVoices)
            if (v.Source is { } s && !s.destroyed) Apply(s, v);
        frameVoices.Clear();
        if (Silent) Mixer.Advance(Time.UnscaledDeltaTime);
        foreach (var v in Mixer.Sweep(finished))
        {
            if (v.Source is not { } s) continue;
            // A finished main voice stays on its source, so IsPlaying reads false.
            if (v.OneShot) s.oneShots.Remove(v);
        }
    }

    public void SceneUnloaded()
    {
        foreach (var v in Mixer.Voices)
            if (v.Source is { } s && (s.destroyed || s.GameObject is null)) Mixer.Stop(v);
        Mixer.Held = false;
        Mixer.Muffle = 0f;
    }

    public void Reset()
    {
        Mixer.Clear();
        AudioListener.listeners.Clear();
    }
}
