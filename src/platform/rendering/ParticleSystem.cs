using System.Numerics;

namespace Gorodok.Platform;

public enum ParticleShape { Point, Cone, Sphere, Mesh }

public enum ParticleSpace { Local, World }

/// <summary>
/// A particle emitter: camera-facing quads with a start lifetime, speed, size and colour, born
/// at a rate from a point, a cone or a mesh's surface, pulled by gravity. Simulated once a
/// frame before the cameras draw (headless too); drawn in one batch per system. It takes its
/// own random source so effects never disturb the game's seeded one.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public float Rotation;
    }

    private bool enabled = true;

    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of world gravity (−9.81 m/s² on Y).</summary>
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or the sphere.</summary>
    public float Radius { get; set; } = 1f;
    /// <summary>
    /// Squeezes the shape along its own axes: where a particle is born and the way it flies are
    /// scaled by it (a flat sphere throws particles out sideways, not up). One leaves it as it is.
    /// </summary>
    public Vector3 ShapeScale { get; set; } = Vector3.One;
    /// <summary>Surface particles are born on when <see cref="Shape"/> is Mesh (local to this object).</summary>
    public Mesh? ShapeMesh { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public bool Loop { get; set; } = true;
    /// <summary>Seconds of one emission cycle; without looping, emission stops after it.</summary>
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Alpha at the end of life relative to the start (0 fades out).</summary>
    public float EndAlphaMultiplier { get; set; } = 1f;
    /// <summary>Velocity lost per second (0 … 1).</summary>
    public float Damping { get; set; }
    public Material? Material { get; set; }

    public bool Enabled { get => enabled; set => enabled = value; }

    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private float emitAccumulator;
    [NonSerialized] private float playTime;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool emitting;
    [NonSerialized] private bool started;
    [NonSerialized] private System.Random? rng;
    [NonSerialized] private float[]? areaTable;
    [NonSerialized] private Mesh? areaTableMesh;

    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    public int ParticleCount => count;
    /// <summary>Live particles (first <see cref="ParticleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Number used for this system's random source (copies start from the same).</summary>
    public int Seed { get; set; } = 1;

    internal override void EngineActivate()
    {
        RenderRegistry.AddUnique(RenderRegistry.particleSystems, this);
        RenderPipeline.EnsureRegistered();
        if (!started)
        {
            started = true;
            if (PlayOnAwake) Play();
        }
    }

    internal override void EngineDeactivate() => RenderRegistry.particleSystems.Remove(this);
    internal override void EngineDestroy() => RenderRegistry.particleSystems.Remove(this);

    public void Play()
    {
        if (!playing) playTime = 0f;
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) { count = 0; playing = false; }
    }

    public void Pause() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (int i = 0; i < n; i++) Spawn(m, rot);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: ages, moves and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !enabled) return;
        int w = 0;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        float damp = Math.Clamp(1f - Damping * dt, 0f, 1f);
        for (int r = 0; r < count; r++)
        {
            var p = particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        count = w;
        if (!playing) return;
        playTime += dt;
        if (!Loop && playTime > Duration) emitting = false;
        if (!emitting || EmissionRate <= 0f) { emitAccumulator = 0f; return; }
        emitAccumulator += EmissionRate * dt;
        int toEmit = (int)emitAccumulator;
        emitAccumulator -= toEmit;
        if (toEmit > 0)
        {
            var m = Transform.LocalToWorldMatrix;
            var rot = Transform.Rotation;
            for (int i = 0; i < toEmit; i++) Spawn(m, rot);
        }
    }

    private void Spawn(Matrix4x4 localToWorld, Quaternion rotation)
    {
        int cap = Math.Min(Math.Max(1, MaxParticles), Math.Max(1, QualitySettings.MaxParticles));
        if (count >= cap) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(cap, Math.Max(16, particles.Length * 2)));
        rng ??= new System.Random(Seed);
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
            case ParticleShape.Sphere:
                dir = RandomDirection();
                pos = dir * Radius * MathF.Cbrt((float)rng.NextDouble());
                break;
            case ParticleShape.Mesh when ShapeMesh is { VertexCount: > 0 } mesh:
                (pos, dir) = PointOnMesh(mesh);
                break;
            default:
            {
                // Born on the cone's base disc, flying out within its angle around +Z.
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                float r = MathF.Sqrt((float)rng.NextDouble());
                pos = new Vector3(MathF.Cos(a) * r * Radius, MathF.Sin(a) * r * Radius, 0f);
                float spread = MathF.Tan(ConeAngle * Quat.Deg2Rad) * r;
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f));
                break;
            }
        }
        pos *= ShapeScale;
        var v = dir * ShapeScale * StartSpeed;
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Vector3.Transform(pos, localToWorld);
            v = Vector3.Transform(v, rotation);
        }
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = v,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
            Rotation = (float)rng.NextDouble() * 360f,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = (float)rng!.NextDouble() * 2f - 1f;
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private (Vector3 pos, Vector3 normal) PointOnMesh(Mesh mesh)
    {
        var verts = mesh.VerticesNoCopy;
        var tris = mesh.SubMeshesNoCopy;
        if (!ReferenceEquals(areaTableMesh, mesh) || areaTable is null)
        {
            var areas = new List<float>();
            float sum = 0f;
            foreach (var s in tris)
                for (int t = 0; t + 2 < s.Length; t += 3)
                {
                    sum += Vector3.Cross(verts[s[t + 1]] - verts[s[t]], verts[s[t + 2]] - verts[s[t]]).Length() * 0.5f;
                    areas.Add(sum);
                }
            areaTable = areas.ToArray();
            areaTableMesh = mesh;
        }
        if (areaTable.Length == 0 || areaTable[^1] <= 0f)
            return (verts[rng!.Next(verts.Length)], RandomDirection());
        float pick = (float)rng!.NextDouble() * areaTable[^1];
        int idx = Array.BinarySearch(areaTable, pick);
        if (idx < 0) idx = ~idx;
        idx = Math.Min(idx, areaTable.Length - 1);
        int k = idx;
        foreach (var s in tris)
        {
            if (k * 3 < s.Length)
            {
                var a = verts[s[k * 3]]; var b = verts[s[k * 3 + 1]]; var c = verts[s[k * 3 + 2]];
                float u = (float)rng.NextDouble(), w = (float)rng.NextDouble();
                if (u + w > 1f) { u = 1f - u; w = 1f - w; }
                var n = Vector3.Cross(b - a, c - a);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                // Shards scatter off both sides of a pane.
                if (rng.Next(2) == 0) n = -n;
                var dir = Vector3.Normalize(n + RandomDirection() * 0.5f);
                return (a + (b - a) * u + (c - a) * w, dir);
            }
            k -= s.Length / 3;
        }
        return (verts[0], Vector3.UnitY);
    }
}
