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
        UIDebugLog.stringText = "";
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
