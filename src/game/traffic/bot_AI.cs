using Gorodok.Vehicle;

namespace Gorodok.Traffic;

/// <summary>
/// A traffic car's driver: steers for its target waypoint, takes the next one on arrival by a
/// rotating preference of left, straight and right, keeps its speed under the waypoint's limit,
/// the distance to what its three forward rays see and the distance to a held waypoint, and
/// blinks the signal of the way it turned.
/// </summary>
public sealed class bot_AI : Behaviour
{
    public float Vertic;
    public float Horizon;
    public bool stop;
    public bool prepyatstvie;
    public float Distprepyatstvie = 999f;
    public float maxSpeed = 60f;
    public pointNext? target;
    public float distFromPoint = 10f;
    public float heigh;
    public float sensorLength = 5f;
    public float frontSensorStartPoint = 5f;
    public float frontSensorSideDist = 5f;
    public RaycastHit hit;
    public short viborpovor;
    public int povor;
    public GameObject? PovorL;
    public GameObject? PovorR;
    public float migtime1 = 0.5f;
    public float migtime2 = 0.5f;
    public bool povormig;
    public float povmigotch;
    public realspeed? SKRrealspeed;
    public float defaultVer;

    /// <summary>Seconds a bot stands nose to nose with another before one of them backs off, and how long it backs.</summary>
    public const float DeadlockSeconds = 5f, BackOffSeconds = 2f;

    /// <summary>The car's own body, which its rays must not see.</summary>
    [NonSerialized] private Rigidbody? own;
    /// <summary>Seconds this bot has stood still held by another bot, and seconds left of backing off.</summary>
    [NonSerialized] public float heldFor, backing, debrisFor, caughtFor;

    /// <summary>A body lighter than this in a bot's way is debris, not a car.</summary>
    public const float DebrisMass = 300f;


    [NonSerialized] private int serial;
    private static int serials;

    protected override void Start()
    {
        viborpovor = (short)Random.Range(0, 3);
        defaultVer = 0.5f + 0.1f * Random.Range(0, 5);
        SKRrealspeed = GetComponent<realspeed>();
        own = GetComponent<Rigidbody>();
        serial = ++serials;
    }

    protected override void Update() => Drive(Time.DeltaTime);

    /// <summary>One frame of driving, <paramref name="dt"/> seconds long.</summary>
    public void Drive(float dt)
    {
        if (target == null) return;
        if (viborpovor >= 3) viborpovor = 0;

        var t = Transform;
        var local = t.InverseTransformPoint(new Vector3(target.pos.X, t.Position.Y, target.pos.Z));
        float d = local.Length();
        Horizon = local.Z > 0f ? Math.Clamp(local.X / d * 1.2f, -1f, 1f) : local.X > 0f ? 1f : -1f;

        // At a crossing a driver does not pull in while the way out is jammed: it waits at the line.
        bool jammed = d <= distFromPoint && !target.stop && ExitJammed(target);
        if (d <= distFromPoint && !target.stop && !jammed) Arrive();

        stop = false;
        Sensors();
        float lo = prepyatstvie ? (Distprepyatstvie < 2f ? 0f : Distprepyatstvie * 2.5f) : 999f;
        float ls = target.stop || jammed ? (d < 2f ? 0f : d * 2f) : 999f;
        maxSpeed = MathF.Min(ls, lo);
        if (maxSpeed > target.maxspeed) maxSpeed = target.maxspeed;

        Throttle(SKRrealspeed?.Speed ?? 0f);
        if (maxSpeed == 0f) stop = true;
        if (stop)
        {
            int spe = SKRrealspeed?.spe ?? 0;
            Vertic = spe >= 1 ? -1f : spe <= -1 ? 1f : 0f;
        }
        BreakDeadlock(dt);
        Signals(dt);
    }

    /// <summary>Leaves the reached waypoint for the first successor the preference names; a dead end keeps it.</summary>
    private void Arrive()
    {
        var old = target!;
        old.zanyat--;
        var (a, pa, b, pb, c, pc) = viborpovor switch
        {
            0 => (old.nextL, 1, old.nextP, 0, old.nextR, 2),
            1 => (old.nextP, 0, old.nextR, 2, old.nextL, 1),
            _ => (old.nextR, 2, old.nextL, 1, old.nextP, 0),
        };
        if (a != null) { target = a; povor = pa; }
        else if (b != null) { target = b; povor = pb; }
        else if (c != null) { target = c; povor = pc; }
        viborpovor++;
        target!.zanyat++;
    }

    /// <summary>
    /// Whether the way out of the crossing that starts at <paramref name="at"/> (a waypoint with a
    /// choice of ways) is held by a car standing there: the branch this bot would take next is
    /// followed to its last point before the lane beyond, and a ray along that lane looks for a
    /// car that does not move.
    /// </summary>
    internal bool ExitJammed(pointNext at)
    {
        int ways = (at.nextL != null ? 1 : 0) + (at.nextP != null ? 1 : 0) + (at.nextR != null ? 1 : 0);
        if (ways < 2) return false;
        var branch = Choice(at).next;
        if (branch == null) return false;
        var exit = branch;
        for (int k = 0; k < 4 && exit.nextP != null; k++)
        {
            var n = exit.nextP;
            bool lane = n.GameObject.CompareTag("Point1") || n.GameObject.CompareTag("Point2");
            bool junction = (n.nextL != null ? 1 : 0) + (n.nextP != null ? 1 : 0) + (n.nextR != null ? 1 : 0) >= 2;
            if (lane || junction) break;
            exit = n;
        }
        var along = Vector3.Transform(Vector3.UnitZ, exit.rot);
        var from = exit.pos - along * JamCheckBack + new Vector3(0f, heigh, 0f);
        if (!Physics.Raycast(from, along, out var h, JamCheckLength, Physics.DefaultRaycastLayers, own)) return false;
        var other = h.Collider.GetComponentInParent<realspeed>();
        return other != null && MathF.Abs(other.Speed) < 2f;
    }

