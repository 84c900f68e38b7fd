using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>
/// The small things of the town, each a few boxes and cones laid into the shared static
/// meshes: trees, fences, benches, signs, parked cars, lamp posts and traffic-light housings.
/// Solid ones also get a plain box collider.
/// </summary>
public sealed class TownProps(GeometryBuckets buckets, TownMaterials m, Transform root, TownRandom rng)
{
    public static readonly Color Trunk = new(0.4f, 0.28f, 0.18f);
    public static readonly Color Metal = new(0.32f, 0.34f, 0.36f);
    private static readonly Color[] Leaves = [new(0.2f, 0.42f, 0.16f), new(0.26f, 0.48f, 0.18f), new(0.18f, 0.36f, 0.2f), new(0.32f, 0.46f, 0.14f)];
    private static readonly Color[] CarPaints = [new(0.7f, 0.1f, 0.1f), new(0.15f, 0.25f, 0.6f), new(0.85f, 0.85f, 0.82f), new(0.12f, 0.12f, 0.13f), new(0.3f, 0.5f, 0.3f), new(0.75f, 0.6f, 0.2f), new(0.5f, 0.5f, 0.52f)];

    private int solids;

    /// <summary>An upright box collider with no renderer: the coarse shape of a building or a prop.</summary>
    public void Solid(Vector3 bottomCentre, Vector3 size, float heading = 0f, string name = "collider")
    {
        var go = new GameObject(name, root);
        go.Transform.Position = bottomCentre + Vector3.UnitY * (size.Y / 2f);
        go.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        solids++;
    }

    public int SolidCount => solids;

    /// <summary>A tree: trunk and one or two crowns, leafy or a fir.</summary>
    public void Tree(Vector3 at, float scale = 1f)
    {
        var leaf = Leaves[rng.Range(0, Leaves.Length)];
        float h = (5f + rng.Range(0f, 4f)) * scale;
        var mesh = buckets.At(m.Plain, at);
        mesh.Box(at + new Vector3(-0.18f, 0f, -0.18f) * scale, at + new Vector3(0.18f * scale, h * 0.45f, 0.18f * scale), Trunk);
        if (rng.Range(0, 3) == 0)
        {
            mesh.Cone(at + Vector3.UnitY * (h * 0.25f), 2.2f * scale, h * 0.55f, 7, TownMaterials.Shade(leaf, 0.8f));
            mesh.Cone(at + Vector3.UnitY * (h * 0.55f), 1.6f * scale, h * 0.5f, 7, TownMaterials.Shade(leaf, 0.8f));
        }
        else
        {
            float r = (1.8f + rng.Range(0f, 1f)) * scale;
            var c = at + Vector3.UnitY * (h * 0.4f);
            mesh.Cone(c, r, h * 0.35f, 7, leaf);
            mesh.Cone(c, r * 0.95f, -h * 0.12f, 7, TownMaterials.Shade(leaf, 0.85f));
            mesh.Cone(c + Vector3.UnitY * (h * 0.3f), r * 0.75f, h * 0.3f, 7, TownMaterials.Shade(leaf, 1.08f));
        }
        Solid(at, new Vector3(0.4f, 3f, 0.4f) * scale, name: "tree trunk");
    }

