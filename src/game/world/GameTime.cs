/*
 * Keeps the time of day and drives the sky's rotation and the scene's look from it. Start sets the
 * clock and applies the first look; from then on Update passes each frame's time to Advance, which
 * moves the clock, turns the pivot and blends the look. At most one transition runs at a time,
 * from a source look captured when it began towards its own target. When it ends, Advance searches
 * for the next window, and between windows the look is left as it stands.
 */
namespace Gorodok.World;

/// <summary>
/// The clock of the day and the look that follows it. It sits on the sky pivot, which turns
/// once a game day about the world x axis carrying the sun and the moon, and follows the
/// player's camera. The look (ambient, fog, sky, sun) blends over each timed transition's window.
/// </summary>
public sealed class GameTime : Behaviour
{
    public const int SECOND = 1, MINUTE = 60, HOUR = 3600, DAY = 86400;

    /// <summary>The clock of the scene, if it has one.</summary>
    public static GameTime? instance { get => GameState.Current.GameTime.instance; set => GameState.Current.GameTime.instance = value; }

    /// <summary>A starting time asked for on the command line (hours), used instead of the scene's; negative: none.</summary>
    public static float startHourOverride { get => GameState.Current.GameTime.startHourOverride; set => GameState.Current.GameTime.startHourOverride = value; }

    /// <summary>
    /// The master clock, kept in game seconds; Start seeds it from timeInHours, and Advance then
    /// overwrites timeInHours from it, so later writes to the hours don't move the clock.
    /// </summary>
    public float _timeInSeconds;
    public float timeInHours = 12f;
    public int daysPassed;
    /// <summary>
    /// Real minutes one game day lasts. It is a divisor in Advance, so it must not be zero.
    /// </summary>
    public float dayCycleInMinutes = 1f;
    public TimeOfDayTransition[] timeOfDayTransitions = [];
    public int InitialStateIndex;
    /// <summary>
    /// Null while no window is running, which is what makes Advance search for one.
    /// </summary>
    [NonSerialized] public TimeOfDayTransition? _currentTransition;
    [NonSerialized] public EnvironmentState _sourceEnvironmentState = new();
    [NonSerialized] public EnvironmentState? _currentEnvironmentState;
    [NonSerialized] public Light? _sunLight;
    public Transform? sun;
    public Transform? moon;
    public Transform? attachedTo;
    public Camera? playerCamera;

    /// <summary>Where the sky is measured from: the pivot, or the world origin without a clock.</summary>
    public static Vector3 PivotPosition => instance != null && !instance.IsDestroyed ? instance.Transform.Position : Vector3.Zero;

