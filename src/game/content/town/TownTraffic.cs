using Gorodok.Traffic;
using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>One way into a node: the lane arriving along an edge, its stop line, its paths through the crossing.</summary>
public sealed class Approach
{
    public required RoadNode Node { get; init; }
    public required RoadEdge Edge { get; init; }
    /// <summary>Unit direction of travel into the node.</summary>
    public required Vector3 In { get; init; }
    public Vector3 Right => new(In.Z, 0f, -In.X);
    public required pointNext Stop { get; init; }
    /// <summary>The waypoints inside the crossing for each way on (none where the node offers no such way).</summary>
    public pointNext? GoStraight, TurnLeft, TurnRight;
    public bot_playertrigger? Trigger;
    /// <summary>The approach facing this one, and those whose traffic comes from the right and from the left.</summary>
    public Approach? Opposite, FromRight, FromLeft;
    public bool Main;
}

/// <summary>How a node's traffic is ruled.</summary>
public enum NodeControl { None, Lights, PriorityCrossing, YieldJunction, GivewayTurnsJunction }

/// <summary>
/// The traffic network laid on the roads: waypoints along every lane for right-hand traffic,
/// paths through each crossing for every turn, the right-of-way rules on the waypoints in
/// front of each junction, the traffic lights and the triggers that watch for the player.
/// </summary>
public sealed class TownTraffic(RoadNetwork roads, GeometryBuckets buckets, TownMaterials m, TownStreets streets, TownProps props)
{
    public const float LaneSpacing = 25f;

    public List<pointNext> Waypoints { get; } = new();
    public List<Approach> Approaches { get; } = new();
    public List<Svetofor> Lights { get; } = new();
    public Dictionary<RoadNode, NodeControl> Control { get; } = new();
    /// <summary>The lane waypoints of each edge, from A to B and from B to A.</summary>
    public Dictionary<RoadEdge, (List<pointNext> forward, List<pointNext> back)> Lanes { get; } = new();

    private readonly Dictionary<(RoadNode, RoadEdge), pointNext> exits = new();
    private readonly Dictionary<(RoadNode, RoadEdge), pointNext> stops = new();
    private Transform? root;

    /// <summary>The crossings that get traffic lights: Maintown's four inner ones and the middle of the other two towns.</summary>
    public static readonly Vector3[] LightCrossings =
    [
        new(-50f, 0f, -50f), new(50f, 0f, -50f), new(-50f, 0f, 50f), new(50f, 0f, 50f),
        new(800f, 0f, -50f), new(350f, 0f, 950f),
    ];

    public void Build(Transform parent)
    {
        root = new GameObject("Waypoints", parent).Transform;
        foreach (var e in roads.Edges) LaneWaypoints(e);
        foreach (var n in roads.Nodes) Crossing(n);
        foreach (var n in roads.Nodes) Rule(n, parent);
    }

    private pointNext Waypoint(string name, Vector3 position, Vector3 direction, float speed, string tag = "Point")
    {
        var go = new GameObject(name, root) { Tag = tag };
        go.Transform.Position = position with { Y = RoadY };
        go.Transform.Rotation = Quat.Euler(0f, MathF.Atan2(direction.X, direction.Z) * Quat.Rad2Deg, 0f);
        var p = go.AddComponent<pointNext>();
        p.pos = go.Transform.Position;
        p.rot = go.Transform.Rotation;
        p.maxspeed = speed;
        Waypoints.Add(p);
        return p;
    }

    private void LaneWaypoints(RoadEdge e)
    {
        List<pointNext> Lane(bool forward)
        {
            var list = new List<pointNext>();
            float from = StopLineDistance, to = e.Length - StopLineDistance;
            int n = Math.Max(1, (int)MathF.Ceiling((to - from) / LaneSpacing));
            for (int k = 0; k <= n; k++)
            {
                float t = from + (to - from) * k / n;
                float s = forward ? t : e.Length - t;
                var d = forward ? e.DirectionAt(s) : -e.DirectionAt(s);
                var right = new Vector3(d.Z, 0f, -d.X);
                string tag = k == 0 || k == n ? "Point" : forward ? "Point1" : "Point2";
                float speed = k == n ? ApproachSpeed : e.InTown || MathF.Min(s, e.Length - s) < TownSpeedReach ? TownSpeed : CountrySpeed;
                var p = Waypoint($"lane {e.Id}{(forward ? "f" : "b")} {k}", e.PointAt(s) + right * LaneOffset, d, speed, tag);
                if (list.Count > 0) list[^1].nextP = p;
                list.Add(p);
            }
            return list;
        }
        var f = Lane(true);
        var b = Lane(false);
        Lanes[e] = (f, b);
        exits[(e.A, e)] = f[0];
        stops[(e.B, e)] = f[^1];
        exits[(e.B, e)] = b[0];
        stops[(e.A, e)] = b[^1];
    }

