using Gorodok.Ads;
using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Mods;

namespace Gorodok.Tests.Menus;

/// <summary>The garage's screens, its car choice, the map mods list and the drive off with its ad wait.</summary>
public sealed class GarageMenuTests : OptionsFixture
{
    private static menuoptions CreateGarageOptions(Action<GameObject, menuoptions>? setup = null) =>
        CreateOptions((go, m) => { m.garage = true; setup?.Invoke(go, m); });

    [Fact]
    public void FlippingPastEitherEndOfTheBuiltInCarsWrapsRound()
    {
        var m = CreateGarageOptions();
        Assert.Equal(0, spawn.numbcar);
        m.ClickButtonSwapLeft();
        Assert.Equal((2, 2), (m.numbCar, spawn.numbcar));
        m.ClickButtonSwapRight();
        Assert.Equal((0, 0), (m.numbCar, spawn.numbcar));
        m.ClickButtonSwapRight();
        Assert.Equal(1, spawn.numbcar);

        // A car-choice object of a scene chooses its car when it is made.
        var go = new GameObject("choice");
        go.SetActive(false);
        go.AddComponent<movenumbcar>().numb = 2;
        go.SetActive(true);
        Assert.Equal(2, spawn.numbcar);
    }

    [Theory]
    // Back leaves the about page and the quit question for the main menu and the log for the
    // map mods list; on every other screen it does nothing.
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(8, 7)]
    [InlineData(7, 7)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void BackGoesOneScreenUpOnlyFromTheAboutQuitAndLogPages(int from, int to)
    {
        var m = CreateGarageOptions();
        menuoptions.ind = from;
        m.ClickButtonBack();
        Assert.Equal(to, menuoptions.ind);
    }

    [Fact]
    public void EachScreenIndexShowsItsCanvasOnly()
    {
        var canvases = new Dictionary<string, GameObject>();
        var m = CreateGarageOptions((go, o) =>
        {
            GameObject C(string n) => canvases[n] = new GameObject(n, go.Transform);
            o.mainGarageCanvas = C("garage");
            o.menuCanvas = C("menu");
            o.mainMenuCanvas = C("main");
            o.menuSettingsCanvas = C("settings");
            o.menuAboutTheDeveloperCanvas = C("about");
            o.menuExitCanvas = C("exit");
            o.menuMapMods = C("mapmods");
            o.menuLog = C("log");
        });
        string[] Shown() => canvases.Where(c => c.Value.ActiveSelf).Select(c => c.Key).Order().ToArray();

        host.Step();
        Assert.Equal(["garage"], Shown());
        foreach (var (ind, screen) in new[] { (1, "main"), (2, "settings"), (5, "about"), (6, "exit"), (7, "mapmods"), (8, "log") })
        {
            menuoptions.ind = ind;
            host.Step();
            Assert.Equal(new[] { "menu", screen }.Order().ToArray(), Shown());
        }
        m.ClickButtonContinue();
        host.Step();
        Assert.Equal(["garage"], Shown());
    }

    /// <summary>A list content panel and a button template as the garage builds them.</summary>
    private static (menuoptions Options, RectTransform Content) CreateListOptions()
    {
        RectTransform? content = null;
        var m = CreateGarageOptions((go, o) =>
        {
            var canvas = new GameObject("canvas", go.Transform);
            canvas.AddComponent<Canvas>();
            content = new GameObject("content", canvas.Transform).AddComponent<RectTransform>();
            content.SizeDelta = new Vector2(1040f, 10f);
            var template = new GameObject("button", canvas.Transform);
            template.AddComponent<Image>();
            template.AddComponent<Button>();
            new GameObject("CarModeImage", template.Transform).AddComponent<RawImage>();
            new GameObject("CarModeText", template.Transform).AddComponent<Text>();
            template.SetActive(false);
            o.mapModesMenuContent = content;
            o.mapModeButtonPrefab = template;
        });
        return (m, content!);
    }

    private string MapMod(string name, string? parameters, bool preview)
    {
        var folder = Path.Combine(dataDir, "Mods", "Maps", name).Replace('\\', '/');
        Directory.CreateDirectory(folder);
        if (parameters is not null) File.WriteAllText(folder + "/parameters.xml", parameters);
        if (preview) File.WriteAllBytes(folder + "/preview.png", File.ReadAllBytes(Path.Combine(Application.AssetsPath, "Mods/Maps/MapModExample/preview.png")));
        return folder;
    }

    [Fact]
    public void ThreeMapModsGiveThreeButtonsOnTheGridWithTheirIdsTitlesAndPreviews()
    {
        var (m, content) = CreateListOptions();
        string a = MapMod("a", "<map><title>Harbour</title></map>", preview: true);
        string b = MapMod("b", "<map><name>x</name></map>", preview: false);
        string c = MapMod("c", null, preview: false);
        string d = MapMod("d", "<map><title>", preview: false);
        m.UpdateMapModesMenu([a, b, c, d]);

        var buttons = content.Transform.Children.Select(t => t.GameObject).ToArray();
        Assert.Equal(4, buttons.Length);
        Assert.Equal([new Vector2(-260f, -175f), new Vector2(260f, -175f), new Vector2(-260f, -525f), new Vector2(260f, -525f)],
            buttons.Select(g => g.GetComponent<RectTransform>()!.AnchoredPosition));
        Assert.Equal(700f, content.SizeDelta.Y);
        Assert.Equal(4, consts.countMapMode);
        Assert.Equal(["Harbour", "No Name", "No Name", "No Name"], m.mapModeTitleList);
        Assert.NotNull(buttons[0].Transform.Find("CarModeImage")!.GetComponent<RawImage>()!.Texture);
        Assert.Equal("Harbour", buttons[0].Transform.Find("CarModeText")!.GetComponent<Text>()!.Content);
        Assert.Null(m.mapMenuImages[1]);

        // Every fault is one red line of the on-screen log.
        var text = UIDebugLog.stringText;
        Assert.Contains("-<color=red>Not found or error in <title> in " + b + "/parameters.xml</color>\n", text);
        Assert.Contains("-<color=red>File parameters not found: " + c + "/parameters.xml</color>\n", text);
        Assert.Contains("-<color=red>Error in " + d + "/parameters.xml: ", text);
        Assert.Contains("-<color=red>Preview image not found: " + b + "/preview.png</color>\n", text);

        // The third button drives to map id 3: the built-in map is id 0, the mods follow.
        try
        {
            buttons[2].GetComponent<Button>()!.Press();
            Assert.Equal(3, MapModLoader.currentMapID);
            Assert.Equal(2, loadskr.level);
            Assert.Equal(0, menuoptions.ind);
        }
        finally { MapModLoader.currentMapID = -1; }
    }

    [Fact]
    public void ManyMapModsReadOnlyThePreviewsInViewAndHoldABoundedNumber()
    {
        var (m, content) = CreateListOptions();
        var picture = File.ReadAllBytes(Path.Combine(Application.AssetsPath, "Mods/Maps/MapModExample/preview.png"));
        var folders = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            var folder = Path.Combine(dataDir, "Mods", "Maps", "m" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)).Replace('\\', '/');
            Directory.CreateDirectory(folder);
            File.WriteAllText(folder + "/parameters.xml", "<map><title>Map " + i + "</title></map>");
            File.WriteAllBytes(folder + "/preview.png", picture);
            folders.Add(folder);
        }
        m.UpdateMapModesMenu(folders);
        var previews = content.GetComponent<MapPreviews>()!;
        RawImage Image(int i) => content.Transform.GetChild(i).Find("CarModeImage")!.GetComponent<RawImage>()!;

        Assert.InRange(previews.Decoded, 1, MapPreviews.MaxDecoded);
        Assert.NotNull(Image(0).Texture);
        Assert.Null(Image(399).Texture);
        Assert.Equal(menuoptions.NoPreviewColor, Image(399).Color);

        // Scrolled through to the end: the last buttons show their pictures, the first ones have let theirs go.
        for (float y = 0f; y <= content.SizeDelta.Y - 2 * m.buttonHeight; y += m.buttonHeight / 2)
        {
            content.AnchoredPosition = new Vector2(0f, y);
            previews.Refresh(MapPreviews.PerFrame);
            Assert.InRange(previews.Decoded, 1, MapPreviews.MaxDecoded);
        }
        for (int f = 0; f < 3; f++) previews.Refresh(MapPreviews.PerFrame);
        Assert.NotNull(Image(399).Texture);
        Assert.Equal(Color.White, Image(399).Color);
        Assert.Null(Image(0).Texture);
        Assert.InRange(previews.Decoded, 1, MapPreviews.MaxDecoded);
        Assert.Equal(previews.Decoded, m.mapMenuImages.Count(t => t is not null));
    }

    [Fact]
    public void NoMapModsGiveAnEmptyListOneButtonHigh()
    {
        var (m, content) = CreateListOptions();
        m.UpdateMapModesMenu([]);
        Assert.Empty(content.Transform.Children);
        Assert.Equal(350f, content.SizeDelta.Y);
        Assert.Equal(0, consts.countMapMode);
    }

    [Fact]
    public void WithAnAdDueTheWaitScreenShowsTheAdComesAfterTwoSecondsAndTheMapLoadsWhenItCloses()
    {
        HouseAdServer.Reset();
        HouseAdServer.Networks[HouseAdServer.Prime].FillDelay = 0f;
        var adsGo = new GameObject("ads");
        adsGo.AddComponent<Admanager>();
        var ads = adsGo.AddComponent<GeneralAdsManager>();
        host.Step();
        Assert.True(ads.PrimeVideoLoaded);
        timeAd.timeRemainForVideoAd = -1f;
        var wait = new GameObject("wait");
        var go = new GameObject("menu");
        go.SetActive(false);
        var mn = go.AddComponent<menu>();
        mn.screenWait = wait;
        go.SetActive(true);
        loadskr.level = 1;
        host.Step();
        Assert.False(wait.ActiveSelf);

        mn.ClickButtonGo();
        host.RunFor(1.9f);
        Assert.True(wait.ActiveSelf);
        Assert.False(ads.isVideoShow);
        host.RunFor(0.2f);
        Assert.True(ads.isVideoShow);
        Assert.Equal(timeAd.timeForVideoAd, timeAd.timeRemainForVideoAd);
        host.RunFor(3f);
        Assert.Equal(1, loadskr.level);
        Assert.True(HouseAdServer.CloseCard());
        host.Step();
        Assert.Equal(2, loadskr.level);
        EngineObject.Destroy(ads.GameObject);
        HouseAdServer.Reset();
    }

    [Fact]
    public void WithoutAnAdTheCityButtonAsksForTheMapAtOnce()
    {
        var mn = new GameObject("menu").AddComponent<menu>();
        loadskr.level = 1;
        timeAd.timeRemainForVideoAd = -1f;
        mn.ClickButtonGo();
        Assert.Equal(2, loadskr.level);
        Assert.False(mn.load);
        timeAd.timeRemainForVideoAd = 0f;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("gives up")]
    public void ALinkNoBrowserCanOpenShowsItsAddressOnTheAboutPage(string opener)
    {
        if (opener == "gives up" && OperatingSystem.IsWindows()) return;
        Gorodok.Content.GameScenes.RegisterAll();
        SceneManager.LoadScene(Gorodok.Content.GameScenes.Garage.Index);
        host.Step(2);
        var m = EngineObject.FindObjectOfType<menuoptions>()!;
        var notice = EngineObject.FindObjectOfType<Gorodok.Content.Garage.LinkNotice>(includeInactive: true)!;
        string script = Path.Combine(dataDir, "opener.sh");
        File.WriteAllText(script, "#!/bin/sh\nexit 3\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Application.UrlOpener = opener == "missing" ? Path.Combine(dataDir, "no-such-opener") : script;
        Application.OpenUrlsForReal = true;
        try
        {
            m.ClickButtonAboutTheDeveloper();
            host.Step();
            Assert.False(notice.label!.GameObject.ActiveSelf);
            m.ClickButtonYouTube();
            for (int i = 0; i < 250 && !notice.label.GameObject.ActiveSelf; i++)
            {
                Thread.Sleep(20);
                host.Step();
            }
            Assert.True(notice.label.GameObject.ActiveInHierarchy);
            Assert.Contains(GameLinks.YouTube, notice.label.Content);
        }
        finally
        {
            Application.OpenUrlsForReal = false;
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void TheAboutPageOpensWebAddressesOnly()
    {
        var m = CreateGarageOptions();
        m.ClickButtonYouTube();
        Assert.Equal(GameLinks.YouTube, Application.LastOpenedUrl);
        string saved = GameLinks.VK;
        GameLinks.VK = "file:///etc/passwd";
        try
        {
            m.ClickButtonVK();
            Assert.Equal(GameLinks.YouTube, Application.LastOpenedUrl);
        }
        finally { GameLinks.VK = saved; }
    }
}
