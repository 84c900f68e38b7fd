namespace Gorodok.Platform;

/// <summary>
/// Where the game hears from (put one on the camera; without one, the main camera), and the
/// master controls: <see cref="Volume"/> scales every sound, <see cref="Pause"/> holds them all.
/// </summary>
public sealed class AudioListener : Behaviour
{
    [NonSerialized] internal static readonly List<AudioListener> listeners = new();

    /// <summary>Master volume, 0 … 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Instance.Mixer.MasterVolume;
        set => AudioSystem.Instance.Mixer.MasterVolume = value;
    }

    /// <summary>Holds every sound (sources that ignore the listener's pause play on).</summary>
    public static bool Pause
    {
        get => AudioSystem.Instance.Mixer.Paused;
        set => AudioSystem.Instance.Mixer.Paused = value;
    }

    /// <summary>How muffled the scene's sounds are, 0 … 1 (a closed cabin); sounds that play on through the pause are not.</summary>
    public static float Muffle
    {
        get => AudioSystem.Instance.Mixer.Muffle;
        set => AudioSystem.Instance.Mixer.Muffle = value;
    }

    /// <summary>
    /// For a way out of the scene: its sounds fade out now and stay silent, whether the game is
    /// paused or not, until the next scene is loaded; sounds that play on through the pause are
    /// not held.
    /// </summary>
    public static void HoldUntilNextScene() => AudioSystem.Instance.Mixer.Held = true;

    internal override void EngineActivate()
    {
        base.EngineActivate();
        if (!listeners.Contains(this)) listeners.Add(this);
    }

    internal override void EngineDeactivate()
    {
        listeners.Remove(this);
        base.EngineDeactivate();
    }
}
