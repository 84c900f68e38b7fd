using Gorodok.Content.Town;
using Gorodok.Economy;
using Gorodok.Navigation;
using Gorodok.Traffic;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok.Tests.Towns;

/// <summary>The town's waypoint, checkpoint and trade networks hang together.</summary>
public sealed class TownNetworkTests(TownFixture town) : IClassFixture<TownFixture>
{
    private TownMap Map => town.Map;

    /// <summary>Nodes that cannot reach every other node, or cannot be reached from it, along the directed edges.</summary>
    private static List<T> NotStronglyConnected<T>(IReadOnlyList<T> nodes, Func<T, IEnumerable<T>> next) where T : class
    {
        var back = new Dictionary<T, List<T>>(ReferenceEqualityComparer.Instance);
        foreach (var n in nodes) back[n] = new List<T>();
        foreach (var n in nodes) foreach (var m in next(n)) back[m].Add(n);
        HashSet<T> Reach(Func<T, IEnumerable<T>> step)
        {
            var seen = new HashSet<T>(ReferenceEqualityComparer.Instance) { nodes[0] };
            var queue = new Queue<T>([nodes[0]]);
            while (queue.Count > 0)
                foreach (var m in step(queue.Dequeue()))
                    if (seen.Add(m)) queue.Enqueue(m);
            return seen;
        }
        var fwd = Reach(next);
        var bwd = Reach(n => back[n]);
        return nodes.Where(n => !fwd.Contains(n) || !bwd.Contains(n)).ToList();
    }

    [Fact]
    public void TheWaypointGraphHasNoDeadEndsAndEveryWaypointReachesEveryOther()
    {
        var all = Map.Traffic.Waypoints;
        Assert.True(all.Count > 500);
        Assert.All(all, p => Assert.NotEmpty(p.Successors()));
        Assert.Empty(NotStronglyConnected(all, p => p.Successors()));
        // The scene's waypoints are exactly the network's, with the three tags the spawner looks for.
        var tagged = new[] { "Point", "Point1", "Point2" }.SelectMany(GameObject.FindGameObjectsWithTag).ToList();
        Assert.Equal(all.Count, tagged.Count);
    }

    [Fact]
    public void EverySpawnWaypointLiesOnALaneAndPointsAlongIt()
    {
        var spawns = GameObject.FindGameObjectsWithTag("Point1").Concat(GameObject.FindGameObjectsWithTag("Point2")).Select(g => g.GetComponent<pointNext>()!).ToList();
        Assert.True(spawns.Count > 200);
        Assert.Contains(spawns, p => p.CompareTag("Point1"));
        Assert.Contains(spawns, p => p.CompareTag("Point2"));
        foreach (var p in spawns)
        {
            var (edge, s) = Nearest(p.pos);
            var d = edge.DirectionAt(s);
            var right = new Vector3(d.Z, 0f, -d.X);
            var offset = p.pos - edge.PointAt(s);
            float side = Vector3.Dot(offset with { Y = 0f }, right);
            var forward = Vector3.Transform(Vector3.UnitZ, p.rot);
            // Right-hand traffic: the lane is on the right of the way the waypoint faces.
            float along = Vector3.Dot(forward, d);
            Assert.True(MathF.Abs(MathF.Abs(along) - 1f) < 0.02f, $"{p.Name} faces across its road");
            Assert.True(MathF.Abs(side * MathF.Sign(along) - TownPlan.LaneOffset) < 0.05f, $"{p.Name} is {side:0.00} m from the centreline");
            // Its successor lies ahead of it.
            Assert.True(Vector3.Dot(p.nextP!.pos - p.pos, forward) > 5f, $"{p.Name}'s successor is not ahead");
        }
    }

    private (RoadEdge edge, float s) Nearest(Vector3 p)
    {
        (RoadEdge, float) best = default;
        float bestD = float.MaxValue;
        foreach (var e in Map.Roads.Edges)
            for (float s = 0f; s <= e.Length; s += 0.5f)
            {
                float d = Vector2.Distance(new(p.X, p.Z), new(e.PointAt(s).X, e.PointAt(s).Z));
                if (d < bestD) { bestD = d; best = (e, s); }
            }
        return best;
    }

    [Fact]
    public void EveryCheckpointReachesEveryOtherAlongItsOneWayEdges()
    {
        var all = Map.Checkpoints;
        Assert.True(all.Count > 100);
        Assert.Empty(NotStronglyConnected(all, c => c.next));
        Assert.Equal(all.Count, EngineObject.FindObjectsOfType<minimap_checkpoints>().Count);
        // Edges join neighbours along a road, never across the map.
        Assert.All(all, c => Assert.All(c.next, n => Assert.True(Vector3.Distance(c.pos, n.pos) < TownNavigation.CheckpointSpacing * 1.6f)));
    }

