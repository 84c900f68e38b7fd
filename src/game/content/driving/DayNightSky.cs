using Gorodok.World;

namespace Gorodok.Content.Driving;

/// <summary>
/// The day of the driving scenes: a sky pivot that turns once a game day with the sun (the
/// scene's sun light rides on its disc) and the moon, a blended sky with stars, and the
/// schedule of looks. A game day lasts <see cref="DayCycleMinutes"/> real minutes.
/// </summary>
public static class DayNightSky
{
    /// <summary>Real minutes per game day: dawn and dusk each last about seven, the day eighteen, the night sixteen.</summary>
    public const float DayCycleMinutes = 48f;

    /// <summary>The hour a drive starts at, unless the command line asks for another.</summary>
    public const float DefaultStartHour = 10f;

    /// <summary>The starting time asked for with --time (hours), or null.</summary>
    public static float? StartHour { get => GameState.Current.DayNightSky.StartHour; set => GameState.Current.DayNightSky.StartHour = value; }

    public const float SkyDistance = 1000f;

    public static readonly Color DayHorizon = new(0.66f, 0.76f, 0.86f);
    public static readonly Color NightHorizon = new(0.045f, 0.06f, 0.11f);

    /// <summary>The looks, in the order of the day: each window blends from the look before it to its own.</summary>
    public static TimeOfDayTransition[] Schedule() =>
    [
        Look("dawn", 4.5f, 2f, blend: 0.45f, tint: new Color(0.62f, 0.5f, 0.46f), sun: new Color(1f, 0.62f, 0.4f), sunI: 0.55f,
            ambient: new Color(0.3f, 0.28f, 0.3f), fogDensity: 0.0032f),
        Look("day", 6.5f, 1.5f, blend: 0f, tint: new Color(0.5f, 0.5f, 0.5f), sun: new Color(1f, 0.93f, 0.82f), sunI: 1.15f,
            ambient: new Color(0.45f, 0.48f, 0.54f), fogDensity: 0.0022f),
        Look("dusk", 17f, 1.5f, blend: 0.4f, tint: new Color(0.64f, 0.47f, 0.42f), sun: new Color(1f, 0.55f, 0.32f), sunI: 0.6f,
            ambient: new Color(0.3f, 0.26f, 0.28f), fogDensity: 0.0032f),
        Look("night", 18.5f, 2f, blend: 1f, tint: new Color(0.5f, 0.5f, 0.5f), sun: new Color(0.55f, 0.62f, 0.85f), sunI: 0f,
            ambient: new Color(0.07f, 0.08f, 0.12f), fogDensity: 0.0055f),
    ];

    private static TimeOfDayTransition Look(string name, float start, float hours, float blend, Color tint, Color sun, float sunI, Color ambient, float fogDensity)
    {
        // Fog of the sky's own hue at the horizon, so the far ground fades into it without a seam.
        var horizon = Color.Lerp(DayHorizon, NightHorizon, blend);
        var fog = new Color(horizon.R * tint.R * 2f, horizon.G * tint.G * 2f, horizon.B * tint.B * 2f);
        return new TimeOfDayTransition
        {
            name = name,
            startHour = start,
            durationInHours = hours,
            skyboxBlendValue = blend,
            skyboxTintColor = tint with { A = 0.5f },
            fogColor = fog,
            fogDensity = fogDensity,
            sunColor = sun,
            sunIntensity = sunI,
            sunTintColor = new Color(sun.R, sun.G * 0.95f, sun.B * 0.8f, blend >= 1f ? 0f : 1f),
            moonTintColor = new Color(0.85f, 0.88f, 1f, 0.25f + 0.75f * blend),
            ambientLight = ambient,
        };
    }

