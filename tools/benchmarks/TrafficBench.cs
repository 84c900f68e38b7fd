/*
 * Runs the map scene without a window, frame by frame, and audits the traffic from outside. Run
 * owns the temporary data folder and Soak does the work: it loads the map, puts a bot_AI on the
 * player's car, and lets Pilot copy that driver's demands into the shared control inputs. After
 * each simulated second it recounts the drivers per waypoint against zanyat and passes every bot's
 * position to Stuck, which keeps its memory in a Track. The counts of faults become the exit code.
 */
using System.Diagnostics;
using Gorodok.Content;
using Gorodok.Menus;
using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Benchmarks;

/// <summary>
/// The traffic soak: the map scene headless with the "heavy" pool and the player's car driven
/// round the town by a driver of the bots' own kind (so the spawn ring moves), for a span of
/// simulated time. Every simulated second it checks that each waypoint's count of bots heading
/// for it matches the drivers that target it, and it counts a bot stuck when, on the road, it
/// moved less than 1 m in 120 s. Ends with one line; the exit code is 1 when anything stuck or
/// a count went wrong. Details of each fault go to the error stream.
/// </summary>
public static class TrafficBench
{
    public const float StuckSeconds = 120f, StuckMetres = 1f;

    /// <summary>Drives the player's car from a driver's demands, and shows its turn signal.</summary>
    private sealed class Pilot : Behaviour
    {
        public bot_AI? ai;
        public lights? lamps;

        protected override void LateUpdate()
        {
            // The component is added before its driver is assigned, so it must bear having none.
            if (ai == null) return;
            // The car's own input is rebuilt each frame; the drivetrain reads it in the next physics step.
            control.H = ai.Horizon;
            control.V = ai.Vertic;
            if (lamps != null) lamps.povorot = ai.povor;
        }
    }

    /// <summary>
    /// Where a car was last seen to move, and when. A negative since means there is no anchor yet.
    /// </summary>
    private sealed class Track
    {
        public Vector3 anchor;
        public float since = -1f;
    }

