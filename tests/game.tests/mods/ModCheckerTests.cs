using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

/// <summary>The mod checker: its exit codes and where it says each fault is.</summary>
public sealed class ModCheckerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gorodok-check-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public ModCheckerTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(CarModFixture.ExampleFolder)) File.Copy(file, folder + "/" + Path.GetFileName(file));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private (int code, string[] lines) Check(string path)
    {
        var output = new StringWriter();
        int code = ModChecker.Run(path, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("Mods/Cars/CarModExample")]
    [InlineData("Mods/Maps/MapModExample")]
    public void TheExampleModsPassWithoutALineButTheirYellowOne(string example)
    {
        var (code, lines) = Check(Path.Combine(Application.AssetsPath, example));
        Assert.Equal(0, code);
        Assert.Equal(2, lines.Length);
        Assert.Contains(": yellow: Load ", lines[0]);
        Assert.EndsWith("0 error(s), 0 warning(s)", lines[1]);
    }

    [Fact]
    public void ABrokenCopyFailsWithEachFaultAtItsLineColumnAndElement()
    {
        var text = File.ReadAllText(folder + "/parameters.xml")
            .Replace("damper=\"300\"", "damper=\"soft\"", StringComparison.Ordinal)
            .Replace("name=\"Exhaust_R\" type=\"exhaust_point\"", "name=\"Exhaust_R\" type=\"exhaust\"", StringComparison.Ordinal);
        File.WriteAllText(folder + "/parameters.xml", text);
        File.Delete(folder + "/preview.png");
        var rows = text.Split('\n');
        (int line, int column) At(string what)
        {
            int i = Array.FindIndex(rows, r => r.Contains(what, StringComparison.Ordinal));
            // Columns count from 1 and point at the element's name, just after '<'.
            return (i + 1, rows[i].IndexOf('<') + 2);
        }

        var (code, lines) = Check(folder);
        Assert.Equal(1, code);
        var fr = At("<suspension name=\"Suspension_FR\"");
        Assert.Contains(lines, l => l == $"parameters.xml:{fr.line}:{fr.column}: red: Not found or error in 'damper' in <suspension> with name='Suspension_FR' in <suspensions> in parameters.xml  [/car/suspensions/suspension[2]]");
        var exhaust = At("name=\"Exhaust_R\"");
        Assert.Contains(lines, l => l == $"parameters.xml:{exhaust.line}:{exhaust.column}: red: Wrong type 'exhaust' in <system_point> with name 'Exhaust_R' in <system_points> in parameters.xml  [/car/system_points/system_point[2]]");
        Assert.Contains(lines, l => l == "preview.png: red: Preview image not found: " + folder + "/preview.png");
        Assert.EndsWith("4 error(s), 0 warning(s)", lines[^1]);
    }

    [Fact]
    public void AFileThatIsNotXmlIsReportedAtTheParsersPosition()
    {
        File.WriteAllText(folder + "/parameters.xml", "<car>\n  <body mass=\"1000\">\n</car>\n");
        var (code, lines) = Check(folder);
        Assert.Equal(1, code);
        // Once from the car list, once from the builder, both at the closing tag that does not match.
        var errors = lines.Where(l => l.Contains(": red: Error in " + folder + "/parameters.xml: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.StartsWith("parameters.xml:3:3: red: ", l));
    }

    [Fact]
    public void ABrokenMapCopyNamesTheElementOfEachFault()
    {
        var map = folder + "/Maps/BrokenMap";
        Directory.CreateDirectory(map);
        foreach (var file in Directory.GetFiles(Path.Combine(Application.AssetsPath, "Mods/Maps/MapModExample")))
            File.Copy(file, map + "/" + Path.GetFileName(file));
        var text = File.ReadAllText(map + "/parameters.xml").Replace("type=\"sand\"", "type=\"sandy\"", StringComparison.Ordinal);
        File.WriteAllText(map + "/parameters.xml", text);
        var rows = text.Split('\n');
        int row = Array.FindIndex(rows, r => r.Contains("type=\"sandy\"", StringComparison.Ordinal));

        var (code, lines) = Check(map);
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l == $"parameters.xml:{row + 1}:{rows[row].IndexOf('<') + 2}: red: Wrong type 'sandy' in <material_surface_type> in <material_surface_types> in parameters.xml  [/map/material_surface_types/material_surface_type[2]]");
        Assert.EndsWith("1 error(s), 0 warning(s)", lines[^1]);
    }

    [Fact]
    public void AMapCopyWithoutItsModelFails()
    {
        var map = folder + "/Maps/NoModel";
        Directory.CreateDirectory(map);
        foreach (var file in Directory.GetFiles(Path.Combine(Application.AssetsPath, "Mods/Maps/MapModExample")))
            if (Path.GetFileName(file) != "map.dae") File.Copy(file, map + "/" + Path.GetFileName(file));

        var (code, lines) = Check(map);
        Assert.Equal(1, code);
        Assert.Contains("map.dae: red: Error load map.dae file from " + map + "! The built-in map stays", lines);
        Assert.EndsWith("1 error(s), 0 warning(s)", lines[^1]);

        // Both missing files are named, not only the first.
        File.Delete(map + "/parameters.xml");
        (code, lines) = Check(map);
        Assert.Contains("parameters.xml: red: File parameters.xml not found from " + map + "!", lines);
        Assert.EndsWith("2 error(s), 0 warning(s)", lines[^1]);
    }

    [Fact]
    public void ATextureTheModelNamesButTheFolderLacksIsAWarningAndABrokenPreviewAnError()
    {
        File.Delete(folder + "/body.png");
        var (code, lines) = Check(folder);
        Assert.Equal(0, code);
        Assert.Equal(["model.dae: orange: Texture not found: " + folder + "/body.png"], lines.Where(l => l.Contains(": orange: ", StringComparison.Ordinal)));
        Assert.EndsWith("0 error(s), 1 warning(s)", lines[^1]);

        File.WriteAllText(folder + "/preview.png", "not a picture");
        (code, lines) = Check(folder);
        Assert.Equal(1, code);
        Assert.Contains("preview.png: red: Preview image cannot be read: " + folder + "/preview.png", lines);
        // The reader's own line about the same file is not repeated as a warning.
        Assert.EndsWith("1 error(s), 1 warning(s)", lines[^1]);
    }

    [Fact]
    public void AMissingFolderFails() => Assert.Equal(1, Check(folder + "/nothing").code);
}