    /// <summary>The sun's height above the horizon in degrees, seen from the pivot; 90 without a clock.</summary>
    public static float SunElevation =>
        instance?.sun is { } s && !instance.IsDestroyed ? 90f - VectorMath.Angle(s.Position - instance.Transform.Position, Vector3.UnitY) : 90f;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        // A second clock that never became the instance must not clear the first one's
        // registration.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        _sunLight = sun?.GameObject.GetComponentInChildren<Light>(true);
        if (timeOfDayTransitions.Length > 0)
        {
            // An index outside the array falls back to the first transition.
            bool inside = InitialStateIndex >= 0 && InitialStateIndex < timeOfDayTransitions.Length;
            _currentTransition = timeOfDayTransitions[inside ? InitialStateIndex : 0];
        }
        if (startHourOverride >= 0f) timeInHours = startHourOverride;
        _timeInSeconds = timeInHours * HOUR;
        if (_currentTransition is not null)
        {
            // The source is the initial transition's own target, so its blend runs between equal
            // looks and the scene shows the finished look from the start.
            _sourceEnvironmentState = GetEnvironmentStateFromTransition(_currentTransition);
            ApplyEnvironmentState(_sourceEnvironmentState);
        }
        // Comes after the look is applied, because the camera background is computed from the sun
        // light's colour and intensity.
        Turn();
    }

    protected override void Update()
    {
        Advance(Time.DeltaTime);
    }

    /// <summary>One frame of the clock: <paramref name="dt"/> seconds of scaled real time.</summary>
    public void Advance(float dt)
    {
        // A day of 86400 game seconds over 60 real seconds per minute gives the 1440: with
        // dayCycleInMinutes at 1, a frame of 0.02 s advances the clock 28.8 game seconds.
        _timeInSeconds += 1440f / dayCycleInMinutes * dt;
        if (_timeInSeconds >= DAY)
        {
            daysPassed++;
            _timeInSeconds -= DAY;
        }
        // Wraps a clock that runs backwards; daysPassed is not counted down.
        if (_timeInSeconds < 0f) _timeInSeconds += DAY;
        timeInHours = _timeInSeconds / HOUR;
        Turn();
        if (_currentTransition is null)
        {
            _currentTransition = FindActiveTransition(timeInHours);
            if (_currentTransition is null) return;
            // The blend starts from what the scene shows now, so it must be read before the new
            // transition is first applied, or the look would jump.
            _sourceEnvironmentState = ReadEnvironmentState();
        }
        ApplyCurrentTransition();
    }

    private void Turn()
    {
        // 86400 / 240 = 360, one full turn a day; 06:00 is 21600 s, or 90 degrees.
        Transform.Rotation = Quat.Euler(_timeInSeconds / 240f, 0f, 0f);
        if (playerCamera is null) return;
        if (attachedTo is not null) Transform.Position = attachedTo.Position;
        if (_sunLight is not null)
        {
            var c = _sunLight.Color;
            float i = _sunLight.Intensity;
            playerCamera.BackgroundColor = new Color(c.R * i, c.G * i, c.B * i, c.A * i);
        }
    }

    public int GetSeconds() => (int)_timeInSeconds;

    public int GetDaysPassed() => daysPassed;

    public EnvironmentState? GetCurrentEnvironmentState() => _currentEnvironmentState;

    /// <summary>The first enabled transition whose window holds <paramref name="hours"/> (strictly after its start, no wrap past midnight).</summary>
    public TimeOfDayTransition? FindActiveTransition(float hours)
    {
        // Array order decides between overlapping windows. With a start of 6 and a duration of 2,
        // 7.5 matches but 6 and 8 do not.
        foreach (var t in timeOfDayTransitions)
            if (t.enabled && t.startHour < hours && hours - t.startHour < t.durationInHours) return t;
        return null;
    }

    public void ApplyCurrentTransition()
    {
        var t = _currentTransition;
        if (t is null) return;
        float h = timeInHours - t.startHour;
        // Carries a running window over midnight: start 23, duration 2, time 0.5 gives -22.5 + 24
        // = 1.5, so p is 0.75.
        if (h < 0f) h += 24f;
        float p = t.durationInHours > 0f ? h / t.durationInHours : 1f;
        if (p > 1f)
        {
            // Frees the slot for the next frame's search; the local t still supplies the target,
            // which is applied once more at exactly 1.
            _currentTransition = null;
            p = 1f;
        }
        p = Math.Clamp(p, 0f, 1f);
        ApplyEnvironmentState(EnvironmentState.Lerp(_sourceEnvironmentState, GetEnvironmentStateFromTransition(t), p));
    }

    public static EnvironmentState GetEnvironmentStateFromTransition(TimeOfDayTransition t) => new()
    {
        skyboxBlendValue = t.skyboxBlendValue,
        skyboxTintColor = t.skyboxTintColor,
        fogColor = t.fogColor,
        fogDensity = t.fogDensity,
        sunIntensity = t.sunIntensity,
        sunColor = t.sunColor,
        sunTintColor = t.sunTintColor,
        ambientLight = t.ambientLight,
        moonTintColor = t.moonTintColor,
        auxColor1 = t.auxColor1,
        auxColor2 = t.auxColor2,
    };

    public void ApplyEnvironmentState(EnvironmentState env)
    {
        RenderSettings.AmbientLight = env.ambientLight;
        MaterialOf(moon)?.SetColor("_Color", env.moonTintColor);
        RenderSettings.FogColor = env.fogColor;
        RenderSettings.FogDensity = env.fogDensity;
        // Zero density switches fog off altogether.
        RenderSettings.Fog = MathF.Abs(env.fogDensity) > float.Epsilon;
        if (RenderSettings.Skybox is { } sky)
        {
            sky.SetFloat("_Blend", env.skyboxBlendValue);
            sky.SetColor("_Tint", env.skyboxTintColor);
        }
        if (_sunLight is not null)
        {
            _sunLight.Color = env.sunColor;
            _sunLight.Intensity = env.sunIntensity;
        }
        MaterialOf(sun)?.SetColor("_TintColor", env.sunTintColor);
        // The auxiliary colours have no place in the scene, so ReadEnvironmentState recovers them
        // from here.
        _currentEnvironmentState = env;
    }

    /// <summary>
    /// The reverse of ApplyEnvironmentState: it collects the live values, with a neutral default
    /// wherever the light, material or skybox is missing.
    /// </summary>
    public EnvironmentState ReadEnvironmentState()
    {
        var sky = RenderSettings.Skybox;
        return new EnvironmentState
        {
            ambientLight = RenderSettings.AmbientLight,
            moonTintColor = MaterialOf(moon)?.GetColor("_Color") ?? Color.White,
            fogColor = RenderSettings.FogColor,
            fogDensity = RenderSettings.FogDensity,
            sunColor = _sunLight?.Color ?? Color.White,
            sunIntensity = _sunLight?.Intensity ?? 0f,
            sunTintColor = MaterialOf(sun)?.GetColor("_TintColor") ?? Color.White,
            skyboxBlendValue = sky?.GetFloat("_Blend") ?? 0f,
            skyboxTintColor = sky?.GetColor("_Tint") ?? new Color(0.5f, 0.5f, 0.5f, 0.5f),
            auxColor1 = _currentEnvironmentState?.auxColor1 ?? new Color(0f, 0f, 0f, 1f),
            auxColor2 = _currentEnvironmentState?.auxColor2 ?? new Color(0f, 0f, 0f, 1f),
        };
    }

    /// <summary>
    /// Null if the transform, renderer or material is absent; callers then skip the write or use a
    /// default.
    /// </summary>
    private static Material? MaterialOf(Transform? t) => t?.GameObject.GetComponent<Renderer>()?.SharedMaterial;
}