    /// <summary>The paths through a node: from each arriving lane's stop line to every other edge, by turn.</summary>
    private void Crossing(RoadNode node)
    {
        var here = new List<Approach>();
        foreach (var e in node.Edges)
        {
            var a = new Approach { Node = node, Edge = e, In = -e.DirectionFrom(node), Stop = stops[(node, e)] };
            here.Add(a);
            Approaches.Add(a);
        }
        var c = node.Position;
        foreach (var a in here)
        {
            var d = a.In;
            var r = a.Right;
            foreach (var b in here)
            {
                if (b == a) continue;
                var o = b.Edge.DirectionFrom(node);
                var exit = exits[(node, b.Edge)];
                if (Vector3.Dot(o, d) > 0.7f)
                {
                    a.GoStraight = Waypoint($"cross {node.Id} straight", c + r * LaneOffset, d, b.Edge.InTown ? TownSpeed : CountrySpeed);
                    a.GoStraight.nextP = exit;
                    a.Stop.nextP = a.GoStraight;
                }
                else if (Vector3.Dot(o, r) > 0.7f)
                {
                    // A quarter circle round the near right corner. The first point stands early on it, where a car
                    // waiting to turn still clears the lane it crosses; a second one further round keeps it on the arc.
                    float radius = CrossingHalf - LaneOffset;
                    var centre = c - d * CrossingHalf + r * CrossingHalf;
                    Vector3 On(float deg) => centre + radius * (-MathF.Cos(deg * Quat.Deg2Rad) * r + MathF.Sin(deg * Quat.Deg2Rad) * d);
                    Vector3 Along(float deg) => MathF.Sin(deg * Quat.Deg2Rad) * r + MathF.Cos(deg * Quat.Deg2Rad) * d;
                    a.TurnRight = Waypoint($"cross {node.Id} right", On(20f), Along(20f), TurnSpeed);
                    var round = Waypoint($"cross {node.Id} right round", On(65f), Along(65f), TurnSpeed);
                    a.TurnRight.nextP = round;
                    round.nextP = exit;
                    a.Stop.nextR = a.TurnRight;
                }
                else if (Vector3.Dot(o, r) < -0.7f)
                {
                    // A quarter circle round the far left corner; the waypoint stands early on it, where a
                    // car waiting for a gap still clears the oncoming lane.
                    float radius = CrossingHalf + LaneOffset;
                    var centre = c - d * CrossingHalf - r * CrossingHalf;
                    float th = 20f * Quat.Deg2Rad;
                    var pos = centre + radius * (MathF.Cos(th) * r + MathF.Sin(th) * d);
                    var tangent = -MathF.Sin(th) * r + MathF.Cos(th) * d;
                    a.TurnLeft = Waypoint($"cross {node.Id} left", pos, tangent, TurnSpeed);
                    // A second point further round the arc, so a car does not cut the turn into the oncoming lane.
                    float th2 = 62f * Quat.Deg2Rad;
                    var round = Waypoint($"cross {node.Id} left round", centre + radius * (MathF.Cos(th2) * r + MathF.Sin(th2) * d),
                        -MathF.Sin(th2) * r + MathF.Cos(th2) * d, TurnSpeed);
                    a.TurnLeft.nextP = round;
                    round.nextP = exit;
                    a.Stop.nextL = a.TurnLeft;
                }
            }
        }
        // Traffic from the right arrives heading to our left; from the left, heading to our right.
        foreach (var a in here)
        {
            a.FromRight = here.FirstOrDefault(b => b != a && Vector3.Dot(b.In, a.Right) < -0.7f);
            a.FromLeft = here.FirstOrDefault(b => b != a && Vector3.Dot(b.In, a.Right) > 0.7f);
            a.Opposite = here.FirstOrDefault(b => b != a && Vector3.Dot(b.In, a.In) < -0.7f);
        }
    }

    private List<Approach> At(RoadNode n) => Approaches.Where(a => a.Node == n).ToList();

