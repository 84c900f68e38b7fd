namespace Gorodok.Platform;

/// <summary>How a shader lights and blends; the renderer backend picks its program by this.</summary>
public enum ShaderKind
{
    Diffuse,
    Specular,
    BumpedDiffuse,
    BumpedSpecular,
    SelfIllumAlpha,
    ReflectiveSpecular,
    Unlit,
    ParticleAdditive,
    ParticleAlphaBlended,
    SkyboxBlended,
    Water,
}

public enum BlendMode { Opaque, AlphaBlend, Additive }

public enum ShaderPropertyType { Color, Float, Texture, Cube, Vector }

public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Color DefaultColor = default, float DefaultFloat = 0f);

/// <summary>Render queue values: lower draws first.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A shader known by name. Every name maps to one of the renderer's GLSL programs plus a
/// blend mode and a property list; <see cref="Find"/> with an unknown name gives the diffuse
/// shader and logs the name once.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public string Name { get; }
    public ShaderKind Kind { get; }
    public BlendMode Blend { get; }
    public int DefaultRenderQueue { get; }
    /// <summary>Lit by the scene's lights and ambient (false for unlit, particle and sky shaders).</summary>
    public bool Lit { get; }
    /// <summary>Writes depth (opaque shaders do, blended ones only test it).</summary>
    public bool ZWrite => Blend == BlendMode.Opaque;
    /// <summary>Drawn from both sides.</summary>
    public bool TwoSided { get; }
    public bool Fogged { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }

    private Shader(string name, ShaderKind kind, BlendMode blend, int queue, bool lit, bool twoSided, bool fogged, ShaderProperty[] props)
    {
        Name = name; Kind = kind; Blend = blend; DefaultRenderQueue = queue; Lit = lit; TwoSided = twoSided; Fogged = fogged; Properties = props;
    }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public bool HasProperty(string name)
    {
        foreach (var p in Properties) if (p.Name == name) return true;
        return false;
    }

    public ShaderProperty? GetProperty(string name)
    {
        foreach (var p in Properties) if (p.Name == name) return p;
        return null;
    }

    public const string DiffuseName = "Legacy Shaders/Diffuse";

    /// <summary>The shader with that name; unknown names give the diffuse shader (logged once per name).</summary>
    public static Shader Find(string name)
    {
        EnsureBuiltIns();
        lock (gate)
        {
            if (name is not null && byName.TryGetValue(name, out var s)) return s;
            if (reportedMissing.Add(name ?? "")) Debug.LogWarning($"Shader '{name}' is not known; using '{DiffuseName}'.");
            return byName[DiffuseName];
        }
    }

    /// <summary>True when the name is one of the renderer's shaders.</summary>
    public static bool Exists(string name)
    {
        EnsureBuiltIns();
        lock (gate) return name is not null && byName.ContainsKey(name);
    }

    public static IEnumerable<string> KnownNames
    {
        get { EnsureBuiltIns(); lock (gate) return byName.Keys.ToArray(); }
    }

    public override string ToString() => Name;

    private static bool builtIns;

    private static void EnsureBuiltIns()
    {
        if (builtIns) return;
        lock (gate)
        {
            if (builtIns) return;
            var color = new ShaderProperty("_Color", ShaderPropertyType.Color, Color.White);
            var mainTex = new ShaderProperty("_MainTex", ShaderPropertyType.Texture);
            var spec = new ShaderProperty("_SpecColor", ShaderPropertyType.Color, new Color(0.5f, 0.5f, 0.5f, 1f));
            var shin = new ShaderProperty("_Shininess", ShaderPropertyType.Float, default, 0.078125f);
            var bump = new ShaderProperty("_BumpMap", ShaderPropertyType.Texture);
            var cube = new ShaderProperty("_Cube", ShaderPropertyType.Cube);
            var reflColor = new ShaderProperty("_ReflectColor", ShaderPropertyType.Color, new Color(1f, 1f, 1f, 0.5f));
            var tint = new ShaderProperty("_TintColor", ShaderPropertyType.Color, new Color(0.5f, 0.5f, 0.5f, 0.5f));
            var emission = new ShaderProperty("_EmissionColor", ShaderPropertyType.Color, Color.Black);
            // 1 lights only the clear parts of the main texture, on about half its tiles (windows at night).
            var emissionMask = new ShaderProperty("_EmissionMask", ShaderPropertyType.Float, default, 0f);

            void Add(ShaderKind kind, BlendMode blend, int queue, bool lit, bool twoSided, bool fogged, ShaderProperty[] props, params string[] names)
            {
                foreach (var n in names) byName[n] = new Shader(n, kind, blend, queue, lit, twoSided, fogged, props);
            }

            Add(ShaderKind.Diffuse, BlendMode.Opaque, RenderQueue.Geometry, true, false, true, [color, mainTex, emission, emissionMask],
                DiffuseName, "Diffuse");
            Add(ShaderKind.Specular, BlendMode.Opaque, RenderQueue.Geometry, true, false, true, [color, spec, shin, mainTex, emission],
                "Specular", "Legacy Shaders/Specular");
            Add(ShaderKind.Diffuse, BlendMode.AlphaBlend, RenderQueue.Transparent, true, false, true, [color, mainTex],
                "Legacy Shaders/Transparent/Diffuse", "Transparent/Diffuse");
            Add(ShaderKind.Specular, BlendMode.AlphaBlend, RenderQueue.Transparent, true, false, true, [color, spec, shin, mainTex],
                "Transparent/Specular", "Legacy Shaders/Transparent/Specular");
            Add(ShaderKind.BumpedDiffuse, BlendMode.Opaque, RenderQueue.Geometry, true, false, true, [color, mainTex, bump],
                "Bumped Diffuse", "Legacy Shaders/Bumped Diffuse");
            Add(ShaderKind.BumpedSpecular, BlendMode.Opaque, RenderQueue.Geometry, true, false, true, [color, spec, shin, mainTex, bump],
                "Bumped Specular", "Legacy Shaders/Bumped Specular");
            // Lit lamps: their colour shows at full strength whatever the light, with its alpha.
            Add(ShaderKind.SelfIllumAlpha, BlendMode.AlphaBlend, RenderQueue.Transparent, false, false, true, [color, mainTex],
                "Custom/selfillum+alpha");
            Add(ShaderKind.ReflectiveSpecular, BlendMode.Opaque, RenderQueue.Geometry, true, false, true, [color, spec, shin, mainTex, cube, reflColor],
                "Reflective/Specular", "Legacy Shaders/Reflective/Specular", "Reflective/Diffuse");
            Add(ShaderKind.Unlit, BlendMode.Opaque, RenderQueue.Geometry, false, false, true, [color, mainTex],
                "Unlit/Color", "Unlit/Texture");
            Add(ShaderKind.Unlit, BlendMode.AlphaBlend, RenderQueue.Transparent, false, false, true, [color, mainTex],
                "Unlit/Transparent");
            Add(ShaderKind.ParticleAdditive, BlendMode.Additive, RenderQueue.Transparent, false, true, false, [tint, mainTex],
                "Particles/Additive", "Sky/Sun", "Sky/Glow");
            Add(ShaderKind.ParticleAlphaBlended, BlendMode.AlphaBlend, RenderQueue.Transparent, false, true, true, [tint, mainTex],
                "Particles/Alpha Blended");
            // The moon is a plain tinted disc drawn over the sky.
            Add(ShaderKind.Unlit, BlendMode.AlphaBlend, RenderQueue.Transparent, false, true, false, [color, mainTex],
                "Sky/Moon");
            Add(ShaderKind.SkyboxBlended, BlendMode.Opaque, RenderQueue.Background, false, true, false,
                [
                    new ShaderProperty("_Tint", ShaderPropertyType.Color, new Color(0.5f, 0.5f, 0.5f, 0.5f)),
                    new ShaderProperty("_Blend", ShaderPropertyType.Float, default, 0f),
                    new ShaderProperty("_Tex", ShaderPropertyType.Cube),
                    new ShaderProperty("_Tex2", ShaderPropertyType.Cube),
                    new ShaderProperty("_DayTop", ShaderPropertyType.Color, new Color(0.25f, 0.45f, 0.85f)),
                    new ShaderProperty("_DayHorizon", ShaderPropertyType.Color, new Color(0.75f, 0.85f, 0.95f)),
                    new ShaderProperty("_NightTop", ShaderPropertyType.Color, new Color(0.01f, 0.015f, 0.05f)),
                    new ShaderProperty("_NightHorizon", ShaderPropertyType.Color, new Color(0.06f, 0.08f, 0.16f)),
                    new ShaderProperty("_Ground", ShaderPropertyType.Color, new Color(0.35f, 0.35f, 0.33f)),
                    new ShaderProperty("_Stars", ShaderPropertyType.Float, default, 0f),
                ],
                "Skybox/Blended", "Skybox/Procedural Blended");
            Add(ShaderKind.Water, BlendMode.Opaque, RenderQueue.Geometry + 500, false, true, true,
                [
                    new ShaderProperty("_HorizonColor", ShaderPropertyType.Color, new Color(0.17f, 0.3f, 0.38f)),
                    new ShaderProperty("_RefrColor", ShaderPropertyType.Color, new Color(0.34f, 0.55f, 0.6f)),
                    new ShaderProperty("_WaveScale", ShaderPropertyType.Float, default, 0.063f),
                    new ShaderProperty("_ReflDistort", ShaderPropertyType.Float, default, 0.44f),
                    new ShaderProperty("_RefrDistort", ShaderPropertyType.Float, default, 0.4f),
                    new ShaderProperty("_WaveSpeed", ShaderPropertyType.Vector),
                    new ShaderProperty("_ReflectionTex", ShaderPropertyType.Texture),
                    new ShaderProperty("_RefractionTex", ShaderPropertyType.Texture),
                    bump,
                ],
                "Water/Planar", "FX/Water");
            builtIns = true;
        }
    }
}
