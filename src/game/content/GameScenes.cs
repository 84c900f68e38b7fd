using Gorodok.Content.Garage;
using Gorodok.Content.Map;
using Gorodok.Content.Menus;

namespace Gorodok.Content;

/// <summary>Registers every scene the game can load, by index.</summary>
public static class GameScenes
{
    /// <summary>The game's own scenes: the boot scene loads the garage, which drives to the map.</summary>
    public const int Boot = 0, Garage = 1, Map = 2;

    public const int Settings = 10;
    /// <summary>The small first menu of the early builds: the test ground, the settings and the mod viewer.</summary>
    public const int FirstMenu = 11;
    public const int UiDemo = 90;
    /// <summary>The renderer's show scene (not part of the game's flow).</summary>
    public const int RenderDemoIndex = 91;
    public const int RenderCheckIndex = 95;
    public const int RenderCheckCubeIndex = 96;
    /// <summary>The example mods as the Collada reader builds them.</summary>
    public const int ModViewerIndex = 97;

    /// <summary>The driving test ground.</summary>
    public const int TestGroundIndex = 92;
    public const int TestGroundDuskIndex = 93;
    /// <summary>The town with a car, until the map scene carries it.</summary>
    public const int TownIndex = 94;
    /// <summary>The test ground with walls to crash into.</summary>
    public const int CrashTestIndex = 98;

    public static void RegisterAll()
    {
        SceneManager.Register(Boot, "boot", BootScene.Build);
        SceneManager.Register(Garage, GarageScene.SceneName, GarageScene.Build);
        SceneManager.Register(Map, MapScene.SceneName, MapScene.Build);
        SceneManager.Register(Settings, "settings", _ => SettingsScreen.Build(openSettings: true));
        SceneManager.Register(FirstMenu, "first-menu", _ => SettingsScreen.Build(openSettings: false));
        SceneManager.Register(UiDemo, "ui-demo", _ => Content.UiDemo.Build());
        SceneManager.Register(RenderDemoIndex, RenderDemo.SceneName, RenderDemo.Build);
        SceneManager.Register(TestGroundIndex, TestGround.SceneName, TestGround.Build);
        SceneManager.Register(TestGroundDuskIndex, TestGround.DuskSceneName, TestGround.BuildDusk);
        SceneManager.Register(TownIndex, Town.TownScene.SceneName, s => Town.TownScene.Build(s));
        SceneManager.Register(CrashTestIndex, CrashTest.SceneName, CrashTest.Build);
        SceneManager.Register(RenderCheckIndex, RenderDemoChecks.BasicName, RenderDemoChecks.BuildBasic);
        SceneManager.Register(RenderCheckCubeIndex, RenderDemoChecks.CubeName, RenderDemoChecks.BuildCube);
        SceneManager.Register(ModViewerIndex, Mods.ModViewer.SceneName, Mods.ModViewer.Build);
        Demos.EffectsDemo.RegisterAll();
    }
}