    /// <summary>The transition whose look holds at <paramref name="hour"/>: the last window to end at or before it, round the clock.</summary>
    public static int LookAt(TimeOfDayTransition[] schedule, float hour)
    {
        int best = schedule.Length - 1;
        float bestAgo = float.MaxValue;
        for (int i = 0; i < schedule.Length; i++)
        {
            float end = schedule[i].startHour + schedule[i].durationInHours;
            float ago = ((hour - end) % 24f + 24f) % 24f;
            if (ago < bestAgo)
            {
                bestAgo = ago;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Builds the sky round <paramref name="camera"/> and hangs <paramref name="sunLight"/> on the sun.</summary>
    public static GameTime Build(Camera camera, Light sunLight)
    {
        if (camera.GetComponent<DrivingSky>() is { } fixedSky) fixedSky.Enabled = false;
        camera.ClearFlags = CameraClearFlags.Skybox;

        var sky = new Material(Shader.Find("Skybox/Blended")) { Name = "day and night sky" };
        sky.SetColor("_DayTop", new Color(0.3f, 0.5f, 0.86f));
        sky.SetColor("_DayHorizon", DayHorizon);
        sky.SetColor("_NightTop", new Color(0.005f, 0.008f, 0.03f));
        sky.SetColor("_NightHorizon", NightHorizon);
        sky.SetColor("_Ground", new Color(0.3f, 0.32f, 0.3f));
        sky.SetFloat("_Stars", 1f);
        RenderSettings.Skybox = sky;

        var pivot = new GameObject("sky pivot");
        var clock = pivot.AddComponent<GameTime>();
        clock.dayCycleInMinutes = DayCycleMinutes;
        clock.timeOfDayTransitions = Schedule();
        clock.timeInHours = StartHour ?? DefaultStartHour;
        clock.InitialStateIndex = LookAt(clock.timeOfDayTransitions, clock.timeInHours);
        clock.attachedTo = camera.Transform;
        clock.playerCamera = camera;

        // The sun's track leans south of the zenith, so noon still throws shadows; the moon rides opposite.
        var sun = Disc("sun", pivot.Transform, new Vector3(0.38f, -1f, 0f), Shader.Find("Sky/Sun"), SunTexture(), 45f, 80f);
        sun.SharedMaterial!.SetColor("_TintColor", Color.White);
        Glow(sun.Transform);
        sunLight.Transform.SetParent(sun.Transform, false);
        sunLight.Transform.LocalPosition = Vector3.Zero;
        sunLight.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var moon = Disc("moon", pivot.Transform, new Vector3(-0.3f, 1f, 0.12f), Shader.Find("Sky/Moon"), MoonTexture(), 30f, 50f);
        Glow(moon.Transform);
        clock.sun = sun.Transform;
        clock.moon = moon.Transform;

        var night = pivot.AddComponent<NightLights>();
        night.poolMaterial = new Material(Shader.Find("Particles/Additive")) { Name = "lamp pool", MainTexture = PoolTexture() };
        night.poolMaterial.SetColor("_TintColor", new Color(0.25f, 0.215f, 0.155f, 0.5f));
        // Every material that marks its windows glows at night (the town's facades).
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            foreach (var m in r.SharedMaterials)
                if (m is not null && m.HasProperty("_EmissionMask") && m.GetFloat("_EmissionMask") > 0.5f && !night.windows.Contains(m))
                    night.windows.Add(m);
        return clock;
    }

    private static MeshRenderer Disc(string name, Transform pivot, Vector3 direction, Shader shader, Texture2D texture, float min, float max)
    {
        var d = Vector3.Normalize(direction);
        var go = new GameObject(name, pivot);
        go.Transform.LocalPosition = d * SkyDistance;
        go.Transform.LocalRotation = Quat.LookRotation(d, MathF.Abs(d.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(1f, name + " disc");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(shader) { Name = name, MainTexture = texture };
        var size = go.AddComponent<SizeController>();
        size.minSize = min;
        size.maxSize = max;
        return r;
    }

    private static void Glow(Transform disc)
    {
        var go = new GameObject("glow", disc);
        // Between the disc and the eye, a plane that the glow controller turns to face its disc.
        go.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        go.Transform.LocalScale = new Vector3(6f, 6f, 6f);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(1f, 1f, name: "glow");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Sky/Glow")) { Name = "sky glow", MainTexture = GlowTexture() };
        go.AddComponent<SkyGlowController>();
    }

    private static Texture2D SunTexture() => Radial("sun", 64, r => r < 0.55f ? 1f : MathF.Max(0f, 1f - (r - 0.55f) / 0.45f) * 0.6f);

    // Bright under the lamp, falling off smoothly to nothing at the square's inner circle.
    private static Texture2D PoolTexture() => Radial("lamp pool", 64, r => r >= 1f ? 0f : MathF.Pow(1f - r * r, 2f));

    private static Texture2D GlowTexture() => Radial("glow", 64, r => MathF.Pow(MathF.Max(0f, 1f - r), 2.2f));

    /// <summary>A pale disc with darker seas, its edge soft.</summary>
    private static Texture2D MoonTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "moon", WrapMode = TextureWrapMode.Clamp };
        (float X, float Y, float R)[] seas = [(-0.25f, 0.2f, 0.28f), (0.2f, 0.3f, 0.18f), (0.1f, -0.25f, 0.22f)];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float shade = 1f;
                foreach (var s in seas)
                {
                    float d = MathF.Sqrt((u - s.X) * (u - s.X) + (v - s.Y) * (v - s.Y));
                    if (d < s.R) shade -= 0.22f * (1f - d / s.R);
                }
                float a = Math.Clamp((0.92f - r) / 0.06f, 0f, 1f);
                t.SetPixel(x, y, new Color(shade, shade, shade * 1.02f, a));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Radial(string name, int n, Func<float, float> value)
    {
        var t = new Texture2D(n, n) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(value(MathF.Sqrt(u * u + v * v)), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
