using System.Xml;
using Gorodok.Ads;
using Gorodok.Content;
using Gorodok.Mods;

namespace Gorodok.Menus;

// The garage scene's screens: which canvas shows for the screen index, the main menu's
// handlers, the car choice, the about page's links and the map mods list.
public sealed partial class menuoptions : IMapModListReceiver
{
    public const int GarageView = 0, MainMenu = 1, SettingsMenu = 2, AboutPage = 5, ExitPage = 6, MapModsPage = 7, LogPage = 8;

    [NonSerialized] public int lastind = -1;

    // The garage scene's canvases, set in the scene.
    public GameObject? mainGarageCanvas;
    public GameObject? menuCanvas;
    public GameObject? mainMenuCanvas;
    public GameObject? menuSettingsCanvas;
    public GameObject? menuAboutTheDeveloperCanvas;
    public GameObject? menuExitCanvas;
    public GameObject? menuMapMods;
    public GameObject? menuLog;

    /// <summary>The scrolled content of the map mods list and the template of one of its buttons.</summary>
    public RectTransform? mapModesMenuContent;
    public GameObject? mapModeButtonPrefab;
    public int columnCount = 2;
    public int buttonWidth = 520;
    public int buttonHeight = 350;

    [NonSerialized] public string[] mapModeTitleList = [];
    [NonSerialized] public List<Texture2D?> mapMenuImages = new();

    /// <summary>Shown on the about page when no privacy policy page is set.</summary>
    public GameObject? privacyTextPanel;

