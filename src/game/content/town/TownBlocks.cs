/*
 * Turns the plan's block grid into buildings, yards and greenery. Build walks the towns and calls
 * Half twice per block; Half records the lot, lays the ground with Raised or Yard, then runs the
 * filler for that use. Fillers write triangles into the shared GeometryBuckets, so Build has to
 * run before these are emitted, and add collision boxes through TownProps. The lists of sites,
 * footprints and lots only grow, so a second Build on the same object would double them; the
 * economy and the minimap read them afterwards. Throughout, streetAtWest says which side faces the
 * street and mirrors the layout.
 */
using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>A place in a block where the economy puts a trigger: a warehouse window, a fuel station, a repair station.</summary>
public sealed record TownSite(BlockUse Kind, int Town, int Site, int Window, Vector3 Position, float Heading, Vector3 Size);

/// <summary>
/// Fills the town blocks: every block is cut into a west and an east half, each raised on a
/// kerbed pavement with a lawn (houses, towers, a park) or flat at road level as a yard
/// (a warehouse, a fuel station, a repair station).
/// </summary>
public sealed class TownBlocks(TownStreets streets, GeometryBuckets buckets, TownMaterials m, TownProps props, TownRandom rng)
{
    private static readonly Color[] Walls =
    [
        new(0.93f, 0.88f, 0.76f), new(0.95f, 0.92f, 0.62f), new(0.92f, 0.78f, 0.74f), new(0.74f, 0.8f, 0.86f),
        new(0.78f, 0.5f, 0.4f), new(0.96f, 0.96f, 0.94f), new(0.78f, 0.86f, 0.74f), new(0.85f, 0.72f, 0.55f),
    ];
    private static readonly Color[] Roofs = [new(0.55f, 0.22f, 0.16f), new(0.4f, 0.42f, 0.44f), new(0.32f, 0.4f, 0.3f), new(0.5f, 0.32f, 0.22f)];
    private static readonly Color FlatRoof = new(0.36f, 0.36f, 0.37f);

    private readonly List<TownSite> sites = new();
    /// <summary>
    /// Counts warehouses across the towns in build order, so the first is 1. Fuel and repair sites
    /// carry 0 instead.
    /// </summary>
    private int siteNumber;
    public int BuildingCount => Footprints.Count;
    /// <summary>Ground plans of the buildings (x0, x1, z0, z1), for the minimap.</summary>
    public List<Rect> Footprints { get; } = new();
    /// <summary>The raised halves and the yards, for the minimap.</summary>
    public List<(Rect rect, bool yard)> Lots { get; } = new();

    public IReadOnlyList<TownSite> Sites => sites;

    public void Build()
    {
        for (int t = 0; t < Towns.Length; t++)
        {
            var town = Towns[t];
            for (int i = 0; i + 1 < town.Xs.Length; i++)
                for (int j = 0; j + 1 < town.Zs.Length; j++)
                {
                    // Xs and Zs are street centre lines and must ascend; a block spans two
                    // neighbours less half a road at each end. With lines at 0 and 100 and a half
                    // width of 4, x would run from 4 to 96 and the halves would meet at 50.
                    float x0 = town.Xs[i] + RoadHalfWidth, x1 = town.Xs[i + 1] - RoadHalfWidth;
                    float z0 = town.Zs[j] + RoadHalfWidth, z1 = town.Zs[j + 1] - RoadHalfWidth;
                    float xm = (x0 + x1) / 2f;
                    var (west, east) = town.Blocks[i, j];
                    Half(t, west, new Rect(x0, xm, z0, z1), streetAtWest: true);
                    Half(t, east, new Rect(xm, x1, z0, z1), streetAtWest: false);
                }
        }
    }

    public readonly record struct Rect(float X0, float X1, float Z0, float Z1)
    {
        public float W => X1 - X0;
        public float D => Z1 - Z0;
        public Vector3 Centre => new((X0 + X1) / 2f, 0f, (Z0 + Z1) / 2f);
        /// <summary>
        /// k has to stay below half the shorter side, or the edges pass each other and W or D turns
        /// negative.
        /// </summary>
        public Rect Inset(float k) => new(X0 + k, X1 - k, Z0 + k, Z1 - k);
    }

