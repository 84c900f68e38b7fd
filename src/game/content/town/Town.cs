using Gorodok.Economy;
using Gorodok.Navigation;
using Gorodok.Traffic;
using Gorodok.World;
using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>Everything the built town hands to the scene and to the subsystems that work on it.</summary>
public sealed class TownMap
{
    public required GameObject Root { get; init; }
    public required RoadNetwork Roads { get; init; }
    public required TownGround Ground { get; init; }
    public required TownTraffic Traffic { get; init; }
    public required TownEconomy.Result Economy { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required List<minimap_checkpoints> Checkpoints { get; init; }
    public required Texture2D Minimap { get; init; }
    public required Vector3 MinimapNullpos { get; init; }
    public required float MinimapSizeX { get; init; }
    public required float MinimapSizeY { get; init; }
    public required Texture2D[] MinimapIcons { get; init; }
    /// <summary>The places the minimap marks and the icon of each (see <see cref="TownNavigation.Icons"/>).</summary>
    public required Transform[] MinimapPlaces { get; init; }
    /// <summary>
    /// Runs parallel to MinimapPlaces: entry i is the index into MinimapIcons for place i. Build
    /// splits both arrays from one list, so their length and order agree.
    /// </summary>
    public required short[] MinimapIconOf { get; init; }
    public required GameObject Water { get; init; }
    public required int Buildings { get; init; }
    public required int StaticTriangles { get; init; }
    public required Light Sun { get; init; }

    /// <summary>The objects of the built-in map, which a map mod removes.</summary>
    public GameObject[] MapObjects => [Root];
}

/// <summary>
/// Builds the built-in map: the plan's roads, ground and blocks, then the traffic network, the
/// warehouses and stations, the lamp posts, the water, the minimap data and the sky.
/// </summary>
public static class Town
{
    public static TownMap Build()
    {
        var root = new GameObject("Town");
        var m = new TownMaterials();
        var buckets = new GeometryBuckets();
        // Emit adds a MeshCollider where the material is registered, so registration has to come
        // before Emit. Facade and Plain are not in this list; buildings get their collision from
        // boxes instead (see TownBlocks.Building).
        foreach (var solid in new[] { m.Asphalt, m.Verge, m.Grass, m.HillGrass, m.Sand, m.Pavement, m.Lawn, m.Yard })
            buckets.MakeSolid(solid);
        // Props, blocks and Countryside draw from this one sequence in turn. An extra draw or a
        // swapped call shifts the numbers that later code receives, and so moves houses and trees
        // there.
        var rng = new TownRandom(14);

        var roads = BuildRoads();
        var ground = new TownGround(roads);
        ground.Build(buckets, m);
        var colliders = new GameObject("colliders", root.Transform).Transform;
        var props = new TownProps(buckets, m, colliders, rng);
        var streets = new TownStreets(roads, buckets, m);
        streets.Build(colliders);
        var blocks = new TownBlocks(streets, buckets, m, props, rng);
        blocks.Build();
        Countryside(roads, ground, props, rng);
        TownSigns(roads, props);

        var traffic = new TownTraffic(roads, buckets, m, streets, props);
        traffic.Build(root.Transform);
        var economy = TownEconomy.Build(blocks.Sites, root.Transform);
        LampPosts(roads, root.Transform, m);

        // Has to be read before Emit, which empties the buckets and would leave a count of 0.
        int triangles = buckets.TriangleCount;
        // Geometry added to the buckets after this call would stay undrawn, so the builders that
        // take them run earlier.
        buckets.Emit(new GameObject("static", root.Transform).Transform);

        var water = Water(root.Transform, m);
        var checkpoints = TownNavigation.Checkpoints(roads, root.Transform);
        var (nullpos, sx, sy) = TownNavigation.Frame();
        // Warehouses get icon 0, fuel stations 1 and repair stations 2, which must match the order
        // of TownNavigation.Icons. Two warehouses, one fuel and one repair station give 0, 0, 1,
        // 2.
        var places = economy.Warehouses.Select(w => (w.Transform, (short)0))
            .Concat(economy.Fuel.Select(f => (f.Transform, (short)1)))
            .Concat(economy.Repair.Select(r => (r.Transform, (short)2))).ToList();

        var spawn = new GameObject("SpawnPoint", root.Transform);
        spawn.Transform.Position = SpawnPosition;
        spawn.Transform.Rotation = Quat.Euler(0f, SpawnHeading, 0f);

        // Initialisers run from top to bottom, so Sky, the last, creates the sun and changes the
        // global render settings once the rest is built.
        return new TownMap
        {
            Root = root,
            Roads = roads,
            Ground = ground,
            Traffic = traffic,
            Economy = economy,
            SpawnPoint = spawn.Transform,
            Checkpoints = checkpoints,
            Minimap = TownNavigation.Picture(roads, ground, blocks),
            MinimapNullpos = nullpos,
            MinimapSizeX = sx,
            MinimapSizeY = sy,
            MinimapIcons = TownNavigation.Icons(),
            MinimapPlaces = places.Select(p => p.Item1).ToArray(),
            MinimapIconOf = places.Select(p => p.Item2).ToArray(),
            Water = water,
            Buildings = blocks.BuildingCount,
            StaticTriangles = triangles,
            Sun = Sky(),
        };
    }

