namespace Gorodok.Vehicle;

/// <summary>
/// The exhaust's smoke, on the emitter under the car's "body": the puffs grow with the engine's
/// sound level and fade out as the car gathers speed, gone at 30 speed units.
/// </summary>
public sealed class glushit : Behaviour
{
    public ParticleSystem? SKRparticlesystem;
    public engine? SKRengine;
    public realspeed? SKRrealspeed;
    public Color color;
    public float gl;

    protected override void Start()
    {
        SKRparticlesystem = GetComponent<ParticleSystem>();
        SKRengine = Transform.Parent?.GetComponent<engine>();
        SKRrealspeed = Transform.Parent?.GetComponent<realspeed>();
        if (SKRparticlesystem is not null) color = SKRparticlesystem.StartColor;
    }

    protected override void Update()
    {
        if (SKRparticlesystem is null) return;
        gl = SKRengine?.glush ?? 0f;
        var (size, speed, alpha) = Puff(gl, SKRrealspeed?.SpeedAbs ?? 0f);
        SKRparticlesystem.StartSize = size;
        SKRparticlesystem.StartSpeed = speed;
        SKRparticlesystem.StartColor = new Color(color.R, color.G, color.B, alpha);
    }

    /// <summary>A puff's start size, start speed and opacity at engine sound level <paramref name="gl"/> and speed <paramref name="speedAbs"/>.</summary>
    public static (float Size, float Speed, float Alpha) Puff(float gl, float speedAbs) =>
        (gl * 0.5f, gl * 0.3f, Math.Max(0f, 1f - speedAbs / 30f));
}
