using Gorodok.Content;
using Gorodok.Content.Map;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Tests.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content;

/// <summary>A map mod chosen in the garage's map list, played in the map scene.</summary>
public sealed class MapModSceneTests : OptionsFixture
{
    public MapModSceneTests()
    {
        UIDebugLog.stringText = "";
        GameScenes.RegisterAll();
    }

    private void DriveOffTo(int mapId)
    {
        SceneManager.LoadScene(GameScenes.Garage.Index);
        host.Step(2);
        EngineObject.FindObjectOfType<menuoptions>()!.ButtonChangeMap(mapId);
        host.Step(3);
        Assert.Equal(GameScenes.Map.Index, SceneManager.ActiveScene.BuildIndex);
    }

    private static int MapId(string folderName) =>
        consts.KolvoMap + FileLoader.mapModeDirectoryList.FindIndex(p => p.EndsWith("/" + folderName, StringComparison.Ordinal));

    [Fact]
    public void TheExampleMapReplacesTheBuiltInMapAndTheCarDrivesOnIt()
    {
        FileLoader.PrepareModsFolder(dataDir);
        DriveOffTo(MapId("MapModExample"));

        Assert.Null(GameObject.Find("built-in map"));
        host.Step();
        Assert.False(EngineObject.FindObjectOfType<MapModNotice>()!.panel!.ActiveSelf);
        var marker = GameObject.Find("SpawnPoint")!;
        var car = control.carsList.Single();
        Assert.True(Vector3.Distance(marker.Transform.Position, car.Transform.Position) < 1f);
        Assert.Equal(3, wheels.surfaceTypes.Count);
        // The sun shines as the model's marker says, not as the built-in sky had it.
        var sunDown = Vector3.Transform(Vector3.UnitZ, RenderSettings.Sun!.Transform.Rotation);
        var builtInDown = Vector3.Transform(Vector3.UnitZ, Quat.Euler(50f, -35f, 0f));
        Assert.True(sunDown.Y < -0.3f, $"sun shines along {sunDown}");
        Assert.True(Vector3.Distance(sunDown, builtInDown) > 0.05f, $"sun shines along the built-in sky's {sunDown}");

        // Two seconds later the car stands on the map rather than falling through it, and it drives.
        host.RunFor(2f);
        var body = car.GetComponentInChildren<Rigidbody>()!;
        Assert.InRange(body.Position.Y, marker.Transform.Position.Y - 1f, marker.Transform.Position.Y + 1f);
        Assert.Equal(0, UIDebugLog.stringText.Split('\n').Count(l => l.Contains("<color=red>", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnTheExampleMapEveryWallACarCanMeetIsOneItSees()
    {
        FileLoader.PrepareModsFolder(dataDir);
        DriveOffTo(MapId("MapModExample"));
        host.Step();
        // Rays at bumper height from the middle of the map out to every side and corner.
        for (int deg = 0; deg < 360; deg += 15)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, deg, 0f));
            var from = new Vector3(0f, 0.5f, 0f);
            var hits = Physics.RaycastAll(from, dir, 200f).Where(h => h.Rigidbody is null).OrderBy(h => h.Distance).ToList();
            Assert.NotEmpty(hits);
            var first = hits[0].Collider;
            Assert.True(first.GetComponent<MeshRenderer>() is { Enabled: true }, $"at {deg} degrees the first wall, {first.Name} at {hits[0].Point}, is not drawn");
        }
    }

    [Fact]
    public void AListButtonKeepsALongTitleOnItsOwnButtonAndShowsAMissingOrBrokenPreviewDark()
    {
        FileLoader.PrepareModsFolder(dataDir);
        const string longTitle = "A very long map title that goes on and on past the edge of its button for sure";
        var broken = Path.Combine(dataDir, "Mods/Maps/LongTitle").Replace('\\', '/');
        Directory.CreateDirectory(broken);
        File.WriteAllText(Path.Combine(broken, "parameters.xml"), "<map><title>" + longTitle + "</title></map>");
        File.WriteAllText(Path.Combine(broken, "preview.png"), "not a picture");
        var bare = Path.Combine(dataDir, "Mods/Maps/Bare").Replace('\\', '/');
        Directory.CreateDirectory(bare);
        File.WriteAllText(Path.Combine(bare, "parameters.xml"), "<map><title>Bare</title></map>");
        SceneManager.LoadScene(GameScenes.Garage.Index);
        host.Step(2);
        menuoptions.ind = menuoptions.MapModsPage;
        host.Step(2);

        var options = EngineObject.FindObjectOfType<menuoptions>()!;
        Assert.Contains(longTitle, options.mapModeTitleList);
        Assert.Contains("-<color=red>Preview image cannot be read: " + broken + "/preview.png</color>\n", UIDebugLog.stringText);
        var buttons = options.mapModesMenuContent!.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.Equal(3, buttons.Count);
        foreach (var b in buttons)
        {
            var label = b.Transform.Find("CarModeText")!.GetComponent<Text>()!;
            Assert.True(label.PreferredWidth <= label.RectTransform.Size.X, $"\"{label.Content}\" runs over its button");
            var image = b.Transform.Find("CarModeImage")!.GetComponent<RawImage>()!;
            if (image.Texture is null) Assert.Equal(menuoptions.NoPreviewColor, image.Color);
        }
        var cut = buttons.Select(b => b.Transform.Find("CarModeText")!.GetComponent<Text>()!.Content).Single(t => t.StartsWith("A very", StringComparison.Ordinal));
        Assert.EndsWith("...", cut);
        Assert.Equal(2, buttons.Count(b => b.Transform.Find("CarModeImage")!.GetComponent<RawImage>()!.Texture is null));
    }

    [Fact]
    public void ABrokenMapLeavesItsRedLinesAndTheGarageCanChooseAnother()
    {
        FileLoader.PrepareModsFolder(dataDir);
        var broken = Path.Combine(dataDir, "Mods/Maps/Broken");
        Directory.CreateDirectory(broken);
        File.WriteAllText(Path.Combine(broken, "map.dae"), "<COLLADA><library_visual_scenes>");
        File.WriteAllText(Path.Combine(broken, "parameters.xml"), "<map><title>Broken</title></map>");
        FileLoader.PrepareModsFolder(dataDir);
        DriveOffTo(MapId("Broken"));
        Assert.Contains("<color=red>Error in ", UIDebugLog.stringText);
        // The player is told on the driving screen why this is the town, for a few seconds.
        host.Step();
        var notice = EngineObject.FindObjectOfType<MapModNotice>()!;
        Assert.True(notice.panel!.ActiveSelf);
        Assert.Equal(MapModNotice.Words[languages.lang], notice.label!.Content);
        host.RunFor(MapModNotice.ShowSeconds + 0.5f);
        Assert.False(notice.panel.ActiveSelf);

        // From the pause panel back to the garage, then the example map.
        Input.Scripted.Tap(KeyCode.Escape);
        host.Step();
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == "GarageButton").Press();
        host.Step();
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == "GarageYesButton").Press();
        host.Step(2);
        Assert.Equal(GameScenes.Garage.Index, SceneManager.ActiveScene.BuildIndex);
        EngineObject.FindObjectOfType<menuoptions>()!.ButtonChangeMap(MapId("MapModExample"));
        host.Step(3);
        Assert.NotNull(GameObject.Find("SpawnPoint"));
        Assert.Single(control.carsList);
    }
}