    private void Half(int town, BlockUse use, Rect r, bool streetAtWest)
    {
        // Recorded before the switch, so a use without a case is still listed as a raised lot,
        // with nothing built on it.
        Lots.Add((r, use is BlockUse.Warehouse or BlockUse.Fuel or BlockUse.Repair));
        switch (use)
        {
            case BlockUse.Houses: Raised(r, streetAtWest); Houses(r, streetAtWest); break;
            case BlockUse.Towers: Raised(r, streetAtWest); Towers(r); break;
            case BlockUse.Park: Raised(r, streetAtWest); Park(r); break;
            case BlockUse.Warehouse: Yard(r); Warehouse(town, r, streetAtWest); break;
            case BlockUse.Fuel: Yard(r); Fuel(town, r, streetAtWest); break;
            case BlockUse.Repair: Yard(r); Repair(town, r, streetAtWest); break;
        }
    }

    /// <summary>A pavement with a lawn on it; its two corners at the crossings are rounded for the turning cars.</summary>
    private void Raised(Rect r, bool streetAtWest)
    {
        // Bits 0 and 3 round the west corners, bits 1 and 2 the east ones. The edge shared with
        // the other half stays square, so the two slabs join without a notch.
        int corners = streetAtWest ? 0b1001 : 0b0110;
        streets.RoundedSlab(r.X0, r.X1, r.Z0, r.Z1, m.Pavement, KerbHeight, CornerRadius, corners);
        var l = r.Inset(PavementWidth);
        // Taking PavementWidth off the radius gives both arcs the same centre, so the pavement
        // keeps its width round the corner. The extra 0.04 m lifts the lawn clear of the slab
        // below; at equal heights the two would flicker.
        streets.RoundedSlab(l.X0, l.X1, l.Z0, l.Z1, m.Lawn, KerbHeight + 0.04f, CornerRadius - PavementWidth, corners);
        // Street trees along the lawn's edge.
        for (float z = l.Z0 + 4f; z < l.Z1 - 4f; z += 16f)
        {
            props.Tree(new Vector3(l.X0 + 1.2f, KerbHeight, z), 0.8f);
            props.Tree(new Vector3(l.X1 - 1.2f, KerbHeight, z), 0.8f);
        }
    }

    private void Yard(Rect r)
    {
        // Each quad goes into the patch that holds its midpoint, so a 32 m piece reaches at most
        // 16 m beyond its 64 m patch and culling stays close. A 70 m side gives pieces of 32, 32
        // and 6 m.
        const float piece = 32f;
        // The 0.01 m margin keeps float rounding from adding a sliver at the far edge.
        for (float x = r.X0; x < r.X1 - 0.01f; x += piece)
            for (float z = r.Z0; z < r.Z1 - 0.01f; z += piece)
            {
                float xb = MathF.Min(r.X1, x + piece), zb = MathF.Min(r.Z1, z + piece);
                buckets.At(m.Yard, new Vector3((x + xb) / 2f, 0f, (z + zb) / 2f))
                    .GroundQuad(new(x, YardY, z), new(xb, YardY, z), new(xb, YardY, zb), new(x, YardY, zb), Color.White, 4f);
            }
    }

    /// <summary>An upright building with windows on every storey and a flat or pitched roof; solid.</summary>
    public void Building(Vector3 min, Vector3 max, int storeys, bool pitched)
    {
        // The wall takes one random number, a pitched roof one more and a flat roof none, so
        // changing the roof of one house also changes what is drawn after it.
        var wall = Walls[rng.Range(0, Walls.Length)];
        float height = storeys * StoreyHeight;
        // Only X and Z of max count: the top follows from min.Y and the storeys, so callers simply
        // pass the floor height in both corners.
        var top = max with { Y = min.Y + height };
        buckets.At(m.Facade, (min + max) / 2f).Box(min, top, wall, new Vector2(3f, StoreyHeight));
        var roofMesh = buckets.At(m.Plain, (min + max) / 2f);
        if (pitched)
            roofMesh.PitchedRoof(min with { Y = top.Y }, top, MathF.Min(max.X - min.X, max.Z - min.Z) * 0.35f, Roofs[rng.Range(0, Roofs.Length)]);
        else
            roofMesh.Box(min with { Y = top.Y } + new Vector3(-0.2f, 0f, -0.2f), top + new Vector3(0.2f, 0.5f, 0.2f), FlatRoof);
        // A door in the middle of the front wall is left to the texture; a dark plinth grounds the walls.
        roofMesh.Box(min + new Vector3(-0.05f, 0f, -0.05f), max with { Y = min.Y + 0.5f } + new Vector3(0.05f, 0f, 0.05f), TownMaterials.Shade(wall, 0.6f));
        // Solid is given the middle of the base. The box ends at the top of the walls, so the roof
        // above does not collide.
        props.Solid(((min + max) / 2f) with { Y = min.Y }, new Vector3(max.X - min.X, height, max.Z - min.Z), name: "building");
        Footprints.Add(new Rect(min.X, max.X, min.Z, max.Z));
    }

