using Gorodok.Cameras;
using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content.Sounds;

/// <summary>
/// What a player car sounds like, on its engine sound object: the engine as two loops played at
/// the pitch of its revs and blended by them (so it fires at rpm × cylinders / 2 per minute), the
/// starter before it catches, the run-down when it stops, a clunk at each gear change, the turn
/// signal's relay, and for the car under control the horn, the wind that rises with speed and the
/// muffled world of the inside view. It only listens to the drivetrain; it changes nothing in it.
/// </summary>
public sealed class CarAudio : Behaviour
{
    /// <summary>How muffled the world sounds from the inside view (0 open … 1 closed).</summary>
    public const float InsideMuffle = 0.55f;
    /// <summary>The revs a slipping clutch holds at full throttle while the car pulls away, by idle revs.</summary>
    public const float LaunchRpmPerIdle = 2.1f;
    /// <summary>Time constants of the heard revs and of the level following the throttle, seconds.</summary>
    public const float RevSeconds = 0.12f, LoadSeconds = 0.08f;
    /// <summary>Seconds the engine takes to come in after the starter, and to die away once off.</summary>
    public const float CatchSeconds = 0.15f;
    /// <summary>Speed, m/s, at which the wind is at its loudest.</summary>
    public const float WindFullSpeed = 42f;

    public EngineVoice voice = EngineSound.StraightSix;
    public AudioSource? low, high, once, horn, wind;

    /// <summary>The revs the engine is heard at now.</summary>
    public float heardRpm;
    /// <summary>The engine's level, 0 (silent, cranking or off) … 1 (running).</summary>
    public float level;

    [NonSerialized] private engine? car;
    // The garage lights the car it shows with lamps of its own, added after the car arrives.
    [NonSerialized] private Gorodok.Menus.lightsGar? garageLights;
    [NonSerialized] private bool wasRunning, lastBlink;
    [NonSerialized] private float crankLeft, loadLevel = -1f, rpmAtOff, lastMuffle = -1f;
    [NonSerialized] private int lastGear = int.MinValue;

    /// <summary>Puts the car's sound on <paramref name="holder"/> (the engine's sound object).</summary>
    public static CarAudio Build(GameObject holder, EngineVoice voice, float minDistance = 7f, float maxDistance = 120f)
    {
        var a = holder.AddComponent<CarAudio>();
        a.voice = voice;
        a.low = Source(holder, "engine low", EngineSound.LayerOf(voice, false), true, minDistance, maxDistance);
        a.high = Source(holder, "engine high", EngineSound.LayerOf(voice, true), true, minDistance, maxDistance);
        a.once = Source(holder, "car sounds", null, false, minDistance, maxDistance);
        a.horn = Source(holder, "horn", CarSounds.Horn, true, minDistance * 2f, maxDistance * 2f);
        a.wind = Source(holder, "wind", CarSounds.Wind, true, minDistance, maxDistance);
        // The wind is the driver's: it is heard where the driver is, not from the bonnet.
        a.wind.SpatialBlend = 0f;
        return a;
    }

    private static AudioSource Source(GameObject holder, string name, AudioClip? clip, bool loop, float min, float max)
    {
        var s = new GameObject(name, holder.Transform).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // Each starts once its first volume and pitch are known.
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.MinDistance = min;
        s.MaxDistance = max;
        return s;
    }

    protected override void Start() => car = GetComponentInParent<engine>();

    protected override void Update()
    {
        if (car is null) return;
        float dt = Time.DeltaTime;
        Engine(car, dt);
        Gear(car);
        Signal(car);
        Driver(car);
    }

