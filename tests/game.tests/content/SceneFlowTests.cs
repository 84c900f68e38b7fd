using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Tests.Menus;
using Gorodok.Vehicle;
using StbImageSharp;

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
        SceneManager.LoadScene(GameScenes.Boot.Index);
        host.Step(3);
        Assert.Equal(GameScenes.Garage.Index, SceneManager.ActiveScene.BuildIndex);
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
        Assert.Equal(GameScenes.Map.Index, SceneManager.ActiveScene.BuildIndex);
        host.Step();
        // The first frame in the town is whole: the car seen from behind, its buttons and its health.
        Assert.False(loadskr.loading);
        Assert.Equal(0, control.currentCarNumber);
        Assert.True(EngineObject.FindObjectOfType<control>()!.controlRoot!.ActiveSelf);
        Assert.Equal("100 hp", EngineObject.FindObjectOfType<HealthDisplay>()!.label!.Content);
        var car = control.carsList[0];
        var view = EngineObject.FindObjectOfType<Gorodok.Cameras.CamCar>()!.Transform;
        Assert.True(Vector3.Dot(view.Forward, car.Forward) > 0.9f && Vector3.Dot(car.Position - view.Position, car.Forward) > 3f, $"view at {view.Position}, car at {car.Position}");
        host.Step();
        Assert.Single(control.carsList);

        // Pause, then back to the garage, which opens on its garage view.
        menuoptions.ind = 1;
        Input.Scripted.Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        ButtonNamed("GarageButton").Press();
        host.Step();
        ButtonNamed("GarageYesButton").Press();
        host.Step(2);
        Assert.Equal(GameScenes.Garage.Index, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, menuoptions.ind);
    }

    private static string LabelOf(string buttonName) => ButtonNamed(buttonName).GetComponentInChildren<Text>(true)!.Content;

    private void Escape()
    {
        Input.Scripted.Tap(KeyCode.Escape);
        // The screens follow the index on the next frame.
        host.Step(2);
    }

    [Fact]
    public void InTheGarageEscapeIsTheBackKeyAndALanguageSwitchRewritesEveryScreenAtOnce()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Garage.Index);
        host.Step(2);
        Assert.Equal(("To the city", "Continue", "Privacy policy"), (LabelOf("ToTheCityButton"), LabelOf("ContinueButton"), LabelOf("PrivacyPolicyButton")));

        Escape();
        Assert.Equal(1, menuoptions.ind);
        Assert.True(ButtonNamed("ContinueButton").GameObject.ActiveInHierarchy);
        ButtonNamed("SettingsButton").Press();
        host.Step();
        ButtonNamed("RUS").Press();
        host.Step();
        // Every screen, shown or hidden, speaks Russian at once, and the active language is marked.
        Assert.Equal(("В город", "Продолжить", "Политика конфиденциальности"), (LabelOf("ToTheCityButton"), LabelOf("ContinueButton"), LabelOf("PrivacyPolicyButton")));
        Assert.Equal("Уровень графики: Просто", EngineObject.FindObjectOfType<menuoptions>()!.qualityLevelText!.Content);
        Assert.Equal(Gorodok.Content.Menus.MenuWidgets.AccentColor, ButtonNamed("RUS").GetComponent<Image>()!.Color);
        Assert.Equal(Gorodok.Content.Menus.MenuWidgets.ButtonColor, ButtonNamed("ENG").GetComponent<Image>()!.Color);

        // Escape on the settings is Cancel; the language switch was stored all the same.
        Escape();
        Assert.Equal(1, menuoptions.ind);
        Assert.Equal(1, languages.lang);
        foreach (var (button, screen) in new[] { ("MapModsButton", 7), ("AboutButton", 5), ("ExitButton", 6) })
        {
            ButtonNamed(button).Press();
            host.Step();
            Assert.Equal(screen, menuoptions.ind);
            if (screen == 5)
            {
                // Without a policy page the privacy button shows the note, in the language in use.
                ButtonNamed("PrivacyPolicyButton").Press();
                host.Step();
                Assert.Equal(GameLinks.PrivacyNote(1), EngineObject.FindObjectOfType<menuoptions>()!.privacyTextPanel!.GetComponentInChildren<Text>()!.Content);
            }
            Escape();
            Assert.Equal(1, menuoptions.ind);
        }
        ButtonNamed("MapModsButton").Press();
        host.Step();
        ButtonNamed("LogButton").Press();
        host.Step();
        Assert.Equal(8, menuoptions.ind);
        Assert.Contains("Log Start", UIDebugLog.staticText!.Content);
        Escape();
        Assert.Equal(7, menuoptions.ind);
        Escape();
        Escape();
        Assert.Equal(0, menuoptions.ind);

        // A colour edit is cancelled by Escape before anything else.
        ButtonNamed("Color1Button").Press();
        host.Step();
        Assert.False(ButtonNamed("SwapLeft").GameObject.ActiveInHierarchy);
        Escape();
        Assert.Equal((0, 0), (CarColor.ind, menuoptions.ind));
        host.Step();
        Assert.True(ButtonNamed("SwapLeft").GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryGarageLabelFitsInBothLanguages(int language)
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Garage.Index);
        languages.lang = language;
        host.Step(2);
        var overflow = new List<string>();
        EngineObject.FindObjectOfType<CarColor>()!.ClickButtonColor1();
        foreach (int screen in new[] { 0, 1, 2, 5, 6, 7, 8 })
        {
            menuoptions.ind = screen;
            host.Step(2);
            overflow.AddRange(EngineObject.FindObjectsOfType<Text>()
                .Where(t => !t.Wrap && t.PreferredWidth > t.RectTransform.Size.X)
                .Select(t => $"{screen}: {t.Name} \"{t.Content}\" {t.PreferredWidth:F0} > {t.RectTransform.Size.X:F0}"));
        }
        Assert.Empty(overflow.Distinct());
    }

    [Fact]
    public void TheGameStartsInTheGarageInTheWindow()
    {
        if (!WindowSmokeTests.HasDisplay) return; // needs a display; CI runs under xvfb-run
        var shot = Path.Combine(dataDir, "start.png");
        var (code, output) = WindowSmokeTests.RunGame(dataDir, "--screenshot", shot, "--frames", "20");
        Assert.True(code == 0, output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The orange "To the city" button at the bottom centre of the 1280 × 720 window.
        int orange = 0;
        for (int y = 610; y < 680; y++)
            for (int x = 470; x < 810; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] > 200 && img.Data[i + 1] is > 120 and < 190 && img.Data[i + 2] < 80) orange++;
            }
        Assert.True(orange > 5000, $"no city button seen ({orange} orange pixels)");
        Assert.True(File.Exists(Path.Combine(dataDir, CarColor.ColorFileName)));
    }
}
