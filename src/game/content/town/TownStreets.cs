using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>
/// The streets: asphalt of every road and crossing, the raised pavements with their kerbs,
/// the verges of the roads out of town, the painted lines and the bridge.
/// </summary>
public sealed class TownStreets(RoadNetwork roads, GeometryBuckets buckets, TownMaterials m)
{
    private static readonly Color KerbColor = new(0.72f, 0.72f, 0.7f);
    private static readonly Color White = Color.White;

    public void Build(Transform root)
    {
        foreach (var n in roads.Nodes) CrossingSquare(n);
        foreach (var e in roads.Edges)
        {
            Roadway(e);
            Markings(e);
            if (!e.InTown) Verges(e);
            foreach (var (from, to) in e.Bridges) Bridge(e, from, to, root);
        }
        for (int t = 0; t < Towns.Length; t++) OuterPavement(t);
    }

    /// <summary>
    /// The crossing's asphalt: out to where the roads' own asphalt begins in each direction a road
    /// leaves by, and under the pavement on the sides without one (the kerb corners are rounded).
    /// </summary>
    private void CrossingSquare(RoadNode n)
    {
        var p = n.Position with { Y = RoadY };
        float Reach(Vector3 dir) => n.Edges.Any(e => Vector3.Dot(e.DirectionFrom(n), dir) > 0.7f) ? CrossingReach : RoadHalfWidth + PavementWidth;
        float w = Reach(-Vector3.UnitX), e = Reach(Vector3.UnitX), s = Reach(-Vector3.UnitZ), nn = Reach(Vector3.UnitZ);
        buckets.At(m.Asphalt, p).GroundQuad(p + new Vector3(-w, 0, -s), p + new Vector3(e, 0, -s), p + new Vector3(e, 0, nn), p + new Vector3(-w, 0, nn), White, 6f);
    }

