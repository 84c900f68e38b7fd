namespace Gorodok.Navigation;

/// <summary>
/// The route finder's search over the checkpoints: the start and destination nearest the two
/// places, then the shortest way between them along the one-way edges, each edge as long as the
/// straight line between its checkpoints.
/// </summary>
/// <remarks>
/// A first-in-first-out search that queues a checkpoint again each time its length improves
/// finds the same lengths, but may go over much of the graph many times. This one settles each
/// checkpoint once, nearest first, guided towards the destination by the straight-line distance
/// (a bound no path can beat), and stops when the destination is settled. Every checkpoint it
/// settles carries the same length as by the queue; the path is the same up to equally long
/// ways. Its arrays are kept from one search to the next.
/// </remarks>
public sealed class RouteSearch
{
    // The guide is shrunk a little below the straight line, so rounding never lets it overestimate.
    private const float GuideShrink = 0.999f;

    private float[] length = [];
    private float[] estimate = [];
    private int[] heap = [];
    private int[] heapAt = [];
    private int count;
    private readonly List<int> touched = new();

    /// <summary>Checkpoints settled by the last search.</summary>
    public int Settled { get; private set; }

    /// <summary>
    /// Searches from the checkpoint nearest <paramref name="from"/> to the one nearest
    /// <paramref name="to"/>. Returns the path, start first, or null when no checkpoint exists or
    /// the destination cannot be reached. Writes each checkpoint's <c>last</c> and <c>minrast</c>.
    /// </summary>
    public minimap_checkpoints[]? Run(minimap_checkpoints[] points, Vector3 from, Vector3 to, out minimap_checkpoints? start, out minimap_checkpoints? destination)
    {
        int n = points.Length;
        Grow(n);
        start = destination = null;
        int s = -1, t = -1;
        float bestS = float.PositiveInfinity, bestT = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            if (p is null || p.IsDestroyed) continue;
            p.last = null;
            p.minrast = float.PositiveInfinity;
            p.index = i;
            // Ties go to the earlier checkpoint: only a strictly nearer one replaces it.
            float ds = Vector3.DistanceSquared(p.pos, from);
            if (ds < bestS) { bestS = ds; s = i; }
            float dt = Vector3.DistanceSquared(p.pos, to);
            if (dt < bestT) { bestT = dt; t = i; }
        }
        Settled = 0;
        if (s < 0 || t < 0) return null;
        start = points[s];
        destination = points[t];
        if (s == t)
        {
            start.minrast = 0f;
            Settled = 1;
            return [start];
        }

        var target = destination.pos;
        foreach (int i in touched) { length[i] = float.PositiveInfinity; heapAt[i] = -1; }
        touched.Clear();
        count = 0;
        Touch(s, 0f, points[s].pos, target);
        Push(s);
        bool reached = false;
        while (count > 0)
        {
            int c = Pop();
            Settled++;
            if (c == t) { reached = true; break; }
            var cp = points[c];
            float lc = length[c];
            var pc = cp.pos;
            foreach (var nb in cp.next)
            {
                if (nb is null) continue;
                int k = nb.index;
                // A linked checkpoint outside the list (switched off, or of another map) is no way.
                if ((uint)k >= (uint)n || !ReferenceEquals(points[k], nb)) continue;
                float d = lc + Vector3.Distance(pc, nb.pos);
                if (!(d < length[k])) continue;
                if (heapAt[k] == -2 || float.IsPositiveInfinity(length[k])) Touch(k, d, nb.pos, target);
                else length[k] = d;
                nb.minrast = d;
                nb.last = cp;
                if (heapAt[k] >= 0) Up(heapAt[k]);
                else Push(k);
            }
        }
        start.minrast = 0f;
        start.last = null;
        if (!reached) return null;

        int steps = 1;
        for (var c = destination; c != start; c = c.last!) steps++;
        var path = new minimap_checkpoints[steps];
        var at = destination;
        for (int i = steps - 1; i >= 0; i--, at = at.last!) path[i] = at;
        return path;
    }

    private void Grow(int n)
    {
        if (length.Length >= n) return;
        int old = length.Length;
        Array.Resize(ref length, n);
        Array.Resize(ref estimate, n);
        Array.Resize(ref heap, n);
        Array.Resize(ref heapAt, n);
        for (int i = old; i < n; i++) { length[i] = float.PositiveInfinity; heapAt[i] = -1; }
    }

    /// <summary>First reach of a checkpoint in this search: its length and its straight-line guide.</summary>
    private void Touch(int i, float d, Vector3 p, Vector3 target)
    {
        if (float.IsPositiveInfinity(length[i]) && heapAt[i] == -1) touched.Add(i);
        length[i] = d;
        estimate[i] = GuideShrink * Vector3.Distance(p, target);
    }

    private float Key(int i) => length[i] + estimate[i];

    private void Push(int i)
    {
        heap[count] = i;
        heapAt[i] = count;
        Up(count++);
    }

    private int Pop()
    {
        int top = heap[0];
        heapAt[top] = -2;
        if (--count > 0)
        {
            heap[0] = heap[count];
            heapAt[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int at)
    {
        int i = heap[at];
        float key = Key(i);
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            int p = heap[parent];
            if (Key(p) <= key) break;
            heap[at] = p;
            heapAt[p] = at;
            at = parent;
        }
        heap[at] = i;
        heapAt[i] = at;
    }

    private void Down(int at)
    {
        int i = heap[at];
        float key = Key(i);
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count) break;
            if (child + 1 < count && Key(heap[child + 1]) < Key(heap[child])) child++;
            int c = heap[child];
            if (Key(c) >= key) break;
            heap[at] = c;
            heapAt[c] = at;
            at = child;
        }
        heap[at] = i;
        heapAt[i] = at;
    }
}