    /// <summary>
    /// Rounds to whole 3 m bays, the width Building passes for the facade, and to two bays at
    /// least: 10 gives 9, 14 gives 15, 4 gives 6. From 6 m up the result exceeds the request by at
    /// most 1.5 m, which callers allow for where space is tight.
    /// </summary>
    private static float Bays(float metres) => MathF.Max(2f, MathF.Round(metres / 3f)) * 3f;

    private void Houses(Rect r, bool streetAtWest)
    {
        var lawn = r.Inset(PavementWidth);
        float y = KerbHeight + 0.04f;
        const float setback = 3.5f;
        // Along the street side, front to the street.
        float x0 = streetAtWest ? lawn.X0 + setback : lawn.X1 - setback;
        float z = lawn.Z0 + setback;
        while (z < lawn.Z1 - setback - 9f)
        {
            // After rounding, widths lie between 9 and 18 m and depths are 9 or 12 m.
            float width = Bays(rng.Range(9f, 19f));
            float depth = Bays(rng.Range(9f, 13f));
            // Taking off 1.5 m makes up for Bays rounding upwards, so the last house stays on the
            // lawn: with 14 m left, 12.5 becomes 12.
            if (z + width > lawn.Z1 - setback) width = Bays(lawn.Z1 - setback - z - 1.5f);
            if (width < 6f) break;
            int storeys = rng.Range(2, 6);
            // The front wall stays on the building line x0 and the depth grows away from the
            // street, so houses of different depth still line up.
            float xa = streetAtWest ? x0 : x0 - depth, xb = streetAtWest ? x0 + depth : x0;
            // The coin for a pitched roof is tossed only up to 3 storeys, as && stops early;
            // taller houses are flat and use no number for it.
            Building(new Vector3(xa, y, z), new Vector3(xb, y, z + width), storeys, pitched: storeys <= 3 && rng.Range(0, 2) == 0);
            float gap = rng.Range(3f, 7f);
            // Gardens between the houses: a tree, now and then a fence to the back.
            if (gap > 4.5f) props.Tree(new Vector3((xa + xb) / 2f, y, z + width + gap / 2f), 0.9f);
            z += width + gap;
        }
        // Two low blocks on the short street sides, behind the corners.
        float inner0 = streetAtWest ? lawn.X0 + setback + 15f : lawn.X0 + setback;
        // The strip starts 15 m behind the building line, 3 m behind the deepest house of 12 m.
        float inner1 = streetAtWest ? lawn.X1 - setback : lawn.X1 - setback - 15f;
        if (inner1 - inner0 >= 9f)
        {
            // The 2 m taken off leave room for rounding up: a 16 m strip gives Bays(14) = 15,
            // which still fits.
            float w = Bays(inner1 - inner0 - 2f);
            Building(new Vector3(inner0, y, lawn.Z0 + setback), new Vector3(inner0 + w, y, lawn.Z0 + setback + 10f), rng.Range(2, 4), pitched: true);
            Building(new Vector3(inner0, y, lawn.Z1 - setback - 10f), new Vector3(inner0 + w, y, lawn.Z1 - setback), rng.Range(2, 5), pitched: false);
        }
        // Back gardens: a fence down the middle and a few trees.
        float fx = streetAtWest ? lawn.X1 - 6f : lawn.X0 + 6f;
        // The blocks at the short sides end 13.5 m into the lawn (3.5 + 10), so a fence that
        // starts 22 m in passes clear of them. The lawn has to be longer than 44 m for the fence
        // to run forwards.
        props.Fence(new Vector3(fx, y, lawn.Z0 + 22f), new Vector3(fx, y, lawn.Z1 - 22f), 1.2f, new Color(0.6f, 0.45f, 0.3f));
        for (int k = 0; k < 5; k++)
            props.Tree(new Vector3(streetAtWest ? lawn.X1 - 3f : lawn.X0 + 3f, y, rng.Range(lawn.Z0 + 20f, lawn.Z1 - 20f)));
    }