    [Fact]
    public void EveryWarehouseHasAnotherSiteToTradeWithAndEveryTownItsStations()
    {
        var manager = Map.Economy.Manager;
        Assert.Equal(Map.Economy.Warehouses.Count, manager.sklad.Length);
        Assert.Equal(["Maintown", "Intercity", "Secondtown"], manager.towns);
        foreach (var w in manager.sklad)
        {
            Assert.True(w.CompareTag("Sklad"));
            Assert.Same(manager.Transform, w.Transform.Parent!.Parent);
            Assert.Contains(manager.sklad, o => o.npunkt != w.npunkt);
            Assert.True(w.nokno >= 1);
        }
        for (int t = 0; t < 3; t++)
        {
            Assert.True(manager.sklad.Where(w => w.ntown == t).Select(w => w.npunkt).Distinct().Count() >= 2, $"town {t} has fewer than two warehouse sites");
            Assert.Single(Map.Economy.Fuel, f => TownPlan.TownOf(f.Transform.Position) == t);
            Assert.Single(Map.Economy.Repair, s => TownPlan.TownOf(s.Transform.Position) == t);
        }
        // One window number per window of a site.
        Assert.All(manager.sklad.GroupBy(w => w.npunkt), g => Assert.Equal(g.Count(), g.Select(w => w.nokno).Distinct().Count()));
        Assert.Equal(3, Map.Economy.RepairStations.ChildCount);
    }

