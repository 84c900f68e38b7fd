namespace Gorodok.Content.Town;

/// <summary>What one half of a town block holds.</summary>
public enum BlockUse { Houses, Towers, Park, Warehouse, Fuel, Repair }

/// <summary>A town: a grid of streets at the given x and z lines, and the use of each block's west and east halves.</summary>
public sealed record TownLayout(string Name, float[] Xs, float[] Zs, (BlockUse west, BlockUse east)[,] Blocks)
{
    public float MinX => Xs[0];
    public float MaxX => Xs[^1];
    public float MinZ => Zs[0];
    public float MaxZ => Zs[^1];
    public Vector3 Centre => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);
}

/// <summary>A road out of town: from one town's grid node to another's, through control points whose corners are rounded.</summary>
public sealed record CountryRoad(int FromTown, Vector2 From, int ToTown, Vector2 To, Vector2[] Via, float Radius, (float from, float to)[] Bridges);

/// <summary>
/// The plan of the built-in map: three towns joined by roads out of town, a lake with a
/// causeway and a bridge, a hill, and the closed edges. Measures are metres; x east, z north.
/// </summary>
public static class TownPlan
{
    public const float LaneWidth = 3.5f;
    public const float RoadHalfWidth = LaneWidth;
    public const float LaneOffset = LaneWidth / 2f;
    /// <summary>Half the size of the square in which turning paths are laid at a crossing.</summary>
    public const float CrossingHalf = 8f;
    /// <summary>Radius of the kerb round a block's corner at a crossing.</summary>
    public const float CornerRadius = 6f;
    /// <summary>Where the crossing's asphalt ends and the road's begins, from the crossing's centre.</summary>
    public const float CrossingReach = RoadHalfWidth + CornerRadius;
    /// <summary>Distance of the painted stop line and of the stop-line waypoint from the crossing's centre.</summary>
    public const float StopLinePaint = CrossingReach + 0.3f, StopLineDistance = 11f;
    public const float KerbHeight = 0.15f;
    public const float PavementWidth = 2.5f;
    public const float VergeWidth = 2f;
    public const float StoreyHeight = 3f;
    public const float LampSpacing = 30f;
    public const float LampHeight = 9f;
    public const float SignalHeight = 3f;

    /// <summary>Heights of the road surface and the painted lines above the flat ground.</summary>
    public const float RoadY = 0.03f, MarkingY = 0.06f, YardY = 0.06f;

    /// <summary>Speeds for bots, in speed units (metres per second × 4.1): a town street, a road out of town, a turn.</summary>
    public const float TownSpeed = 50f / 3.6f * 4.1f, CountrySpeed = 90f / 3.6f * 4.1f, TurnSpeed = 20f / 3.6f * 4.1f;
    /// <summary>The speed for bots heading for a stop line, so they reach a crossing slow enough to turn.</summary>
    public const float ApproachSpeed = 30f / 3.6f * 4.1f;
    /// <summary>How far out of town a road keeps the town's speed, so cars slow down before the first crossing.</summary>
    public const float TownSpeedReach = 120f;

    /// <summary>The playable area; the ground rises into hills beyond it.</summary>
    public const float MinX = -500f, MaxX = 1400f, MinZ = -480f, MaxZ = 1400f;
    /// <summary>The area the ground covers, the hills round the edge included.</summary>
    public const float GroundMinX = -680f, GroundMaxX = 1580f, GroundMinZ = -660f, GroundMaxZ = 1580f;

    public static readonly Vector2 LakeCentre = new(190f, 490f);
    public static readonly Vector2 LakeRadii = new(240f, 125f);
    public const float WaterLevel = -1.1f;
    public static readonly Vector2 HillCentre = new(1060f, 520f);
    public const float HillRadius = 170f, HillHeight = 48f;

