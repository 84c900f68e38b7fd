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
        SKRparticlesystem.StartSize = gl * 0.5f;
        SKRparticlesystem.StartSpeed = gl * 0.3f;
        SKRparticlesystem.StartColor = new Color(color.R, color.G, color.B, Math.Max(0f, 1f - (SKRrealspeed?.SpeedAbs ?? 0f) / 30f));
    }
}
