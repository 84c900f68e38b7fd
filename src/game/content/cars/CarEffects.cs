using Gorodok.Cameras;
using Gorodok.Content.Sounds;
using Gorodok.Vehicle;

namespace Gorodok.Content.Cars;

/// <summary>
/// What a built-in car carries besides its body and physics: the engine's own sound, per wheel
/// the tyre marks, dust, smoke, squeal and rolling sounds, the exhaust's smoke, the mirror
/// cameras with the mirror faces that show them, and the paint's environment reflection.
/// </summary>
internal static class CarEffects
{
    /// <summary>Pixels of a mirror's picture.</summary>
    public const int MirrorWidth = 256, MirrorHeight = 128;

    public static void Add(CarDesign d, int id, Transform body)
    {
        EngineVoice(id, body);
        var puff = Puff();
        var mark = SkidMark();
        foreach (var w in body.GetComponentsInChildren<wheels>(true))
            Wheel(w, d.TyreWidth, mark, puff);
        Exhaust(d, body, puff);
        Mirrors(d, body);
        Reflection(d, body);
    }

    private static void EngineVoice(int id, Transform body)
    {
        var eng = body.GetComponent<engine>()!;
        var voice = EngineSound.VoiceOf(id);
        eng.zvukStepen = voice.PitchRange;
        // Full loudness at the chase view's distance; it fades only farther off.
        if (eng.audio1 is not null) CarAudio.Build(eng.audio1, voice, 7f, 120f);
    }

    /// <summary>The tyre marks, dust, smoke and wheel sounds of one wheel on its own (the car mod template's wheel).</summary>
    internal static void WheelEffects(wheels w, float tyreWidth) => Wheel(w, tyreWidth, SkidMark(), Puff());

    private static Material SkidMark() => new(Shader.Find("Legacy Shaders/Transparent/Diffuse"))
    {
        Name = "skidmark",
        Color = new Color(0.05f, 0.05f, 0.05f, 0.7f),
    };

    private static void Wheel(wheels w, float tyreWidth, Material mark, Texture2D puff)
    {
        var sk = w.GetComponent<skid>() ?? w.GameObject.AddComponent<skid>();
        var t = w.Transform;
        sk.skidMaterial = [mark, mark, mark, mark];
        sk.markWidth = tyreWidth * 0.5f;
        // Dust a shade off its ground, so it shows against it; it drifts up as it spreads.
        sk.particle0 = Emitter(t, "dust grass", new Color(0.55f, 0.58f, 0.4f, 0.5f), 0.35f, 1.0f, puff, -0.05f);
        sk.particle1 = Emitter(t, "dust sand", new Color(0.96f, 0.92f, 0.8f, 0.8f), 0.6f, 2.2f, puff, -0.12f);
        sk.particle2 = Emitter(t, "dust dirt", new Color(0.62f, 0.5f, 0.36f, 0.75f), 0.55f, 1.8f, puff, -0.1f);
        sk.particle3 = Emitter(t, "tyre smoke", new Color(0.9f, 0.9f, 0.92f, 0.8f), 0.7f, 2.4f, puff, -0.08f);
        sk.sound = Sound(t, "squeal", WheelSounds.Squeal, 0.8f);
        sk.soundLoose = Sound(t, "skid loose", WheelSounds.Scrub, 0.9f);
        sk.whsound0 = Sound(t, "roll grass", WheelSounds.Rolling(wheels.Grass), 1f);
        sk.whsound1 = Sound(t, "roll sand", WheelSounds.Rolling(wheels.Sand), 1f);
        sk.whsound2 = Sound(t, "roll dirt", WheelSounds.Rolling(wheels.Dirt), 1f);
        sk.whsound3 = Sound(t, "roll asphalt", WheelSounds.Rolling(wheels.Asphalt), 1f);
    }

    private static GameObject Emitter(Transform parent, string name, Color color, float size, float lifetime, Texture2D puff, float lift)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartColor = color;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 0f;
        ps.EndSizeMultiplier = 4f;
        ps.EndAlphaMultiplier = 0f;
        ps.GravityModifier = lift;
        ps.Damping = 1.5f;
        ps.MaxParticles = 300;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.15f;
        // Thrown by a tyre, dust and smoke fly out along the ground, not up into the sky: a
        // spinning wheel's start speed of 20 m/s or more would carry them tens of metres high.
        ps.ShapeScale = new Vector3(1f, 0.05f, 1f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.Material = ParticleMaterial(name, puff, 0.4f);
        return go;
    }

    private static GameObject Sound(Transform parent, string name, AudioClip clip, float volume)
    {
        var go = new GameObject(name, parent);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.PlayOnAwake = true;
        src.Volume = volume;
        src.SpatialBlend = 1f;
        src.MinDistance = 7f;
        src.MaxDistance = 80f;
        return go;
    }

