/*
 * Checks how minimap_gps finds and draws a route. A test places checkpoints, links them through
 * next, builds the rig, sets the player's place and targetrealpos, and calls FindWay. The results
 * are then read from arrpointofway (the checkpoints in order), arrgpsway (the images between them)
 * and the last and minrast values left on the checkpoints. Start and destination are expected to
 * be the checkpoints nearest to the player and the target. The random graphs compare the route
 * with two searches written here, QueueSearch and PlainDijkstra.
 */
using Gorodok.Navigation;

namespace Gorodok.Tests.Navigation;

/// <summary>The route finder: which way it finds over the checkpoints' one-way edges, and how the route and the target marker lie on the map.</summary>
public sealed class GpsRouteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so checkpoints
    /// are placed in a host of their own, which Dispose ends.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static minimap_checkpoints Cp(string name, float x, float z) => MinimapRig.Checkpoint(name, x, z);

    /// <summary>
    /// Sets the whole list of ways out, so a second call for the same checkpoint replaces the
    /// first. The way back needs a call of its own.
    /// </summary>
    private static void Link(minimap_checkpoints from, params minimap_checkpoints[] to) => from.next = to;

    private MinimapRig Rig(Vector3 player)
    {
        var rig = new MinimapRig(player);
        host.Step(2);
        return rig;
    }

    /// <summary>The player's map position, as the minimap reads it from the camera each frame.</summary>
    private static void MoveTo(MinimapRig rig, Vector3 at)
    {
        rig.Camera.Transform.Position = at;
        // Setting pos as well lets FindWay start from the new place at once, without a frame in
        // between; the camera is moved too, so that the next frame reads the same place.
        rig.Map.pos = at;
    }

    private static string[] Names(minimap_checkpoints[] path) => path.Select(p => p.Name).ToArray();

    /// <summary>
    /// Looks at the children in the scene rather than at arrgpsway, so an image that was dropped
    /// from the array but left on the map is still counted. Callers step a frame after the search
    /// before they count.
    /// </summary>
    private static GameObject[] SegmentObjects(minimap_gps gps) =>
        Enumerable.Range(0, gps.father_gpsway!.Transform.ChildCount).Select(i => gps.father_gpsway.Transform.GetChild(i).GameObject).Where(g => !g.IsDestroyed).ToArray();

    [Fact]
    public void StartAndDestinationAtOneCheckpointDrawNoSegmentsButTheMarker()
    {
        var a = Cp("a", 0f, 0f);
        var b = Cp("b", 50f, 0f);
        Link(a, b);
        Link(b, a);
        var rig = Rig(new Vector3(2f, 0f, 1f));
        // The target is 5 m from a and over 50 m from b, and the player is also nearest to a, so
        // the route is the one checkpoint a with nothing to draw between.
        rig.Gps.targetrealpos = new Vector3(-4f, 0f, 3f);
        rig.Gps.FindWay();
        Assert.Equal(["a"], Names(rig.Gps.arrpointofway));
        Assert.Empty(rig.Gps.arrgpsway);
        host.Step();
        Assert.Empty(SegmentObjects(rig.Gps));
        var marker = rig.Gps.pntTarget!;
        Assert.True(marker.GameObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(rig.ScreenOf(rig.Gps.targetrealpos), MinimapRig.ScreenCentre(marker)) < 0.5f);
        // The marker keeps its size on screen: 0.3 of its template at every zoom.
        Assert.Equal(0.3f, marker.Transform.LossyScale.X, 3);
    }

    [Fact]
    public void AShorterWayFoundLaterReplacesTheFirstLongOne()
    {
        // From s, t's neighbour a is first reached over the far x; the way over y and z is shorter but one step longer.
        var s = Cp("s", 0f, 0f);
        var x = Cp("x", 0f, 60f);
        var y = Cp("y", 3f, 1f);
        var z = Cp("z", 7f, 1f);
        var a = Cp("a", 10f, 0f);
        var t = Cp("t", 20f, 0f);
        // x comes first in the list of s. Over x it is about 120.8 m to a, over y and z about 10.3
        // m, so a search that keeps the first way it finds, or the one with the fewest steps,
        // fails here.
        Link(s, x, y);
        Link(x, a);
        Link(y, z);
        Link(z, a);
        Link(a, t);
        var rig = Rig(Vector3.Zero);
        rig.Gps.targetrealpos = new Vector3(21f, 0f, 0f);
        rig.Gps.FindWay();
        Assert.Equal(["s", "y", "z", "a", "t"], Names(rig.Gps.arrpointofway));
        // last is the checkpoint before this one on the route and minrast the length from the
        // start, so the start itself has null and 0.
        Assert.Same(z, a.last);
        float want = Vector3.Distance(s.pos, y.pos) + Vector3.Distance(y.pos, z.pos) + Vector3.Distance(z.pos, a.pos) + Vector3.Distance(a.pos, t.pos);
        Assert.Equal(want, t.minrast, 4);
        Assert.Equal(0f, s.minrast);
        Assert.Null(s.last);
        Assert.Equal(4, rig.Gps.arrgpsway.Length);
    }

    [Fact]
    public void EdgesAreOneWay()
    {
        // A ring a → b → c → a: from b back to a goes round by c, though a links to b.
        var a = Cp("a", 0f, 0f);
        var b = Cp("b", 40f, 0f);
        var c = Cp("c", 20f, 40f);
        Link(a, b);
        Link(b, c);
        Link(c, a);
        var rig = Rig(new Vector3(40f, 0f, 0f));
        rig.Gps.targetrealpos = Vector3.Zero;
        rig.Gps.FindWay();
        Assert.Equal(["b", "c", "a"], Names(rig.Gps.arrpointofway));
    }

    [Fact]
    public void AnUnreachableDestinationShowsNoRouteAndIsLoggedOnce()
    {
        var a = Cp("a", 0f, 0f);
        var b = Cp("b", 50f, 0f);
        var c = Cp("c", 50f, 50f);
        // The only links are c to b and b to a: c can reach a, but nothing leads out of a.
        Link(b, a);
        Link(c, b);
        var rig = Rig(Vector3.Zero);
        var lines = new List<string>();
        // Keeps only lines that mention the GPS, so other log output does not upset the counts.
        // The handler is taken off again in the finally block, or it would go on listening after
        // this test.
        void Log(LogLevel level, string text) { if (text.Contains("GPS")) lines.Add(text); }
        Debug.Logged += Log;
        try
        {
            // A route to c first, which the unreachable destination must take away.
            MoveTo(rig, new Vector3(50f, 0f, 50f));
            rig.Gps.targetrealpos = Vector3.Zero;
            rig.Gps.FindWay();
            Assert.Equal(["c", "b", "a"], Names(rig.Gps.arrpointofway));

            MoveTo(rig, Vector3.Zero);
            rig.Gps.targetrealpos = new Vector3(50f, 0f, 48f);
            // Searching again for the same unreachable destination must not repeat the log line.
            // The steps between also give the images of the earlier route time to go.
            for (int i = 0; i < 3; i++)
            {
                rig.Gps.FindWay();
                host.Step();
            }
            Assert.Empty(rig.Gps.arrpointofway);
            Assert.Empty(rig.Gps.arrgpsway);
            Assert.Empty(SegmentObjects(rig.Gps));
            Assert.Single(lines);
            Assert.Contains("'c'", lines[0]);

            // Reachable again, then out of reach again: logged anew.
            rig.Gps.targetrealpos = new Vector3(0f, 0f, 1f);
            rig.Gps.FindWay();
            Assert.Equal(["a"], Names(rig.Gps.arrpointofway));
            rig.Gps.targetrealpos = new Vector3(50f, 0f, 48f);
            rig.Gps.FindWay();
            Assert.Equal(2, lines.Count);
        }
        finally { Debug.Logged -= Log; }
    }

    [Fact]
    public void ClearingTheRouteParksTheMarkerFarOutsideTheMap()
    {
        var a = Cp("a", 0f, 0f);
        var b = Cp("b", 0f, 80f);
        Link(a, b);
        var rig = Rig(Vector3.Zero);
        rig.Gps.targetrealpos = new Vector3(0f, 0f, 80f);
        rig.Gps.FindWay();
        Assert.Single(rig.Gps.arrgpsway);
        rig.Gps.ClearWay();
        Assert.Equal(minimap_gps.NoTarget, rig.Gps.targetrealpos);
        // A cleared route still holds the start checkpoint, unlike an unreachable destination,
        // which leaves the array empty.
        Assert.Equal(["a"], Names(rig.Gps.arrpointofway));
        Assert.Empty(rig.Gps.arrgpsway);
        // The second pass opens the map of the same rig, so the marker is checked against the
        // small corner frame and then the full screen.
        foreach (bool open in new[] { false, true })
        {
            if (open) rig.Map.OpenMap();
            host.Step(2);
            var frame = rig.Map.CanvMask!.ScreenRect;
            var marker = MinimapRig.ScreenCentre(rig.Gps.pntTarget!);
            Assert.True(MathF.Abs(marker.X - frame.Center.X) > 1e5f && MathF.Abs(marker.Y - frame.Center.Y) > 1e5f, $"marker at {marker}, open {open}");
        }
    }

    [Theory]
    [InlineData(0f, 60f, false, 0f)]
    [InlineData(0f, -60f, true, 0f)]
    [InlineData(60f, 0f, false, 40f)]
    [InlineData(30f, 45f, true, 0f)]
    [InlineData(0f, 60f, false, 233f)]
    public void EachSegmentRunsFromCheckpointToCheckpointOnScreen(float dx, float dz, bool open, float yaw)
    {
        var a = Cp("a", 10f, -5f);
        var b = Cp("b", 10f + dx, -5f + dz);
        Link(a, b);
        // The player stands 2 m from a, which makes a the start in every row.
        var rig = Rig(new Vector3(12f, 0f, -5f));
        rig.Camera.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        if (open) rig.Map.OpenMap();
        rig.Gps.targetrealpos = b.pos;
        rig.Gps.FindWay();
        host.Step(2);
        var seg = Assert.Single(rig.Gps.arrgpsway);
        // A segment straight along z has no extent in x, so a plain slope would divide by zero;
        // the angle must be exactly 90 one way or the other. The argument is a share of the
        // world's width, such as 60 / 200 = 0.3.
        if (dx == 0f) Assert.Equal(90f, MathF.Abs(minimap_gps.SegmentAngle(0f, dz / MinimapRig.World)));
        var m = seg.Transform.LocalToWorldMatrix;
        var r = seg.Rect;
        // Takes the points at the image's left and right edges through its full matrix, so that
        // position, rotation, length and the map's own turn and zoom are all checked together.
        var end1 = Vector3.Transform(new Vector3(r.XMin, 0f, 0f), m);
        var end2 = Vector3.Transform(new Vector3(r.XMax, 0f, 0f), m);
        var pa = rig.ScreenOf(a.pos);
        var pb = rig.ScreenOf(b.pos);
        // The ends land on the checkpoints, one way round or the other (a segment has no direction).
        float fit = MathF.Min(Vector2.Distance(pa, new(end1.X, end1.Y)) + Vector2.Distance(pb, new(end2.X, end2.Y)),
            Vector2.Distance(pb, new(end1.X, end1.Y)) + Vector2.Distance(pa, new(end2.X, end2.Y)));
        // fit adds up the misses at both ends for the better pairing, so together they must stay
        // under one pixel.
        Assert.True(fit < 1f, $"segment ends {end1}, {end2}; checkpoints at {pa}, {pb}");
        // 60 m in the 200 m world give 6 × 60 / 200 = 1.8, with the map open or closed and however
        // it is turned.
        Assert.Equal(6f * MathF.Sqrt(dx * dx + dz * dz) / MinimapRig.World, rig.Gps.iconsize.X, 4);
    }

    [Fact]
    public void ANewSearchKeepsTheSegmentImagesItCanAndLeavesNoStrays()
    {
        var cps = Enumerable.Range(0, 6).Select(i => Cp("c" + i, i * 20f, 0f)).ToArray();
        // A chain of six checkpoints 20 m apart, linked forwards only: the target at 100 m needs
        // five segments, the one at 40 m two.
        for (int i = 0; i < 5; i++) Link(cps[i], cps[i + 1]);
        var rig = Rig(Vector3.Zero);
        rig.Gps.targetrealpos = new Vector3(100f, 0f, 0f);
        rig.Gps.FindWay();
        // A copy, so that the comparison below does not depend on what the next search does with
        // the array.
        var first = rig.Gps.arrgpsway.ToArray();
        Assert.Equal(5, first.Length);
        rig.Gps.targetrealpos = new Vector3(40f, 0f, 0f);
        rig.Gps.FindWay();
        host.Step();
        Assert.Equal(first.Take(2), rig.Gps.arrgpsway);
        Assert.Equal(2, SegmentObjects(rig.Gps).Length);
    }

    /// <summary>
    /// A random town-like graph: checkpoints over a square, each linked one way to some of its
    /// near neighbours, so some ways are one-way and some checkpoints cannot be reached.
    /// </summary>
    internal static minimap_checkpoints[] RandomGraph(int seed, int count, float side)
    {
        // The same seed gives the same graph, so a failing row can be repeated.
        var rng = new System.Random(seed);
        var cps = Enumerable.Range(0, count).Select(i => Cp("r" + i, (float)rng.NextDouble() * side, (float)rng.NextDouble() * side)).ToArray();
        foreach (var c in cps)
        {
            var near = cps.Where(o => o != c).OrderBy(o => Vector3.DistanceSquared(o.pos, c.pos)).Take(6).ToArray();
            // Each of the six nearest is kept with a chance of 0.55, about 3.3 links on average,
            // and no link is mirrored. ToArray draws the chances once; left lazy, the query would
            // draw new links each time it was read.
            c.next = near.Where(_ => rng.NextDouble() < 0.55).ToArray();
        }
        return cps;
    }

    /// <summary>The first-in-first-out search that queues a checkpoint again each time its length improves: the lengths and predecessors to keep.</summary>
    internal static (Dictionary<minimap_checkpoints, float> length, Dictionary<minimap_checkpoints, minimap_checkpoints> last) QueueSearch(minimap_checkpoints[] all, minimap_checkpoints start)
    {
        // A checkpoint that is never reached keeps an infinite length, which callers read as no
        // way.
        var length = all.ToDictionary(c => c, _ => float.PositiveInfinity);
        var last = new Dictionary<minimap_checkpoints, minimap_checkpoints>();
        length[start] = 0f;
        var queue = new Queue<minimap_checkpoints>([start]);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var n in c.next)
            {
                float d = length[c] + Vector3.Distance(c.pos, n.pos);
                // The strict comparison keeps the first of two equally long ways, and it lets the
                // search end: with <=, checkpoints linked in a ring at the same spot would be
                // queued for ever. It also means the start, at 0, never gets a predecessor.
                if (d < length[n]) { length[n] = d; last[n] = c; queue.Enqueue(n); }
            }
        }
        return (length, last);
    }

    /// <summary>Shortest lengths from a start by the textbook search without a heap: the least unsettled checkpoint next.</summary>
    private static Dictionary<minimap_checkpoints, float> PlainDijkstra(minimap_checkpoints[] all, minimap_checkpoints start)
    {
        var length = all.ToDictionary(c => c, _ => float.PositiveInfinity);
        var done = new HashSet<minimap_checkpoints>();
        length[start] = 0f;
        while (true)
        {
            // Unreached checkpoints are left out, so once the reachable ones are settled the
            // sequence is empty and MinBy returns null, which ends the loop.
            var c = all.Where(x => !done.Contains(x) && !float.IsPositiveInfinity(length[x])).MinBy(x => length[x]);
            if (c is null) return length;
            done.Add(c);
            // Settled neighbours need no check: distances are not negative, so a later checkpoint
            // cannot shorten them.
            foreach (var n in c.next) length[n] = MathF.Min(length[n], length[c] + Vector3.Distance(c.pos, n.pos));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheRouteIsTheShortestWayTheQueueSearchAndDijkstraFindOnRandomGraphs(int seed)
    {
        var cps = RandomGraph(seed, 250, 180f);
        var rig = Rig(Vector3.Zero);
        var rng = new System.Random(seed * 7919);
        int routes = 0;
        for (int k = 0; k < 25; k++)
        {
            var s = cps[rng.Next(cps.Length)];
            // May pick s again; the route is then that one checkpoint, with length 0 and no
            // segment.
            var t = cps[rng.Next(cps.Length)];
            MoveTo(rig, s.pos);
            rig.Gps.targetrealpos = t.pos;
            rig.Gps.FindWay();
            var (length, last) = QueueSearch(cps, s);
            var dijkstra = PlainDijkstra(cps, s);
            // Compared without a tolerance: both searches add the edge lengths in order from the
            // start, so the sums agree exactly, and two infinite lengths are equal as well.
            Assert.Equal(dijkstra[t], length[t]);
            if (float.IsPositiveInfinity(length[t]))
            {
                Assert.Empty(rig.Gps.arrpointofway);
                continue;
            }
            // Walks back from the target by predecessors, putting each in front. This ends at s
            // because unreachable targets were skipped above.
            var want = new List<minimap_checkpoints> { t };
            while (want[0] != s) want.Insert(0, last[want[0]]);
            // Expects the very same checkpoints, not just the same length; at random positions two
            // equally long ways are unlikely.
            Assert.Equal(want, rig.Gps.arrpointofway);
            Assert.All(rig.Gps.arrpointofway, c => Assert.Equal(length[c], c.minrast));
            Assert.Equal(want.Count - 1, rig.Gps.arrgpsway.Length);
            routes++;
        }
        // Without this, a graph where hardly any pair is connected would pass with almost nothing
        // compared.
        Assert.True(routes >= 10, $"only {routes} of 25 pairs had a way");
    }
}
