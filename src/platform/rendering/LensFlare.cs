using System.Numerics;

namespace Gorodok.Platform;

/// <summary>
/// A glow drawn over the picture where a light source is: additive sprites scaled by
/// <see cref="Brightness"/>, faded out while something opaque stands between the camera and
/// the source. Directional flares sit in the direction the object faces away from (the sun).
/// </summary>
public sealed class LensFlare : Component
{
    private bool enabled = true;

    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>How fast the flare fades in and out on occlusion, per second.</summary>
    public float FadeSpeed { get; set; } = 3f;
    /// <summary>The source is infinitely far along −forward of the object (a sun flare).</summary>
    public bool Directional { get; set; }
    /// <summary>Sprite; none draws the built-in soft disc with a ring and streak.</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>Size of the main sprite at brightness 1, as a fraction of the screen height.</summary>
    public float Size { get; set; } = 0.12f;
    /// <summary>
    /// Seen only from in front of the object (a lamp behind its lens): it fades as the view
    /// turns to the side and is gone from behind.
    /// </summary>
    public bool OneSided { get; set; }
    /// <summary>Draw the row of ghost sprites across the screen centre.</summary>
    public bool Ghosts { get; set; }

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>
    /// Optional line-of-sight test (from, to) → blocked, for example the physics world's line
    /// cast; without one the renderer tests against the world boxes of opaque renderers.
    /// </summary>
    public static Func<Vector3, Vector3, bool>? OcclusionTest { get; set; }

    /// <summary>Current visibility 0 … 1 after fading, per camera last drawn.</summary>
    [NonSerialized] internal float visibility;

    public float Visibility => visibility;

    internal override void EngineActivate() => RenderRegistry.AddUnique(RenderRegistry.flares, this);
    internal override void EngineDeactivate() => RenderRegistry.flares.Remove(this);
    internal override void EngineDestroy() => RenderRegistry.flares.Remove(this);

    /// <summary>The world point the flare shines from, as seen from <paramref name="cameraPosition"/>.</summary>
    public Vector3 SourcePosition(Vector3 cameraPosition, float farClip) =>
        Directional ? cameraPosition - Transform.Forward * (farClip * 0.9f) : Transform.Position;

    /// <summary>How much of the flare faces <paramref name="cameraPosition"/>: 1 unless <see cref="OneSided"/>.</summary>
    public float Facing(Vector3 cameraPosition)
    {
        if (!OneSided || Directional) return 1f;
        var to = cameraPosition - Transform.Position;
        float len = to.Length();
        return len < 1e-4f ? 1f : Math.Clamp(Vector3.Dot(Transform.Forward, to / len), 0f, 1f);
    }
}
