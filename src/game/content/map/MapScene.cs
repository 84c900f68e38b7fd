using Gorodok.Cameras;
using Gorodok.Content.Bots;
using Gorodok.Cars;
using Gorodok.Content.Driving;
using Gorodok.Content.Menus;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Content.Map;

/// <summary>
/// The map scene, where the player drives: the built-in map (or the chosen map mod in its
/// place), the spawn point with the player's car, the car camera, the driving buttons, the pause
/// menu, the frame-rate counter and the loading screen.
/// </summary>
public static class MapScene
{

    public static void Build(Scene scene)
    {
        control.ResetInputState();
        menupause.onoff = 0;
        Time.TimeScale = 1f;

        var world = MapWorld.Build(scene);

        var spawner = SpawnPoint.Create(world.SpawnPosition, world.SpawnRotation);

        // Traffic on the built-in map's waypoints; a map mod that removes the map takes it along.
        if (world.Town is { } roads) TrafficSetup.Create(roads);

        // The mods: the folder scan runs before the first frame, then the chosen map mod (if
        // any) replaces the built-in map and moves the spawn point before the car appears.
        var mods = new GameObject("FileLoader");
        mods.SetActive(false);
        var loader = mods.AddComponent<FileLoader>();
        var mapMod = mods.AddComponent<MapModLoader>();
        MapModSetup.Configure(mapMod, world, spawner.Transform);
        loader.mapModLoader = mapMod;
        mods.SetActive(true);

        var ui = TouchButtons.Build(MinimapScreen.CornerWidth);
        ui.GameObject.AddComponent<MapRespawnKeys>().spawner = spawner;
        var camera = DrivingCamera.Build(world.Sun);
        // The minimap with the route, drawn from the built-in map's roads (put away if a map mod replaces it).
        if (world.Town is { } town) MinimapScreen.Build(camera, town);
        Sounds.TownAmbience.Add();
        // The day runs over the built-in town; a map mod keeps the sun it brings.
        if (MapModLoader.currentMapID < consts.KolvoMap) DayNightSky.Build(camera.GetComponent<Camera>()!, world.Sun);
        DashboardScreen.Create();
        HealthDisplay.Create(MinimapScreen.CornerWidth);
        // The trade, and the progress file, read once the town's warehouses are there.
        save_progress.mapExtent = MapModLoader.currentMapID < 0 && world.Town is not null ? TownExtent() : null;
        camera.AddComponent<save_progress>();
        EconomyScreen.Create(world.Town?.Economy, MinimapScreen.CornerWidth);
        var pause = ui.GameObject.GetComponent<menupause>()!;
        PauseMenuScreens.Build(pause, spawner, world.Town?.Economy.RepairStations);
        loader.menuPause = pause;
        FpsCounter.Build();
        MapModNotice.Create(mapMod);
        LoadingScreen.Build();
    }

    /// <summary>The world box of the built-in map: its ground, from below the lake bed to above the hills.</summary>
    private static Bounds TownExtent()
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(Town.TownPlan.GroundMinX, -100f, Town.TownPlan.GroundMinZ), new Vector3(Town.TownPlan.GroundMaxX, 500f, Town.TownPlan.GroundMaxZ));
        return b;
    }
}
