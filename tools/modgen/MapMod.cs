namespace Gorodok.ModGen;

/// <summary>
/// The example map mod: a small town block with a ring road and a crossing road, verges, grass,
/// a sand beach with water, a dirt track, a rail round the edge with walls behind it, a building,
/// a fence and lamps.
/// </summary>
public static class MapMod
{
    private static readonly Mat grass = new("grass", 1, 1, 1, 1, "grass.jpg") { Preview = new(0.3f, 0.5f, 0.2f) };
    private static readonly Mat sand = new("sand", 1, 1, 1, 1, "sand.jpg") { Preview = new(0.85f, 0.78f, 0.55f) };
    private static readonly Mat dirt = new("dirt", 1, 1, 1, 1, "dirt.jpg") { Preview = new(0.45f, 0.35f, 0.25f) };
    private static readonly Mat asphalt = new("asphalt", 1, 1, 1, 1, "asp.jpg") { Preview = new(0.3f, 0.3f, 0.32f) };
    private static readonly Mat road = new("road", 1, 1, 1, 1, "asp01.jpg") { Preview = new(0.32f, 0.32f, 0.34f) };
    private static readonly Mat crossing = new("crossing", 1, 1, 1, 1, "asp04.jpg") { Preview = new(0.34f, 0.34f, 0.36f) };
    private static readonly Mat roadEdge = new("road_edge", 1, 1, 1, 1, "asp09.jpg") { Preview = new(0.31f, 0.31f, 0.33f) };
    private static readonly Mat parking = new("parking", 1, 1, 1, 1, "asp11.jpg") { Preview = new(0.36f, 0.36f, 0.38f) };
    private static readonly Mat kerb = new("kerb", 1, 1, 1, 1, "bardur.jpg") { Preview = new(0.75f, 0.75f, 0.72f) };
    private static readonly Mat facade = new("facade", 1, 1, 1, 1, "grille.png") { Preview = new(0.55f, 0.5f, 0.45f) };
    private static readonly Mat fence = new("fence", 1, 1, 1, 1, "with_alpha.png") { Preview = new(0.4f, 0.42f, 0.4f) };
    private static readonly Mat lampGlow = new("lamp_glow", 1f, 0.9f, 0.6f);
    private static readonly Mat concrete = new("concrete", 0.6f, 0.6f, 0.58f);
    private static readonly Mat water = new("water", 0.15f, 0.35f, 0.45f, 0.7f);
    private static readonly Mat rail = new("edge_rail", 0.9f, 0.72f, 0.15f);

    private static readonly Mat[] materials = [grass, sand, dirt, asphalt, road, crossing, roadEdge, parking, kerb, facade, fence, lampGlow, concrete, water, rail];

    private const float Half = 60f; // the map is 120 m square

    public static List<(string, byte[])> Build(string dir)
    {
        var root = Model();
        return
        [
            (dir + "map.dae", ColladaWriter.Write(root, materials)),
            (dir + "parameters.xml", new UTF8Encoding(false).GetBytes(Parameters)),
            (dir + "preview.png", Preview.Render(root, 256, 160, Views.Camera(200f, 55f), 0.02f, new(0.55f, 0.66f, 0.78f, 1), new(0.8f, 0.85f, 0.9f, 1)).Png()),
            (dir + "asp.jpg", Asphalt(0, false, false, false).Jpeg()),
            (dir + "asp01.jpg", Asphalt(1, true, false, false).Jpeg()),
            (dir + "asp04.jpg", Asphalt(4, false, false, true).Jpeg()),
            (dir + "asp09.jpg", Asphalt(9, false, true, false).Jpeg()),
            (dir + "asp11.jpg", Parking().Jpeg()),
            (dir + "bardur.jpg", Kerb().Jpeg()),
            (dir + "dirt.jpg", Ground(new(0.42f, 0.33f, 0.24f), new(0.2f, 0.15f, 0.1f), 31).Jpeg()),
            (dir + "grass.jpg", Ground(new(0.28f, 0.45f, 0.17f), new(0.12f, 0.2f, 0.06f), 32).Jpeg()),
            (dir + "grille.png", Facade().Png()),
            (dir + "grilleNormal.png", FacadeNormal().Png()),
            (dir + "sand.jpg", Ground(new(0.84f, 0.76f, 0.55f), new(0.1f, 0.09f, 0.07f), 33).Jpeg()),
            (dir + "with_alpha.png", Fence().Png()),
        ];
    }