    private void Towers(Rect r)
    {
        var lawn = r.Inset(PavementWidth);
        float y = KerbHeight + 0.04f;
        // At most 24 m wide, less on a narrow lawn: 30 m gives Bays(20) = 21.
        float w = Bays(MathF.Min(24f, lawn.W - 10f));
        float cx = lawn.Centre.X - w / 2f;
        // Each tower uses up 24 m at its end of the lawn (6 + 18). The trees between them stand 8
        // m from the centre, so the lawn must be longer than 64 m to keep them out of the walls.
        Building(new Vector3(cx, y, lawn.Z0 + 6f), new Vector3(cx + w, y, lawn.Z0 + 6f + 18f), rng.Range(7, 13), pitched: false);
        Building(new Vector3(cx, y, lawn.Z1 - 6f - 18f), new Vector3(cx + w, y, lawn.Z1 - 6f), rng.Range(6, 11), pitched: false);
        // Between them a small square with benches and trees.
        var c = lawn.Centre with { Y = y };
        for (int k = 0; k < 4; k++) props.Tree(c + new Vector3(k % 2 == 0 ? -8f : 8f, 0f, k < 2 ? -8f : 8f));
        props.Bench(c + new Vector3(0f, 0f, -3f), 0f);
        props.Bench(c + new Vector3(0f, 0f, 3f), 180f);
    }

    private void Park(Rect r)
    {
        var lawn = r.Inset(PavementWidth);
        float y = KerbHeight + 0.04f;
        // Paths across the park, paved on top of the lawn.
        var c = lawn.Centre;
        var path = buckets.At(m.Pavement, c);
        // A further 2 cm above the lawn, so the path is not hidden by it or flickering against it.
        float py = y + 0.02f;
        path.GroundQuad(new(c.X - 1.5f, py, lawn.Z0), new(c.X + 1.5f, py, lawn.Z0), new(c.X + 1.5f, py, lawn.Z1), new(c.X - 1.5f, py, lawn.Z1), Color.White, 2f);
        for (int k = 0; k < 26; k++)
        {
            var p = new Vector3(rng.Range(lawn.X0 + 3f, lawn.X1 - 3f), y, rng.Range(lawn.Z0 + 3f, lawn.Z1 - 3f));
            // Keeps trees off the path, which reaches 1.5 m to each side, and off the benches 2.4
            // m out. A skipped tree is not replaced, so 26 is the upper limit.
            if (MathF.Abs(p.X - c.X) < 4f) continue;
            props.Tree(p, rng.Range(0.8f, 1.3f));
        }
        for (float z = lawn.Z0 + 10f; z < lawn.Z1 - 5f; z += 18f)
            props.Bench(new Vector3(c.X + 2.4f, py, z), 90f);
    }

    /// <summary>The side of the half that faces its street, as a heading: the way a building's docks face.</summary>
    private static float StreetHeading(bool streetAtWest) => streetAtWest ? -90f : 90f;

