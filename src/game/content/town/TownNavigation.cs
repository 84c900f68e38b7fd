/*
 * Turns a finished road network into a graph of linked scene objects, and paints the same world
 * from above into a texture. The graph and the picture are built independently, but both follow
 * the edges through PointAt, so checkpoints lie on the painted roads. Picture takes its extent
 * from Frame, so whatever places markers on it must use that same rectangle. Nothing is kept
 * between calls: each call creates new objects or textures. The roads, ground and blocks must be
 * complete beforehand, as later changes to them are not picked up.
 */
using Gorodok.Navigation;
using static Gorodok.Content.Town.TownPlan;

namespace Gorodok.Content.Town;

/// <summary>
/// What the minimap and the route finder need: hidden checkpoints along every road, linked
/// along the roads (both ways, as every road here is two-way), and the map picture drawn from
/// the road, block and ground data, with icons for the places worth finding.
/// </summary>
public static class TownNavigation
{
    public const int MapPixels = 1024;
    /// <summary>
    /// A target in metres, not an exact gap: each edge is divided evenly, which can stretch a gap
    /// to just under 90.
    /// </summary>
    public const float CheckpointSpacing = 60f;

    public static List<minimap_checkpoints> Checkpoints(RoadNetwork roads, Transform parent)
    {
        var root = new GameObject("minimap_checkpoints", parent).Transform;
        var all = new List<minimap_checkpoints>();
        var links = new Dictionary<minimap_checkpoints, List<minimap_checkpoints>>();
        minimap_checkpoints Make(Vector3 p)
        {
            var go = new GameObject($"checkpoint {all.Count}", root);
            go.Transform.Position = p with { Y = RoadY };
            var c = go.AddComponent<minimap_checkpoints>();
            c.pos = go.Transform.Position;
            all.Add(c);
            // The empty list must exist before Link is called, since Link indexes the dictionary
            // without checking.
            links[c] = new();
            return c;
        }
        void Link(minimap_checkpoints a, minimap_checkpoints b)
        {
            links[a].Add(b);
            links[b].Add(a);
        }
        // One checkpoint per node, shared by every edge that meets there; this is what joins
        // separate roads into one graph.
        var atNode = roads.Nodes.ToDictionary(n => n, n => Make(n.Position));
        foreach (var e in roads.Edges)
        {
            // A 100 m street gives 1.67, rounded to 2 pieces, so one checkpoint is added at 50 m.
            // The minimum of 1 keeps very short edges from dividing by zero below.
            int n = Math.Max(1, (int)MathF.Round(e.Length / CheckpointSpacing));
            var prev = atNode[e.A];
            for (int k = 1; k < n; k++)
            {
                var c = Make(e.PointAt(e.Length * k / n));
                Link(prev, c);
                prev = c;
            }
            // Closes the chain; with a single piece this links the two end nodes directly.
            Link(prev, atNode[e.B]);
        }
        // Done last, because a node's neighbours are known only after all edges have been walked.
        foreach (var (c, next) in links) c.next = next.ToArray();
        return all;
    }

    /// <summary>The world rectangle the picture covers: its corner at texture coordinate (0, 0) and its size.</summary>
    public static (Vector3 nullpos, float sizex, float sizey) Frame() =>
        (new Vector3(GroundMinX, 0f, GroundMinZ), GroundMaxX - GroundMinX, GroundMaxZ - GroundMinZ);

