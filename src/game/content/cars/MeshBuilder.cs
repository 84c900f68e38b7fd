namespace Gorodok.Content.Cars;

/// <summary>
/// Collects low-poly geometry (quads, boxes, wedges, cylinders, rounded boxes, lofts and lathes)
/// and turns it into a <see cref="Mesh"/>. Every face is oriented away from a given inside point,
/// so callers never think about winding. Faces are flat until <see cref="Smooth"/> blends the
/// normals across gentle edges; a current colour tints the vertices added after it is set.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private Color tint = Color.White;
    private bool tinted;

    public int VertexCount => vertices.Count;

    /// <summary>Tints the vertices added from now on (the material's colour is multiplied by it).</summary>
    public MeshBuilder Tint(Color c)
    {
        tint = c;
        if (c != Color.White) tinted = true;
        return this;
    }

    private void Colors(int n)
    {
        for (int k = 0; k < n; k++) colors.Add(tint);
    }

    /// <summary>A quad with its own vertex normals, facing away from <paramref name="inside"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return this;
        if (Vector3.Dot(n, (a + b + c + d) * 0.25f - inside) < 0f) { (b, d) = (d, b); (nb, nd) = (nd, nb); }
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([na, nb, nc, nd]);
        uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        Colors(4);
        triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge), facing away from <paramref name="inside"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return this;
        var centre = (a + b + c + d) * 0.25f;
        bool flip = Vector3.Dot(n, centre - inside) < 0f;
        if (flip) { (b, d) = (d, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        Colors(4);
        // Clockwise seen from outside: the cross product of the first two edges points out.
        triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    /// <summary>A flat triangle facing away from <paramref name="inside"/>.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return this;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        uv.AddRange([new(0, 0), new(1, 0), new(0, 1)]);
        Colors(3);
        triangles.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>
    /// A six-sided solid from its corners: bottom face then top face, each as
    /// (−x, −z), (+x, −z), (+x, +z), (−x, +z). Faces of zero area are skipped, so wedges work too.
    /// </summary>
    public MeshBuilder Hexahedron(ReadOnlySpan<Vector3> c)
    {
        var inside = Vector3.Zero;
        foreach (var p in c) inside += p;
        inside /= c.Length;
        Quad(c[0], c[1], c[2], c[3], inside); // bottom
        Quad(c[4], c[5], c[6], c[7], inside); // top
        Quad(c[0], c[1], c[5], c[4], inside); // back (−z)
        Quad(c[3], c[2], c[6], c[7], inside); // front (+z)
        Quad(c[0], c[3], c[7], c[4], inside); // left (−x)
        Quad(c[1], c[2], c[6], c[5], inside); // right (+x)
        return this;
    }

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>: pillars, rails, arms.</summary>
    public MeshBuilder Beam(Vector3 from, Vector3 to, float thickness)
    {
        var dir = Vector3.Normalize(to - from);
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(dir, helper)) * (thickness * 0.5f);
        var w = Vector3.Normalize(Vector3.Cross(dir, u)) * (thickness * 0.5f);
        return Hexahedron(
        [
            from - u - w, from + u - w, from + u + w, from - u + w,
            to - u - w, to + u - w, to + u + w, to - u + w,
        ]);
    }

    public MeshBuilder Box(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        return Hexahedron(
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z),
            centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ]);
    }

    /// <summary>A cylinder along the x axis: the shape of a wheel, a drum or a steering column.</summary>
    public MeshBuilder CylinderX(Vector3 centre, float radius, float width, int segments = 16)
    {
        float hw = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0f, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = new Vector3(0f, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            var l = new Vector3(-hw, 0f, 0f);
            var r = new Vector3(hw, 0f, 0f);
            Quad(centre + l + p0, centre + r + p0, centre + r + p1, centre + l + p1, centre);
            Triangle(centre + l, centre + l + p0, centre + l + p1, centre + r);
            Triangle(centre + r, centre + r + p0, centre + r + p1, centre + l);
        }
        return this;
    }

    /// <summary>A cylinder along the z axis, a steering wheel rim seen from the driver.</summary>
    public MeshBuilder CylinderZ(Vector3 centre, float radius, float depth, int segments = 12)
    {
        float hd = depth * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0f);
            var b = new Vector3(0f, 0f, -hd);
            var f = new Vector3(0f, 0f, hd);
            Quad(centre + b + p0, centre + f + p0, centre + f + p1, centre + b + p1, centre);
            Triangle(centre + b, centre + b + p0, centre + b + p1, centre + f);
            Triangle(centre + f, centre + f + p0, centre + f + p1, centre + b);
        }
        return this;
    }

    /// <summary>
    /// A box with its edges and corners rounded to <paramref name="radius"/>, its normals smooth
    /// over the rounding: lamps, bumpers, door skins, mirror heads.
    /// </summary>
    public MeshBuilder RoundedBox(Vector3 centre, Vector3 size, float radius)
    {
        var h = size * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        var inner = h - new Vector3(radius);
        // Points on the outer box's faces are pulled onto the rounded shape; the grid puts two
        // rows in each rounded band (at 0, 22.5 and 45 degrees round the edge).
        static float[] Grid(float hi, float r)
        {
            float inn = hi - r;
            var g = new List<float> { -hi };
            if (r > 1e-5f) g.Add(-(inn + r * 0.41421f));
            if (inn > 1e-5f) { g.Add(-inn); g.Add(inn); }
            if (r > 1e-5f) g.Add(inn + r * 0.41421f);
            g.Add(hi);
            return g.ToArray();
        }
        Vector3 Surface(Vector3 q, out Vector3 n)
        {
            var c = Vector3.Clamp(q, -inner, inner);
            var dir = q - c;
            n = dir.LengthSquared() < 1e-12f ? Vector3.Normalize(q) : Vector3.Normalize(dir);
            return centre + c + n * radius;
        }
        var gx = Grid(h.X, radius); var gy = Grid(h.Y, radius); var gz = Grid(h.Z, radius);
        // Each face: its fixed axis and sign, and the two running axes' grids.
        for (int axis = 0; axis < 3; axis++)
            foreach (float sign in new[] { -1f, 1f })
            {
                var (ga, gb) = axis switch { 0 => (gy, gz), 1 => (gx, gz), _ => (gx, gy) };
                Vector3 P(float a, float b) => axis switch
                {
                    0 => new Vector3(sign * h.X, a, b),
                    1 => new Vector3(a, sign * h.Y, b),
                    _ => new Vector3(a, b, sign * h.Z),
                };
                for (int i = 0; i + 1 < ga.Length; i++)
                    for (int j = 0; j + 1 < gb.Length; j++)
                    {
                        var a = Surface(P(ga[i], gb[j]), out var na);
                        var b = Surface(P(ga[i + 1], gb[j]), out var nb);
                        var c = Surface(P(ga[i + 1], gb[j + 1]), out var nc);
                        var d = Surface(P(ga[i], gb[j + 1]), out var nd);
                        var mid = Surface(P((ga[i] + ga[i + 1]) * 0.5f, (gb[j] + gb[j + 1]) * 0.5f), out var nm);
                        Quad(a, b, c, d, na, nb, nc, nd, mid - nm);
                    }
            }
        return this;
    }

    /// <summary>
    /// Skins a row of cross-sections (each a closed ring of the same number of points, in order
    /// round it) into a solid, closing both ends with flat caps. Call <see cref="Smooth"/> after
    /// it to round the ring's gentle corners.
    /// </summary>
    public MeshBuilder Loft(IReadOnlyList<Vector3[]> rings)
    {
        for (int k = 0; k + 1 < rings.Count; k++)
        {
            var r0 = rings[k]; var r1 = rings[k + 1];
            var inside = (Centroid(r0) + Centroid(r1)) * 0.5f;
            for (int i = 0; i < r0.Length; i++)
            {
                int j = (i + 1) % r0.Length;
                Quad(r0[i], r0[j], r1[j], r1[i], inside);
            }
        }
        Cap(rings[0], Centroid(rings[Math.Min(1, rings.Count - 1)]));
        Cap(rings[^1], Centroid(rings[Math.Max(0, rings.Count - 2)]));
        return this;
    }

    private void Cap(Vector3[] ring, Vector3 inside)
    {
        var c = Centroid(ring);
        if (Vector3.DistanceSquared(c, inside) < 1e-10f) return;
        for (int i = 0; i < ring.Length; i++)
            Triangle(c, ring[i], ring[(i + 1) % ring.Length], inside);
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var s = Vector3.Zero;
        foreach (var p in ring) s += p;
        return s / ring.Length;
    }

    /// <summary>
    /// A surface of revolution about the x axis through <paramref name="centre"/>. The profile
    /// runs as (x, radius) pairs round the outside of the shape's cross-section (a tyre: up the
    /// inner wall, across the tread, down the outer wall), so its outside is to the left of the
    /// direction of travel seen with x to the right and the radius up; start or end it at radius
    /// 0 to close it. <paramref name="tintOf"/> may colour each segment and profile step.
    /// </summary>
    public MeshBuilder LatheX(Vector3 centre, ReadOnlySpan<Vector2> profile, int segments, Func<int, int, Color?>? tintOf = null)
    {
        var keep = tint;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            var dm = Vector3.Normalize(d0 + d1);
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                Tint(tintOf?.Invoke(s, i) ?? keep);
                var p0 = profile[i]; var p1 = profile[i + 1];
                var a = centre + new Vector3(p0.X, 0, 0) + d0 * p0.Y;
                var b = centre + new Vector3(p1.X, 0, 0) + d0 * p1.Y;
                var c = centre + new Vector3(p1.X, 0, 0) + d1 * p1.Y;
                var d = centre + new Vector3(p0.X, 0, 0) + d1 * p0.Y;
                var t = p1 - p0;
                var outward = new Vector3(-t.Y, 0f, 0f) + dm * t.X;
                Quad(a, b, c, d, (a + b + c + d) * 0.25f - outward * 0.01f);
            }
        }
        tint = keep;
        return this;
    }

    /// <summary>
    /// Blends the normals of the vertices added since <paramref name="from"/> across every edge
    /// whose faces meet at less than <paramref name="creaseDegrees"/>; sharper edges stay hard.
    /// </summary>
    public MeshBuilder Smooth(float creaseDegrees, int from = 0)
    {
        float cos = MathF.Cos(creaseDegrees * Quat.Deg2Rad);
        var groups = new Dictionary<(long, long, long), List<int>>();
        static long Q(float v) => (long)MathF.Round(v * 10000f);
        for (int i = from; i < vertices.Count; i++)
        {
            var p = vertices[i];
            var key = (Q(p.X), Q(p.Y), Q(p.Z));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var flat = normals.GetRange(from, vertices.Count - from);
        foreach (var list in groups.Values)
            foreach (int i in list)
            {
                var own = flat[i - from];
                var sum = Vector3.Zero;
                foreach (int j in list)
                {
                    var other = flat[j - from];
                    if (Vector3.Dot(own, other) >= cos) sum += other;
                }
                if (sum.LengthSquared() > 1e-12f) normals[i] = Vector3.Normalize(sum);
            }
        return this;
    }

    /// <summary>A ring round the z axis (a steering wheel's rim) with a tube of radius <paramref name="tube"/>, smooth.</summary>
    public MeshBuilder TorusZ(Vector3 centre, float radius, float tube, int segments = 24, int sides = 8)
    {
        Vector3 P(int i, int j, out Vector3 n)
        {
            float a = MathF.Tau * i / segments, b = MathF.Tau * j / sides;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            n = radial * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
            return centre + radial * radius + n * tube;
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                var a = P(i, j, out var na); var b = P(i + 1, j, out var nb);
                var c = P(i + 1, j + 1, out var nc); var d = P(i, j + 1, out var nd);
                Quad(a, b, c, d, na, nb, nc, nd, (a + b + c + d) * 0.25f - (na + nb + nc + nd) * 0.25f * tube);
            }
        return this;
    }

    /// <summary>The mesh, with its vertices relative to <paramref name="origin"/> (the part's pivot).</summary>
    public Mesh ToMesh(string name, Vector3 origin = default)
    {
        var mesh = new Mesh(name);
        if (vertices.Count > Mesh.MaxVerticesUInt16) mesh.IndexFormat = IndexFormat.UInt32;
        var v = vertices.ToArray();
        for (int i = 0; i < v.Length; i++) v[i] -= origin;
        mesh.Vertices = v;
        mesh.Normals = normals.ToArray();
        mesh.UV = uv.ToArray();
        if (tinted) mesh.Colors = colors.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
