using Gorodok.Content;
using Gorodok.Content.Driving;
using Gorodok.Mods;
using Gorodok.Navigation;
using Gorodok.Tests.Menus;

namespace Gorodok.Tests.Navigation;

/// <summary>The minimap in the map scene: on the built-in town with its route over the town's checkpoints, and put away for a map mod.</summary>
public sealed class MinimapSceneTests : OptionsFixture
{
    public MinimapSceneTests()
    {
        UIDebugLog.stringText = "";
        GameScenes.RegisterAll();
    }

    private void Drive(int mapId)
    {
        MapModLoader.currentMapID = mapId;
        SceneManager.LoadScene(GameScenes.Map.Index);
        host.Step(4);
        Assert.Equal(GameScenes.Map.Index, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheTownsMinimapMarksItsPlacesKeepsClearOfTheButtonsAndRoutesAlongTheRoads()
    {
        Drive(-1);
        var camera = GameObject.FindWithTag("MainCamera")!;
        var map = camera.GetComponent<minimap>()!;
        var points = camera.GetComponent<minimap_points>()!;
        var gps = camera.GetComponent<minimap_gps>()!;
        var all = EngineObject.FindObjectsOfType<minimap_checkpoints>();
        Assert.True(all.Count >= 100, $"{all.Count} checkpoints");
        Assert.Equal(all.Count, gps.Points.Length);
        Assert.All(points.objicons, Assert.NotNull);
        Assert.True(points.pos.Length > 10);

        // The closed map's corner is its own: no driving button or label lies under it.
        var frame = map.CanvMask!.ScreenRect;
        var others = EngineObject.FindObjectsOfType<Graphic>().Where(g => g.Name.StartsWith("button ", StringComparison.Ordinal) || g.Name == "health plate").ToList();
        Assert.True(others.Count > 10);
        foreach (var g in others)
        {
            var r = g.RectTransform.ScreenRect;
            bool overlap = r.XMin < frame.XMax && r.XMax > frame.XMin && r.YMin < frame.YMax && r.YMax > frame.YMin;
            Assert.False(overlap, $"{g.Name} at {r} lies under the minimap at {frame}");
        }

        // Between any two warehouses the route runs checkpoint to linked checkpoint, as short as the queue search finds.
        var places = points.pos.Take(9).ToArray();
        var pts = gps.Points;
        foreach (var from in places)
            foreach (var to in places)
            {
                map.pos = from.Position;
                gps.targetrealpos = to.Position;
                gps.FindWay();
                var path = gps.arrpointofway;
                Assert.NotEmpty(path);
                for (int i = 1; i < path.Length; i++) Assert.Contains(path[i], path[i - 1].next);
                // The town's square blocks give equally long ways round: the same lengths all along, whichever of them it takes.
                var (length, _) = GpsRouteTests.QueueSearch(pts, path[0]);
                Assert.All(path, c => Assert.Equal(length[c], c.minrast));
                Assert.Equal(path.Length - 1, gps.arrgpsway.Length);
            }
    }

    [Fact]
    public void TheMapKeyOpensTheFullMapAndItsButtonClosesIt()
    {
        Drive(-1);
        var map = GameObject.FindWithTag("MainCamera")!.GetComponent<minimap>()!;
        var close = EngineObject.FindObjectOfType<MinimapControls>()!.closeButton!;
        Assert.False(close.ActiveSelf);
        Input.Scripted.Tap(KeyCode.M);
        host.Step(2);
        Assert.True(map.openmap);
        Assert.True(close.ActiveSelf);
        // The wheel zooms the full map, not the car camera behind it.
        var camera = map.GetComponent<Gorodok.Cameras.CamCar>()!;
        float distance = camera.distance;
        Input.Scripted.Scroll(2f);
        host.Step(3);
        Assert.True(map.openmapsize > 1.5f);
        Assert.Equal(distance, camera.distance);
        close.GetComponent<Button>()!.Press();
        host.Step(2);
        Assert.False(map.openmap);
        Assert.False(close.ActiveSelf);
        Input.Scripted.Scroll(2f);
        host.Step(3);
        Assert.NotEqual(distance, camera.distance);
    }

    [Fact]
    public void AMapModPutsTheTownsMinimapAway()
    {
        FileLoader.PrepareModsFolder(dataDir);
        int id = Gorodok.Menus.consts.KolvoMap + FileLoader.mapModeDirectoryList.FindIndex(p => p.EndsWith("/MapModExample", StringComparison.Ordinal));
        try
        {
            Drive(id);
            host.Step(2);
            var controls = EngineObject.FindObjectOfType<MinimapControls>(includeInactive: true)!;
            Assert.False(controls.GameObject.ActiveInHierarchy);
            Assert.False(GameObject.FindWithTag("MainCamera")!.GetComponent<minimap_gps>()!.Enabled);
        }
        finally { MapModLoader.currentMapID = -1; }
    }
}
