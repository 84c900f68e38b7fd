using System.Xml;
using Gorodok.Content.Dev;
using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

/// <summary>The two packaged example mods: reproducible, readable, and consistent with their parameter files.</summary>
public class ExampleModTests
{
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gorodok.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository not found");
    }

    [Fact]
    public void TheGeneratorReproducesTheCommittedFilesByteForByte()
    {
        var files = Gorodok.ModGen.Generator.Generate();
        Assert.Equal(FileLoader.fileList.Order(StringComparer.Ordinal), files.Select(f => f.path).Order(StringComparer.Ordinal));
        var assets = Path.Combine(Repository(), "assets");
        foreach (var (path, bytes) in files)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(assets, path))), path + " differs from the generator's output; run dotnet run --project tools/modgen");
    }

    [Theory]
    [InlineData("Mods/Cars/CarModExample", "model.dae")]
    [InlineData("Mods/Maps/MapModExample", "map.dae")]
    public void TheExampleModelsReadWithoutAFault(string folder, string file)
    {
        using var host = new HeadlessHost();
        UIDebugLog.stringText = "";
        var lines = new List<string>();
        void OnLog(LogLevel level, string text) => lines.Add(text);
        Debug.Logged += OnLog;
        GameObject? root;
        Material[] mats;
        try { root = DaeLoader.LoadFile(Path.Combine(Application.AssetsPath, folder).Replace('\\', '/'), file, out mats); }
        finally { Debug.Logged -= OnLog; }

        Assert.NotNull(root);
        Assert.DoesNotContain(lines, l => l.Contains("not found", StringComparison.Ordinal));
        Assert.Equal("", UIDebugLog.stringText);
        Assert.All(mats, m => Assert.True(m.MainTexture is not null || m.Color != new Color(1, 1, 1, 1), m.Name));
        Assert.All(root!.GetComponentsInChildren<MeshFilter>(), f => Assert.True(f.SharedMesh!.VertexCount > 0));
    }

    /// <summary>Every object and material a parameter file names is in its model, and every file it names is in its folder.</summary>
    [Theory]
    [InlineData("Mods/Cars/CarModExample", "model.dae")]
    [InlineData("Mods/Maps/MapModExample", "map.dae")]
    public void TheParameterFilesNameWhatTheModelsHold(string folder, string file)
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Application.AssetsPath, folder).Replace('\\', '/');
        var root = DaeLoader.LoadFile(dir, file, out var mats)!;
        var objects = root.GetComponentsInChildren<Transform>(true).Select(t => t.Name).ToHashSet();
        var materialNames = mats.Select(m => m.Name).ToHashSet();
        var doc = SafeXml.Load(dir + "/parameters.xml");
        var objectAttributes = new[] { "name", "turn_point_name", "wheel_point_name", "wheel_model_name", "hinge_point", "connected_body" };
        var materialSections = new[] { "light_materials", "special_materials" };
        int checkedNames = 0;
        foreach (XmlElement section in doc.DocumentElement!.ChildNodes.OfType<XmlElement>())
            foreach (XmlElement item in section.GetElementsByTagName("*"))
            {
                foreach (XmlAttribute a in item.Attributes)
                {
                    bool isMaterial = materialSections.Contains(section.Name) && a.Name == "name" || a.Name == "material";
                    if (isMaterial) Assert.Contains(a.Value, materialNames);
                    else if (objectAttributes.Contains(a.Name)) Assert.True(objects.Contains(a.Value), $"<{item.Name} {a.Name}=\"{a.Value}\"> names no object");
                    else if (a.Name == "normalmap_texture") Assert.True(File.Exists(dir + "/" + a.Value), a.Value);
                    else continue;
                    checkedNames++;
                }
            }
        Assert.True(checkedNames > 0);
        Assert.True(File.Exists(dir + "/preview.png"));
    }

    [Fact]
    public void TheExampleCarPlacesItsRunningGearAndPartsWhereTheBuilderLooks()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample").Replace('\\', '/');
        var root = DaeLoader.LoadFile(dir, "model.dae", out _)!.Transform;
        var doc = SafeXml.Load(dir + "/parameters.xml").DocumentElement!;
        Transform? Child(Transform t, string name) => t.Children.FirstOrDefault(c => c.Name == name);

        var suspensions = doc["suspensions"]!.ChildNodes.OfType<XmlElement>().ToList();
        Assert.Equal(4, suspensions.Count);
        foreach (var s in suspensions)
        {
            var hub = Child(root, s.GetAttribute("name"));
            Assert.NotNull(hub);
            Assert.NotNull(Child(hub!, s.GetAttribute("turn_point_name")));
            Assert.NotNull(Child(hub!, s.GetAttribute("wheel_point_name")));
            Assert.NotNull(Child(root, s.GetAttribute("wheel_model_name")));
        }
        Assert.Equal(2, suspensions.Count(s => s.GetAttribute("side") == "right"));

        foreach (var part in doc["body_parts"]!.ChildNodes.OfType<XmlElement>().Where(p => p.GetAttribute("type") == "withHingeJoint"))
            Assert.NotNull(root.FindDeep(part.GetAttribute("name"))!.FindDeep(part.GetAttribute("hinge_point")));

        var lights = doc["light_points"]!.ChildNodes.OfType<XmlElement>().Select(l => l.GetAttribute("name")).ToHashSet();
        var destroyed = doc["glass_objects"]!.GetElementsByTagName("destroy_light_point").OfType<XmlElement>().Select(d => d.GetAttribute("name")).ToList();
        Assert.NotEmpty(destroyed);
        Assert.All(destroyed, d => Assert.Contains(d, lights));

        var types = doc["light_points"]!.ChildNodes.OfType<XmlElement>().Select(l => l.GetAttribute("type")).ToHashSet();
        Assert.Equal(["brake", "high_beam", "low_and_high_beam", "low_beam", "marker", "reverse", "turn_left", "turn_right"], types.Order(StringComparer.Ordinal));
        Assert.Equal(["default", "withFixedJoint", "withHingeJoint"],
            doc["body_parts"]!.ChildNodes.OfType<XmlElement>().Select(p => p.GetAttribute("type")).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(doc["colliders"]!.ChildNodes.OfType<XmlElement>(), c => c.GetAttribute("visible") == "false");
        foreach (var body in new[] { "body1", "body2" })
            Assert.Contains(root.GetComponentsInChildren<MeshRenderer>(true), r => r.SharedMaterials.Any(m => m?.Name == body));
    }

    [Fact]
    public void TheExampleMapHasItsMarkersAndUsesEveryTypeWord()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Application.AssetsPath, "Mods/Maps/MapModExample").Replace('\\', '/');
        var root = DaeLoader.LoadFile(dir, "map.dae", out _)!.Transform;
        foreach (var name in new[] { "SpawnPoint", "Sun", "Water" }) Assert.NotNull(root.FindDeep(name));
        Assert.True(root.GetComponentsInChildren<Transform>(true).Count(t => t.Name.StartsWith("Barrier_", StringComparison.Ordinal)) >= 4);
        Assert.Null(root.FindDeep("SpawnPoint")!.GetComponent<MeshFilter>());
        var doc = SafeXml.Load(dir + "/parameters.xml").DocumentElement!;
        Assert.Equal(["asphalt", "dirt", "grass", "sand"],
            doc["material_surface_types"]!.ChildNodes.OfType<XmlElement>().Select(e => e.GetAttribute("type")).Order(StringComparer.Ordinal));
        Assert.Equal(["AlphaSelfIllumination", "Diffuse", "Specular", "WithAlpha", "WithNormalMap"],
            doc["material_settings"]!.ChildNodes.OfType<XmlElement>().Select(e => e.GetAttribute("type")).Distinct().Order(StringComparer.Ordinal));
    }
}

