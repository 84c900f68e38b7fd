namespace Gorodok.Content.Town;

/// <summary>
/// Collects coloured, textured triangles for one material and one patch of the map. Faces are
/// given with the side they face, so callers never think about winding (clockwise seen from
/// outside is the front).
/// </summary>
public sealed class TownMesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;
    public int TriangleCount => triangles.Count / 3;

    /// <summary>A flat quad a-b-c-d (in order round its edge) facing <paramref name="facing"/>, with its own texture coordinates.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f) { (b, d) = (d, b); (ub, ud) = (ud, ub); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        uv.AddRange([ua, ub, uc, ud]);
        colors.AddRange([color, color, color, color]);
        triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>A quad whose texture is laid in world metres, <paramref name="tile"/> metres a repeat, along its first edge and up its second.</summary>
    public void QuadTiled(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color, Vector2 tile, Vector2 offset = default)
    {
        float w = Vector3.Distance(a, b) / tile.X, h = Vector3.Distance(b, c) / tile.Y;
        Quad(a, b, c, d, facing, color, offset, offset + new Vector2(w, 0f), offset + new Vector2(w, h), offset + new Vector2(0f, h));
    }

    /// <summary>A horizontal quad laid out in world x and z: the ground texture stays put across patches.</summary>
    public void GroundQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float tile)
    {
        static Vector2 U(Vector3 p, float t) => new(p.X / t, p.Z / t);
        Quad(a, b, c, d, Vector3.UnitY, color, U(a, tile), U(b, tile), U(c, tile), U(d, tile));
    }

    /// <summary>A triangle as a model has it: its corners' own normals and texture coordinates, untinted.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([na, nb, nc]);
        uv.AddRange([ua, ub, uc]);
        colors.AddRange([Color.White, Color.White, Color.White]);
        triangles.AddRange([i, i + 1, i + 2]);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color, float tile = 0f)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        if (tile > 0f) uv.AddRange([new(a.X / tile, a.Z / tile), new(b.X / tile, b.Z / tile), new(c.X / tile, c.Z / tile)]);
        else uv.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);
        colors.AddRange([color, color, color]);
        triangles.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>
    /// An upright box from <paramref name="min"/> to <paramref name="max"/> turned by
    /// <paramref name="heading"/> degrees about its bottom centre; walls tiled in world metres.
    /// </summary>
    public void Box(Vector3 min, Vector3 max, Color color, Vector2 tile = default, float heading = 0f, bool bottom = false, Color? top = null)
    {
        if (tile == default) tile = Vector2.One;
        var c = new Vector3((min.X + max.X) / 2f, min.Y, (min.Z + max.Z) / 2f);
        var h = new Vector3((max.X - min.X) / 2f, 0f, (max.Z - min.Z) / 2f);
        var rot = Quat.Euler(0f, heading, 0f);
        Vector3 P(float sx, float y, float sz) => c + Vector3.Transform(new Vector3(sx * h.X, y - min.Y, sz * h.Z), rot);
        float y0 = min.Y, y1 = max.Y;
        Vector3[] bot = [P(-1, y0, -1), P(1, y0, -1), P(1, y0, 1), P(-1, y0, 1)];
        Vector3[] tp = [P(-1, y1, -1), P(1, y1, -1), P(1, y1, 1), P(-1, y1, 1)];
        for (int k = 0; k < 4; k++)
        {
            int k1 = (k + 1) % 4;
            var mid = (bot[k] + bot[k1]) / 2f;
            var outward = mid - c;
            outward.Y = 0f;
            QuadTiled(bot[k], bot[k1], tp[k1], tp[k], outward, color, tile);
        }
        FlatTop(tp, top ?? color);
        if (bottom) Quad(bot[0], bot[1], bot[2], bot[3], -Vector3.UnitY, color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }

    private void FlatTop(Vector3[] t, Color color) =>
        Quad(t[0], t[1], t[2], t[3], Vector3.UnitY, color, new(0, 0), new(0.01f, 0), new(0.01f, 0.01f), new(0, 0.01f));

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>: posts, rails, arms.</summary>
    public void Beam(Vector3 from, Vector3 to, float thickness, Color color)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-10f) return;
        dir = Vector3.Normalize(dir);
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(dir, helper)) * (thickness * 0.5f);
        var w = Vector3.Normalize(Vector3.Cross(dir, u)) * (thickness * 0.5f);
        Vector3[] s = [-u - w, u - w, u + w, -u + w];
        for (int k = 0; k < 4; k++)
        {
            var a = s[k];
            var b = s[(k + 1) % 4];
            Quad(from + a, from + b, to + b, to + a, a + b, color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
        Quad(to + s[0], to + s[1], to + s[2], to + s[3], dir, color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }

    /// <summary>A pitched roof over the rectangle <paramref name="min"/>–<paramref name="max"/> (at min.Y), ridge along the longer side.</summary>
    public void PitchedRoof(Vector3 min, Vector3 max, float rise, Color color, float heading = 0f)
    {
        var c = new Vector3((min.X + max.X) / 2f, min.Y, (min.Z + max.Z) / 2f);
        float hx = (max.X - min.X) / 2f + 0.4f, hz = (max.Z - min.Z) / 2f + 0.4f;
        var rot = Quat.Euler(0f, heading, 0f);
        Vector3 P(float x, float y, float z) => c + Vector3.Transform(new Vector3(x, y, z), rot);
        if (hx >= hz)
        {
            Vector3 r0 = P(-hx, rise, 0f), r1 = P(hx, rise, 0f);
            Quad(P(-hx, 0, -hz), P(hx, 0, -hz), r1, r0, Vector3.Transform(new Vector3(0, 1, -1), rot), color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            Quad(P(-hx, 0, hz), P(hx, 0, hz), r1, r0, Vector3.Transform(new Vector3(0, 1, 1), rot), color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            Triangle(P(-hx, 0, -hz), P(-hx, 0, hz), r0, Vector3.Transform(-Vector3.UnitX, rot), color);
            Triangle(P(hx, 0, -hz), P(hx, 0, hz), r1, Vector3.Transform(Vector3.UnitX, rot), color);
        }
        else
        {
            Vector3 r0 = P(0f, rise, -hz), r1 = P(0f, rise, hz);
            Quad(P(-hx, 0, -hz), P(-hx, 0, hz), r1, r0, Vector3.Transform(new Vector3(-1, 1, 0), rot), color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            Quad(P(hx, 0, -hz), P(hx, 0, hz), r1, r0, Vector3.Transform(new Vector3(1, 1, 0), rot), color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            Triangle(P(-hx, 0, -hz), P(hx, 0, -hz), r0, Vector3.Transform(-Vector3.UnitZ, rot), color);
            Triangle(P(-hx, 0, hz), P(hx, 0, hz), r1, Vector3.Transform(Vector3.UnitZ, rot), color);
        }
    }

    /// <summary>A cone of <paramref name="sides"/> faces: a tree crown.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color color)
    {
        var tip = baseCentre + Vector3.UnitY * height;
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) / 2f - baseCentre;
            Triangle(p0, p1, tip, mid + Vector3.UnitY * (radius / height) * radius, color);
            Triangle(p0, p1, baseCentre, -Vector3.UnitY, TownMaterials.Shade(color, 0.8f));
        }
    }

    /// <summary>A strip of ground between two polylines (a road, a verge), its texture in world metres.</summary>
    public void Ribbon(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, Color color, float tile)
    {
        for (int i = 1; i < left.Count; i++)
            GroundQuad(left[i - 1], right[i - 1], right[i], left[i], color, tile);
    }

    public Mesh ToMesh(string name, Vector3 origin)
    {
        var local = new Vector3[vertices.Count];
        for (int i = 0; i < local.Length; i++) local[i] = vertices[i] - origin;
        var m = new Mesh(name)
        {
            IndexFormat = local.Length > Mesh.MaxVerticesUInt16 ? IndexFormat.UInt32 : IndexFormat.UInt16,
            Vertices = local,
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
