using Gorodok.Content.Dev;
using Gorodok.Content.Garage;
using Gorodok.Content.Map;
using Gorodok.Content.Menus;

namespace Gorodok.Content;

/// <summary>A scene the game can load: its index, the name <c>--scene</c> takes, and the code that builds it.</summary>
public sealed record GameScene(int Index, string Name, Action<Scene> Build);

/// <summary>Every scene the game can load, in one table.</summary>
public static class GameScenes
{
    // The game's own flow: the boot scene loads the garage, which drives to the map.
    public static readonly GameScene Boot = new(0, "boot", BootScene.Build);
    public static readonly GameScene Garage = new(1, "garage", GarageScene.Build);
    public static readonly GameScene Map = new(2, "map", MapScene.Build);

    // Developer scenes (content/dev and the early menus).
    public static readonly GameScene Settings = new(10, "settings", _ => SettingsScreen.Build(openSettings: true));
    /// <summary>The small first menu of the early builds: the test ground, the settings and the mod viewer.</summary>
    public static readonly GameScene FirstMenu = new(11, "first-menu", _ => SettingsScreen.Build(openSettings: false));
    public static readonly GameScene UiDemo = new(90, "ui-demo", _ => Dev.UiDemo.Build());
    /// <summary>The renderer's show scene.</summary>
    public static readonly GameScene RenderDemo = new(91, "render-demo", Dev.RenderDemo.Build);
    /// <summary>The driving test ground, by day and at dusk.</summary>
    public static readonly GameScene TestGround = new(92, "test-ground", Dev.TestGround.Build);
    public static readonly GameScene TestGroundDusk = new(93, "test-ground-dusk", Dev.TestGround.BuildDusk);
    /// <summary>The town with a car and the test ground's keys.</summary>
    public static readonly GameScene Town = new(94, "town", s => TownScene.Build(s));
    /// <summary>What the window tests photograph.</summary>
    public static readonly GameScene RenderCheck = new(95, "render-check", RenderDemoChecks.BuildBasic);
    public static readonly GameScene RenderCheckCube = new(96, "render-check-cube", RenderDemoChecks.BuildCube);
    /// <summary>The example mods as the Collada reader builds them.</summary>
    public static readonly GameScene ModViewer = new(97, "mod-viewer", Dev.ModViewer.Build);
    /// <summary>The test ground with walls to crash into.</summary>
    public static readonly GameScene CrashTest = new(98, "crash-test", Dev.CrashTest.Build);

    /// <summary>Every scene, the scripted effect drives from 120 on.</summary>
    public static readonly IReadOnlyList<GameScene> All =
    [
        Boot, Garage, Map, Settings, FirstMenu, UiDemo, RenderDemo, TestGround, TestGroundDusk, Town,
        RenderCheck, RenderCheckCube, ModViewer, CrashTest, .. EffectsDemo.Scenes(120),
    ];

    public static void RegisterAll()
    {
        foreach (var s in All) SceneManager.Register(s.Index, s.Name, s.Build);
    }
}