    private static void Exhaust(CarDesign d, Transform body, Texture2D puff)
    {
        // Named as the garage expects, which hides it on the car it shows.
        var go = new GameObject("glushit", body);
        go.Transform.LocalPosition = new Vector3(d.Width * 0.3f, d.WheelRadius * 0.7f, -d.Length * 0.5f - 0.05f);
        go.Transform.LocalRotation = Quat.Euler(-10f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 12f;
        ps.StartColor = new Color(0.55f, 0.56f, 0.58f, 1f);
        ps.StartSize = 0.5f;
        ps.StartLifetime = 0.9f;
        ps.EndSizeMultiplier = 2.2f;
        ps.EndAlphaMultiplier = 0f;
        ps.GravityModifier = -0.03f;
        ps.Damping = 0.8f;
        ps.MaxParticles = 200;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.SimulationSpace = ParticleSpace.World;
        // The start colour's alpha is the glushit's (1 at rest); the tint keeps the puffs thin.
        ps.Material = ParticleMaterial("exhaust", puff, 0.07f);
        go.AddComponent<glushit>();
    }

    private static void Mirrors(CarDesign d, Transform body)
    {
        var eng = body.GetComponent<engine>()!;
        foreach (var (cam, left) in new[] { (eng.camL, true), (eng.camR, false) })
        {
            if (cam is null) continue;
            var rt = new RenderTexture(MirrorWidth, MirrorHeight, 16) { Name = cam.Name + " picture" };
            var c = cam.AddComponent<Camera>();
            c.TargetTexture = rt;
            c.FieldOfView = 24f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 300f;
            c.SkipEffects = false;
            c.Enabled = false;
            // Every other frame is smooth enough for a mirror and halves its cost.
            cam.AddComponent<zarkala>().count = 1;

            // The glass: the back face of the mirror's head, looking at the driver, showing the
            // picture turned left to right as a mirror does. The camera sits in the head (whose
            // faces it cannot see from inside) and comes off with the mirror.
            float s = left ? -1f : 1f;
            var head = new Vector3(s * (d.Width * 0.5f + 0.11f), d.BeltHeight + 0.1f, d.WindshieldZ - 0.113f);
            var mount = body.Find(left ? "mirror_l" : "mirror_r") ?? body;
            cam.Transform.SetParent(mount, true);
            cam.Transform.Position = body.TransformPoint(head + new Vector3(0f, 0f, 0.02f));
            var glass = new GameObject(left ? "mirror glass L" : "mirror glass R", mount);
            glass.Transform.Position = body.TransformPoint(head);
            // Flat on the head's back, whichever way the camera looks out.
            glass.Transform.Rotation = body.Rotation * Quat.Euler(0f, 180f, 0f);
            var mesh = new Mesh("mirror glass")
            {
                Vertices = [new(-0.055f, -0.04f, 0f), new(0.055f, -0.04f, 0f), new(0.055f, 0.04f, 0f), new(-0.055f, 0.04f, 0f)],
                Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                UV = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
                Triangles = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3],
            };
            var m = new Material(Shader.Find("Unlit/Texture")) { Name = "mirror", MainTexture = rt };
            CarBuilder.AddMesh(glass, mesh, m);
            glass.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
    }

    private static void Reflection(CarDesign d, Transform body)
    {
        var eng = body.GetComponent<engine>()!;
        var probe = eng.otrazh ?? new GameObject("otrazh", body);
        eng.otrazh = probe;
        // Above the roof, so the probe sees the street and the sky rather than the cabin.
        probe.Transform.LocalPosition = new Vector3(0f, d.RoofHeight + 0.25f, 0f);
        var rc = probe.GetComponent<RenderCubemapReflection>() ?? probe.AddComponent<RenderCubemapReflection>();
        rc.reflectingObject = body.GameObject;
        // A car does not see itself in its own paint; leaving its many parts out also keeps each
        // cube face to the street's few batched draws.
        rc.layerMask = LayerMask.Everything & ~(1 << CarBuilder.CarLayer);
        var paint = Shader.Find("Reflective/Specular");
        var seen = new HashSet<Material>();
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(true))
            foreach (var m in r.SharedMaterials)
                if (m is not null && m.Name is "body1" or "body2" && seen.Add(m))
                {
                    m.Shader = paint;
                    m.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.45f));
                }
    }

    private static Material ParticleMaterial(string name, Texture2D puff, float opacity)
    {
        var m = new Material(Shader.Find("Particles/Alpha Blended")) { Name = name, MainTexture = puff };
        // The particle shaders double the tint, so 0.5 is neutral.
        if (m.HasProperty("_TintColor")) m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, opacity));
        return m;
    }

    /// <summary>A soft round puff, white, fading to its edge.</summary>
    private static Texture2D Puff()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = "puff" };
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                px[y * n + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
