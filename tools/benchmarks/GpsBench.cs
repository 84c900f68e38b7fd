/*
 * Compares the game's route search with two plain searches over the same checkpoints and prints
 * median times. OnTown and OnGrid each open a host, build a minimap_gps and hand it with its graph
 * to Compare, which draws random pairs and runs the three searches over them. Compare also checks
 * how often the route lengths of FindWay and PlainDijkstra agree. The two set-ups run one after
 * the other, because each host must be disposed before the next one starts. Grid also supplies the
 * road graph for the harness.
 */
using System.Diagnostics;
using Gorodok.Content.Driving;
using Gorodok.Navigation;

namespace Gorodok.Benchmarks;

/// <summary>
/// The route finder: <c>minimap_gps.FindWay</c> as the game calls it (nearest checkpoints, the
/// search, the path and its segment images) on the town's checkpoint graph and on a generated
/// road grid of 10,000 checkpoints, beside a plain Dijkstra with a binary heap over the same
/// graphs (the same nearest-checkpoint choice, stopping at the destination), medians of single
/// calls over the same random pairs. Ends with one line:
/// gps: town T ms (dijkstra D ms), 10000 checkpoints T2 ms (dijkstra D2 ms), same paths P/100
/// </summary>
public static class GpsBench
{
    /// <summary>
    /// Compared must not exceed Pairs, since the length check indexes the same array of pairs.
    /// </summary>
    private const int Pairs = 400, Compared = 100;

    public static void Run()
    {
        var (town, townDijkstra, townCount, _, townQueue) = OnTown();
        var (big, bigDijkstra, bigCount, same, bigQueue) = OnGrid();
        Console.WriteLine($"(town graph {townCount} checkpoints, re-queuing first-in-first-out search {townQueue:0.000} ms; generated graph {bigCount}, that search {bigQueue:0.000} ms)");
        Console.WriteLine($"gps: town {town:0.000} ms (dijkstra {townDijkstra:0.000} ms), 10000 checkpoints {big:0.000} ms (dijkstra {bigDijkstra:0.000} ms), same paths {same}/{Compared}");
    }

    private static (double, double, int, int, double) OnTown()
    {
        using var host = new HeadlessHost();
        Gorodok.Vehicle.wheels.surfaceTypes = new();
        Gorodok.Content.Town.TownMap? built = null;
        // The callback fills built when the scene loads. The load and the two frames must come
        // before the first use of built, which is assumed to be set from there on.
        SceneManager.Register(1, "gps-bench-town", _ => built = Gorodok.Content.Town.Town.Build());
        SceneManager.LoadScene(1);
        host.Step(2);
        var camera = new GameObject("MainCamera");
        var gps = MinimapScreen.Build(camera, built!);
        // Prefers the points the gps holds, so that both searches see one graph, and falls back to
        // the town's own list if it holds none.
        return Compare(gps, gps.Points.Length > 0 ? gps.Points : built!.Checkpoints.ToArray(), seed: 5);
    }

    private static (double, double, int, int, double) OnGrid()
    {
        using var host = new HeadlessHost();
        var cps = Grid(100, 100, 60f, seed: 11);
        var root = new GameObject("grid");
        var camera = new GameObject("MainCamera");
        float side = 100 * 60f;
        var gps = MinimapScreen.Build(camera, new MinimapScreen.Map(new Texture2D(4, 4), new Vector3(-60f, 0f, -60f), side, side, [], [], [], root));
        return Compare(gps, cps, seed: 7);
    }