    /// <summary>The polyline of an edge between two distances, offset sideways (right of A→B positive).</summary>
    public static List<Vector3> Offset(RoadEdge e, float from, float to, float side, float y, float step = 4f)
    {
        var pts = new List<Vector3>();
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int k = 0; k <= n; k++)
        {
            float s = from + (to - from) * k / n;
            var d = e.DirectionAt(s);
            var right = new Vector3(d.Z, 0f, -d.X);
            pts.Add((e.PointAt(s) + right * side) with { Y = y });
        }
        return pts;
    }

    private void Ribbon(RoadEdge e, float from, float to, float left, float right, float y, Material material, float tile)
    {
        if (to <= from) return;
        // Cut into pieces so each lands in the patch it lies in.
        const float piece = 32f;
        for (float s = from; s < to - 0.01f; s += piece)
        {
            float s1 = MathF.Min(to, s + piece);
            var l = Offset(e, s, s1, left, y);
            var r = Offset(e, s, s1, right, y);
            buckets.At(material, e.PointAt((s + s1) / 2f)).Ribbon(l, r, White, tile);
        }
    }

    private void Roadway(RoadEdge e) => Ribbon(e, CrossingReach, e.Length - CrossingReach, -RoadHalfWidth, RoadHalfWidth, RoadY, m.Asphalt, 6f);

    private void Verges(RoadEdge e)
    {
        float from = RoadHalfWidth + PavementWidth + 1f, to = e.Length - from;
        float s = from;
        foreach (var (bf, bt) in e.Bridges.OrderBy(b => b.from))
        {
            VergePair(e, s, bf);
            s = bt;
        }
        VergePair(e, s, to);
    }

    private void VergePair(RoadEdge e, float from, float to)
    {
        Ribbon(e, from, to, RoadHalfWidth, RoadHalfWidth + VergeWidth, RoadY - 0.01f, m.Verge, 3f);
        Ribbon(e, from, to, -RoadHalfWidth - VergeWidth, -RoadHalfWidth, RoadY - 0.01f, m.Verge, 3f);
    }

    /// <summary>A painted strip along the edge: <paramref name="side"/> from the centreline, dashed when <paramref name="dash"/> &gt; 0.</summary>
    private void Line(RoadEdge e, float from, float to, float side, float width, float dash, float gap)
    {
        if (dash <= 0f)
        {
            Ribbon(e, from, to, side - width / 2f, side + width / 2f, MarkingY, m.Paint, 1f);
            return;
        }
        for (float s = from; s + dash <= to; s += dash + gap)
            Ribbon(e, s, s + dash, side - width / 2f, side + width / 2f, MarkingY, m.Paint, 1f);
    }

    private void Markings(RoadEdge e)
    {
        float from = StopLinePaint + 0.5f, to = e.Length - from;
        Line(e, from, to, 0f, 0.12f, 3f, 6f);
        if (!e.InTown)
        {
            Line(e, from, to, RoadHalfWidth - 0.25f, 0.12f, 0f, 0f);
            Line(e, from, to, -RoadHalfWidth + 0.25f, 0.12f, 0f, 0f);
        }
    }

    /// <summary>A stop line across the right-hand lane of an approach, <paramref name="distance"/> before the node.</summary>
    public void StopLine(RoadNode node, RoadEdge e, float distance)
    {
        bool atB = e.B == node;
        float s = atB ? e.Length - distance : distance;
        // The approaching lane is right of the travel direction, i.e. right of A→B when arriving at B.
        float side0 = atB ? 0f : -RoadHalfWidth + 0.2f, side1 = atB ? RoadHalfWidth - 0.2f : 0f;
        Ribbon(e, s - 0.2f, s + 0.2f, side0, side1, MarkingY, m.Paint, 1f);
    }

    /// <summary>A raised slab with a kerb round it: its top is pavement, its sides kerb stone.</summary>
    public void Slab(float x0, float x1, float z0, float z1, Material top, float height = KerbHeight)
    {
        const float piece = 32f;
        for (float x = x0; x < x1 - 0.01f; x += piece)
            for (float z = z0; z < z1 - 0.01f; z += piece)
            {
                float xa = x, xb = MathF.Min(x1, x + piece), za = z, zb = MathF.Min(z1, z + piece);
                var centre = new Vector3((xa + xb) / 2f, 0f, (za + zb) / 2f);
                buckets.At(top, centre).GroundQuad(new(xa, height, za), new(xb, height, za), new(xb, height, zb), new(xa, height, zb), White, 2f);
            }
        // Kerb faces all round, in pieces along the long sides.
        var sides = buckets.At(top, new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f));
        sides.QuadTiled(new(x0, 0f, z0), new(x1, 0f, z0), new(x1, height, z0), new(x0, height, z0), -Vector3.UnitZ, KerbColor, new(1f, 1f));
        sides.QuadTiled(new(x0, 0f, z1), new(x1, 0f, z1), new(x1, height, z1), new(x0, height, z1), Vector3.UnitZ, KerbColor, new(1f, 1f));
        sides.QuadTiled(new(x0, 0f, z0), new(x0, 0f, z1), new(x0, height, z1), new(x0, height, z0), -Vector3.UnitX, KerbColor, new(1f, 1f));
        sides.QuadTiled(new(x1, 0f, z0), new(x1, 0f, z1), new(x1, height, z1), new(x1, height, z0), Vector3.UnitX, KerbColor, new(1f, 1f));
    }

    /// <summary>
    /// A raised slab whose corners named in <paramref name="rounded"/> (bit 0 at x0, z0, then
    /// anticlockwise seen from above: x1 z0, x1 z1, x0 z1) are rounded with <paramref name="radius"/>.
    /// </summary>
    public void RoundedSlab(float x0, float x1, float z0, float z1, Material top, float height, float radius, int rounded)
    {
        var corners = new (Vector2 at, Vector2 inward)[] { (new(x0, z0), new(1, 1)), (new(x1, z0), new(-1, 1)), (new(x1, z1), new(-1, -1)), (new(x0, z1), new(1, -1)) };
        var outline = new List<Vector2>();
        for (int k = 0; k < 4; k++)
        {
            var (at, inward) = corners[k];
            if ((rounded & (1 << k)) == 0) { outline.Add(at); continue; }
            var centre = at + inward * radius;
            // From the side before this corner to the side after it, anticlockwise.
            float start = MathF.Atan2(-inward.Y, -inward.X) - MathF.PI / 4f;
            for (int i = 0; i <= 6; i++)
            {
                float a = start + MathF.PI / 2f * i / 6f;
                outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        var mid = new Vector3((x0 + x1) / 2f, height, (z0 + z1) / 2f);
        var mesh = buckets.At(top, mid);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var pa = new Vector3(a.X, height, a.Y);
            var pb = new Vector3(b.X, height, b.Y);
            mesh.Triangle(mid, pa, pb, Vector3.UnitY, White, 2f);
            var outward = new Vector3(b.Y - a.Y, 0f, -(b.X - a.X));
            mesh.QuadTiled(pa with { Y = 0f }, pb with { Y = 0f }, pb, pa, outward, KerbColor, new(1f, 1f));
        }
    }

    /// <summary>The pavement outside a town's outer streets, open where a road leaves the town.</summary>
    private void OuterPavement(int townIndex)
    {
        var t = Towns[townIndex];
        float h = RoadHalfWidth, w = PavementWidth;
        var exits = roads.Edges.Where(e => !e.InTown).SelectMany(e => new[] { e.A, e.B }).Where(n => n.Town == townIndex).Select(n => n.Position).ToList();
        // West and east strips run the full height; south and north ones fit between them.
        Strip(t.MinX - h - w, t.MinX - h, t.MinZ - h - w, t.MaxZ + h + w, alongZ: true, exits.Where(p => p.X == t.MinX));
        Strip(t.MaxX + h, t.MaxX + h + w, t.MinZ - h - w, t.MaxZ + h + w, alongZ: true, exits.Where(p => p.X == t.MaxX));
        Strip(t.MinX - h, t.MaxX + h, t.MinZ - h - w, t.MinZ - h, alongZ: false, exits.Where(p => p.Z == t.MinZ));
        Strip(t.MinX - h, t.MaxX + h, t.MaxZ + h, t.MaxZ + h + w, alongZ: false, exits.Where(p => p.Z == t.MaxZ));
    }

    private void Strip(float x0, float x1, float z0, float z1, bool alongZ, IEnumerable<Vector3> gaps)
    {
        float a = alongZ ? z0 : x0, b = alongZ ? z1 : x1;
        var cuts = gaps.Select(p => alongZ ? p.Z : p.X).Order().ToList();
        // The asphalt runs on through the gap, wide enough for the turns in and out of town.
        foreach (var c in cuts)
        {
            float p0 = c - RoadHalfWidth - 3f, p1 = c + RoadHalfWidth + 3f;
            var (ax0, ax1, az0, az1) = alongZ ? (x0, x1, p0, p1) : (p0, p1, z0, z1);
            buckets.At(m.Asphalt, new Vector3((ax0 + ax1) / 2f, 0f, (az0 + az1) / 2f))
                .GroundQuad(new(ax0, RoadY, az0), new(ax1, RoadY, az0), new(ax1, RoadY, az1), new(ax0, RoadY, az1), White, 6f);
        }
        float g = RoadHalfWidth + 3f;
        foreach (var c in cuts)
        {
            if (alongZ) Slab(x0, x1, a, c - g, m.Pavement); else Slab(a, c - g, z0, z1, m.Pavement);
            a = c + g;
        }
        if (alongZ) Slab(x0, x1, a, b, m.Pavement); else Slab(a, b, z0, z1, m.Pavement);
    }

    private static Vector3 At(Vector3 p, float y) => p with { Y = y };

    private void Bridge(RoadEdge e, float from, float to, Transform root)
    {
        var concrete = new Color(0.66f, 0.65f, 0.62f);
        var rail = new Color(0.35f, 0.38f, 0.42f);
        float deckHalf = RoadHalfWidth + 1.5f;
        // Walkways either side, a deck under the road and piers down into the lake.
        foreach (float side in new[] { -1f, 1f })
        {
            Ribbon(e, from, to, side > 0 ? RoadHalfWidth : -deckHalf, side > 0 ? deckHalf : -RoadHalfWidth, RoadY + 0.2f, m.Yard, 2f);
            for (float s = from; s <= to + 0.01f; s += 2f)
            {
                var d = e.DirectionAt(s);
                var right = new Vector3(d.Z, 0f, -d.X);
                var p = e.PointAt(s) + right * (side * (deckHalf - 0.15f));
                buckets.At(m.Plain, p).Beam(p with { Y = RoadY + 0.2f }, p with { Y = RoadY + 1.2f }, 0.12f, rail);
            }
            var top0 = Offset(e, from, to, side * (deckHalf - 0.15f), RoadY + 1.15f, 2f);
            for (int i = 1; i < top0.Count; i++) buckets.At(m.Plain, top0[i]).Beam(top0[i - 1], top0[i], 0.1f, rail);
            // The railing stops a car: a thin wall per few metres.
            for (float s = from; s < to; s += 10f)
            {
                float s1 = MathF.Min(to, s + 10f);
                var a = e.PointAt(s);
                var b = e.PointAt(s1);
                var d = Vector3.Normalize(b - a);
                var right = new Vector3(d.Z, 0f, -d.X);
                var wall = new GameObject("bridge railing", root);
                wall.Transform.Position = (a + b) / 2f + right * (side * (deckHalf - 0.15f)) + Vector3.UnitY * 0.7f;
                wall.Transform.Rotation = Quat.Euler(0f, MathF.Atan2(d.X, d.Z) * Quat.Rad2Deg, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.4f, Vector3.Distance(a, b) + 0.5f);
            }
        }
        var under = new List<Vector3>();
        for (float s = from; s <= to + 0.01f; s += 4f) under.Add(e.PointAt(s));
        for (int i = 1; i < under.Count; i++)
        {
            var a = under[i - 1];
            var b = under[i];
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0f, -d.X) * deckHalf;
            var mesh = buckets.At(m.Plain, a);
            float yb = -0.9f;
            mesh.Quad(At(a - right, yb), At(b - right, yb), At(b + right, yb), At(a + right, yb), -Vector3.UnitY, concrete, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            mesh.Quad(At(a + right, yb), At(b + right, yb), At(b + right, RoadY + 0.2f), At(a + right, RoadY + 0.2f), right, concrete, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            mesh.Quad(At(a - right, yb), At(b - right, yb), At(b - right, RoadY + 0.2f), At(a - right, RoadY + 0.2f), -right, concrete, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
        for (float s = from + 10f; s < to - 5f; s += 20f)
        {
            var p = e.PointAt(s);
            buckets.At(m.Plain, p).Box(p + new Vector3(-1.2f, -8f, -1.2f), p + new Vector3(1.2f, -0.9f, 1.2f), concrete);
        }
    }
}