    public static readonly TownLayout[] Towns =
    [
        new("Maintown", [-150f, -50f, 50f, 150f], [-150f, -50f, 50f, 150f], new[,]
        {
            // [x index, z index]: south to north within each column, west to east across columns
            { (BlockUse.Warehouse, BlockUse.Houses), (BlockUse.Towers, BlockUse.Houses), (BlockUse.Houses, BlockUse.Houses) },
            { (BlockUse.Houses, BlockUse.Warehouse), (BlockUse.Park, BlockUse.Park), (BlockUse.Towers, BlockUse.Towers) },
            { (BlockUse.Fuel, BlockUse.Repair), (BlockUse.Houses, BlockUse.Towers), (BlockUse.Houses, BlockUse.Warehouse) },
        }),
        new("Intercity", [700f, 800f, 900f], [-150f, -50f, 50f], new[,]
        {
            { (BlockUse.Warehouse, BlockUse.Houses), (BlockUse.Houses, BlockUse.Park) },
            { (BlockUse.Fuel, BlockUse.Repair), (BlockUse.Houses, BlockUse.Warehouse) },
        }),
        new("Secondtown", [250f, 350f, 450f], [850f, 950f, 1050f], new[,]
        {
            { (BlockUse.Fuel, BlockUse.Repair), (BlockUse.Houses, BlockUse.Towers) },
            { (BlockUse.Warehouse, BlockUse.Houses), (BlockUse.Warehouse, BlockUse.Houses) },
        }),
    ];

    public static readonly CountryRoad[] CountryRoads =
    [
        // Maintown east to Intercity's north-west corner, over a rise of bends.
        new(0, new(150f, -50f), 1, new(700f, 50f), [new(270f, -50f), new(440f, 50f)], 250f, []),
        // Maintown north over the lake to Secondtown: a causeway with a bridge over the middle.
        new(0, new(50f, 150f), 2, new(350f, 850f), [new(50f, 330f), new(350f, 660f)], 220f, [(330f, 430f)]),
        // Intercity north past the hill to Secondtown's east side.
        new(1, new(800f, 50f), 2, new(450f, 950f), [new(800f, 420f), new(660f, 950f)], 220f, []),
    ];

    /// <summary>Where the player's car starts: on Maintown's street z = −50, heading east, in the right-hand lane.</summary>
    public static readonly Vector3 SpawnPosition = new(-85f, RoadY + 0.05f, -50f - LaneOffset);
    public const float SpawnHeading = 90f;

    public static TownLayout TownAt(int index) => Towns[index];

    /// <summary>Builds the road graph: every town's street grid, then the roads between towns.</summary>
    public static RoadNetwork BuildRoads()
    {
        var net = new RoadNetwork();
        var grid = new Dictionary<(int town, float x, float z), RoadNode>();
        for (int t = 0; t < Towns.Length; t++)
        {
            var town = Towns[t];
            foreach (var x in town.Xs)
                foreach (var z in town.Zs)
                    grid[(t, x, z)] = net.AddNode(new Vector3(x, 0f, z), t);
            for (int i = 0; i < town.Xs.Length; i++)
                for (int j = 0; j < town.Zs.Length; j++)
                {
                    var n = grid[(t, town.Xs[i], town.Zs[j])];
                    if (i + 1 < town.Xs.Length)
                    {
                        var e = grid[(t, town.Xs[i + 1], town.Zs[j])];
                        net.AddEdge(n, e, RoadNetwork.Straight(Flat(n.Position), Flat(e.Position)), inTown: true);
                    }
                    if (j + 1 < town.Zs.Length)
                    {
                        var e = grid[(t, town.Xs[i], town.Zs[j + 1])];
                        net.AddEdge(n, e, RoadNetwork.Straight(Flat(n.Position), Flat(e.Position)), inTown: true);
                    }
                }
        }
        foreach (var r in CountryRoads)
        {
            var a = grid[(r.FromTown, r.From.X, r.From.Y)];
            var b = grid[(r.ToTown, r.To.X, r.To.Y)];
            var control = new List<Vector2> { r.From };
            control.AddRange(r.Via);
            control.Add(r.To);
            net.AddEdge(a, b, RoadNetwork.Fillet(control, r.Radius), inTown: false, r.Bridges);
        }
        return net;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The town whose street grid (with its outer pavement) covers <paramref name="p"/>, or −1.</summary>
    public static int TownOf(Vector3 p, float margin = 0f)
    {
        for (int t = 0; t < Towns.Length; t++)
        {
            var town = Towns[t];
            float m = RoadHalfWidth + PavementWidth + margin;
            if (p.X >= town.MinX - m && p.X <= town.MaxX + m && p.Z >= town.MinZ - m && p.Z <= town.MaxZ + m) return t;
        }
        return -1;
    }
}
