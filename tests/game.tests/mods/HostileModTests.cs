using System.Diagnostics;
using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

/// <summary>What a hostile mod archive can carry: pipes, links out of the mod folder, numbers no body can have.</summary>
public sealed class HostileModTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string data = Directory.CreateTempSubdirectory("gorodok-hostile").FullName.Replace('\\', '/');
    private readonly string outside = Directory.CreateTempSubdirectory("gorodok-elsewhere").FullName.Replace('\\', '/');
    private readonly List<string> lines = [];

    public HostileModTests()
    {
        Debug.Logged += OnLog;
    }

    private void OnLog(LogLevel level, string text) => lines.Add(text);

    public void Dispose()
    {
        Debug.Logged -= OnLog;
        host.Dispose();
        Directory.Delete(data, true);
        Directory.Delete(outside, true);
    }

    private static readonly string goodModel = DaeText.File(DaeText.Triangle(), DaeText.Node("obj", DaeText.Identity, DaeText.Instance("tri")));

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static Task Promptly(Action a) => Task.Run(a).WaitAsync(TimeSpan.FromSeconds(60));

    [SkippableFact]
    public async Task APipeAsModelOrTextureIsAMissingFileAndNeverBlocks()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are made the Linux way here");
        var mod = data + "/mod";
        Directory.CreateDirectory(mod);
        MakeFifo(mod + "/model.dae");
        MakeFifo(mod + "/tex.png");
        await Promptly(() => Assert.Null(DaeLoader.LoadFile(mod, "model.dae", out _)));
        Assert.Contains(lines, l => l.StartsWith("File not found: " + mod + "/model.dae", StringComparison.Ordinal));

        File.WriteAllText(mod + "/textured.dae", DaeText.File("", "", images: "<library_images><image id=\"tex\"><init_from>tex.png</init_from></image></library_images>"));
        Material[] mats = [];
        await Promptly(() => Assert.NotNull(DaeLoader.LoadFile(mod, "textured.dae", out mats)));
        Assert.Null(mats[2].MainTexture);
    }

    [SkippableFact]
    public void AModelReachedThroughALinkOutOfItsModFolderIsNotRead()
    {
        Skip.If(OperatingSystem.IsWindows(), "making links needs rights there");
        var mod = data + "/Mods/Cars/Linked";
        Directory.CreateDirectory(mod);
        File.WriteAllText(outside + "/x.dae", goodModel);
        File.CreateSymbolicLink(mod + "/model.dae", outside + "/x.dae");
        File.WriteAllText(mod + "/inside.dae", goodModel);
        File.CreateSymbolicLink(mod + "/alias.dae", "inside.dae");

        Assert.Null(DaeLoader.LoadFile(mod, "model.dae", out _));
        Assert.NotNull(DaeLoader.LoadFile(mod, "alias.dae", out _));
    }

    [SkippableFact]
    public void AModFolderThatIsALinkOutOfTheModsFolderIsNotListed()
    {
        Skip.If(OperatingSystem.IsWindows(), "making links needs rights there");
        Directory.CreateDirectory(data + "/Mods/Cars/Real");
        Directory.CreateSymbolicLink(data + "/Mods/Cars/Away", outside);
        Directory.CreateSymbolicLink(data + "/Mods/Cars/Again", "Real");

        FileLoader.PrepareModsFolder(data);

        Assert.DoesNotContain(data + "/Mods/Cars/Away", FileLoader.carModeDirectoryList);
        Assert.Contains(data + "/Mods/Cars/Again", FileLoader.carModeDirectoryList);
        Assert.Contains("Mods/Cars/Away leads out of the mods folder", UIDebugLog.stringText);
    }

    [SkippableFact]
    public void AnExampleRefreshNeverWritesThroughALinkItFindsBesideIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "making links needs rights there");
        FileLoader.PrepareModsFolder(data);
        var colors = data + "/Mods/Cars/CarModExample/colors.png";
        File.SetLastWriteTimeUtc(colors, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.WriteAllText(outside + "/diary.txt", "mine");
        File.CreateSymbolicLink(colors + ".tmp", outside + "/diary.txt");
        // The example folder itself swapped for a link: nothing is written there either.
        var map = data + "/Mods/Maps/MapModExample";
        Directory.Delete(map, true);
        Directory.CreateSymbolicLink(map, outside);

        FileLoader.PrepareModsFolder(data);

        Assert.Equal("mine", File.ReadAllText(outside + "/diary.txt"));
        Assert.Equal(["diary.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample/colors.png")), File.ReadAllBytes(colors));
    }

    [Fact]
    public void AFolderInThePlaceOfAnExampleFileOrOfTheCarsFolderIsOneRedLineAndTheListsGoOn()
    {
        Directory.CreateDirectory(data + "/Mods/Cars/CarModExample/colors.png");
        Directory.CreateDirectory(data + "/Mods/Maps");
        File.WriteAllText(data + "/Mods/Maps/MapModExample", "a file, not a folder");

        FileLoader.PrepareModsFolder(data);

        Assert.Equal([data + "/Mods/Cars/CarModExample"], FileLoader.carModeDirectoryList);
        Assert.True(File.Exists(data + "/Mods/Cars/CarModExample/model.dae"));
        var red = UIDebugLog.stringText.Split('\n').Where(l => l.StartsWith("-<color=red>", StringComparison.Ordinal)).ToArray();
        Assert.Single(red, l => l.Contains("CarModExample/colors.png", StringComparison.Ordinal));
        Assert.Single(red, l => l.Contains("MapModExample", StringComparison.Ordinal));
        Assert.Equal(2, red.Length);

        // A file named like the cars folder: no car mods, one line, the maps go on.
        var other = data + "/other";
        Directory.CreateDirectory(other + "/Mods");
        File.WriteAllText(other + "/Mods/Cars", "");
        UIDebugLog.stringText = "";
        FileLoader.PrepareModsFolder(other);
        Assert.Empty(FileLoader.carModeDirectoryList);
        Assert.Equal([other + "/Mods/Maps/MapModExample"], FileLoader.mapModeDirectoryList);
        Assert.True(File.Exists(other + "/Mods/Maps/MapModExample/map.dae"));
        Assert.StartsWith("-<color=red>Cannot create the folder " + other + "/Mods/Cars:", UIDebugLog.stringText);
    }

    /// <summary>A grey PNG of the given size whose pixels all are 0: a few hundred kB for 8192 × 8192.</summary>
    internal static byte[] FlatPng(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            ms.Write(len);
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            ms.Write(body);
            ms.Write(new byte[4]); // the decoder does not check the checksum
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth; colour type 0, grey
        Chunk("IHDR", ihdr);
        using (var data = new MemoryStream())
        {
            using (var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionLevel.Fastest, true))
            {
                var row = new byte[w + 1];
                for (int y = 0; y < h; y++) z.Write(row);
            }
            Chunk("IDAT", data.ToArray());
        }
        Chunk("IEND", []);
        return ms.ToArray();
    }

    private static string Images(IEnumerable<(string id, string file)> images) =>
        "<library_images>" + string.Concat(images.Select(i => $"<image id=\"{i.id}\"><init_from>{i.file}</init_from></image>")) + "</library_images>";

    [Fact]
    public void AModelsTexturesAreDecodedOncePerFileAndHeldToABudget()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        File.WriteAllBytes(mod + "/big.png", FlatPng(8192, 8192)); // 256 MB of pixels: the whole budget
        File.WriteAllBytes(mod + "/small.png", DaeLoaderTests.PngOf(2, 2));
        var images = Enumerable.Range(0, 16).Select(i => ("t" + i, "big.png")).Append(("tex", "small.png")).Append(("again", "small.png"));
        File.WriteAllText(mod + "/model.dae", DaeText.File("", "", images: Images(images)));

        Assert.NotNull(DaeLoader.LoadFile(mod, "model.dae", out var mats));

        var big = DaeLoader.imagesDictionary["t0"];
        Assert.NotNull(big);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Same(big, DaeLoader.imagesDictionary["t" + i]));
        Assert.Null(mats[2].MainTexture);
        Assert.Single(UIDebugLog.stringText.Split('\n'), l => l.StartsWith("-<color=red>Textures of " + mod + " take more than 256 MB", StringComparison.Ordinal));
    }

    [Fact]
    public void AHugeFileNamedAsATextureIsRefusedUnread()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        using (var fs = File.Create(mod + "/tex.png")) fs.SetLength(2L << 30); // sparse: no disk, no time
        File.WriteAllText(mod + "/model.dae", DaeText.File("", "", images: Images([("tex", "tex.png")])));
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.NotNull(DaeLoader.LoadFile(mod, "model.dae", out var mats));

        Assert.Null(mats[2].MainTexture);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "the file was read");
    }

    [Fact]
    public void AModelOfMoreNodesThanTheBoundIsRefusedWhileItIsRead()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        File.WriteAllText(mod + "/model.dae", DaeText.File("", string.Concat(Enumerable.Repeat("<node name=\"n\"/>", DaeXml.MaxNodes + 1))));
        var e = Assert.Throws<ModFormatException>(() => DaeLoader.LoadFile(mod, "model.dae", out _));
        Assert.Contains("more than 100,000 nodes", e.Message);
    }

    [Theory]
    [InlineData("<node name=\"{0}\"><matrix sid=\"transform\">1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1</matrix></node>", "'name' of a <node>")]
    [InlineData("<node id=\"{0}\" name=\"n\"><matrix sid=\"transform\">1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1</matrix></node>", "'id' of a <node>")]
    public void ANameOrIdBeyondItsBoundRefusesTheModel(string node, string what)
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        File.WriteAllText(mod + "/model.dae", DaeText.File("", string.Format(System.Globalization.CultureInfo.InvariantCulture, node, new string('x', 2 << 20))));
        var e = Assert.Throws<ModFormatException>(() => DaeLoader.LoadFile(mod, "model.dae", out _));
        Assert.Equal("the " + what + " is longer than 1,024 characters", e.Message);
        // A long name an exporter could write still loads.
        File.WriteAllText(mod + "/model.dae", DaeText.File("", string.Format(System.Globalization.CultureInfo.InvariantCulture, node, new string('x', 1024))));
        Assert.NotNull(DaeLoader.LoadFile(mod, "model.dae", out _));
    }

    [Fact]
    public void AModelsDocumentIsLetGoOnceItIsRead()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        File.WriteAllText(mod + "/model.dae", goodModel);
        var root = DaeLoader.LoadFile(mod, "model.dae", out _);
        Assert.NotNull(root);
        // Held after the read, a big map's whole model text stayed in memory as long as the map did.
        Assert.Null(DaeLoader.library_geometries);
        Assert.Null(DaeLoader.library_visual_scenes);
    }

    [Fact]
    public void ATextureBeyond4096OnASideIsHalvedBeforeItIsUploadedWithAnOrangeLine()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        File.WriteAllBytes(mod + "/body.png", FlatPng(8192, 6000));
        File.WriteAllBytes(mod + "/small.png", DaeLoaderTests.PngOf(4096, 2));
        File.WriteAllText(mod + "/model.dae", DaeText.File("", "", images: Images([("tex", "body.png"), ("small", "small.png")])));

        Assert.NotNull(DaeLoader.LoadFile(mod, "model.dae", out _));

        var tex = DaeLoader.imagesDictionary["tex"]!;
        Assert.Equal((4096, 3000), (tex.Width, tex.Height));
        Assert.Equal((4096, 2), (DaeLoader.imagesDictionary["small"]!.Width, DaeLoader.imagesDictionary["small"]!.Height));
        var orange = UIDebugLog.stringText.Split('\n').Where(l => l.StartsWith("-<color=orange>", StringComparison.Ordinal)).ToList();
        Assert.Equal(["-<color=orange>Texture " + mod + "/body.png is 8192 x 6000: it is drawn at 4096 x 3000 (at most 4096 on a side)</color>"], orange);
    }

    [Fact]
    public void FacesWrittenAsPolylistAreSkippedWithARedLine()
    {
        var mod = data + "/m";
        Directory.CreateDirectory(mod);
        var geometry = DaeText.Triangle().Replace("<triangles", "<polylist").Replace("</triangles>", "<vcount>3</vcount></polylist>");
        File.WriteAllText(mod + "/model.dae", DaeText.File(geometry, DaeText.Node("Body", DaeText.Identity, DaeText.Instance("tri"))));

        var root = DaeLoader.LoadFile(mod, "model.dae", out _);

        Assert.Null(root!.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>());
        var line = Assert.Single(UIDebugLog.stringText.Split('\n'), l => l.StartsWith("-<color=red>", StringComparison.Ordinal));
        Assert.Contains("Object 'Body': geometry 'tri' has its faces as <polylist>", RichText.Strip(line));
    }

    public static TheoryData<string, string> NonFiniteNumbers() => new()
    {
        { "NaN", DaeText.File(DaeText.Geometry("g", "0 0 0 1 0 0 0 1 NaN", "0 0 1", "0 0 1 0 0 1", ("paint-material", 2, "0 0 0 1 0 1 2 0 2")), DaeText.Node("n", DaeText.Identity, DaeText.Instance("g"))) },
        { "1e309", DaeText.File(DaeText.Geometry("g", "0 0 0 1 0 0 0 1 0", "0 0 1e309", "0 0 1 0 0 1", ("paint-material", 2, "0 0 0 1 0 1 2 0 2")), DaeText.Node("n", DaeText.Identity, DaeText.Instance("g"))) },
        { "-Infinity", DaeText.File(DaeText.Geometry("g", "0 0 0 1 0 0 0 1 0", "0 0 1", "0 0 1 0 -Infinity 1", ("paint-material", 2, "0 0 0 1 0 1 2 0 2")), DaeText.Node("n", DaeText.Identity, DaeText.Instance("g"))) },
        { "1e39", DaeText.File("", DaeText.Node("SpawnPoint", "1 0 0 1e39 0 1 0 0 0 0 1 0 0 0 0 1")) },
        { "Infinity", DaeText.File("", DaeText.Node("SpawnPoint", "1 0 0 0 0 Infinity 0 0 0 0 1 0 0 0 0 1")) },
        { "NaN", DaeText.File("", "", effects: DaeText.Effects.Replace("0.8 0.1 0.1 1", "0.8 NaN 0.1 1")) },
        // Each number fits a float; their products in the decomposition do not.
        { "finite", DaeText.File("", DaeText.Node("SpawnPoint", "3e38 0 0 0 3e38 3e38 0 0 0 0 1 0 0 0 0 1")) },
    };

    [Theory]
    [MemberData(nameof(NonFiniteNumbers))]
    public void NumbersNoBodyCanHaveAreMalformedNumbers(string token, string text)
    {
        Directory.CreateDirectory(data + "/m");
        File.WriteAllText(data + "/m/model.dae", text);
        var before = SceneManager.ActiveScene.RootObjects.Count;
        var e = Assert.Throws<ModFormatException>(() => DaeLoader.LoadFile(data + "/m", "model.dae", out _));
        Assert.Contains(token == "finite" ? "no finite" : "'" + token + "'", e.Message);
        host.Step();
        Assert.Equal(before, SceneManager.ActiveScene.RootObjects.Count);
    }
}