    [Fact]
    public void TheMapHasTheRoadsAndCrossingsOfThreeTowns()
    {
        Assert.True(Map.Roads.TotalLength >= 6000f, $"{Map.Roads.TotalLength:0} m of road");
        Assert.True(Map.Roads.Nodes.Count(n => n.Edges.Count >= 3) >= 20);
        Assert.True(Map.Traffic.Lights.Count >= 6);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_turnleft>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_turnleft1x1>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_turnright1x1>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_turn_ustup_1x1>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_ifzanyat>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_check_player_trigger>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<bot_playertrigger>());
        // Every rule sits on the waypoint it holds, and its references are wired.
        Assert.All(EngineObject.FindObjectsOfType<bot_turnleft>(), t => Assert.True(t.me == t.GetComponent<pointNext>() && t.vstr_left_start is not null && t.vstr_left_end is not null && t.player_trigger is not null));
        Assert.All(EngineObject.FindObjectsOfType<bot_turn_ustup_1x1>(), t => Assert.NotEmpty(t.ifzanyatstop));
        Assert.All(EngineObject.FindObjectsOfType<bot_playertrigger>(), t => Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger));
        // Roads out of town bend no tighter than 150 m.
        foreach (var e in Map.Roads.Edges.Where(e => !e.InTown))
            for (float s = 30f; s < e.Length - 30f; s += 5f)
            {
                var a = e.DirectionAt(s - 10f);
                var b = e.DirectionAt(s + 10f);
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
                Assert.True(turn < 1e-3f || 20f / turn >= 150f, $"edge {e.Id} bends at {20f / turn:0} m radius at {s:0} m");
            }
    }

    [Fact]
    public void EveryTrafficLightHoldsConflictingLanesApart()
    {
        foreach (var light in Map.Traffic.Lights)
        {
            var here = Map.Traffic.Approaches.Where(a => a.Node.Position == light.Transform.Position).ToList();
            Assert.Equal(4, here.Count);
            // Every approach in exactly one group.
            Assert.Empty(light.pnt1.Intersect(light.pnt2));
            Assert.Equal(here.Select(a => a.Stop).ToHashSet(), light.pnt1.Concat(light.pnt2).ToHashSet());
            int guarded = 0;
            var paths = here.SelectMany(a => new[] { a.TurnLeft, a.GoStraight, a.TurnRight }.Where(p => p is not null).Select(p => (a, p: p!))).ToList();
            foreach (var (a, p) in paths)
                foreach (var (b, q) in paths)
                {
                    if (a == b || !Crosses(a.Stop.pos, p.pos, p.nextP!.pos, b.Stop.pos, q.pos, q.nextP!.pos)) continue;
                    bool sameGroup = light.pnt1.Contains(a.Stop) == light.pnt1.Contains(b.Stop);
                    if (!sameGroup) continue;
                    // Within a group only a left turn may cross the oncoming straight lane, and then it yields to it.
                    var (turner, other) = p == a.TurnLeft ? (p, b) : (q, a);
                    var rule = turner.GetComponent<bot_turnleft>();
                    Assert.True(rule is not null && rule.vstr_left_start == other.Stop, $"paths from {a.Stop.Name} and {b.Stop.Name} cross in one phase unguarded");
                    guarded++;
                }
            // Each of the four left turns crosses the oncoming straight path, seen from both sides.
            Assert.True(guarded >= 8, $"{guarded} guarded crossings");
            // The light runs: the lamps of its phase show, and only those.
            var lamps = new[] { light.o1[0], light.o2[0], light.o3[0], light.o4[0] };
            Assert.Equal(Enumerable.Range(0, 4).Select(k => k == light.n), lamps.Select(l => l.ActiveSelf));
        }
    }

    private static bool Crosses(Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2) =>
        SegmentsCross(a0, a1, b0, b1) || SegmentsCross(a0, a1, b1, b2) || SegmentsCross(a1, a2, b0, b1) || SegmentsCross(a1, a2, b1, b2);

    private static bool SegmentsCross(Vector3 p, Vector3 p2, Vector3 q, Vector3 q2)
    {
        static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
        float d1 = Cross(q, q2, p), d2 = Cross(q, q2, p2), d3 = Cross(p, p2, q), d4 = Cross(p, p2, q2);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    [Fact]
    public void TheSpawnPointStandsOnAsphaltAndEverySurfaceOfTheWheelsAppears()
    {
        var p = Map.SpawnPoint.Position;
        Assert.True(Physics.Raycast(p + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(wheels.Asphalt, wheels.SurfaceOf(hit.Collider!.GetComponent<Renderer>()!.Material.Name));
        Assert.True(MathF.Abs(hit.Point.Y - TownPlan.RoadY) < 0.01f);
        var surfaces = EngineObject.FindObjectsOfType<MeshCollider>()
            .Select(c => c.GetComponent<Renderer>()?.SharedMaterial?.Name + " (Instance)")
            .Select(wheels.SurfaceOf).ToHashSet();
        Assert.Equal([wheels.Grass, wheels.Sand, wheels.Dirt, wheels.Asphalt], surfaces.Order());
    }

    [Fact]
    public void EveryLampPlaceholderBecomesALampPostOnThePavementReachingOverTheRoad()
    {
        Assert.Empty(GameObject.FindGameObjectsWithTag("stolb"));
        var lamps = EngineObject.FindObjectsOfType<StolbBrok>();
        Assert.True(lamps.Count > 200, $"{lamps.Count} lamps");
        foreach (var lamp in lamps)
        {
            var p = lamp.Transform.Position;
            Assert.True(lamp.Transform.IsChildOf(Map.Root.Transform), "a lamp outside the map's root stays when a map mod removes the map");
            Assert.True(Physics.Raycast(p + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var hit, 1f), $"lamp at {p} stands on nothing");
            // Beside a block, or at the edge of a yard that opens onto the street.
            Assert.Contains(hit.Collider!.GetComponent<Renderer>()!.Material.Name, new[] { "pavement (Instance)", "yard concrete (Instance)" });
            Assert.True(Map.Roads.DistanceToRoad(p + lamp.Transform.Forward * 2f) < Map.Roads.DistanceToRoad(p) - 1.5f, $"lamp at {p} reaches away from the road");
            Assert.NotNull(lamp.light);
        }
    }

    [Fact]
    public void TheMinimapPictureShowsTheRoadsWhereTheyAreAndMarksEveryPlace()
    {
        var t = Map.Minimap;
        Color At(Vector3 w) => t.GetPixel((int)((w.X - Map.MinimapNullpos.X) / Map.MinimapSizeX * t.Width), (int)((w.Z - Map.MinimapNullpos.Z) / Map.MinimapSizeY * t.Height));
        static bool Road(Color c) => c.R < 0.35f && MathF.Abs(c.R - c.G) < 0.05f && MathF.Abs(c.G - c.B) < 0.05f;
        foreach (var e in Map.Roads.Edges)
            for (float s = 0f; s < e.Length; s += 20f)
                Assert.True(Road(At(e.PointAt(s))), $"no road drawn at {e.PointAt(s)}");
        // Away from the roads the picture is not road: grass, water, lots.
        Assert.False(Road(At(new Vector3(TownPlan.LakeCentre.X - 100f, 0f, TownPlan.LakeCentre.Y))));
        Assert.False(Road(At(new Vector3(600f, 0f, 400f))));
        Assert.Equal(Map.Economy.Warehouses.Count + Map.Economy.Fuel.Count + Map.Economy.Repair.Count, Map.MinimapPlaces.Length);
        Assert.Equal(Map.MinimapPlaces.Length, Map.MinimapIconOf.Length);
        Assert.All(Map.MinimapIconOf, i => Assert.InRange(i, 0, Map.MinimapIcons.Length - 1));
    }
}