    private static MeshData Flat(Mat m, float x0, float z0, float x1, float z1, float y, float uvPerMetre)
    {
        var mesh = new MeshData();
        FlatInto(mesh, m, x0, z0, x1, z1, y, uvPerMetre);
        return mesh;
    }

    private static void FlatInto(MeshData mesh, Mat m, float x0, float z0, float x1, float z1, float y, float uvPerMetre, bool alongX = false)
    {
        var size = new Vector2(MathF.Abs(x1 - x0), MathF.Abs(z1 - z0)) * uvPerMetre;
        if (alongX)
            mesh.Quad(m, new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), Vector3.UnitY, new Vector2(size.Y, size.X));
        else
            mesh.Quad(m, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, size);
    }

    public static Node Model()
    {
        var root = new Node("root");
        const float ring = 36f, w = 4f; // the ring road runs 36 m from the centre, 8 m wide

        // Grass everywhere, cut into pieces so the sand, water and dirt areas sit beside it.
        var ground = new MeshData();
        FlatInto(ground, grass, -Half, -Half, Half, 10, 0, 0.25f);
        FlatInto(ground, grass, -Half, 10, 10, Half, 0, 0.25f);
        root.Add("Ground", Vector3.Zero, ground);
        root.Add("Beach", Vector3.Zero, Flat(sand, 10, 10, Half, Half, 0, 0.25f));
        root.Add("Dirt_track", Vector3.Zero, Flat(dirt, -Half, -Half, -ring - w - 3, Half, 0.01f, 0.2f));

        // Roads a few centimetres above the ground, verges of dirt along their outer edge.
        var roads = new MeshData();
        var edges = new MeshData();
        foreach (var s in new[] { -1f, 1f })
        {
            // North and south stretches run along X; east and west along Z.
            FlatInto(roads, road, -ring + w, s * ring - w, ring - w, s * ring + w, 0.03f, 0.125f, alongX: true);
            FlatInto(roads, road, s * ring - w, -ring + w, s * ring + w, ring - w, 0.03f, 0.125f);
            FlatInto(edges, roadEdge, -ring - w, s * ring + w, ring + w, s * ring + w + 1.5f, 0.025f, 0.125f, alongX: true);
            FlatInto(edges, roadEdge, s * ring + w, -ring - w, s * ring + w + 1.5f, ring + w, 0.025f, 0.125f);
        }
        root.Add("Road_ring", Vector3.Zero, roads);
        root.Add("Road_edges", Vector3.Zero, edges);
        var corners = new MeshData();
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                FlatInto(corners, asphalt, sx * ring - w, sz * ring - w, sx * ring + w, sz * ring + w, 0.03f, 0.125f);
        root.Add("Road_corners", Vector3.Zero, corners);
        // A road across the middle with a crossing at the centre.
        var cross = new MeshData();
        FlatInto(cross, road, -ring + w, -w, -w, w, 0.03f, 0.125f, alongX: true);
        FlatInto(cross, road, w, -w, ring - w, w, 0.03f, 0.125f, alongX: true);
        FlatInto(cross, crossing, -w, -w, w, w, 0.03f, 0.125f);
        root.Add("Road_cross", Vector3.Zero, cross);
        root.Add("Parking", Vector3.Zero, Flat(parking, -20, 12, -6, 26, 0.03f, 0.0714286f));

        // Kerbs round the inner edge of the ring.
        var kerbs = new MeshData();
        float k = ring - w - 0.15f;
        kerbs.Box(kerb, new(0, 0.08f, k), new(2 * k, 0.16f, 0.3f), uvPerMetre: 0.5f);
        kerbs.Box(kerb, new(0, 0.08f, -k), new(2 * k, 0.16f, 0.3f), uvPerMetre: 0.5f);
        root.Add("Verge_kerbs", Vector3.Zero, kerbs);

        // A building with a slatted facade, lamp posts with glowing heads, a see-through fence.
        var building = new MeshData();
        building.Box(facade, new(18, 6, 18), new(12, 12, 10), uvPerMetre: 0.25f);
        building.Box(concrete, new(18, 12.2f, 18), new(12.4f, 0.4f, 10.4f));
        root.Add("Building", Vector3.Zero, building);
        for (int i = 0; i < 4; i++)
        {
            var post = new MeshData();
            post.Box(concrete, new(0, 2.5f, 0), new(0.2f, 5, 0.2f));
            post.Box(lampGlow, new(0, 5.1f, 0), new(0.5f, 0.2f, 0.5f));
            root.Add("Lamp_post_" + (i + 1), new Vector3(-ring + w + 2 + i * 18, 0, -ring + w + 2), post);
        }
        var fenceMesh = new MeshData();
        fenceMesh.Quad(fence, new(-20, 0, 27), new(-6, 0, 27), new(-6, 2, 27), new(-20, 2, 27), Vector3.UnitZ, new Vector2(7, 1));
        fenceMesh.Quad(fence, new(-6, 0, 27), new(-20, 0, 27), new(-20, 2, 27), new(-6, 2, 27), -Vector3.UnitZ, new Vector2(7, 1));
        root.Add("Fence", Vector3.Zero, fenceMesh);

        // The pond on the beach, clear of the ring road and its verge.
        var waterMesh = new MeshData();
        waterMesh.Quad(water, new(44, 0.05f, 44), new(57, 0.05f, 44), new(57, 0.05f, 57), new(44, 0.05f, 57), Vector3.UnitY, new Vector2(2.4f, 2.4f));
        root.Add("Water", Vector3.Zero, waterMesh);

        // A rail on posts just inside the edge, so the player sees where the ground ends; the
        // invisible walls behind it keep a car that jumps the rail on the map.
        var railMesh = new MeshData();
        const float r = Half - 1.5f;
        foreach (var (a, b) in new[] { (new Vector2(-r, -r), new Vector2(r, -r)), (new Vector2(r, -r), new Vector2(r, r)), (new Vector2(r, r), new Vector2(-r, r)), (new Vector2(-r, r), new Vector2(-r, -r)) })
        {
            var mid = (a + b) * 0.5f;
            bool alongX = MathF.Abs(b.X - a.X) > 1f;
            float length = Vector2.Distance(a, b) + 0.2f;
            railMesh.Box(rail, new(mid.X, 0.6f, mid.Y), alongX ? new(length, 0.5f, 0.1f) : new(0.1f, 0.5f, length));
            for (float t = 0f; t <= 1.001f; t += 1f / 20f)
            {
                var p = Vector2.Lerp(a, b, t);
                railMesh.Box(concrete, new(p.X, 0.45f, p.Y), new(0.15f, 0.9f, 0.15f));
            }
        }
        root.Add("Edge_rail", Vector3.Zero, railMesh);

        // Invisible walls round the edge.
        foreach (var (name, c, size) in new[]
        {
            ("Barrier_north", new Vector3(0, 2, Half), new Vector3(2 * Half, 4, 1)),
            ("Barrier_south", new Vector3(0, 2, -Half), new Vector3(2 * Half, 4, 1)),
            ("Barrier_east", new Vector3(Half, 2, 0), new Vector3(1, 4, 2 * Half)),
            ("Barrier_west", new Vector3(-Half, 2, 0), new Vector3(1, 4, 2 * Half)),
        })
        {
            var wall = new MeshData();
            wall.Box(concrete, Vector3.Zero, size);
            root.Add(name, c, wall);
        }

        // The car starts on the south stretch heading east; the sun stands high in the south-west.
        root.Add(new Node("SpawnPoint") { Position = new Vector3(-20, 0.6f, -ring), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) });
        root.Add(new Node("Sun")
        {
            Position = new Vector3(0, 50, 0),
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 5),
        });
        return root;
    }

    private static string Parameters => """
        <?xml version="1.0" encoding="utf-8"?>
        <!-- Example map mod: every surface type and every material setting. See docs/modding.md. -->
        <map>
          <title>Example map</title>

          <material_surface_types>
            <material_surface_type material="grass" type="grass"/>
            <material_surface_type material="sand" type="sand"/>
            <material_surface_type material="dirt" type="dirt"/>
            <material_surface_type material="road" type="asphalt"/>
          </material_surface_types>

          <material_settings>
            <material_setting material="fence" type="WithAlpha"/>
            <material_setting material="lamp_glow" type="AlphaSelfIllumination"/>
            <material_setting material="facade" type="WithNormalMap" normalmap_texture="grilleNormal.png"/>
            <material_setting material="road" type="Specular" specular_color_r="0.3" specular_color_g="0.3" specular_color_b="0.3" shininess="0.2"/>
            <material_setting material="grass" type="Diffuse"/>
            <material_setting material="sand" type="Diffuse"/>
            <material_setting material="dirt" type="Diffuse"/>
          </material_settings>
        </map>

        """;

    private static Image Asphalt(int seed, bool centreLine, bool edgeLine, bool zebra)
    {
        var img = new Image(256, 256);
        img.Fill((x, y) =>
        {
            float n = Noise.Fractal(x, y, 256, 16, 40 + seed) * 0.12f + Noise.Hash(x, y, 50 + seed) * 0.08f;
            var c = new Vector4(0.22f + n, 0.22f + n, 0.24f + n, 1);
            var paint = new Vector4(0.85f, 0.85f, 0.8f, 1);
            if (centreLine && x is >= 124 and < 132 && y % 128 < 80) c = paint;
            if (edgeLine && x is >= 8 and < 16) c = paint;
            if (zebra && (x / 16) % 2 == 0 && y is >= 24 and < 232 && (y < 96 || y >= 160)) c = paint;
            return c;
        });
        return img;
    }

    private static Image Parking()
    {
        var img = Asphalt(11, false, false, false);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                if (x % 64 < 4 && y < 160) img.Set(x, y, new Vector4(0.9f, 0.9f, 0.85f, 1));
        return img;
    }

    private static Image Kerb()
    {
        var img = new Image(128, 64);
        img.Fill((x, y) =>
        {
            bool red = x / 32 % 2 == 0;
            float n = Noise.Hash(x, y, 60) * 0.06f;
            return red ? new Vector4(0.75f + n, 0.12f + n, 0.1f + n, 1) : new Vector4(0.88f + n, 0.88f + n, 0.86f + n, 1);
        });
        return img;
    }

    private static Image Ground(Vector3 baseColour, Vector3 variation, int seed)
    {
        var img = new Image(256, 256);
        img.Fill((x, y) =>
        {
            float n = Noise.Fractal(x, y, 256, 8, seed) - 0.5f;
            float g = Noise.Hash(x, y, seed + 100) - 0.5f;
            var c = baseColour + variation * (n * 1.6f + g * 0.5f);
            return new Vector4(c, 1);
        });
        return img;
    }

    private static Image Facade()
    {
        var img = new Image(128, 128);
        img.Fill((x, y) =>
        {
            bool window = x % 32 is >= 6 and < 26 && y % 32 is >= 8 and < 26;
            float n = Noise.Hash(x, y, 70) * 0.05f;
            return window ? new Vector4(0.2f, 0.28f, 0.35f, 1) : new Vector4(0.62f + n, 0.55f + n, 0.47f + n, 1);
        });
        return img;
    }

    private static Image FacadeNormal()
    {
        var img = new Image(128, 128);
        img.Fill((x, y) =>
        {
            int u = x % 32, v = y % 32;
            float nx = u == 6 ? -0.5f : u == 25 ? 0.5f : 0f;
            float ny = v == 8 ? 0.5f : v == 25 ? -0.5f : 0f;
            if (!(v is >= 8 and < 26)) nx = 0;
            if (!(u is >= 6 and < 26)) ny = 0;
            var n = Vector3.Normalize(new Vector3(nx, ny, 1));
            return new Vector4(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1);
        });
        return img;
    }

    // with_alpha.png: a wire mesh fence; the holes are fully transparent.
    private static Image Fence()
    {
        var img = new Image(128, 128);
        img.Fill((x, y) =>
        {
            bool post = x < 6;
            bool wire = (x + y) % 16 < 2 || (x - y + 128) % 16 < 2 || y < 4 || y >= 124;
            return post ? new Vector4(0.35f, 0.35f, 0.33f, 1) : wire ? new Vector4(0.55f, 0.57f, 0.55f, 1) : new Vector4(0, 0, 0, 0);
        });
        return img;
    }
}
