using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Tests.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content;

/// <summary>The game's own scenes chained as a player meets them: boot, garage, map and back.</summary>
public sealed class SceneFlowTests : OptionsFixture
{
    private static Button ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name);

    private static GameObject LoadingScreenObject() => EngineObject.FindObjectOfType<loadskr>()!.loadingScreen!;

    [Fact]
    public void BootOpensTheGarageWhoseCityButtonDrivesToTheMapThroughTheLoadingScreen()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        host.Step(3);
        Assert.Equal(GameScenes.Garage, SceneManager.ActiveScene.BuildIndex);
        Assert.False(loadskr.loading);
        Assert.False(LoadingScreenObject().ActiveSelf);

        // A first start leaves the option file, the colour file and the example mods behind.
        Assert.Equal(DefaultFile, ReadOptionFile());
        Assert.Equal(18, File.ReadAllLines(Path.Combine(dataDir, CarColor.ColorFileName)).Length);
        Assert.All(FileLoader.fileList, rel => Assert.True(File.Exists(Path.Combine(dataDir, rel)), rel));

        // The garage shows one silent car and its view, not the menus.
        host.Step();
        Assert.Single(control.carsList);
        Assert.True(ButtonNamed("ToTheCityButton").GameObject.ActiveInHierarchy);
        Assert.False(ButtonNamed("ContinueButton").GameObject.ActiveInHierarchy);

        ButtonNamed("ToTheCityButton").Press();
        Assert.Equal(-1, MapModLoader.currentMapID);
        host.Step();
        // The frame that asked for the map showed the loading screen and loaded it.
        Assert.True(loadskr.loading);
        Assert.Equal(GameScenes.Map, SceneManager.ActiveScene.BuildIndex);
        host.Step(2);
        Assert.False(loadskr.loading);
        Assert.Equal(0, control.currentCarNumber);
        Assert.Single(control.carsList);

        // Pause, then back to the garage, which opens on its garage view.
        menuoptions.ind = 1;
        Input.Scripted.Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        ButtonNamed("GarageButton").Press();
        host.Step(2);
        Assert.Equal(GameScenes.Garage, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, menuoptions.ind);
    }
}