    private void Warehouse(int town, Rect r, bool streetAtWest)
    {
        siteNumber++;
        float y = YardY;
        const float depth = 16f, length = 60f;
        // The back stands 2 m from the edge shared with the other half, which leaves the open yard
        // between the docks and the street.
        float backX = streetAtWest ? r.X1 - 2f : r.X0 + 2f;
        float xa = streetAtWest ? backX - depth : backX, xb = streetAtWest ? backX : backX + depth;
        // Centres the shed along Z, so the half must be at least 60 m long that way.
        float z0 = r.Centre.Z - length / 2f;
        var shed = new Color(0.62f, 0.66f, 0.7f);
        buckets.At(m.Plain, r.Centre).Box(new Vector3(xa, y, z0), new Vector3(xb, y + 8f, z0 + length), shed, top: new Color(0.45f, 0.47f, 0.5f));
        buckets.At(m.Plain, r.Centre).PitchedRoof(new Vector3(xa, y + 8f, z0), new Vector3(xb, y + 8f, z0 + length), 2f, new Color(0.45f, 0.47f, 0.5f));
        props.Solid(new Vector3((xa + xb) / 2f, y, z0 + length / 2f), new Vector3(depth, 8f, length), name: "warehouse");
        // The shed does not go through Building, so it adds its own footprint; without it the
        // minimap and BuildingCount would miss the warehouse.
        Footprints.Add(new Rect(xa, xb, z0, z0 + length));
        float front = streetAtWest ? xa : xb;
        // The sign of X towards the street. Offsets from the front wall are multiplied by it, so
        // one set of distances serves both halves.
        float face = streetAtWest ? -1f : 1f;
        int windows = 3;
        for (int k = 0; k < windows; k++)
        {
            // The middle of each equal third: 10, 30 and 50 m along the shed.
            float zc = z0 + length * (k + 0.5f) / windows;
            // A dock door with its number plate above it.
            var dm = buckets.At(m.Plain, r.Centre);
            // Drawn 2 cm in front of the wall, as a quad in the wall's own plane would flicker.
            dm.Quad(new Vector3(front + face * 0.02f, y, zc - 2.2f), new Vector3(front + face * 0.02f, y, zc + 2.2f),
                new Vector3(front + face * 0.02f, y + 4.2f, zc + 2.2f), new Vector3(front + face * 0.02f, y + 4.2f, zc - 2.2f),
                new Vector3(face, 0f, 0f), new Color(0.3f, 0.3f, 0.32f), Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
            props.Sign(new Vector3(front + face * 0.3f, y + 2.2f, zc + 3f), StreetHeading(streetAtWest), new Color(0.95f, 0.75f, 0.1f), new Color(0.15f, 0.15f, 0.15f), width: 0.9f, height: 0.6f);
            // Windows are numbered from 1. The trigger is 6 m deep and centred 5 m out, so it
            // covers the ground from 2 to 8 m before the dock.
            sites.Add(new TownSite(BlockUse.Warehouse, town, siteNumber, k + 1, new Vector3(front + face * 5f, y, zc), StreetHeading(streetAtWest), new Vector3(6f, 4f, 6f)));
        }
        // A fence along the back and the short sides, and trucks waiting.
        float fenceX = streetAtWest ? r.X1 - 0.5f : r.X0 + 0.5f;
        props.Fence(new Vector3(fenceX, y, r.Z0 + 1f), new Vector3(fenceX, y, r.Z1 - 1f), 2f, new Color(0.5f, 0.52f, 0.5f));
        // Clear of the crossing's corner, where turning cars cut across the yard's edge.
        float fx0 = streetAtWest ? r.X0 + CornerRadius + 2f : r.X0 + 1f, fx1 = streetAtWest ? r.X1 - 1f : r.X1 - CornerRadius - 2f;
        props.Fence(new Vector3(fx0, y, r.Z0 + 1f), new Vector3(fx1, y, r.Z0 + 1f), 2f, new Color(0.5f, 0.52f, 0.5f));
        props.Fence(new Vector3(fx0, y, r.Z1 - 1f), new Vector3(fx1, y, r.Z1 - 1f), 2f, new Color(0.5f, 0.52f, 0.5f));
        props.ParkedCar(new Vector3(front + face * 14f, y, r.Z0 + 8f), 0f);
        props.ParkedCar(new Vector3(front + face * 17f, y, r.Z0 + 8f), 0f);
    }

    private void Fuel(int town, Rect r, bool streetAtWest)
    {
        float y = YardY;
        var c = r.Centre with { Y = y };
        var canopy = new Color(0.9f, 0.9f, 0.88f);
        var red = new Color(0.8f, 0.15f, 0.12f);
        var mesh = buckets.At(m.Plain, c);
        mesh.Box(c + new Vector3(-7f, 5f, -9f), c + new Vector3(7f, 5.8f, 9f), canopy, top: canopy);
        // Stands out 5 cm on each side, so the red shows as a band round the lowest 0.4 m of the
        // canopy instead of vanishing inside it.
        mesh.Box(c + new Vector3(-7.05f, 5f, -9.05f), c + new Vector3(7.05f, 5.4f, 9.05f), red);
        foreach (var (x, z) in new[] { (-5f, -7f), (5f, -7f), (-5f, 7f), (5f, 7f) })
        {
            mesh.Box(c + new Vector3(x - 0.25f, 0f, z - 0.25f), c + new Vector3(x + 0.25f, 5f, z + 0.25f), canopy);
            props.Solid(c + new Vector3(x, 0f, z), new Vector3(0.5f, 5f, 0.5f), name: "canopy pillar");
        }
        // Islands 1.2 m wide at 2.5 m either side of the centre leave a lane of 3.8 m between
        // them.
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            mesh.Box(c + new Vector3(x - 0.6f, 0f, -3f), c + new Vector3(x + 0.6f, 0.2f, 3f), new Color(0.7f, 0.7f, 0.7f));
            mesh.Box(c + new Vector3(x - 0.4f, 0.2f, -0.8f), c + new Vector3(x + 0.4f, 1.8f, 0.8f), red);
            // One box as high as the pump covers the whole 6 m island, so its low ends stop a car
            // too.
            props.Solid(c + new Vector3(x, 0f, 0f), new Vector3(1.2f, 1.8f, 6f), name: "pump island");
        }
        float shopX = streetAtWest ? r.X1 - 14f : r.X0 + 2f;
        // The shop begins 14 m from the centre, 5 m past the end of the canopy, and ends at 26 m,
        // so the half must be longer than 52 m.
        Building(new Vector3(shopX, y, c.Z + 14f), new Vector3(shopX + 12f, y, c.Z + 26f), 1, pitched: false);
        props.Sign(new Vector3(streetAtWest ? r.X0 + 2f : r.X1 - 2f, y, r.Z0 + 6f), StreetHeading(streetAtWest), new Color(0.1f, 0.55f, 0.2f), Color.White, width: 1.4f, height: 1.6f);
        // The 12 by 16 m trigger lies under the 14 by 18 m canopy with a metre to spare on each
        // side, and takes in both islands.
        sites.Add(new TownSite(BlockUse.Fuel, town, 0, 0, c, 0f, new Vector3(12f, 4f, 16f)));
    }

