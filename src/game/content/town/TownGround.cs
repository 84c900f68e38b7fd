namespace Gorodok.Content.Town;

/// <summary>
/// The ground: a height field over the whole map, flat under the towns and along the roads,
/// with a lake basin, a grassy hill and hills round the edge that close the map. Each ground
/// square takes the material of the surface it shows: grass, the hill's grass or the shore's sand.
/// </summary>
public sealed class TownGround
{
    public const float Cell = 15f;

    private readonly int nx, nz;
    private readonly float[] flat; // 1 = held flat (under a town or a road), 0 = free
    private readonly float[] heights;

    public TownGround(RoadNetwork roads)
    {
        nx = (int)MathF.Ceiling((TownPlan.GroundMaxX - TownPlan.GroundMinX) / Cell) + 1;
        nz = (int)MathF.Ceiling((TownPlan.GroundMaxZ - TownPlan.GroundMinZ) / Cell) + 1;
        flat = new float[nx * nz];
        heights = new float[nx * nz];
        foreach (var t in TownPlan.Towns)
            StampRect(t.MinX - 40f, t.MaxX + 40f, t.MinZ - 40f, t.MaxZ + 40f, 40f);
        foreach (var e in roads.Edges)
            for (float s = 0f; s <= e.Length; s += 6f)
                if (!e.OnBridge(s - 35f) && !e.OnBridge(s) && !e.OnBridge(s + 35f)) Stamp(e.PointAt(s), 30f, 75f);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                var p = Vertex(i, j);
                heights[j * nx + i] = NaturalHeight(p.X, p.Z) * (1f - flat[j * nx + i]);
            }
    }

    private Vector3 Vertex(int i, int j) => new(TownPlan.GroundMinX + i * Cell, 0f, TownPlan.GroundMinZ + j * Cell);

    /// <summary>The ground's height at a grid vertex.</summary>
    private float H(int i, int j) => heights[Math.Clamp(j, 0, nz - 1) * nx + Math.Clamp(i, 0, nx - 1)];

    /// <summary>The ground's height under <paramref name="x"/>, <paramref name="z"/>, as the mesh has it.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = (x - TownPlan.GroundMinX) / Cell, fz = (z - TownPlan.GroundMinZ) / Cell;
        int i = (int)MathF.Floor(fx), j = (int)MathF.Floor(fz);
        float u = fx - i, v = fz - j;
        // The squares are split along the diagonal from (i, j) to (i + 1, j + 1).
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    /// <summary>The shape of the land before towns and roads flatten it.</summary>
    public static float NaturalHeight(float x, float z)
    {
        float h = 1.2f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.013f + 0.4f) + 0.6f * MathF.Sin(x * 0.031f + z * 0.027f);
        h += Hill(x, z);
        h += Lake(x, z);
        h += EdgeRise(x, z);
        return h;
    }

    public static float Hill(float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), TownPlan.HillCentre) / TownPlan.HillRadius;
        return TownPlan.HillHeight * MathF.Exp(-d * d * 1.6f);
    }

    /// <summary>The beach: the band of the lake's ellipse out to here is sand.</summary>
    public const float LakeShore = 1.22f;

    /// <summary>How far inside the lake's ellipse a point is: below 1 inside.</summary>
    public static float LakeEllipse(float x, float z)
    {
        float dx = (x - TownPlan.LakeCentre.X) / TownPlan.LakeRadii.X, dz = (z - TownPlan.LakeCentre.Y) / TownPlan.LakeRadii.Y;
        return dx * dx + dz * dz;
    }

    public static float Lake(float x, float z)
    {
        float e = LakeEllipse(x, z);
        return -6f * Smooth(1.25f, 0.55f, e);
    }

    public static float EdgeRise(float x, float z)
    {
        float ox = MathF.Max(TownPlan.MinX - x, x - TownPlan.MaxX);
        float oz = MathF.Max(TownPlan.MinZ - z, z - TownPlan.MaxZ);
        float o = MathF.Max(ox, oz);
        if (o <= 0f) return 0f;
        float wobble = 12f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.017f);
        // Hills a car can climb, then a rise too steep for any tyre before the ground ends.
        return Smooth(0f, 160f, o) * (55f + wobble) + MathF.Max(0f, o - 130f) * 3f;
    }

    /// <summary>0 at <paramref name="a"/>, 1 at <paramref name="b"/>, smooth between.</summary>
    public static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Stamp(Vector3 p, float full, float fade)
    {
        int i0 = (int)MathF.Floor((p.X - fade - TownPlan.GroundMinX) / Cell), i1 = (int)MathF.Ceiling((p.X + fade - TownPlan.GroundMinX) / Cell);
        int j0 = (int)MathF.Floor((p.Z - fade - TownPlan.GroundMinZ) / Cell), j1 = (int)MathF.Ceiling((p.Z + fade - TownPlan.GroundMinZ) / Cell);
        for (int j = Math.Max(0, j0); j <= Math.Min(nz - 1, j1); j++)
            for (int i = Math.Max(0, i0); i <= Math.Min(nx - 1, i1); i++)
            {
                var v = Vertex(i, j);
                float d = MathF.Sqrt((v.X - p.X) * (v.X - p.X) + (v.Z - p.Z) * (v.Z - p.Z));
                float w = 1f - Smooth(full, fade, d);
                ref float f = ref flat[j * nx + i];
                if (w > f) f = w;
            }
    }

    private void StampRect(float x0, float x1, float z0, float z1, float fade)
    {
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                var v = Vertex(i, j);
                float dx = MathF.Max(0f, MathF.Max(x0 - v.X, v.X - x1)), dz = MathF.Max(0f, MathF.Max(z0 - v.Z, v.Z - z1));
                float w = 1f - Smooth(0f, fade, MathF.Sqrt(dx * dx + dz * dz));
                ref float f = ref flat[j * nx + i];
                if (w > f) f = w;
            }
    }

    /// <summary>Lays the ground's squares into the buckets, each with the material of its surface.</summary>
    public void Build(GeometryBuckets buckets, TownMaterials m)
    {
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                var a = Vertex(i, j) with { Y = H(i, j) };
                var b = Vertex(i + 1, j) with { Y = H(i + 1, j) };
                var c = Vertex(i + 1, j + 1) with { Y = H(i + 1, j + 1) };
                var d = Vertex(i, j + 1) with { Y = H(i, j + 1) };
                var centre = (a + b + c + d) / 4f;
                var material = SurfaceAt(centre, m);
                var tint = Tint(centre);
                var mesh = buckets.At(material, centre);
                mesh.Triangle(a, b, c, Vector3.UnitY, tint, 4f);
                mesh.Triangle(a, c, d, Vector3.UnitY, tint, 4f);
            }
    }

    private static Material SurfaceAt(Vector3 centre, TownMaterials m)
    {
        if (LakeEllipse(centre.X, centre.Z) < LakeShore && centre.Y < 0.6f) return m.Sand;
        if (Hill(centre.X, centre.Z) > 2.5f || centre.Y > 7f) return m.HillGrass;
        return m.Grass;
    }

    private static Color Tint(Vector3 centre)
    {
        float k = 0.92f + 0.08f * MathF.Sin(centre.X * 0.05f) * MathF.Cos(centre.Z * 0.043f);
        return new Color(k, k, k);
    }
}
