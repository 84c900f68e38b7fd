using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Mods;

/// <summary>Map mods built from small model and parameter files in a scratch mods folder.</summary>
public sealed class MapModLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("gorodok-map").FullName.Replace('\\', '/');
    private readonly int savedWater = menuoptions.water;

    public MapModLoaderTests()
    {
        wheels.surfaceTypes = new List<wheels.SurfaceType>();
        FileLoader.mapModeDirectoryList = [folder];
        MapModLoader.currentMapID = consts.KolvoMap;
    }

    public void Dispose()
    {
        menuoptions.water = savedWater;
        MapModLoader.currentMapID = -1;
        FileLoader.mapModeDirectoryList = [];
        wheels.surfaceTypes = new List<wheels.SurfaceType>();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    private const string Ground = "0 0 0 10 0 0 0 10 0";

    private static string Geometry(string id, string material = "paint-material") =>
        DaeText.Geometry(id, Ground, "0 0 1", "0 0 1 0 0 1", (material, 2, "0 0 0 1 0 1 2 0 2"));

    /// <summary>A model of named nodes, each drawing the ground triangle.</summary>
    private void WriteModel(params string[] names)
    {
        var nodes = string.Concat(names.Select(n => DaeText.Node(n, inner: DaeText.Instance("ground"))));
        File.WriteAllText(folder + "/map.dae", DaeText.File(Geometry("ground"), nodes));
    }

    private void WriteParameters(string inner) =>
        File.WriteAllText(folder + "/parameters.xml", "<map><title>t</title>" + inner + "</map>");

    private const string EmptySections = "<material_surface_types/><material_settings/>";

    private (MapModLoader loader, GameObject spawn, GameObject sun) Build(params MapModLoader.ReplaceObject[] replace)
    {
        var scene = new GameObject("map scene");
        var spawn = new GameObject("spawn");
        spawn.Transform.Position = new Vector3(100f, 100f, 100f);
        var sun = new GameObject("sun");
        var builtIn = new GameObject("built-in map");
        var loader = scene.AddComponent<MapModLoader>();
        loader.SpawnPoint = spawn.Transform;
        loader.Sun = sun.Transform;
        loader.disableObjects = [builtIn];
        loader.replaceObjects = replace;
        loader.WaterMaterialLow = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "water low" };
        loader.WaterMaterialHight = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "water high" };
        loader.LoadMapMod();
        host.Step();
        return (loader, spawn, sun);
    }

    private static string[] RedLines() =>
        UIDebugLog.stringText.Split('\n').Where(l => l.StartsWith("-<color=red>", StringComparison.Ordinal))
            .Select(l => l["-<color=red>".Length..^"</color>".Length]).ToArray();

    /// <summary>The object's mesh went into the map's static batches: it keeps its place, not its own mesh.</summary>
    private static bool Batched(GameObject o) =>
        o.GetComponent<MeshFilter>() is null && o.GetComponent<MeshRenderer>() is null && o.GetComponent<MeshCollider>() is null;

    private static GameObject? Find(MapModLoader loader, string name) => loader.mapRoot!.Transform.FindDeep(name)?.GameObject;

    [Fact]
    public void ABuiltInMapLoadsNothingAndEmptiesTheSurfaceList()
    {
        wheels.surfaceTypes.Add(new wheels.SurfaceType("old", wheels.Sand));
        MapModLoader.currentMapID = -1;
        WriteModel("Ground");
        WriteParameters(EmptySections);
        var (loader, _, _) = Build();
        Assert.Null(loader.mapRoot);
        Assert.Empty(wheels.surfaceTypes);
        Assert.Equal("", UIDebugLog.stringText);
    }

    [Fact]
    public void MarkersBecomeSpawnSunAndBarriers()
    {
        WriteModel("Ground", "SpawnPoint2", "SpawnPoint", "Barrier_north", "Barrier", "Sun", "Sun");
        WriteParameters(EmptySections);
        var (loader, spawn, sun) = Build();
        Assert.Empty(RedLines());
        Assert.Contains("-<color=yellow>Load map mod from " + folder + "</color>", UIDebugLog.stringText);

        // Only the exact name is the start; the marker stays.
        var marker = Find(loader, "SpawnPoint")!;
        Assert.Equal(marker.Transform.Position, spawn.Transform.Position);
        Assert.True(Batched(Find(loader, "SpawnPoint2")!));

        // Every name with the prefix is an invisible box; "Barrier" alone is ground.
        var barrier = Find(loader, "Barrier_north")!;
        Assert.False(barrier.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(barrier.GetComponent<MeshCollider>());
        Assert.Equal(new Vector3(10f, 0f, 10f), Vector3.Abs(barrier.GetComponent<BoxCollider>()!.Size));
        Assert.True(Batched(Find(loader, "Barrier")!));

        // The first sun turns the scene's sun by a quarter about its own side axis and goes; the second stays as ground.
        var suns = loader.mapRoot!.Transform;
        var left = Enumerable.Range(0, suns.ChildCount).Select(i => suns.GetChild(i)).Where(t => t.Name == "Sun").ToList();
        Assert.Single(left);
        Assert.True(Batched(left[0].GameObject));
        var down = Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), down) < 1e-4f, $"sun looks along {down}");
        // Every object of the model is solid, the root included; the drawn ones are one static batch
        // (Ground, both spawn points, "Barrier", the second sun), drawn and colliding as one mesh.
        Assert.NotNull(loader.mapRoot.GetComponent<MeshCollider>());
        var batch = Assert.Single(loader.mapRoot.Transform.Find("static")!.GameObject.GetComponentsInChildren<MeshCollider>());
        Assert.Equal(5, batch.SharedMesh!.TriangleCount);
        Assert.Same(batch.SharedMesh, batch.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal("paint", batch.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Fact]
    public void ThousandsOfSmallObjectsDrawAndCollideAsOneMeshPerMaterialAndPatch()
    {
        // 2,000 one-metre triangles in two materials, 4 m apart over 200 × 160 m: at most 4 × 4 patches.
        var nodes = new System.Text.StringBuilder();
        for (int i = 0; i < 2000; i++)
            nodes.Append(DaeText.Node("o" + i, $"1 0 0 {i % 50 * 4} 0 1 0 {i / 50 * 4} 0 0 1 0 0 0 0 1", DaeText.Instance(i % 2 == 0 ? "a" : "b")));
        File.WriteAllText(folder + "/map.dae", DaeText.File(DaeText.Triangle("a") + DaeText.Triangle("b", "glass-material"), nodes + DaeText.Node("SpawnPoint")));
        WriteParameters(EmptySections);
        var (loader, _, _) = Build();
        Assert.Empty(RedLines());

        var renderers = loader.mapRoot!.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Count, 2, 2 * 4 * 4);
        Assert.Equal(2000, renderers.Sum(r => r.GetComponent<MeshFilter>()!.SharedMesh!.TriangleCount));
        var colliders = loader.mapRoot.GetComponentsInChildren<MeshCollider>().Where(c => c.SharedMesh is not null).ToList();
        Assert.Equal(renderers.Count, colliders.Count);

        // Every object is still solid where it was, and the ground under a wheel still names its material.
        foreach (var (name, material) in new[] { ("o0", "paint"), ("o777", "glass"), ("o1998", "paint") })
        {
            // Inside the triangle: file x and y are the game's -x and -z.
            var at = Find(loader, name)!.Transform.TransformPoint(new Vector3(-0.25f, 0f, -0.25f));
            Assert.True(Physics.Raycast(at + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 10f), name + " is not solid");
            Assert.Equal(at.Y, hit.Point.Y, 3);
            Assert.Equal(material, hit.Collider.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        }
    }

    [Fact]
    public void EachMatchingPrefixGivesACopyInPlaceOfTheObject()
    {
        WriteModel("Ground", "SpawnPoint", "Lamp_post_1");
        WriteParameters(EmptySections);
        var lamp = GameObject.CreateTemplate("lamp template");
        lamp.AddComponent<BoxCollider>();
        var post = GameObject.CreateTemplate("post template");
        var (loader, _, _) = Build(new() { name = "Lamp_", gameObject = lamp }, new() { name = "Lamp_post", gameObject = post }, new() { name = "lamp", gameObject = post });
        var root = loader.mapRoot!.Transform;
        var copies = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i)).Where(t => t.Name == "Lamp_post_1").ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Null(c.GetComponent<MeshRenderer>()));
        Assert.NotNull(copies[0].GetComponent<BoxCollider>());
    }

    [Fact]
    public void SurfaceTypesKeepGrassSandAndDirtOnly()
    {
        WriteModel("Ground", "SpawnPoint");
        WriteParameters("""
            <material_surface_types>
              <material_surface_type material="g" type="grass"/>
              <material_surface_type material="road" type="asphalt"/>
              <material_surface_type material="ice" type="ice"/>
              <material_surface_type type="sand"/>
              <material_surface_type material="d" type="dirt"/>
              <material_surface_type material="s"/>
            </material_surface_types>
            <material_settings/>
            """);
        Build();
        Assert.Equal([("g", wheels.Grass), ("d", wheels.Dirt)], wheels.surfaceTypes.Select(s => (s.materialName, s.type)));
        Assert.Equal(
        [
            "Wrong type 'ice' in <material_surface_type> in <material_surface_types> in parameters.xml",
            "Not found or error in 'material' in <material_surface_type> in parameters.xml",
            "Not found or error in 'type' in <material_surface_type> in parameters.xml",
        ], RedLines());
    }

    [Fact]
    public void MaterialSettingsChangeShadersAndTakeTheirDefaults()
    {
        WriteModel("Ground", "SpawnPoint");
        // 0.2 red becomes 0.8: the file's normal maps point x the other way.
        var normal = new Texture2D(1, 1);
        normal.SetPixel(0, 0, new Color(0.2f, 0.5f, 1f, 1f));
        File.WriteAllBytes(folder + "/n.png", PngOf(normal));
        WriteParameters("""
            <material_surface_types/>
            <material_settings>
              <material_setting material="paint" type="Specular"/>
              <material_setting material="glass" type="Diffuse"/>
              <material_setting material="textured" type="WithNormalMap" normalmap_texture="n.png"/>
              <material_setting material="missing" type="Diffuse"/>
              <material_setting material="paint" type="Shiny"/>
              <material_setting material="glass" type="WithNormalMap" normalmap_texture="../outside.png"/>
              <material_setting material="paint" type="WithNormalMap" normalmap_texture="broken.png"/>
            </material_settings>
            """);
        File.WriteAllBytes(Path.GetDirectoryName(folder) + "/outside.png", PngOf(normal));
        File.WriteAllText(folder + "/broken.png", "not a picture");
        var (loader, _, _) = Build();
        var paint = loader.materials.First(m => m.Name == "paint");
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), paint.GetColor("_SpecColor"));
        Assert.Equal(0.3f, paint.GetFloat("_Shininess"));
        Assert.Equal("Legacy Shaders/Diffuse", loader.materials.First(m => m.Name == "glass").Shader.Name);
        var textured = loader.materials.First(m => m.Name == "textured");
        Assert.Equal("Bumped Specular", textured.Shader.Name);
        var bump = (Texture2D)textured.GetTexture("_BumpMap")!;
        Assert.Equal(0.8f, bump.GetPixel(0, 0).R, 0.01f);
        Assert.Equal(0.5f, bump.GetPixel(0, 0).G, 0.01f);
        Assert.Equal(
        [
            "Not found or error in 'specular_color_r' in <material_setting> with material='paint' in <material_settings> in parameters.xml",
            "Not found or error in 'specular_color_g' in <material_setting> with material='paint' in <material_settings> in parameters.xml",
            "Not found or error in 'specular_color_b' in <material_setting> with material='paint' in <material_settings> in parameters.xml",
            "Not found or error in 'shininess' in <material_setting> with material='paint' in <material_settings> in parameters.xml",
            "<material_setting> - Not found material with name 'missing' in 3D model",
            "Wrong type 'Shiny' in <material_setting> with name 'paint' in <material_settings> in parameters.xml",
            "<special_material> with name 'glass' - Texture not found: " + folder + "/../outside.png",
            "<special_material> with name 'paint' - Texture cannot be read: " + folder + "/broken.png",
        ], RedLines());
        File.Delete(Path.GetDirectoryName(folder) + "/outside.png");
    }

    private static byte[] PngOf(Texture2D t)
    {
        var bytes = new byte[t.Width * t.Height * 4];
        var px = t.GetPixels();
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = px[i].R8; bytes[i * 4 + 1] = px[i].G8; bytes[i * 4 + 2] = px[i].B8; bytes[i * 4 + 3] = px[i].A8;
        }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(bytes, t.Width, t.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0, "water low", false)]
    [InlineData(1, "water high", true)]
    [InlineData(2, "water high", true)]
    public void WaterFollowsTheWaterSetting(int setting, string material, bool planar)
    {
        menuoptions.water = setting;
        WriteModel("Ground", "SpawnPoint", "Water");
        WriteParameters(EmptySections);
        var (loader, _, _) = Build();
        var water = Find(loader, "Water")!;
        Assert.Null(water.GetComponent<Collider>());
        Assert.Equal(material, water.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        var renderer = water.GetComponent<PlanarWater>();
        Assert.Equal(planar, renderer is not null);
        if (renderer is not null)
        {
            Assert.Equal(setting == 1 ? WaterMode.Simple : WaterMode.Refractive, renderer.Mode);
            Assert.Equal(512, renderer.TextureSize);
        }
    }

    [Fact]
    public void AMalformedParameterFileLeavesTheModelWithoutColliders()
    {
        WriteModel("Ground", "SpawnPoint");
        File.WriteAllText(folder + "/parameters.xml", "<map><material_settings></map>");
        var (loader, spawn, _) = Build();
        var lines = RedLines();
        Assert.Single(lines);
        Assert.StartsWith("Error in " + folder + "/parameters.xml: ", lines[0]);
        Assert.Empty(loader.mapRoot!.GetComponentsInChildren<Collider>());
        Assert.Null(GameObject.Find("built-in map"));
        Assert.True(loader.buildFailed);
        Assert.Equal(new Vector3(100f, 100f, 100f), spawn.Transform.Position);
    }

    [Fact]
    public void AMissingParameterFileKeepsTheModelAsRead()
    {
        WriteModel("Ground", "SpawnPoint");
        var (loader, _, _) = Build();
        Assert.Equal(["File parameters.xml not found from " + folder + "!"], RedLines());
        Assert.NotNull(loader.mapRoot);
        Assert.Empty(loader.mapRoot!.GetComponentsInChildren<Collider>());
        Assert.True(loader.buildFailed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("<COLLADA><library_visual_scenes>")]
    public void AMapWithoutAReadableModelKeepsTheBuiltInMapAndSaysSo(string? model)
    {
        if (model is not null) File.WriteAllText(folder + "/map.dae", model);
        WriteParameters(EmptySections);
        var (loader, spawn, _) = Build();
        Assert.Contains("Error load map.dae file from " + folder + "! The built-in map stays", RedLines());
        Assert.Equal(model is null ? 1 : 2, RedLines().Length);
        Assert.Null(loader.mapRoot);
        // The car still starts where the built-in map has ground under it.
        Assert.NotNull(GameObject.Find("built-in map"));
        Assert.Equal(new Vector3(100f, 100f, 100f), spawn.Transform.Position);
    }

    [Fact]
    public void AParameterFileThatDoesNotParseEndsTheBuildBeforeAnyMarkerIsLookedFor()
    {
        WriteModel("Ground");
        File.WriteAllText(folder + "/parameters.xml", "<map><title>t</title><material_settings>");
        var (_, spawn, _) = Build();
        var red = RedLines();
        Assert.Single(red);
        Assert.StartsWith("Error in " + folder + "/parameters.xml: ", red[0]);
        Assert.Equal(new Vector3(100f, 100f, 100f), spawn.Transform.Position);
    }

    [Fact]
    public void AMapWithoutASpawnPointStartsTheCarOnTopOfItsCentre()
    {
        WriteModel("Ground");
        WriteParameters(EmptySections);
        var (_, spawn, _) = Build();
        Assert.Equal(["No object named SpawnPoint in the map model; the car starts above the model's centre"], RedLines());
        // The ground triangle spans file x 0..10 and y 0..10 at height 0: the game's x -10..0, z -10..0.
        var p = spawn.Transform.Position;
        Assert.Equal(-5f, p.X, 0.01f);
        Assert.Equal(-5f, p.Z, 0.01f);
        Assert.InRange(p.Y, 0.1f, 1f);
    }

    [Fact]
    public void TheExampleMapLoadsWithoutRedLines()
    {
        var data = Directory.CreateTempSubdirectory("gorodok-map-data").FullName;
        try
        {
            FileLoader.PrepareModsFolder(data);
            FileLoader.mapModeDirectoryList = FileLoader.mapModeDirectoryList.Where(p => p.EndsWith("MapModExample", StringComparison.Ordinal)).ToList();
            menuoptions.water = 2;
            var (loader, spawn, _) = Build();
            Assert.Empty(RedLines());
            Assert.Equal(Find(loader, "SpawnPoint")!.Transform.Position, spawn.Transform.Position);
            Assert.Equal(3, wheels.surfaceTypes.Count);
            Assert.NotNull(Find(loader, "Water")!.GetComponent<PlanarWater>());
            Assert.Equal(wheels.Sand, wheels.SurfaceOf("sand (Instance)"));
            Assert.Equal(wheels.Asphalt, wheels.SurfaceOf("road (Instance)"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
