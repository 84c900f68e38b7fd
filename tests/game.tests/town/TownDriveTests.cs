using Gorodok.Content.Cars;
using Gorodok.Content.Town;
using Gorodok.Menus;
using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Towns;

/// <summary>A car driven over the whole waypoint network by a scripted driver stays on the town's ground.</summary>
public sealed class TownDriveTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TownMap map;

    public TownDriveTests()
    {
        BuiltInCars.Forget();
        TownMap? built = null;
        SceneManager.Register(1, "town-drive", _ => built = Town.Build());
        SceneManager.LoadScene(1);
        host.Step();
        map = built!;
    }

    public void Dispose()
    {
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    /// <summary>
    /// A walk over the waypoint graph that takes every link at least once: at each waypoint an
    /// untaken link if there is one, else the shortest way to the nearest waypoint that has one.
    /// </summary>
    private static List<pointNext> Tour(List<pointNext> all, pointNext start)
    {
        var taken = new HashSet<(pointNext, pointNext)>();
        int links = all.Sum(p => p.Successors().Count());
        var route = new List<pointNext> { start };
        var at = start;
        while (taken.Count < links)
        {
            var fresh = at.Successors().FirstOrDefault(n => !taken.Contains((at, n)));
            if (fresh is not null)
            {
                taken.Add((at, fresh));
                route.Add(fresh);
                at = fresh;
                continue;
            }
            // Breadth-first to the nearest waypoint with an untaken link.
            var prev = new Dictionary<pointNext, pointNext>();
            var queue = new Queue<pointNext>([at]);
            pointNext? goal = null;
            while (queue.Count > 0 && goal is null)
            {
                var p = queue.Dequeue();
                foreach (var n in p.Successors())
                {
                    if (n == at || prev.ContainsKey(n)) continue;
                    prev[n] = p;
                    if (n.Successors().Any(s => !taken.Contains((n, s)))) { goal = n; break; }
                    queue.Enqueue(n);
                }
            }
            var path = new List<pointNext>();
            for (var p = goal!; p != at; p = prev[p]) path.Add(p);
            path.Reverse();
            foreach (var p in path) taken.Add((route[^1], p));
            route.AddRange(path);
            at = goal!;
        }
        return route;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b) => RoadNetwork.SegmentDistance(p, a, b);

    [Fact]
    public void ACarDrivenAlongEveryLinkOfTheWaypointGraphNeverFallsThroughTheGround()
    {
        var all = map.Traffic.Waypoints;
        var start = map.Traffic.Lanes[map.Roads.Edges[0]].forward[0];
        var route = Tour(all, start);
        var car = BuiltInCars.Spawn(0, start.pos + Vector3.UnitY * 0.1f, start.rot);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        var speed = body.GetComponent<realspeed>()!;
        host.RunFor(0.5f);

        // Follows the route's polyline segment by segment and slows for the turns coming up.
        var e = body.GetComponent<engine>()!;
        // The whole tour takes about 20 minutes of driving, more than the hatchback's tank holds.
        e.kolvobnz = e.maxbnz = 500f;
        float lowest = float.MaxValue, stuck = 0f;
        int seg = 0;
        while (seg < route.Count - 1)
        {
            var p = body.Position with { Y = 0f };
            var (a, b) = (route[seg].pos with { Y = 0f }, route[seg + 1].pos with { Y = 0f });
            float t = Vector3.Dot(p - a, b - a) / MathF.Max((b - a).LengthSquared(), 1e-6f);
            if (t >= 1f) { seg++; stuck = 0f; continue; }
            float v = speed.Speed / 4.1f;
            // Steer the front axle onto the segment: its heading error plus a pull that weakens with speed.
            // Near a segment's end the next segment leads, so the car starts its turn in time.
            var along = Vector3.Normalize(b - a);
            if (Vector3.Distance(p, b) < 0.5f * MathF.Abs(v) + 2f && seg + 2 < route.Count)
                along = Vector3.Normalize(route[seg + 2].pos with { Y = 0f } - b);
            var forward = body.Forward with { Y = 0f };
            forward = Vector3.Normalize(forward);
            float headingError = MathF.Atan2(Vector3.Cross(forward, along).Y, Vector3.Dot(forward, along));
            var front = p + forward * 1.2f;
            var refPoint = Vector3.Dot(along, Vector3.Normalize(b - a)) > 0.999f ? a : b;
            float offLane = Vector3.Dot(front - refPoint, new Vector3(along.Z, 0f, -along.X));
            float steer = (headingError - MathF.Atan(1.2f * offLane / (MathF.Abs(v) + 1f))) * Quat.Rad2Deg;
            control.H = Math.Clamp(steer / e.str, -1f, 1f);
            float want = float.MaxValue;
            for (int k = seg; k < route.Count && Vector3.Distance(route[k].pos, body.Position) < 35f; k++)
                want = MathF.Min(want, route[k].maxspeed / 4.1f);
            control.V = v < want ? 1f : v > want + 1.5f ? -1f : 0f;
            host.Step();
            stuck += Time.FixedDeltaTime;
            lowest = MathF.Min(lowest, body.Position.Y);
            Assert.True(body.Position.Y > -0.5f, $"the car fell through at {body.Position} heading for {route[seg + 1].Name}");
            Assert.True(stuck < 30f, $"the car got stuck at {body.Position} heading for {route[seg + 1].Name}");
            // The car keeps to its lane: within a few metres of the route.
            Assert.True(DistanceToSegment(body.Position, a, b) < 5f || DistanceToSegment(body.Position, route[Math.Max(0, seg - 1)].pos, a) < 5f,
                $"the car left its lane at {body.Position} between {route[seg].Name} and {route[seg + 1].Name}");
        }
        Assert.True(lowest > -0.3f);
    }
}