    private bot_playertrigger TriggerOf(Approach a, Transform parent)
    {
        if (a.Trigger is not null) return a.Trigger;
        var e = a.Edge;
        bool atB = e.B == a.Node;
        float s = atB ? e.Length - 17f : 17f;
        var go = new GameObject($"player trigger {a.Node.Id}", parent);
        go.Transform.Position = e.PointAt(s) + a.Right * LaneOffset + Vector3.UnitY * 1.5f;
        go.Transform.Rotation = Quat.Euler(0f, MathF.Atan2(a.In.X, a.In.Z) * Quat.Rad2Deg, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(LaneWidth, 3f, 20f);
        return a.Trigger = go.AddComponent<bot_playertrigger>();
    }

    private static T On<T>(pointNext p) where T : Behaviour, new()
    {
        var b = p.GameObject.AddComponent<T>();
        return b;
    }

    private int junctions;

    private void Rule(RoadNode node, Transform parent)
    {
        var here = At(node);
        if (here.Count < 3) { Control[node] = NodeControl.None; return; }
        if (LightCrossings.Any(p => Vector3.Distance(p, node.Position) < 1f)) { Lights.Add(TrafficLight(node, here, parent)); Control[node] = NodeControl.Lights; return; }

        // The priority road: the straight pair that carries a road out of town, else the first straight pair.
        var pair = here.Where(a => a.Opposite is not null).OrderByDescending(a => a.Edge.InTown ? 0 : 1).FirstOrDefault();
        foreach (var a in here) a.Main = pair is not null && (a == pair || a == pair.Opposite);
        var main = here.Where(a => a.Main).ToList();
        var side = here.Where(a => !a.Main).ToList();
        var busyMain = main.SelectMany(a => new[] { a.Stop, a.GoStraight, a.TurnLeft }).Where(p => p is not null).Select(p => p!).ToArray();

        foreach (var a in main)
        {
            if (a.TurnLeft is null) continue;
            var o = a.Opposite;
            if (here.Count == 4)
            {
                var t = On<bot_turnleft>(a.TurnLeft);
                t.me = a.TurnLeft;
                t.vstr_left_end = o?.GoStraight;
                t.vstr_left_start = o?.Stop;
                t.checkvstrturn = o?.TurnLeft is not null;
                t.vstr_turn = o?.TurnLeft;
                t.player_trigger = o is null ? null : TriggerOf(o, parent);
                var fr = a.FromRight;
                t.checkright = fr is not null;
                t.vstr_right_end = fr?.GoStraight ?? fr?.TurnRight;
                t.vstr_right_start = fr?.Stop;
            }
            else
            {
                var t = On<bot_turnleft1x1>(a.TurnLeft);
                t.me = a.TurnLeft;
                t.vstr_end = o?.GoStraight;
                t.vstr_start = o?.Stop;
                t.checkvstrturn = o?.TurnLeft is not null;
                t.vstr_turn = o?.TurnLeft;
                t.player_trigger = o is null ? null : TriggerOf(o, parent);
            }
            SignAt(a, new Color(0.98f, 0.82f, 0.1f), Color.White, triangle: false);
        }

        bool turnsGiveWay = here.Count == 3 && junctions++ % 2 == 1;
        Control[node] = here.Count == 4 ? NodeControl.PriorityCrossing : turnsGiveWay ? NodeControl.GivewayTurnsJunction : NodeControl.YieldJunction;
        foreach (var a in side)
        {
            if (!turnsGiveWay)
            {
                // A yield sign at the stop line.
                var y = On<bot_turn_ustup_1x1>(a.Stop);
                y.me = a.Stop;
                y.ifzanyatstop = busyMain;
                y.left_player_trigger = a.FromLeft is null ? null : TriggerOf(a.FromLeft, parent);
                y.right_player_trigger = a.FromRight is null ? null : TriggerOf(a.FromRight, parent);
            }
            else
            {
                // Each turn waits on its own: the right turn for the lane it joins, the left for the whole main road;
                // and the stop line holds while the player drives straight through from the left.
                if (a.TurnRight is not null && a.FromLeft is not null)
                {
                    var r = On<bot_turnright1x1>(a.TurnRight);
                    r.me = a.TurnRight;
                    r.vstr_end = a.FromLeft.GoStraight;
                    r.vstr_start = a.FromLeft.Stop;
                    r.player_trigger = TriggerOf(a.FromLeft, parent);
                }
                if (a.TurnLeft is not null)
                {
                    var l = On<bot_ifzanyat>(a.TurnLeft);
                    l.me = a.TurnLeft;
                    l.ifzanyatstop = busyMain;
                }
                if (a.FromLeft is not null)
                {
                    var p = On<bot_check_player_trigger>(a.Stop);
                    p.me = a.Stop;
                    p.player_trigger = TriggerOf(a.FromLeft, parent);
                }
            }
            streets.StopLine(node, a.Edge, StopLinePaint);
            SignAt(a, Color.White, new Color(0.8f, 0.1f, 0.1f), triangle: true);
        }
    }

    private void SignAt(Approach a, Color plate, Color border, bool triangle)
    {
        var at = (a.Node.Position - a.In * (CrossingReach + 2f) + a.Right * (RoadHalfWidth + 1f)) with { Y = KerbHeight };
        var face = -a.In;
        props.Sign(at, MathF.Atan2(face.X, face.Z) * Quat.Rad2Deg, plate, border, triangle);
    }

    /// <summary>
    /// A light over a four-way crossing: group 1 the approaches along z, group 2 those along x.
    /// A head on a pole at each stop line; the lit lamps of each phase are one object.
    /// </summary>
    private Svetofor TrafficLight(RoadNode node, List<Approach> here, Transform parent)
    {
        var go = new GameObject($"Svetofor {node.Id}", parent);
        go.Transform.Position = node.Position;
        var light = go.AddComponent<Svetofor>();
        var group1 = here.Where(a => MathF.Abs(a.In.Z) > 0.7f).ToList();
        var group2 = here.Where(a => MathF.Abs(a.In.X) > 0.7f).ToList();
        light.pnt1 = group1.Select(a => a.Stop).ToArray();
        light.pnt2 = group2.Select(a => a.Stop).ToArray();

        var red = new Color(1f, 0.12f, 0.08f);
        var amber = new Color(1f, 0.7f, 0.1f);
        var green = new Color(0.2f, 1f, 0.35f);
        // Lamp slots from the top: 0 red, 1 amber, 2 green.
        var phases = new (int g1, int g2)[] { (2, 0), (1, 0), (0, 2), (0, 1) };
        var lampObjects = new GameObject[4];
        var meshes = new TownMesh[4];
        for (int k = 0; k < 4; k++) meshes[k] = new TownMesh();
        foreach (var a in here)
        {
            var face = -a.In;
            var pole = (node.Position - a.In * (CrossingHalf + 0.5f) + a.Right * (RoadHalfWidth + 0.6f)) with { Y = KerbHeight };
            var mesh = buckets.At(m.Plain, pole);
            mesh.Beam(pole, pole + Vector3.UnitY * SignalHeight, 0.12f, TownProps.Metal);
            var right = new Vector3(face.Z, 0f, -face.X);
            var headCentre = pole + Vector3.UnitY * (SignalHeight + 0.5f) + face * 0.1f;
            var housing = new Color(0.12f, 0.13f, 0.12f);
            mesh.Box(headCentre - new Vector3(0.18f, 0.55f, 0.18f), headCentre + new Vector3(0.18f, 0.55f, 0.18f), housing, heading: MathF.Atan2(face.X, face.Z) * Quat.Rad2Deg);
            props.Solid(pole, new Vector3(0.2f, SignalHeight, 0.2f), name: "signal pole");
            bool g1 = group1.Contains(a);
            for (int slot = 0; slot < 3; slot++)
            {
                var lc = headCentre + Vector3.UnitY * (0.33f - slot * 0.33f) + face * 0.19f;
                var lens = slot == 0 ? red : slot == 1 ? amber : green;
                Disc(mesh, lc, face, right, 0.12f, TownMaterials.Shade(lens, 0.22f));
                for (int k = 0; k < 4; k++)
                    if ((g1 ? phases[k].g1 : phases[k].g2) == slot) Disc(meshes[k], lc + face * 0.01f - node.Position, face, right, 0.12f, lens);
            }
        }
        for (int k = 0; k < 4; k++)
        {
            var lamp = new GameObject($"lamps phase {k}", go.Transform);
            lamp.Transform.Position = node.Position;
            lamp.AddComponent<MeshFilter>().SharedMesh = meshes[k].ToMesh(lamp.Name, Vector3.Zero);
            lamp.AddComponent<MeshRenderer>().SharedMaterial = m.Glow;
            // The crossing starts as its first phase looks; the light's own cycle takes over from there.
            lamp.SetActive(k == 0);
            lampObjects[k] = lamp;
        }
        light.o1 = [lampObjects[0]];
        light.o2 = [lampObjects[1]];
        light.o3 = [lampObjects[2]];
        light.o4 = [lampObjects[3]];

        foreach (var a in here)
        {
            streets.StopLine(node, a.Edge, StopLinePaint);
            if (a.TurnLeft is null) continue;
            // Turning left across the oncoming lane, which moves in the same phase.
            var t = On<bot_turnleft>(a.TurnLeft);
            t.me = a.TurnLeft;
            t.checkright = false;
            var o = a.Opposite;
            t.vstr_left_end = o?.GoStraight;
            t.vstr_left_start = o?.Stop;
            t.checkvstrturn = o?.TurnLeft is not null;
            t.vstr_turn = o?.TurnLeft;
            t.player_trigger = o is null ? null : TriggerOf(o, parent);
        }
        return light;
    }

    private static void Disc(TownMesh mesh, Vector3 centre, Vector3 face, Vector3 right, float radius, Color color)
    {
        const int sides = 8;
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var p0 = centre + (right * MathF.Cos(a0) + Vector3.UnitY * MathF.Sin(a0)) * radius;
            var p1 = centre + (right * MathF.Cos(a1) + Vector3.UnitY * MathF.Sin(a1)) * radius;
            mesh.Triangle(centre, p0, p1, face, color);
        }
    }
}