    /// <summary>A road grid with some play in it: most streets two-way, some one-way, a few missing.</summary>
    internal static minimap_checkpoints[] Grid(int nx, int nz, float spacing, int seed)
    {
        var rng = new System.Random(seed);
        var cps = new minimap_checkpoints[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                var go = new GameObject($"checkpoint {x},{z}");
                // The offset is up to 10 units either way on each axis, so with a spacing of 60
                // neighbours stand roughly 40 to 80 apart along their street.
                go.Transform.Position = new Vector3(x * spacing + (float)(rng.NextDouble() - 0.5) * 20f, 0f, z * spacing + (float)(rng.NextDouble() - 0.5) * 20f);
                var c = go.AddComponent<minimap_checkpoints>();
                c.pos = go.Transform.Position;
                cps[z * nx + x] = c;
            }
        var links = cps.ToDictionary(c => c, _ => new List<minimap_checkpoints>());
        // One draw decides the street: 4 % are missing, 8 % lead from a to b, 8 % from b to a, and
        // the remaining 80 % go both ways. A draw of 0.15, for example, links b to a alone.
        void Street(minimap_checkpoints a, minimap_checkpoints b)
        {
            double r = rng.NextDouble();
            if (r < 0.04) return;
            if (r < 0.12) { links[a].Add(b); return; }
            if (r < 0.2) { links[b].Add(a); return; }
            links[a].Add(b);
            links[b].Add(a);
        }
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Looking just right and up meets each neighbouring pair once; a 100 by 100 grid
                // has 19,800 such pairs.
                if (x + 1 < nx) Street(cps[z * nx + x], cps[z * nx + x + 1]);
                if (z + 1 < nz) Street(cps[z * nx + x], cps[(z + 1) * nx + x]);
            }
        foreach (var (c, next) in links) c.next = next.ToArray();
        return cps;
    }

    /// <summary>
    /// Times the three searches over one fixed list of pairs, so they answer the same questions.
    /// The graph must not be empty, because places are drawn from it.
    /// </summary>
    private static (double findWay, double dijkstra, int count, int same, double queue) Compare(minimap_gps gps, minimap_checkpoints[] graph, int seed)
    {
        var map = gps.baseskript!;
        var plain = new PlainDijkstra(graph);
        var rng = new System.Random(seed);
        // ToArray draws the pairs once; without it each pass would draw new ones. Start and end
        // are drawn independently and can be the same checkpoint.
        var pairs = Enumerable.Range(0, Pairs).Select(_ => (graph[rng.Next(graph.Length)].pos, graph[rng.Next(graph.Length)].pos)).ToArray();

        // FindWay takes no arguments: it reads the start from the map's pos and the goal from
        // targetrealpos, so both are set first.
        void Find((Vector3 from, Vector3 to) p)
        {
            map.pos = p.from;
            gps.targetrealpos = p.to;
            gps.FindWay();
        }
        // The first 20 pairs run untimed as a warm-up, then each pair is timed once. With 400
        // times the value at index 200 is returned.
        double Median(Action<(Vector3, Vector3)> run)
        {
            for (int i = 0; i < 20; i++) run(pairs[i]);
            var times = new double[pairs.Length];
            for (int i = 0; i < pairs.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                run(pairs[i]);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[times.Length / 2];
        }
        double findWay = Median(Find);
        double dijkstra = Median(p => plain.Route(p.Item1, p.Item2));
        double queue = Median(p => plain.QueueSearch(p.Item1));

        int same = 0;
        for (int i = 0; i < Compared; i++)
        {
            Find(pairs[i]);
            // The last point of the way carries the length up to it; an empty way counts as
            // infinitely long, like an unreachable goal in Route.
            float mine = gps.arrpointofway.Length > 0 ? gps.arrpointofway[^1].minrast : float.PositiveInfinity;
            float theirs = plain.Route(pairs[i].Item1, pairs[i].Item2);
            // The equality test is needed when both are infinite, since their difference is NaN
            // and fails the second test. For finite lengths the tolerance is relative: a way of
            // 3,000 may differ by 0.03. Different ways of equal length count as the same.
            if (mine == theirs || MathF.Abs(mine - theirs) <= 1e-5f * MathF.Max(1f, theirs)) same++;
        }
        return (findWay, dijkstra, graph.Length, same, queue);
    }

    /// <summary>The textbook search: a binary heap of (length, checkpoint) with stale entries skipped, over the graph as index arrays.</summary>
    private sealed class PlainDijkstra
    {
        private readonly Vector3[] pos;
        /// <summary>
        /// The edges of checkpoint c lie in edges from first[c] up to, but not including, first[c +
        /// 1]. Neighbour counts of 2, 0 and 1 give first = 0, 2, 2, 3.
        /// </summary>
        private readonly int[] first, edges;
        /// <summary>
        /// The working arrays, heap and path are kept between calls to avoid new allocations, so
        /// one instance can run one search at a time.
        /// </summary>
        private readonly float[] dist;
        private readonly int[] pred;
        private readonly bool[] done;
        private (float key, int node)[] heap = new (float, int)[64];
        private int count;
        private readonly List<int> path = new();

        public PlainDijkstra(minimap_checkpoints[] graph)
        {
            var index = new Dictionary<minimap_checkpoints, int>();
            for (int i = 0; i < graph.Length; i++) index[graph[i]] = i;
            pos = graph.Select(c => c.pos).ToArray();
            first = new int[graph.Length + 1];
            var list = new List<int>();
            for (int i = 0; i < graph.Length; i++)
            {
                first[i] = list.Count;
                // Neighbours outside the given graph have no index and are left out.
                foreach (var n in graph[i].next) if (index.TryGetValue(n, out int k)) list.Add(k);
            }
            first[graph.Length] = list.Count;
            edges = list.ToArray();
            dist = new float[graph.Length];
            pred = new int[graph.Length];
            done = new bool[graph.Length];
        }

        /// <summary>Length of the shortest way between the checkpoints nearest the two places; infinity when there is none.</summary>
        public float Route(Vector3 from, Vector3 to)
        {
            int s = Nearest(from), t = Nearest(to);
            Array.Fill(dist, float.PositiveInfinity);
            Array.Fill(pred, -1);
            Array.Clear(done);
            // A search that stopped at its goal leaves entries in the heap; setting the count to
            // zero discards them.
            count = 0;
            dist[s] = 0f;
            Push(0f, s);
            while (count > 0)
            {
                var (d, c) = Pop();
                // A checkpoint is pushed again when its length improves, so older, longer entries
                // are still in the heap and are passed over here.
                if (done[c]) continue;
                done[c] = true;
                // Distances are not negative, so the length of a checkpoint is final once it is
                // popped and the rest need no visit.
                if (c == t) break;
                for (int e = first[c]; e < first[c + 1]; e++)
                {
                    int n = edges[e];
                    float nd = d + Vector3.Distance(pos[c], pos[n]);
                    if (nd < dist[n]) { dist[n] = nd; pred[n] = c; Push(nd, n); }
                }
            }
            if (float.IsPositiveInfinity(dist[t])) return dist[t];
            // The path itself, start first, as a route needs it.
            path.Clear();
            // Follows the predecessors back from the goal, hence the reversal. If start and goal
            // are the same, the loop adds nothing and the path is that one checkpoint.
            for (int c = t; c != s; c = pred[c]) path.Add(c);
            path.Add(s);
            path.Reverse();
            return dist[t];
        }

        /// <summary>For the record: the search that queues a checkpoint again each time its length improves, over the whole graph.</summary>
        public float QueueSearch(Vector3 from)
        {
            int s = Nearest(from);
            Array.Fill(dist, float.PositiveInfinity);
            dist[s] = 0f;
            var queue = new Queue<int>();
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                for (int e = first[c]; e < first[c + 1]; e++)
                {
                    int n = edges[e];
                    float nd = dist[c] + Vector3.Distance(pos[c], pos[n]);
                    if (nd < dist[n]) { dist[n] = nd; pred[n] = c; queue.Enqueue(n); }
                }
            }
            // This is 0, as no way back to the start is shorter than that; the lengths found
            // remain in dist.
            return dist[s];
        }

        /// <summary>
        /// Scans the whole graph, and this cost is part of the timed calls. Squared distances give
        /// the same order without a root, and on a tie the lower index wins.
        /// </summary>
        private int Nearest(Vector3 p)
        {
            int best = 0;
            float bd = float.PositiveInfinity;
            for (int i = 0; i < pos.Length; i++)
            {
                float d = Vector3.DistanceSquared(pos[i], p);
                if (d < bd) { bd = d; best = i; }
            }
            return best;
        }

        private void Push(float key, int node)
        {
            if (count == heap.Length) Array.Resize(ref heap, count * 2);
            int i = count++;
            // Larger parents move down into the gap until the new entry fits, which saves
            // swapping. Slot 5, for instance, has its parent in slot 2.
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (heap[parent].key <= key) break;
                heap[i] = heap[parent];
                i = parent;
            }
            heap[i] = (key, node);
        }

        /// <summary>
        /// The heap must not be empty. The last entry is taken out and sinks from the top, with the
        /// smaller child moving up at each level, until neither child is smaller.
        /// </summary>
        private (float, int) Pop()
        {
            var top = heap[0];
            var last = heap[--count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && heap[child + 1].key < heap[child].key) child++;
                if (heap[child].key >= last.key) break;
                heap[i] = heap[child];
                i = child;
            }
            // With nothing left, the last entry was the top itself and needs no place.
            if (count > 0) heap[i] = last;
            return top;
        }
    }
}