    private void Repair(int town, Rect r, bool streetAtWest)
    {
        float y = YardY;
        float backX = streetAtWest ? r.X1 - 3f : r.X0 + 3f;
        float xa = streetAtWest ? backX - 14f : backX, xb = streetAtWest ? backX : backX + 14f;
        float zc = r.Centre.Z;
        Building(new Vector3(xa, y, zc - 12f), new Vector3(xb, y, zc + 12f), 2, pitched: false);
        float front = streetAtWest ? xa : xb;
        float face = streetAtWest ? -1f : 1f;
        var mesh = buckets.At(m.Plain, r.Centre);
        foreach (float z in new[] { zc - 6f, zc + 6f })
            mesh.Quad(new Vector3(front + face * 0.03f, y, z - 2.5f), new Vector3(front + face * 0.03f, y, z + 2.5f),
                new Vector3(front + face * 0.03f, y + 4f, z + 2.5f), new Vector3(front + face * 0.03f, y + 4f, z - 2.5f),
                new Vector3(face, 0f, 0f), new Color(0.12f, 0.12f, 0.14f), Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        props.Sign(new Vector3(front + face * 0.4f, y + 4.2f, zc), StreetHeading(streetAtWest), new Color(0.15f, 0.35f, 0.75f), Color.White, width: 3f, height: 1f);
        props.ParkedCar(new Vector3(front + face * 12f, y, r.Z1 - 10f), 0f);
        props.ParkedCar(new Vector3(front + face * 15f, y, r.Z1 - 10f), 180f);
        props.ParkedCar(new Vector3(front + face * 12f, y, r.Z0 + 10f), 0f);
        // One trigger serves both doors: it is centred between them, 6 m before the wall, while
        // the parked cars stand 12 m out or more.
        sites.Add(new TownSite(BlockUse.Repair, town, 0, 0, new Vector3(front + face * 6f, y, zc), StreetHeading(streetAtWest), new Vector3(8f, 4f, 14f)));
    }
}
