namespace Gorodok.Content.Sounds;

/// <summary>The buttons' click: one flat source that outlives scene loads and plays on while the game is paused.</summary>
public static class UiClick
{
    public const float Volume = 0.7f;

    private static AudioSource? source;

    public static void Play()
    {
        if (source is null || source.IsDestroyed)
        {
            var go = new GameObject("ui click");
            // A button that changes the scene must not cut its own click short.
            EngineObject.DontDestroyOnLoad(go);
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.IgnoreListenerPause = true;
            source.SpatialBlend = 0f;
        }
        source.PlayOneShot(WheelSounds.Click, Volume);
    }
}