    /// <summary>The successor the preference names first, and the turn it is.</summary>
    private (pointNext? next, int povor) Choice(pointNext at) => viborpovor switch
    {
        0 => at.nextL != null ? (at.nextL, 1) : at.nextP != null ? (at.nextP, 0) : (at.nextR, 2),
        1 => at.nextP != null ? (at.nextP, 0) : at.nextR != null ? (at.nextR, 2) : (at.nextL, 1),
        _ => at.nextR != null ? (at.nextR, 2) : at.nextL != null ? (at.nextL, 1) : (at.nextP, 0),
    };

    /// <summary>The stretch round a crossing's exit that must be free of standing cars before a bot pulls in.</summary>
    public const float JamCheckBack = 4f, JamCheckLength = 10f;

    /// <summary>The throttle for speed <paramref name="s"/> against the aim; each later rule overrides the one before.</summary>
    private void Throttle(float s)
    {
        float m = maxSpeed;
        if (s < m) Vertic = MathF.Min(defaultVer * (m - s) * 0.1f, defaultVer);
        if (s >= m) Vertic = 0f;
        // Too small to brake, but the drive reports it as braking and lights the brake lamp.
        if (s >= 1.1f * m) Vertic = -1e-13f;
        if (s >= 1.2f * m) Vertic = MathF.Max(-1f, (m - s) * 0.1f);
    }

    private void Sensors()
    {
        Distprepyatstvie = 999f;
        prepyatstvie = false;
        var t = Transform;
        var dir = Vector3.Transform(t.Forward, Quat.AngleAxis(Horizon * 45f, t.Up));
        var c = t.Position + t.Forward * frontSensorStartPoint + new Vector3(0f, heigh, 0f);
        var side = t.Right * frontSensorSideDist;
        Ray(c, dir);
        Ray(c + side, dir);
        Ray(c - side, dir);
    }

    private void Ray(Vector3 origin, Vector3 dir)
    {
        if (!Physics.Raycast(origin, dir, out var h, sensorLength, Physics.DefaultRaycastLayers, own)) return;
        if (h.Collider.GameObject.CompareTag("barier")) return;
        hit = h;
        prepyatstvie = true;
        Distprepyatstvie = MathF.Min(Distprepyatstvie, h.Distance);
    }

    /// <summary>The bot whose rays saw another bot this frame, or none.</summary>
    private bot_AI? Blocker => prepyatstvie && hit.Collider is { } c ? c.GetComponentInParent<bot_AI>() : null;

    /// <summary>
    /// Bots that stand with each one's rays on the next, round in a ring (two nose to nose, or
    /// several round a crossing), would wait for ever. After a while the one that is turning
    /// hardest (the one most out of line with its lane), or the first made when they are alike,
    /// backs off for a moment with its wheels turned the other way; the others then have room.
    /// </summary>
    private void BreakDeadlock(float dt)
    {
        if (backing > 0f)
        {
            backing -= dt;
            stop = false;
            Vertic = -0.6f;
            Horizon = -Horizon;
            return;
        }
        bool standing = stop && (SKRrealspeed?.spe ?? 0) == 0;
        // Something small lying on the road (a part broken off a car): after a while, creep on and push it aside.
        if (standing && Blocker == null && hit.Rigidbody is { } loose && loose.Mass < DebrisMass)
        {
            debrisFor += dt;
            if (debrisFor >= DeadlockSeconds)
            {
                stop = false;
                Vertic = defaultVer * 0.5f;
            }
        }
        else debrisFor = 0f;
        // Pressing on and not moving: the car is caught on something its rays do not see (a pole at a corner it cut).
        bool caught = !stop && Vertic > 0.3f && (SKRrealspeed?.spe ?? 0) == 0;
        caughtFor = caught ? caughtFor + dt : 0f;
        if (caughtFor >= DeadlockSeconds)
        {
            caughtFor = 0f;
            backing = BackOffSeconds;
            return;
        }
        bool held = standing && Blocker != null;
        heldFor = held ? heldFor + dt : 0f;
        if (heldFor < DeadlockSeconds) return;
        var ring = Ring();
        if (ring is null || ring.Any(b => b.heldFor < DeadlockSeconds)) return;
        var yielder = ring.OrderByDescending(b => MathF.Abs(b.Horizon)).ThenBy(b => b.serial).First();
        if (yielder != this) return;
        heldFor = 0f;
        backing = BackOffSeconds;
    }

    /// <summary>The bots from this one along who blocks whom, when that chain comes back to this one.</summary>
    internal List<bot_AI>? Ring()
    {
        var ring = new List<bot_AI> { this };
        for (var b = Blocker; b != null && ring.Count <= 8; b = b.Blocker)
        {
            if (b == this) return ring;
            if (ring.Contains(b)) return null;
            ring.Add(b);
        }
        return null;
    }

    private void Signals(float dt)
    {
        if (povor != 0)
        {
            if (povmigotch <= 0f)
            {
                povormig = !povormig;
                povmigotch = povormig ? migtime1 : migtime2;
            }
            povmigotch -= dt;
        }
        else
        {
            povmigotch = 0f;
            povormig = false;
        }
        Show(PovorL, (povor == 1 || povor == 3) && povormig);
        Show(PovorR, (povor == 2 || povor == 3) && povormig);
    }

    private static void Show(GameObject? lamp, bool on)
    {
        if (lamp != null && lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