    private void UpdateGarageScreens()
    {
        if (ind == lastind) return;
        if (lastind == GarageView) GeneralAdsManager.instance?.ShowBanner();
        lastind = ind;
        Show(mainGarageCanvas, ind == GarageView);
        Show(menuCanvas, ind != GarageView);
        Show(mainMenuCanvas, ind == MainMenu);
        Show(menuSettingsCanvas, ind == SettingsMenu);
        Show(menuAboutTheDeveloperCanvas, ind == AboutPage);
        Show(menuExitCanvas, ind == ExitPage);
        Show(menuMapMods, ind == MapModsPage);
        Show(menuLog, ind == LogPage);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    public void ClickButtonOpenMenu() => ind = MainMenu;
    public void ClickButtonOpenMenuMapMods() => ind = MapModsPage;

    public void ClickButtonContinue()
    {
        ind = GarageView;
        GeneralAdsManager.instance?.HideBanner();
    }

    public void ClickButtonAboutTheDeveloper()
    {
        ind = AboutPage;
        if (privacyTextPanel != null) privacyTextPanel.SetActive(false);
    }

    public void ClickButtonExit() => ind = ExitPage;
    public void ClickButtonExitYes() => Application.Quit();

    /// <summary>Back from the about page and the quit question to the main menu, from the log to the map mods; elsewhere nothing.</summary>
    public void ClickButtonBack()
    {
        if (ind == AboutPage || ind == ExitPage) ind = MainMenu;
        else if (ind == LogPage) ind = MapModsPage;
    }

    public void ClickButtonLog()
    {
        ind = LogPage;
        // The screen is shown at once, so the log's label has its size when it is laid out.
        Show(menuCanvas, true);
        Show(menuMapMods, false);
        Show(menuLog, true);
        UIDebugLog.UpdateTextOnGUI();
    }

    public void ClickButtonSwapLeft()
    {
        numbCar = numbCar - 1 < 0 ? carLenght - 1 : numbCar - 1;
        Cars.spawn.numbcar = numbCar;
    }

    public void ClickButtonSwapRight()
    {
        numbCar = numbCar + 1 > carLenght - 1 ? 0 : numbCar + 1;
        Cars.spawn.numbcar = numbCar;
    }

    public void ClickButtonVK() => Application.OpenURL(GameLinks.VK);
    public void ClickButtonFacebook() => Application.OpenURL(GameLinks.Facebook);
    public void ClickButtonTwitter() => Application.OpenURL(GameLinks.Twitter);
    public void ClickButtonYouTube() => Application.OpenURL(GameLinks.YouTube);
    public void ClickButtonGooglePlay() => Application.OpenURL(GameLinks.GooglePlay);

    public void ClickButtonPrivacyPolicy()
    {
        if (!string.IsNullOrEmpty(GameLinks.PrivacyPolicy)) Application.OpenURL(GameLinks.PrivacyPolicy);
        else if (privacyTextPanel != null) privacyTextPanel.SetActive(!privacyTextPanel.ActiveSelf);
    }

    /// <summary>Drives off to map id <paramref name="i"/>: below consts.KolvoMap a built-in map, else a map mod.</summary>
    public void ButtonChangeMap(int i)
    {
        ind = GarageView;
        GeneralAdsManager.instance?.HideBanner();
        MapModLoader.currentMapID = i;
        var go = GetComponent<menu>();
        if (go != null) go.GoToMapLevel();
        else loadskr.level = GameScenes.Map.Index;
    }

    /// <summary>
    /// Builds the map mods list: a button per folder with its title, on a grid of
    /// <see cref="columnCount"/> columns. The previews are read as their buttons scroll into view.
    /// </summary>
    public void UpdateMapModesMenu(List<string> mapModeDirectoryList)
    {
        int count = mapModeDirectoryList.Count;
        consts.countMapMode = count;
        mapModeTitleList = new string[count];
        mapMenuImages = new List<Texture2D?>(new Texture2D?[count]);
        var images = new RawImage?[count];
        for (int n = 0; n < count; n++)
        {
            string folder = mapModeDirectoryList[n];
            GameObject? button = null;
            if (mapModeButtonPrefab != null && mapModesMenuContent != null)
            {
                button = Instantiate(mapModeButtonPrefab, mapModesMenuContent.Transform);
                button.SetActive(true);
                int row = n / columnCount, column = n - columnCount * row;
                var rt = button.GetComponent<RectTransform>() ?? button.AddComponent<RectTransform>();
                rt.AnchoredPosition = new Vector2(buttonWidth / 2 * (1 - columnCount) + column * buttonWidth, -(row + 0.5f) * buttonHeight);
            }

            // Only whether there is a preview is asked now; the picture is read when it is in view.
            PreviewFile(folder);
            string title = ReadTitle(folder);
            mapModeTitleList[n] = title;

            if (button == null) continue;
            images[n] = button.Transform.Find("CarModeImage")?.GetComponent<RawImage>();
            // Without a picture the image would be a bright white block.
            if (images[n] is { } image) image.Color = NoPreviewColor;
            var text = button.Transform.Find("CarModeText")?.GetComponent<Text>();
            if (text != null) text.Content = FitOnOneLine(text, title);
            int id = consts.KolvoMap + n;
            var click = button.GetComponent<Button>();
            click?.OnClick.AddListener(() => ButtonChangeMap(id));
        }
        if (mapModesMenuContent != null)
            mapModesMenuContent.SizeDelta = new Vector2(mapModesMenuContent.SizeDelta.X, buttonHeight * ((count - 1) / columnCount + 1));

        var holder = mapModesMenuContent != null ? mapModesMenuContent.GameObject : GameObject;
        var previews = holder.GetComponent<MapPreviews>() ?? holder.AddComponent<MapPreviews>();
        previews.shown = (i, texture) =>
        {
            if (i < mapMenuImages.Count) mapMenuImages[i] = texture;
            if (images[i] is not { } image) return;
            image.Texture = texture;
            image.Color = texture is null ? NoPreviewColor : Color.White;
        };
        previews.Set(mapModeDirectoryList.ToArray(), columnCount, buttonHeight);
    }

    private static void LogRed(string s)
    {
        Debug.Log(s);
        UIDebugLog.WriteLine(s, "red");
    }

    /// <summary>The folder's preview file, or null with a log line when there is none (nothing is read).</summary>
    public static string? PreviewFile(string folder)
    {
        // A link named preview.png that leads out of the mod folder counts as no preview.
        var inside = PathGuard.ResolveInside(folder, "preview.png");
        if (inside is not null && File.Exists(inside)) return inside;
        LogRed("Preview image not found: " + folder + "/preview.png");
        return null;
    }

    /// <summary>The folder's preview picture; null when there is none (said by <see cref="PreviewFile"/>) or, with a log line, when it cannot be read.</summary>
    public static Texture2D? ReadPreviewPicture(string folder)
    {
        var inside = PathGuard.ResolveInside(folder, "preview.png");
        if (inside is null || !File.Exists(inside)) return null;
        var texture = DaeLoader.ReadTexture(inside, "preview");
        if (texture is null) LogRed("Preview image cannot be read: " + folder + "/preview.png");
        return texture;
    }

    /// <summary>The colour of a map button's picture when the mod has none.</summary>
    public static readonly Color NoPreviewColor = new(0.16f, 0.18f, 0.22f, 1f);

    /// <summary>
    /// The title as it fits on one line of its label: a longer one is cut at a word or letter and
    /// ends in "...", so it does not run over the next button (the list keeps the whole title).
    /// </summary>
    public static string FitOnOneLine(Text label, string title)
    {
        float width = label.RectTransform.Size.X;
        label.Content = title;
        if (width <= 0f || label.Wrap || label.PreferredWidth <= width) return title;
        int lo = 0, hi = title.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            label.Content = title[..mid].TrimEnd() + "...";
            if (label.PreferredWidth <= width) lo = mid; else hi = mid - 1;
        }
        return title[..lo].TrimEnd() + "...";
    }

    /// <summary>The title in the folder's parameter file, or "No Name" with the log line that says why.</summary>
    public static string ReadTitle(string folder)
    {
        string path = folder + "/parameters.xml";
        var inside = PathGuard.ResolveInside(folder, "parameters.xml");
        if (inside is null || !File.Exists(inside))
        {
            LogRed("File parameters not found: " + path);
            return NoName;
        }
        XmlDocument doc;
        try
        {
            doc = SafeXml.Load(inside);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            LogRed("Error in " + path + ": " + e.Message);
            return NoName;
        }
        try
        {
            var title = FileLoader.GetChildByName(doc.DocumentElement, "title")
                ?? throw new ModFormatException("no <title>");
            return title.InnerText;
        }
        catch (ModFormatException)
        {
            LogRed("Not found or error in <title> in " + path);
            return NoName;
        }
    }

    public const string NoName = "No Name";
}