    /// <summary>A fence of posts and two rails from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Fence(Vector3 a, Vector3 b, float height, Color color, bool solid = true)
    {
        float len = Vector3.Distance(a, b);
        if (len < 0.5f) return;
        var mesh = buckets.At(m.Plain, (a + b) / 2f);
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.5f));
        for (int k = 0; k <= posts; k++)
        {
            var p = Vector3.Lerp(a, b, k / (float)posts);
            mesh.Beam(p, p + Vector3.UnitY * height, 0.1f, color);
        }
        mesh.Beam(a + Vector3.UnitY * (height * 0.45f), b + Vector3.UnitY * (height * 0.45f), 0.06f, color);
        mesh.Beam(a + Vector3.UnitY * (height * 0.9f), b + Vector3.UnitY * (height * 0.9f), 0.06f, color);
        if (!solid) return;
        var d = Vector3.Normalize(b - a);
        Solid((a + b) / 2f, new Vector3(0.15f, height, len), MathF.Atan2(d.X, d.Z) * Quat.Rad2Deg, "fence");
    }

    public void Bench(Vector3 at, float heading)
    {
        var mesh = buckets.At(m.Plain, at);
        mesh.Box(at + new Vector3(-0.9f, 0.4f, -0.25f), at + new Vector3(0.9f, 0.48f, 0.25f), new Color(0.55f, 0.38f, 0.22f), heading: heading);
        mesh.Box(at + new Vector3(-0.8f, 0f, -0.2f), at + new Vector3(-0.7f, 0.4f, 0.2f), Metal, heading: heading);
        mesh.Box(at + new Vector3(0.7f, 0f, -0.2f), at + new Vector3(0.8f, 0.4f, 0.2f), Metal, heading: heading);
    }

    /// <summary>A sign on a post: <paramref name="plate"/> colours the face, facing <paramref name="heading"/>.</summary>
    public void Sign(Vector3 at, float heading, Color plate, Color border, bool triangle = false, float width = 0.7f, float height = 0.7f)
    {
        var mesh = buckets.At(m.Plain, at);
        mesh.Beam(at, at + Vector3.UnitY * 2.6f, 0.08f, Metal);
        var rot = Quat.Euler(0f, heading, 0f);
        var face = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var c = at + Vector3.UnitY * (2.2f + height / 2f) + face * 0.06f;
        if (triangle)
        {
            // A yield sign: a white triangle, point down, in a red border.
            var top = c + Vector3.UnitY * (height * 0.45f);
            mesh.Triangle(top - right * (width * 0.6f), top + right * (width * 0.6f), c - Vector3.UnitY * (height * 0.6f), face, border);
            mesh.Triangle(top - right * (width * 0.42f) - Vector3.UnitY * 0.06f + face * 0.01f, top + right * (width * 0.42f) - Vector3.UnitY * 0.06f + face * 0.01f,
                c - Vector3.UnitY * (height * 0.4f) + face * 0.01f, face, plate);
            mesh.Triangle(top - right * (width * 0.6f), top + right * (width * 0.6f), c - Vector3.UnitY * (height * 0.6f), -face, Metal);
            return;
        }
        var hw = right * (width / 2f);
        var hh = Vector3.UnitY * (height / 2f);
        mesh.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, face, border, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        var f = face * 0.01f;
        mesh.Quad(c - hw * 0.82f - hh * 0.8f + f, c + hw * 0.82f - hh * 0.8f + f, c + hw * 0.82f + hh * 0.8f + f, c - hw * 0.82f + hh * 0.8f + f, face, plate, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        mesh.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, -face, Metal, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }

    /// <summary>A parked car: a body and a cabin with dark glass, wheels, a collider.</summary>
    public void ParkedCar(Vector3 at, float heading)
    {
        var paint = CarPaints[rng.Range(0, CarPaints.Length)];
        var mesh = buckets.At(m.Plain, at);
        var glass = new Color(0.12f, 0.15f, 0.2f);
        mesh.Box(at + new Vector3(-0.85f, 0.3f, -2.2f), at + new Vector3(0.85f, 0.95f, 2.2f), paint, heading: heading);
        mesh.Box(at + new Vector3(-0.78f, 0.95f, -1.2f), at + new Vector3(0.78f, 1.45f, 0.9f), glass, heading: heading, top: paint);
        foreach (var (x, z) in new[] { (-0.8f, -1.4f), (0.8f, -1.4f), (-0.8f, 1.4f), (0.8f, 1.4f) })
        {
            var w = at + Vector3.Transform(new Vector3(x, 0f, z), Quat.Euler(0f, heading, 0f));
            mesh.Box(w + new Vector3(-0.3f, 0f, -0.3f), w + new Vector3(0.3f, 0.6f, 0.3f), new Color(0.08f, 0.08f, 0.08f), heading: heading);
        }
        Solid(at, new Vector3(1.7f, 1.45f, 4.4f), heading, "parked car");
    }

    /// <summary>
    /// A street lamp as the lamp-post template has it: a pole of <see cref="LampHeight"/>, an arm
    /// over the road and a lamp head, built at the origin facing +z.
    /// </summary>
    public static void LampPost(TownMesh pole, TownMesh glow)
    {
        var grey = new Color(0.45f, 0.47f, 0.5f);
        pole.Box(new Vector3(-0.2f, 0f, -0.2f), new Vector3(0.2f, 0.6f, 0.2f), grey);
        pole.Beam(new Vector3(0f, 0.6f, 0f), new Vector3(0f, LampHeight, 0f), 0.16f, grey);
        pole.Beam(new Vector3(0f, LampHeight - 0.3f, 0f), new Vector3(0f, LampHeight, 1.8f), 0.1f, grey);
        pole.Box(new Vector3(-0.25f, LampHeight - 0.15f, 1.6f), new Vector3(0.25f, LampHeight + 0.05f, 2.4f), grey);
        glow.Quad(new Vector3(-0.2f, LampHeight - 0.17f, 1.65f), new Vector3(0.2f, LampHeight - 0.17f, 1.65f),
            new Vector3(0.2f, LampHeight - 0.17f, 2.35f), new Vector3(-0.2f, LampHeight - 0.17f, 2.35f), -Vector3.UnitY,
            new Color(1f, 0.93f, 0.75f), Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }
}