    public static Texture2D Picture(RoadNetwork roads, TownGround ground, TownBlocks blocks)
    {
        var (origin, sx, sz) = Frame();
        int size = MapPixels;
        var px = new Color[size * size];
        // Metres per pixel, kept separate per axis because the ground is 2260 by 2240 m: about
        // 2.21 and 2.19.
        float mx = sx / size, mz = sz / size;
        var grass = new Color(0.45f, 0.62f, 0.34f);
        var water = new Color(0.3f, 0.52f, 0.72f);
        var sand = new Color(0.86f, 0.8f, 0.6f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The half pixel samples the ground at the pixel's centre.
                float wx = origin.X + (x + 0.5f) * mx, wz = origin.Z + (y + 0.5f) * mz;
                float h = ground.HeightAt(wx, wz);
                Color c;
                float shore = TownGround.LakeEllipse(wx, wz);
                // Height alone is not enough: low ground outside the lake's ellipse must stay
                // grass.
                if (h < WaterLevel && shore < TownGround.LakeShore) c = water;
                else if (shore < TownGround.LakeShore && h < 0.6f) c = sand;
                else
                {
                    // Higher ground is drawn lighter, as a relief map would.
                    float k = Math.Clamp(h / 50f, 0f, 1f);
                    c = new Color(grass.R + 0.3f * k, grass.G + 0.2f * k, grass.B + 0.05f * k);
                }
                px[y * size + x] = c;
            }
        void FillRect(float x0, float x1, float z0, float z1, Color c)
        {
            // Both ends are inclusive, so a shape thinner than a pixel still shows; clamping keeps
            // the indices inside the array.
            int i0 = Math.Max(0, (int)((x0 - origin.X) / mx)), i1 = Math.Min(size - 1, (int)((x1 - origin.X) / mx));
            int j0 = Math.Max(0, (int)((z0 - origin.Z) / mz)), j1 = Math.Min(size - 1, (int)((z1 - origin.Z) / mz));
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++) px[j * size + i] = c;
        }
        // Painting order matters, as later fills overwrite earlier ones: lots, then buildings,
        // then roads.
        foreach (var (r, yard) in blocks.Lots) FillRect(r.X0, r.X1, r.Z0, r.Z1, yard ? new Color(0.7f, 0.69f, 0.66f) : new Color(0.6f, 0.74f, 0.5f));
        foreach (var f in blocks.Footprints) FillRect(f.X0, f.X1, f.Z0, f.Z1, new Color(0.78f, 0.62f, 0.5f));
        var road = new Color(0.28f, 0.28f, 0.3f);
        // Gives a 10 m wide band for a 7 m road, between four and five pixels across.
        float half = RoadHalfWidth + 1.5f;
        foreach (var e in roads.Edges)
            for (float s = 0f; s <= e.Length; s += 1.5f)
            {
                // Samples 1.5 m apart with 10 m squares overlap heavily, so bends have no gaps and
                // the unsampled end of an edge is still covered.
                var p = e.PointAt(s);
                FillRect(p.X - half, p.X + half, p.Z - half, p.Z + half, road);
            }
        var t = new Texture2D(size, size) { Name = "minimap", WrapMode = TextureWrapMode.Clamp };
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>Icons for the minimap: 0 a warehouse, 1 a fuel station, 2 a repair station.</summary>
    public static Texture2D[] Icons()
    {
        return [Icon(new Color(0.75f, 0.5f, 0.2f), 'W'), Icon(new Color(0.15f, 0.6f, 0.25f), 'F'), Icon(new Color(0.2f, 0.4f, 0.8f), 'R')];
    }

    private static Texture2D Icon(Color fill, char kind)
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = "icon " + kind, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Offsets from the centre of a 32-pixel square, whose middle falls between pixels
                // 15 and 16.
                float dx = x - 15.5f, dy = y - 15.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Coloured disc to radius 13, white rim to 15.5, transparent corners beyond.
                Color c = r < 13f ? fill : r < 15.5f ? Color.White : new Color(0f, 0f, 0f, 0f);
                // A simple glyph in white: a roof for a warehouse, a drop for fuel, a cross for repair.
                bool glyph = kind switch
                {
                    'W' => (MathF.Abs(dx) < 7f && dy < 2f && dy > -7f) || (dy >= 2f && dy < 9f - MathF.Abs(dx)),
                    'F' => (dx * dx + (dy + 2f) * (dy + 2f) < 30f) || (dy > 0f && MathF.Abs(dx) < 7f - dy * 0.9f),
                    _ => (MathF.Abs(dx) < 2.5f && MathF.Abs(dy) < 8f) || (MathF.Abs(dy) < 2.5f && MathF.Abs(dx) < 8f),
                };
                // The radius test clips the glyph to the coloured disc.
                if (glyph && r < 13f) c = Color.White;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
