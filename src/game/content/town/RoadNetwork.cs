namespace Gorodok.Content.Town;

/// <summary>A node of the road graph: a crossing, a junction or a corner where roads meet.</summary>
public sealed class RoadNode
{
    public required int Id { get; init; }
    public required Vector3 Position { get; init; }
    /// <summary>The town the node belongs to, −1 out of town.</summary>
    public required int Town { get; init; }
    public List<RoadEdge> Edges { get; } = new();

    public override string ToString() => $"node {Id} {Position}";
}

/// <summary>
/// A two-lane road between two nodes, as a polyline from <see cref="A"/> to <see cref="B"/>
/// sampled every few metres. Right-hand traffic: the lane from A to B is on its right.
/// </summary>
public sealed class RoadEdge
{
    public required int Id { get; init; }
    public required RoadNode A { get; init; }
    public required RoadNode B { get; init; }
    public required Vector3[] Points { get; init; }
    public bool InTown { get; init; }
    /// <summary>Ranges of distance along the edge that run on a bridge deck.</summary>
    public (float from, float to)[] Bridges { get; init; } = [];

    private float[]? along;

    public float[] Along => along ??= Cumulative(Points);
    public float Length => Along[^1];

    public bool OnBridge(float s)
    {
        foreach (var (f, t) in Bridges) if (s >= f && s <= t) return true;
        return false;
    }

    public Vector3 PointAt(float s)
    {
        var a = Along;
        s = Math.Clamp(s, 0f, a[^1]);
        int i = Array.BinarySearch(a, s);
        if (i >= 0) return Points[i];
        i = ~i;
        if (i == 0) return Points[0];
        if (i >= a.Length) return Points[^1];
        float t = (s - a[i - 1]) / MathF.Max(a[i] - a[i - 1], 1e-6f);
        return Vector3.Lerp(Points[i - 1], Points[i], t);
    }

    /// <summary>Unit direction of travel from A to B at distance <paramref name="s"/>.</summary>
    public Vector3 DirectionAt(float s)
    {
        float d = 1f;
        var p0 = PointAt(MathF.Max(0f, s - d));
        var p1 = PointAt(MathF.Min(Length, s + d));
        var v = p1 - p0;
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>The direction a car leaving <paramref name="node"/> along this edge starts in.</summary>
    public Vector3 DirectionFrom(RoadNode node) =>
        node == A ? DirectionAt(0.5f) : -DirectionAt(Length - 0.5f);

    public RoadNode Other(RoadNode node) => node == A ? B : A;

    private static float[] Cumulative(Vector3[] p)
    {
        var r = new float[p.Length];
        for (int i = 1; i < p.Length; i++) r[i] = r[i - 1] + Vector3.Distance(p[i - 1], p[i]);
        return r;
    }
}

/// <summary>The road graph of the map.</summary>
public sealed class RoadNetwork
{
    public List<RoadNode> Nodes { get; } = new();
    public List<RoadEdge> Edges { get; } = new();

    public RoadNode AddNode(Vector3 position, int town)
    {
        var n = new RoadNode { Id = Nodes.Count, Position = position, Town = town };
        Nodes.Add(n);
        return n;
    }

    public RoadEdge AddEdge(RoadNode a, RoadNode b, Vector3[] points, bool inTown, (float, float)[]? bridges = null)
    {
        var e = new RoadEdge { Id = Edges.Count, A = a, B = b, Points = points, InTown = inTown, Bridges = bridges ?? [] };
        Edges.Add(e);
        a.Edges.Add(e);
        b.Edges.Add(e);
        return e;
    }

    public float TotalLength => Edges.Sum(e => e.Length);

    /// <summary>Distance from <paramref name="p"/> (horizontally) to the nearest road centreline.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var e in Edges)
            for (int i = 1; i < e.Points.Length; i++)
                best = MathF.Min(best, SegmentDistance(p, e.Points[i - 1], e.Points[i]));
        return best;
    }

    public static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return (ap - ab * t).Length();
    }

    /// <summary>
    /// A polyline through <paramref name="control"/> whose corners are rounded by circular arcs
    /// of <paramref name="radius"/>, sampled about every <paramref name="step"/> metres.
    /// </summary>
    public static Vector3[] Fillet(IReadOnlyList<Vector2> control, float radius, float step = 4f)
    {
        var pts = new List<Vector2> { control[0] };
        for (int i = 1; i + 1 < control.Count; i++)
        {
            var p = control[i];
            var din = Vector2.Normalize(p - control[i - 1]);
            var dout = Vector2.Normalize(control[i + 1] - p);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
            if (turn < 1e-3f) { pts.Add(p); continue; }
            float t = radius * MathF.Tan(turn / 2f);
            var start = p - din * t;
            float side = din.X * dout.Y - din.Y * dout.X; // > 0 turns anticlockwise seen from above
            var normal = side > 0 ? new Vector2(-din.Y, din.X) : new Vector2(din.Y, -din.X);
            var centre = start + normal * radius;
            var r0 = start - centre;
            int n = Math.Max(2, (int)MathF.Ceiling(radius * turn / step));
            for (int k = 0; k <= n; k++)
            {
                float a = (side > 0 ? 1f : -1f) * turn * k / n;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                pts.Add(centre + new Vector2(r0.X * c - r0.Y * s, r0.X * s + r0.Y * c));
            }
        }
        pts.Add(control[^1]);
        return Resample(pts, step);
    }

    /// <summary>A straight polyline from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Vector3[] Straight(Vector2 a, Vector2 b, float step = 4f) => Resample([a, b], step);

    private static Vector3[] Resample(List<Vector2> pts, float step)
    {
        var outPts = new List<Vector3> { new(pts[0].X, 0f, pts[0].Y) };
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            float len = Vector2.Distance(a, b);
            if (len < 1e-4f) continue;
            int n = Math.Max(1, (int)MathF.Ceiling(len / step));
            for (int k = 1; k <= n; k++)
            {
                var q = Vector2.Lerp(a, b, k / (float)n);
                outPts.Add(new Vector3(q.X, 0f, q.Y));
            }
        }
        return outPts.ToArray();
    }
}