    private void Engine(engine e, float dt)
    {
        bool running = e.engwork;
        // While the scene loads, time stands still: the starter waits for it to run, or it
        // would crank on its own long before the engine can catch.
        if (running && !wasRunning && dt <= 0f) return;
        if (running && !wasRunning)
        {
            crankLeft = CarSounds.CrankSeconds;
            once?.PlayOneShot(CarSounds.Starter, 0.35f);
            heardRpm = e.targetIdleObor;
        }
        if (!running && wasRunning) rpmAtOff = heardRpm;
        wasRunning = running;

        float load = Load(e);
        if (loadLevel < 0f) loadLevel = load;
        loadLevel += (load - loadLevel) * Follow(dt, LoadSeconds);

        float pitchScale = 1f;
        if (running)
        {
            // The starter plays in real time; a slow first frame of the scene must not leave a
            // gap of silence between it and the engine.
            crankLeft -= dt > 0f ? MathF.Max(dt, Time.UnscaledDeltaTime) : 0f;
            level = crankLeft > 0f ? 0f : MathF.Min(1f, level + dt / CatchSeconds);
            heardRpm += (TargetRpm(e, load) - heardRpm) * Follow(dt, RevSeconds);
        }
        else
        {
            // Switched off, the engine runs down: its note falls and fades instead of stopping dead.
            level = MathF.Max(0f, level - dt / engine.SoundWindDown);
            heardRpm = rpmAtOff;
            pitchScale = 0.55f + 0.45f * level;
        }

        float volume = Volume(heardRpm, loadLevel) * (running ? level : level * level);
        var (lp, lg, hp, hg) = EngineSound.Layers(voice, heardRpm);
        Layer(low, lp * pitchScale, volume * lg);
        Layer(high, hp * pitchScale, volume * hg);
    }

    /// <summary>How hard the engine works, 0 … 1: the throttle while it drives the wheels or revs in neutral.</summary>
    public static float Load(engine e)
    {
        if (!e.engwork || e.perekl) return 0f;
        if (e.gear == 1) return MathF.Max(e.Ver, 0f);
        return e.mottorq != 0f ? MathF.Min(MathF.Abs(e.Ver), 1f) : 0f;
    }

    /// <summary>
    /// The revs heard: the engine's own, but while the car pulls away on the throttle no lower
    /// than a slipping clutch holds them, so the engine is heard to rev as it pulls off.
    /// </summary>
    public static float TargetRpm(engine e, float load)
    {
        float rpm = e.obor1;
        if (e.gear != 1 && load > 0f)
            rpm = MathF.Max(rpm, e.targetIdleObor * (1f + (LaunchRpmPerIdle - 1f) * load));
        return rpm;
    }

    /// <summary>The engine's loudness at <paramref name="rpm"/>: quieter off the throttle, louder with the revs.</summary>
    public static float Volume(float rpm, float load) => MathF.Min(1f, (0.3f + 0.2f * load) * (1f + rpm / 4000f * 0.8f));

    private static float Follow(float dt, float seconds) => dt <= 0f ? 0f : 1f - MathF.Exp(-dt / seconds);

    private static void Layer(AudioSource? s, float pitch, float volume)
    {
        if (s is null) return;
        s.Pitch = pitch;
        s.Volume = volume;
        if (volume > 0f && !s.IsPlaying && s.IsActiveAndEnabled) s.Play();
    }

    private void Gear(engine e)
    {
        if (lastGear != int.MinValue && e.gear != lastGear) once?.PlayOneShot(CarSounds.GearChange, 0.5f);
        lastGear = e.gear;
    }

    private void Signal(engine e)
    {
        garageLights ??= GetComponentInParent<Gorodok.Menus.lightsGar>();
        bool blink = e.lightControl is { povormig: true } || garageLights is { povormig: true };
        if (blink != lastBlink) once?.PlayOneShot(blink ? CarSounds.Tick : CarSounds.Tock, 0.45f);
        lastBlink = blink;
    }

    private void Driver(engine e)
    {
        bool mine = e.isUnderControl;
        bool honk = mine && control.horn && Gorodok.Cars.menupause.onoff == 0;
        if (horn is not null)
        {
            horn.Volume = 0.8f;
            if (honk && !horn.IsPlaying) horn.Play();
            else if (!honk && horn.IsPlaying) horn.Stop();
        }

        float speed = e.SKRrigidbody?.Velocity.Length() ?? 0f;
        float w = mine ? WindVolume(speed) : 0f;
        if (wind is not null)
        {
            wind.Volume = w;
            wind.Pitch = 0.8f + 0.6f * Math.Clamp(speed / WindFullSpeed, 0f, 1f);
            if (w > 0.002f && !wind.IsPlaying) wind.Play();
            else if (w <= 0.002f && wind.IsPlaying) wind.Stop();
        }

        if (!mine) return;
        float muffle = CamCar.zadcam == 2 ? InsideMuffle : 0f;
        if (muffle != lastMuffle)
        {
            AudioListener.Muffle = muffle;
            lastMuffle = muffle;
        }
    }

    /// <summary>The wind's volume at <paramref name="speed"/> m/s: it grows with the square of the speed, as its force does.</summary>
    public static float WindVolume(float speed)
    {
        float x = Math.Clamp(speed / WindFullSpeed, 0f, 1f);
        return 0.55f * x * x;
    }
}
