using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content.Driving;
using Gorodok.Content.Town;
using Gorodok.Navigation;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>The town with a car to drive, the chase view and the drive figures: the built-in map as a scene of its own.</summary>
public static class TownScene
{

    public static TownMap Build(Scene scene)
    {
        control.ClearRoster();
        control.ResetInputState();
        menupause.onoff = 0;
        Time.TimeScale = 1f;

        var town = Content.Town.Town.Build();

        // The spawner puts the chosen car on the spawn point on the first frame.
        var spawner = SpawnPoint.Create(town.SpawnPoint.Position, town.SpawnPoint.Rotation);
        var ui = TouchButtons.Build(MinimapScreen.CornerWidth);
        ui.GameObject.AddComponent<TestGroundDriver>().spawner = spawner;

        var cam = new GameObject("MainCamera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.FarClipPlane = 900f;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Content.Town.Town.SkyColor;
        cam.AddComponent<CamCar>();
        cam.AddComponent<AudioListener>();
        Attach(cam, town);
        TestGroundHud.Create();
        DashboardScreen.Create();
        HealthDisplay.Create(MinimapScreen.CornerWidth);
        TestGroundPause.Create(ui.GameObject.GetComponent<menupause>()!);
        return town;
    }

    /// <summary>Gives the car camera the minimap with its route, and the developer's key that sets a target.</summary>
    public static void Attach(GameObject camera, TownMap town)
    {
        var gps = MinimapScreen.Build(camera, town);
        var probe = camera.AddComponent<TownRouteProbe>();
        probe.gps = gps;
        probe.places = town.Economy.Warehouses.Select(w => w.Transform).ToArray();
    }
}