    /// <summary>Placeholders tagged "stolb" along both sides of every town street, which <see cref="remake"/> turns into lamp posts.</summary>
    private static void LampPosts(RoadNetwork roads, Transform parent, TownMaterials m)
    {
        var lamps = new GameObject("street lamps", parent);
        foreach (var e in roads.Edges.Where(e => e.InTown))
            foreach (float side in new[] { 1f, -1f })
            {
                // The left-hand row starts half a spacing later, so the lamps of the two sides
                // alternate. Both rows stop 10 m short of the far node; an edge of 22 m or less
                // gets no lamp on its right.
                float start = side > 0 ? 12f : 12f + LampSpacing / 2f;
                for (float s = start; s < e.Length - 10f; s += LampSpacing)
                {
                    var d = e.DirectionAt(s);
                    // A quarter turn of the direction gives the right-hand side: travel along (0,
                    // 0, 1) gives (1, 0, 0), and side -1 mirrors it to (-1, 0, 0).
                    var right = new Vector3(d.Z, 0f, -d.X) * side;
                    var p = (e.PointAt(s) + right * (RoadHalfWidth + 0.5f)) with { Y = KerbHeight };
                    var go = new GameObject("stolb", lamps.Transform) { Tag = "stolb" };
                    go.Transform.Position = p;
                    // The lamp's arm reaches over the road.
                    go.Transform.Rotation = Quat.Euler(0f, MathF.Atan2(-right.X, -right.Z) * Quat.Rad2Deg, 0f);
                }
            }
        var r = lamps.AddComponent<remake>();
        r.a = LampTemplate(m);
    }

    /// <summary>A steel lamp post's mass, kilograms, and the pull that tears it from its footing, newtons.</summary>
    public const float LampMass = 180f, LampBreakForce = 60000f;

    /// <summary>The lamp post the placeholders become: pole, arm and head, a light that the night switches on, solid.</summary>
    public static GameObject LampTemplate(TownMaterials m)
    {
        var t = GameObject.CreateTemplate("street lamp");
        var pole = new TownMesh();
        var glow = new TownMesh();
        TownProps.LampPost(pole, glow);
        var poleObject = new GameObject("pole", t.Transform);
        poleObject.AddComponent<MeshFilter>().SharedMesh = pole.ToMesh("lamp post", Vector3.Zero);
        poleObject.AddComponent<MeshRenderer>().SharedMaterial = m.Plain;
        var head = new GameObject("lamp", t.Transform);
        head.AddComponent<MeshFilter>().SharedMesh = glow.ToMesh("lamp glass", Vector3.Zero);
        head.AddComponent<MeshRenderer>().SharedMaterial = m.Glow;
        StaticBatching.Mark(t);
        var lightObject = new GameObject("light", t.Transform);
        lightObject.Transform.LocalPosition = new Vector3(0f, LampHeight - 0.5f, 2f);
        var l = lightObject.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = 16f;
        // The road's pool is drawn under the lamp as well; the light itself lights what passes.
        l.Intensity = 0.8f;
        // The town's own surfaces take the lamp's light from its pool on the road; lighting them per
        // pixel as well nearly doubled the night's frame. Cars passing under it are lit.
        l.CullingMask = 1 << Gorodok.Content.Cars.CarBuilder.CarLayer;
        l.Color = new Color(1f, 0.88f, 0.65f);
        // Day by default: the day-night cycle lights the lamps.
        l.Enabled = false;
        t.AddComponent<StolbBrok>().light = lightObject;
        var col = t.AddComponent<BoxCollider>();
        col.Center = new Vector3(0f, LampHeight / 2f, 0f);
        col.Size = new Vector3(0.3f, LampHeight, 0.3f);
        // Held to the ground by a joint a car can break: knocked over, the post falls and its light goes out.
        var body = t.AddComponent<Rigidbody>();
        body.Mass = LampMass;
        var foot = t.AddComponent<FixedJoint>();
        foot.BreakForce = LampBreakForce;
        foot.BreakTorque = LampBreakForce * 2f;
        return t;
    }

