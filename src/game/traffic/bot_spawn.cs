namespace Gorodok.Traffic;

/// <summary>
/// Keeps a fixed pool of traffic cars in a ring round the player: a bot that drifts farther than
/// <see cref="distmax"/> is parked off the road, and each frame one spawn is tried for one of the
/// two groups, in turn, at a random spawn waypoint of that group between <see cref="distmin"/>
/// and <see cref="distmax"/> from the player and clear of every bot of the group.
/// </summary>
public sealed class bot_spawn : Behaviour
{
    /// <summary>Where a bot off the road waits.</summary>
    public static readonly Vector3 Parked = new(0f, 9999f, 0f);

    /// <summary>A spawn waypoint this close to a bot of the group is blocked.</summary>
    public const float BlockRadius = 5f;

    public GameObject? Player;
    public GameObject[] PrefBot = [];
    public int[] BotCountRare = [];
    public int numb;
    public GameObject[] Bots1 = [];
    public GameObject[] Bots2 = [];
    public pointNext[] spawnPoints1 = [];
    public pointNext[] spawnPoints2 = [];
    public int activebots1;
    public int activebots2;
    public bool ochered;
    public int distmin = 50;
    public int distmax = 100;
    public Vector3 distV;
    public int i;

    /// <summary>Bots placed and taken off the road since the start (for the soak's count).</summary>
    [NonSerialized] public int spawned, removed;

    protected override void Start()
    {
        spawnPoints1 = Spawns("Point1");
        spawnPoints2 = Spawns("Point2");
        foreach (var p in spawnPoints1.Concat(spawnPoints2)) HideMarker(p.GameObject);
        foreach (var g in GameObject.FindGameObjectsWithTag("Point")) HideMarker(g);
        Shuffle(spawnPoints1);
        Shuffle(spawnPoints2);
        Bots1 = BuildGroup();
        activebots1 = numb;
        Bots2 = BuildGroup();
        activebots2 = numb;
    }

    private static pointNext[] Spawns(string tag) =>
        GameObject.FindGameObjectsWithTag(tag).Select(g => g.GetComponent<pointNext>()).OfType<pointNext>().ToArray();

    private static void HideMarker(GameObject g)
    {
        if (g.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    private static void Shuffle(pointNext[] list)
    {
        for (int k = 0; k < list.Length; k++)
        {
            int a = Random.Range(0, list.Length), b = Random.Range(0, list.Length);
            (list[a], list[b]) = (list[b], list[a]);
        }
    }

    /// <summary>The template index for a draw r in 0 … W − 1: the first whose running weight exceeds r (0 with all weights 0).</summary>
    public static int Pick(int[] weights, int r)
    {
        int sum = 0;
        for (int k = 0; k < weights.Length; k++)
        {
            sum += weights[k];
            if (sum > r) return k;
        }
        return 0;
    }

    private GameObject[] BuildGroup()
    {
        var group = new GameObject[Math.Max(0, numb)];
        if (PrefBot.Length == 0) return [];
        int w = BotCountRare.Sum();
        for (int k = 0; k < group.Length; k++)
        {
            int t = w > 0 ? Pick(BotCountRare, Random.Range(0, w)) : 0;
            var bot = EngineObject.Instantiate(PrefBot[Math.Min(t, PrefBot.Length - 1)], Parked, Transform.Rotation, Transform);
            // The copies start without a target, so their drivers stay idle until placed.
            if (bot.GetComponent<bot_AI>() is { } ai) ai.target = null;
            group[k] = bot;
        }
        return group;
    }

    protected override void Update()
    {
        i = 0;
        bool second = ochered;
        ochered = !ochered;
        if (numb < 1) return;
        if (second) Serve(Bots2, spawnPoints2, ref activebots2);
        else Serve(Bots1, spawnPoints1, ref activebots1);
    }

    private void Serve(GameObject[] bots, pointNext[] spawns, ref int active)
    {
        if (Player == null) return;
        var player = Player.Transform.Position;
        bool attempt = true;
        for (i = 0; i < bots.Length; i++)
        {
            var bot = bots[i];
            distV = player - bot.Transform.Position;
            if (distV.Length() <= distmax) continue;
            if (bot.ActiveSelf)
            {
                bot.SetActive(false);
                active--;
                removed++;
                if (bot.GetComponent<bot_AI>() is { } ai)
                {
                    if (ai.target != null) ai.target.zanyat--;
                    ai.target = null;
                }
                bot.Transform.Position = Parked;
            }
            if (!attempt) continue;
            attempt = false;
            // A map without spawn waypoints of this group offers nowhere to place it.
            if (spawns.Length == 0) continue;
            var p = spawns[Random.Range(0, spawns.Length)];
            float d = Vector3.Distance(p.pos, player);
            if (d > distmin && d < distmax && !Blocked(p.pos, bot, p.rot)) Place(bot, p, ref active);
        }
    }

    /// <summary>
    /// Whether a bot stands within 5 units of the spawn waypoint, or near enough that the car
    /// placed there would overlap it (a lorry's middle lies more than 5 units from its nose), or
    /// comes up the lane close behind it, too fast to stop for a car appearing in its way. Bots of
    /// both groups count: a group's bots drive on every lane once they have turned.
    /// </summary>
    private bool Blocked(Vector3 at, GameObject placed, Quaternion heading)
    {
        float own = HalfLength(placed);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        foreach (var b in Bots1.Concat(Bots2))
        {
            if (b == placed) continue;
            var offset = at - b.Transform.Position;
            float d = offset.Length();
            if (d <= BlockRadius || d <= own + HalfLength(b) + 1f) return true;
            if (b.ActiveSelf && d < ClearBehind && Vector3.Dot(offset, forward) > 0f && Vector3.Dot(b.Transform.Forward, forward) > 0.7f) return true;
        }
        return false;
    }

    /// <summary>How far behind a spawn waypoint the lane must be free of bots coming up it.</summary>
    public const float ClearBehind = 25f;

    private static float HalfLength(GameObject bot) => bot.GetComponent<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 0f;

    private void Place(GameObject bot, pointNext p, ref int active)
    {
        bot.Transform.SetPositionAndRotation(p.pos, p.rot);
        if (bot.GetComponent<Rigidbody>() is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        if (bot.GetComponent<bot_AI>() is { } ai) ai.target = p;
        p.zanyat++;
        bot.SetActive(true);
        active++;
        spawned++;
    }
}