public class ModViewerTests
{
    [Fact]
    public void TheViewerBuildsBothExamplesFromTheModsFolderWithoutARedLine()
    {
        using var host = new HeadlessHost();
        // The data folder stays (the engine keeps pointing at it after the test).
        Application.SetPersistentDataPath(Directory.CreateTempSubdirectory("gorodok-viewer").FullName);
        UIDebugLog.stringText = "";
        ModViewer.Build(SceneManager.ActiveScene);
        host.Step(3);
        Assert.DoesNotContain("red", UIDebugLog.stringText);
        var renderers = SceneManager.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.Contains(renderers, r => r.Name == "Body_main");
        Assert.Contains(renderers, r => r.Name == "Road_ring");
    }

    [Fact]
    public void ABrokenMapThatSortsFirstLeavesTheNextMapShown()
    {
        using var host = new HeadlessHost();
        var data = Directory.CreateTempSubdirectory("gorodok-viewer").FullName;
        Application.SetPersistentDataPath(data);
        Directory.CreateDirectory(data + "/Mods/Maps/AAA");
        File.WriteAllText(data + "/Mods/Maps/AAA/map.dae", "<COLLADA><library_images/></COLLADA>");
        UIDebugLog.stringText = "";
        ModViewer.Build(SceneManager.ActiveScene);
        host.Step(3);
        Assert.Contains("-<color=red>Error in " + data + "/Mods/Maps/AAA/map.dae", UIDebugLog.stringText);
        var renderers = SceneManager.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.Contains(renderers, r => r.Name == "Road_ring");
    }
}