    /// <summary>Trees along the roads out of town and in clumps over the fields, never on a road or in the lake.</summary>
    private static void Countryside(RoadNetwork roads, TownGround ground, TownProps props, TownRandom rng)
    {
        foreach (var e in roads.Edges.Where(e => !e.InTown))
            for (float s = 30f; s < e.Length - 30f; s += rng.Range(14f, 26f))
            {
                // Looking 40 m both ways also keeps the approaches to a bridge free: with a deck
                // from 200 to 260, trees are left out from 160 to 300. The step is still drawn, as
                // continue runs the loop's increment.
                if (e.OnBridge(s) || e.OnBridge(s - 40f) || e.OnBridge(s + 40f)) continue;
                var d = e.DirectionAt(s);
                var right = new Vector3(d.Z, 0f, -d.X);
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = e.PointAt(s) + right * side * rng.Range(10f, 14f);
                    float h = ground.HeightAt(p.X, p.Z);
                    // Both conditions must hold, so low ground far from the lake keeps its trees,
                    // as does a high bank close to it. Accepted trees are set 0.2 m into the
                    // ground, which hides the foot on a slope.
                    if (h < 0.2f && TownGround.LakeEllipse(p.X, p.Z) < 1.6f) continue;
                    props.Tree(p with { Y = h - 0.2f }, rng.Range(0.9f, 1.3f));
                }
            }
        // 28 clumps of 9 tries give at most 252 trees. A rejected try is not repeated, so a clump
        // over a town, a road or the lake comes out thinner or empty.
        for (int k = 0; k < 28; k++)
        {
            var centre = new Vector3(rng.Range(MinX, MaxX), 0f, rng.Range(MinZ, MaxZ));
            for (int i = 0; i < 9; i++)
            {
                var p = centre + new Vector3(rng.Range(-35f, 35f), 0f, rng.Range(-35f, 35f));
                // DistanceToRoad walks every segment of the network; testing the town first spares
                // that walk for points inside one.
                if (TownPlan.TownOf(p, 25f) >= 0 || roads.DistanceToRoad(p) < 16f || TownGround.LakeEllipse(p.X, p.Z) < 1.6f) continue;
                props.Tree(p with { Y = ground.HeightAt(p.X, p.Z) - 0.2f }, rng.Range(1f, 1.5f));
            }
        }
    }

    /// <summary>A name board where each road enters a town.</summary>
    private static void TownSigns(RoadNetwork roads, TownProps props)
    {
        foreach (var e in roads.Edges.Where(e => !e.InTown))
            foreach (var (node, s) in new[] { (e.A, 28f), (e.B, e.Length - 28f) })
            {
                // DirectionAt runs from A to B, so it is reversed at the A end to point at the
                // node. The board then stands to the right of an arriving driver, and facing
                // against the travel turns it towards them.
                var into = node == e.A ? -e.DirectionAt(s) : e.DirectionAt(s);
                var right = new Vector3(into.Z, 0f, -into.X);
                var at = e.PointAt(s) + right * (RoadHalfWidth + VergeWidth + 0.5f);
                var face = -into;
                props.Sign(at, MathF.Atan2(face.X, face.Z) * Quat.Rad2Deg, new Color(0.1f, 0.3f, 0.7f), Color.White, width: 2.4f, height: 0.8f);
            }
    }

    /// <summary>The lake's water: the planar water and a plain sheet, the water setting choosing between them.</summary>
    private static GameObject Water(Transform parent, TownMaterials m)
    {
        var holder = new GameObject("water", parent);
        var sheet = new TownMesh();
        float hx = LakeRadii.X * 1.15f, hz = LakeRadii.Y * 1.15f;
        var c = new Vector3(LakeCentre.X, WaterLevel, LakeCentre.Y);
        // Texture coordinates reach hx / 10 over a width of 2 * hx, one repeat per 20 m: with hx =
        // 100 the sheet is 200 m wide and U ends at 10.
        sheet.Quad(c + new Vector3(-hx, 0, -hz), c + new Vector3(hx, 0, -hz), c + new Vector3(hx, 0, hz), c + new Vector3(-hx, 0, hz), Vector3.UnitY, Color.White,
            Vector2.Zero, new Vector2(hx / 10f, 0f), new Vector2(hx / 10f, hz / 10f), new Vector2(0f, hz / 10f));
        // The corners are given in world space. ToMesh gets the same centre at which Sheet places
        // its object; the two must agree or the lake shifts.
        var mesh = sheet.ToMesh("lake", c);
        GameObject Sheet(string name, Material material)
        {
            var go = new GameObject(name, holder.Transform);
            go.Transform.Position = c;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            return go;
        }
        var plain = Sheet("lake plain", m.PlainWater);
        var planar = Sheet("lake planar", m.Water);
        planar.AddComponent<PlanarWater>().Mode = WaterMode.Reflective;
        var q = holder.AddComponent<waterqual>();
        q.a1 = plain;
        q.a2 = planar;
        // Starts with the plain sheet alone, since both lie at the same height and would overlap.
        // The script that switches them sits on the holder, which stays active.
        planar.SetActive(false);
        return holder;
    }

    /// <summary>
    /// A warm afternoon sun, and sky and fog of one hue so the horizon shows no seam. The sun
    /// stands outside the map's root: a map mod that removes the map keeps it and may turn it.
    /// </summary>
    private static Light Sky()
    {
        var go = new GameObject("sun");
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.15f;
        sun.Color = new Color(1f, 0.93f, 0.82f);
        sun.Transform.Rotation = Quat.Euler(42f, -50f, 0f);
        RenderSettings.Sun = sun;
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.54f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = SkyColor;
        // Squared fog leaves exp(-(distance * density)^2) of a surface's own colour: about 95 % at
        // 100 m and 37 % at 455 m.
        RenderSettings.FogDensity = 0.0022f;
        return sun;
    }

    public static readonly Color SkyColor = new(0.66f, 0.76f, 0.86f);
}