    public static int Run(float seconds)
    {
        var data = Directory.CreateTempSubdirectory("gorodok-traffic").FullName;
        // Soak disposes its host on return, so the folder is deleted after the engine is done with
        // it, also when the soak throws. A failed delete doesn't change the result.
        try { return Soak(seconds, data); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private static int Soak(float seconds, string data)
    {
        Application.SetPersistentDataPath(data);
        using var host = new HeadlessHost(0.02f, throwOnBehaviourError: true);
        // A fixed seed makes the random draws repeat from run to run. It is set before the map
        // loads, so the first spawns draw from it too.
        Random.InitState(int.TryParse(System.Environment.GetEnvironmentVariable("TRAFFIC_SEED"), out int seed) ? seed : 25);
        GameScenes.RegisterAll();
        menuoptions.SetDefaults();
        // The heavy pool; TRAFFIC_LEVEL picks another for a comparison.
        menuoptions.bots = int.TryParse(System.Environment.GetEnvironmentVariable("TRAFFIC_LEVEL"), out int level) ? level : 3;
        SceneManager.LoadScene(GameScenes.Map.Index);
        host.Step(3);
        var spawner = EngineObject.FindObjectOfType<bot_spawn>() ?? throw new InvalidOperationException("the map has no traffic");
        var body = control.carsList[control.currentCarNumber];
        var ai = body.GameObject.AddComponent<bot_AI>();
        ai.heigh = 0.7f;
        ai.frontSensorStartPoint = 2.0f;
        ai.frontSensorSideDist = 0.65f;
        ai.sensorLength = 20f;
        ai.distFromPoint = 5f;
        var start = Nearest(body.Position, body.Forward);
        ai.target = start;
        // The player's driver is included in the recount below, so its first target must be
        // counted by hand, or that waypoint would show one too few from the start.
        start.zanyat++;
        var pilot = body.GameObject.AddComponent<Pilot>();
        pilot.ai = ai;
        pilot.lamps = body.GetComponent<lights>();

        var waypoints = EngineObject.FindObjectsOfType<pointNext>();
        // Taken once for the whole run; bots, drivers and tracks share the same index.
        var bots = spawner.Bots1.Concat(spawner.Bots2).ToArray();
        var drivers = bots.Select(b => b.GetComponent<bot_AI>()!).ToArray();
        var tracks = bots.Select(_ => new Track()).ToArray();
        var playerTrack = new Track();
        int stuck = 0, mismatch = 0;
        var steps = new List<double>();
        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        // Rounded because a float quotient just under a whole number would be cut down by the
        // cast. A frame time of 0.02 gives 50 frames a second.
        int perSecond = (int)MathF.Round(1f / host.FrameTime);
        var counted = new Dictionary<pointNext, int>();
        float travelled = 0f;
        var lastPlayer = body.Position;
        for (int f = 1; f <= frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            // The first ten simulated seconds stay out of the step times, so start-up work doesn't
            // weigh on the median.
            if (f > 10 * perSecond) steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (f % perSecond != 0) continue;
            float now = f * host.FrameTime;
            counted.Clear();
            foreach (var d in drivers.Append(ai))
                if (d.GameObject.ActiveInHierarchy && d.target != null)
                    counted[d.target] = counted.GetValueOrDefault(d.target) + 1;
            // Goes through all waypoints, not just the targeted ones, so a count left behind on a
            // waypoint nobody heads for shows up against 0. A fault that lasts ten seconds adds
            // ten to mismatch.
            foreach (var p in waypoints)
                if (p.zanyat != counted.GetValueOrDefault(p))
                {
                    mismatch++;
                    Console.Error.WriteLine($"  {now:0} s: {p.Name} counts {p.zanyat}, {counted.GetValueOrDefault(p)} drivers head for it");
                }
            for (int k = 0; k < bots.Length; k++)
                if (Stuck(bots[k].ActiveSelf, bots[k].Transform.Position, tracks[k], now))
                {
                    stuck++;
                    Console.Error.WriteLine($"  {now:0} s: {bots[k].Name} stuck at {bots[k].Transform.Position:0.0}, {Describe(drivers[k])}");
                    // Only the first stuck bot prints its surroundings, every active driver within
                    // 40 m, itself included.
                    if (stuck == 1 && System.Environment.GetEnvironmentVariable("TRAFFIC_NEAR") is not null)
                        foreach (var o in drivers.Append(ai))
                            if (o.GameObject.ActiveInHierarchy && Vector3.Distance(o.Transform.Position, bots[k].Transform.Position) < 40f)
                                Console.Error.WriteLine($"      {o.Name} at {o.Transform.Position:0.0}: {Describe(o)}");
                }
            // The player's car is reported but not counted, so it doesn't affect the exit code.
            if (Stuck(true, body.Position, playerTrack, now))
                Console.Error.WriteLine($"  {now:0} s: the player's car stuck at {body.Position:0.0}, {Describe(ai)}");
            // The value is a number of simulated seconds between traces and must be a positive
            // whole number: 10 prints every 500 frames.
            if (System.Environment.GetEnvironmentVariable("TRAFFIC_TRACE") is { } trace && f % (perSecond * int.Parse(trace)) == 0)
            {
                Console.Error.WriteLine($"  {now:0} s: player at {body.Position:0.0}, {Describe(ai)}");
                for (int k = 0; k < bots.Length; k++)
                    if (bots[k].ActiveSelf) Console.Error.WriteLine($"    {bots[k].Name} at {bots[k].Transform.Position:0.0} up {bots[k].Transform.Up.Y:0.00}, {Describe(drivers[k])}");
            }
            // Summed from straight lines between positions one second apart, so bends come out
            // slightly short.
            travelled += Vector3.Distance(lastPlayer, body.Position);
            lastPlayer = body.Position;
            if (f == 60 * perSecond || f == 600 * perSecond || f == 1800 * perSecond)
                Console.Error.WriteLine($"  memory at {now / 60f:0} min: {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:0} MB, player travelled {travelled / 1000f:0.0} km");
        }
        double real = clock.Elapsed.TotalSeconds;
        steps.Sort();
        // A soak of ten seconds or less has no step times and shows 0.
        double step = steps.Count > 0 ? steps[steps.Count / 2] : 0;
        double memory = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
        Console.WriteLine(FormattableString.Invariant(
            $"traffic: simulated {seconds:0} s, real {real:0} s, bots {bots.Length}, spawned {spawner.spawned}, removed {spawner.removed}, stuck {stuck}, zanyat-mismatch {mismatch}, step {step:0.00} ms, memory {memory:0} MB"));
        return stuck != 0 || mismatch != 0 ? 1 : 0;
    }

    /// <summary>
    /// Compares with a fixed anchor, not the last position, so slow creeping still counts as moving
    /// once it adds up to 1 m. A car standing from second 10 is reported at 130 and, as since
    /// restarts while the anchor stays, again at 250. Going inactive clears the track, so a
    /// respawned bot starts afresh.
    /// </summary>
    private static bool Stuck(bool active, Vector3 at, Track t, float now)
    {
        if (!active) { t.since = -1f; return false; }
        if (t.since < 0f || Vector3.Distance(at, t.anchor) >= StuckMetres)
        {
            t.anchor = at;
            t.since = now;
            return false;
        }
        if (now - t.since < StuckSeconds) return false;
        t.since = now;
        return true;
    }

    /// <summary>
    /// One line of a driver's state for the error stream. Heading is in degrees, 0 along +Z and 90
    /// along +X; grounded has a digit per wheel, so 1101 means the third is in the air.
    /// </summary>
    private static string Describe(bot_AI d) =>
        d.target is not { } t ? "no target"
        : $"target {t.Name} at {Vector3.Distance(t.pos, d.Transform.Position):0.0} m (stop {t.stop}, zanyat {t.zanyat}), obstacle {(d.prepyatstvie ? $"{d.hit.Collider?.GameObject.Name} at {d.Distprepyatstvie:0.0}" : "none")}, speed {d.GetComponent<realspeed>()?.Speed:0.0}, aim {d.maxSpeed:0.0}, rules {Rules(t)}, vertic {d.Vertic:0.00}, horizon {d.Horizon:0.00}, heading {MathF.Atan2(d.Transform.Forward.X, d.Transform.Forward.Z) * 57.3f:0}, up {d.Transform.Up.Y:0.00}, grounded {string.Join("", d.GetComponentsInChildren<WheelCollider>().Select(w => w.IsGrounded ? "1" : "0"))}";

    /// <summary>
    /// Names the other behaviours on the waypoint's own object, to show which rules may be holding
    /// a bot there.
    /// </summary>
    private static string Rules(pointNext p) =>
        string.Join(",", p.GameObject.Components.OfType<Behaviour>().Where(b => b is not pointNext).Select(b => b.GetType().Name));

    /// <summary>
    /// The dot product is the distance along the car's heading: a point 6 m ahead and 20 m aside
    /// qualifies, one 4 m ahead doesn't. Throws if no waypoint lies ahead.
    /// </summary>
    private static pointNext Nearest(Vector3 at, Vector3 forward) =>
        EngineObject.FindObjectsOfType<pointNext>()
            .Where(p => Vector3.Dot(p.pos - at, forward) > 5f)
            .OrderBy(p => Vector3.DistanceSquared(p.pos, at)).First();
}
