namespace Gorodok.Platform.Tests.Audio;

public class AudioTests
{
    private static AudioClip Tone(float seconds, int rate = 8000, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        return AudioClip.Create("tone", s, 1, rate);
    }

    private static float Peak(AudioMixer mixer, int frames = 4800)
    {
        var buf = new float[frames * 2];
        mixer.Mix(buf);
        return buf.Max(MathF.Abs);
    }

    private static AudioSource Source(AudioClip clip, bool loop = true)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        src.Play();
        return src;
    }

    [Fact]
    public void MasterVolumeAndPauseReachTheMixer()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSystem.Instance.Mixer;
        var src = Source(Tone(1f));
        host.Step();
        float full = Peak(mixer);
        Assert.InRange(full, 0.45f, 0.5f);

        AudioListener.Volume = 0.5f;
        Assert.Equal(0.5f, mixer.MasterVolume);
        Assert.Equal(full / 2f, Peak(mixer), 2);

        AudioListener.Pause = true;
        var voice = mixer.Voices.Single();
        Peak(mixer); // the pause's fade-out
        double at = voice.Position;
        Assert.Equal(0f, Peak(mixer));
        host.Step(10);
        Assert.Equal(at, voice.Position);
        Assert.True(src.IsPlaying);
        // A menu sound that ignores the listener's pause still plays.
        src.IgnoreListenerPause = true;
        host.Step();
        Assert.True(Peak(mixer) > 0f);
        AudioListener.Pause = false;
    }

    [Theory]
    [InlineData(1f, 25)]
    [InlineData(2f, 13)]
    [InlineData(0.5f, 50)]
    public void AClipEndsAfterItsLengthOverThePitch(float pitch, int frames)
    {
        using var host = new HeadlessHost(); // 0.02 s frames, silent: time moves the voices
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = Tone(0.5f);
        src.Pitch = pitch;
        src.Play();
        host.Step(frames - 1);
        Assert.True(src.IsPlaying);
        host.Step(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void LoopsPausesAndOneShots()
    {
        using var host = new HeadlessHost();
        var clip = Tone(0.1f);
        var src = Source(clip);
        host.Step(20);
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.True(src.IsPlaying);

        src.PlayOneShot(Tone(0.05f), 0.5f);
        var mixer = AudioSystem.Instance.Mixer;
        Assert.Equal(2, mixer.VoiceCount);
        Assert.Contains(mixer.Voices, v => v.Gain == 0.5f);
        host.Step(5);
        Assert.Equal(1, mixer.VoiceCount);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void SpatialSourcesFallOffWithDistanceToTheListener(AudioRolloffMode mode, float distance, float gain)
    {
        using var host = new HeadlessHost();
        new GameObject("ear").AddComponent<AudioListener>();
        var src = Source(Tone(1f));
        src.SpatialBlend = 1f;
        src.MinDistance = 2f;
        src.MaxDistance = 20f;
        src.RolloffMode = mode;
        src.Transform.Position = new Vector3(distance, 0, 0);
        host.Step();
        var voice = AudioSystem.Instance.Mixer.Voices.Single();
        Assert.Equal(gain, voice.Gain, 3);
        // Off to the right of a listener facing forward.
        if (distance > 0) Assert.Equal(1f, voice.Pan, 3);
    }

    [Fact]
    public void WavBytesRoundTripAndBadOnesAreRefused()
    {
        var clip = AudioClip.Create("stereo", [0f, 0.5f, -0.5f, 1f, 0.25f, -1f], 2, 22050);
        var back = AudioClip.FromWav(clip.ToWav(), "back")!;
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.Frequency);
        Assert.Equal(3, back.SampleCount);
        for (int i = 0; i < 6; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 3);

        Assert.Null(AudioClip.FromWav([1, 2, 3], "junk"));
        var cut = clip.ToWav()[..30];
        Assert.Null(AudioClip.FromWav(cut, "cut"));
    }
}

/// <summary>The mixer never steps a voice's level: starts, stops and new values glide over a few milliseconds.</summary>
public class AudioRampTests
{
    private const int Rate = 48000;

    /// <summary>A clip of one constant value: the mix then shows the voice's gain directly.</summary>
    private static AudioClip Level(float value = 0.5f) => AudioClip.Create("level", Enumerable.Repeat(value, 8000).ToArray(), 1, 8000);

    private static float[] Mix(AudioMixer mixer, int frames)
    {
        var buf = new float[frames * 2];
        mixer.Mix(buf);
        return buf.Where((_, i) => i % 2 == 0).ToArray();
    }

    private static float LargestStep(float[] left)
    {
        float m = 0f;
        for (int i = 1; i < left.Length; i++) m = MathF.Max(m, MathF.Abs(left[i] - left[i - 1]));
        return m;
    }

    [Fact]
    public void StartsStopsAndVolumeChangesAreRampsNotSteps()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSystem.Instance.Mixer;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = Level();
        src.Loop = true;
        src.Volume = 0.6f;
        src.Play();
        // It starts at its own volume (no burst at full), rising from silence in a few ms.
        var start = Mix(mixer, Rate / 50);
        Assert.True(start[0] < 0.05f);
        Assert.Equal(0.3f, start[^1], 3);
        Assert.True(start.Max() <= 0.3001f);
        int full = Array.FindIndex(start, x => x > 0.299f);
        Assert.InRange(full, Rate * 2 / 1000, Rate * 10 / 1000);

        // 0.6 to 1 in one frame: a glide, no jump.
        src.Volume = 1f;
        host.Step();
        var change = Mix(mixer, Rate / 25);
        Assert.True(LargestStep(change) < 0.01f, $"step {LargestStep(change)}");
        Assert.Equal(0.5f, change[^1], 3);

        // Stopped, it is gone from the voices at once but fades out rather than cutting dead.
        src.Stop();
        Assert.Equal(0, mixer.VoiceCount);
        var tail = Mix(mixer, Rate / 50);
        Assert.True(tail[0] > 0.4f);
        Assert.True(LargestStep(tail) < 0.01f);
        Assert.Equal(0f, tail[Rate / 100]);
        Assert.All(Mix(mixer, 256), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void PausingAndResumingFadeTheSceneWhileMenuSoundsPlayOn()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSystem.Instance.Mixer;
        var src = new GameObject("engine").AddComponent<AudioSource>();
        src.Clip = Level();
        src.Loop = true;
        src.Play();
        Mix(mixer, Rate / 50);

        AudioListener.Pause = true;
        var down = Mix(mixer, Rate / 50);
        Assert.True(down[0] > 0.45f, "the pause cut before its fade");
        Assert.True(LargestStep(down) < 0.005f, $"pause step {LargestStep(down)}");
        Assert.Equal(0f, down[(int)(AudioMixer.FadeSeconds * Rate) + 2]);
        var voice = mixer.Voices.Single();
        double at = voice.Position;
        Assert.All(Mix(mixer, 512), x => Assert.Equal(0f, x));
        Assert.Equal(at, voice.Position);

        // A click heard in the pause menu is not faded with the scene.
        var click = new GameObject("click").AddComponent<AudioSource>();
        click.IgnoreListenerPause = true;
        click.PlayOneShot(Level(0.25f));
        host.Step();
        Assert.Equal(0.25f, Mix(mixer, Rate / 50)[^1], 3);
        click.Stop();
        Mix(mixer, Rate / 50);

        AudioListener.Pause = false;
        var up = Mix(mixer, Rate / 50);
        Assert.True(up[0] < 0.01f, "resume jumped in");
        Assert.True(LargestStep(up) < 0.005f, $"resume step {LargestStep(up)}");
        Assert.Equal(0.5f, up[^1], 3);
    }

    [Fact]
    public void LeavingTheSceneHoldsItsSoundsSilentUntilTheNextSceneLoads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "a", _ => { });
        var mixer = AudioSystem.Instance.Mixer;
        var src = new GameObject("engine").AddComponent<AudioSource>();
        src.Clip = Level();
        src.Loop = true;
        src.Play();
        AudioListener.Pause = true;
        Mix(mixer, Rate / 50);

        // "Garage" from the pause: the pause ends, but the scene is on its way out.
        AudioListener.HoldUntilNextScene();
        AudioListener.Pause = false;
        host.Step(5);
        Assert.All(Mix(mixer, Rate / 10), x => Assert.Equal(0f, x));

        SceneManager.LoadScene(0);
        host.Step();
        Assert.False(mixer.Held);
        var next = new GameObject("next").AddComponent<AudioSource>();
        next.Clip = Level();
        next.Loop = true;
        next.Play();
        Assert.Equal(0.5f, Mix(mixer, Rate / 50)[^1], 3);
    }

    [Fact]
    public void TheMuffleTakesTheTrebleOffTheScene()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSystem.Instance.Mixer;
        var hiss = new float[8000];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = i % 2 == 0 ? 0.4f : -0.4f; // 4 kHz at 8 kHz
        var src = new GameObject("wind").AddComponent<AudioSource>();
        src.Clip = AudioClip.Create("hiss", hiss, 1, 8000);
        src.Loop = true;
        src.Play();
        float open = Rms(Mix(mixer, Rate / 10)[(Rate / 50)..]);
        AudioListener.Muffle = 1f;
        var muffled = Mix(mixer, Rate / 5);
        float closed = Rms(muffled[(Rate / 10)..]);
        Assert.True(closed < open * 0.35f, $"open {open}, muffled {closed}");
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Fact]
    public void LoudPeaksAreRoundedOffInsteadOfClipped()
    {
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.7f, AudioMixer.Limit(-0.7f));
        float[] loud = [0.9f, 1.2f, 2f, 8f];
        float last = 0.75f;
        foreach (float x in loud)
        {
            float y = AudioMixer.Limit(x);
            Assert.True(y > last && y < 1f, $"{x} -> {y}");
            Assert.Equal(-y, AudioMixer.Limit(-x));
            last = y;
        }
    }
}
