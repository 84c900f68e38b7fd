using System.Xml;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Cars;

// The car choice: the car mods grid read from the mod folders, the car card with Replace and
// Spawn new car, and the colour picker.
public sealed partial class menupause
{
    /// <summary>The scrolled content of the car mods list and the template of one of its buttons ("CarModeImage", "CarModeText").</summary>
    public RectTransform? carModesMenuContent;
    public GameObject? carModeButtonPrefab;
    public int columnCount = 2;
    public int buttonWidth = 520;
    public int buttonHeight = 350;

    /// <summary>The car mod titles, by car mod index.</summary>
    [NonSerialized] public string[] carModeTitleList = [];

    /// <summary>
    /// Car mods still to be entered in the list, and previews still to be decoded, oldest first.
    /// A mod's button, parameter file and picture take a millisecond or more each; forty of them
    /// at the scene's start would stall its first frame, so each frame does a few milliseconds'
    /// worth. A card opened before its mod's turn does that mod at once.
    /// </summary>
    [NonSerialized] private readonly Queue<int> pendingMods = new();
    [NonSerialized] private readonly Queue<PendingPreview> pendingPreviews = new();
    [NonSerialized] private bool[] modDone = [];
    [NonSerialized] private List<string> modFolders = new();

    private sealed record PendingPreview(int CarId, string File, string Path, RawImage? Image);

    /// <summary>Wall time per frame given to building the list and decoding previews; at least one item is done each frame.</summary>
    public const double ListBudgetMs = 6.0;

    /// <summary>True while some car mods are still to be entered in the list or their previews decoded.</summary>
    public bool ListPending => pendingMods.Count > 0 || pendingPreviews.Count > 0;

    /// <summary>The colour of a car mod button's picture when the mod has none.</summary>
    public static Color NoPreviewColor => menuoptions.NoPreviewColor;

    /// <summary>What the car mods list shows of one mod, and what it gives the car: title, two colours, camera distance.</summary>
    public sealed record CarModInfo(string Title, Color Color1, Color Color2, float CameraDistance);

    public static readonly Color DefaultModColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Builds the car mods list: a button per folder with its preview and title, on a grid of
    /// <see cref="columnCount"/> columns, and each mod's colours and camera distance. The list's
    /// height and every mod's defaults are set at once; the mods themselves are read over the
    /// next frames (<see cref="FinishCarModesMenu"/> does the rest at once).
    /// </summary>
    public void UpdateCarModesMenu(List<string> carModeDirectoryList)
    {
        int count = carModeDirectoryList.Count;
        consts.countCarMode = count;
        carModeTitleList = new string[count];
        Array.Fill(carModeTitleList, menuoptions.NoName);
        // A second list replaces the first one, whose entries follow the built-in cars'.
        TrimToBuiltIn();
        if (carModesMenuContent != null)
            foreach (var old in carModesMenuContent.Transform.Children.ToList())
            {
                // Out of the list at once; the object itself goes at the end of the frame.
                old.SetParent(null);
                Destroy(old.GameObject);
            }
        modFolders = carModeDirectoryList.Select(f => f.Replace('\\', '/').TrimEnd('/')).ToList();
        modDone = new bool[count];
        for (int i = 0; i < count; i++)
        {
            bodyColors.Add(new BodyColors(DefaultModColor, DefaultModColor));
            defaultCameraDistantions.Add(DefaultCameraDistance);
            carMenuImages.Add(null);
            pendingMods.Enqueue(i);
        }
        if (carModesMenuContent != null)
            carModesMenuContent.SizeDelta = new Vector2(0f, buttonHeight * ((count - 1) / columnCount + 1));
    }

    /// <summary>Enters every car mod still waiting and decodes every preview still waiting, now.</summary>
    public void FinishCarModesMenu()
    {
        while (pendingMods.Count > 0) EnterMod(pendingMods.Dequeue());
        while (pendingPreviews.Count > 0) LoadPreview(pendingPreviews.Dequeue());
    }

    /// <summary>Car mod <paramref name="i"/>'s button, preview and parameters, once.</summary>
    private void EnterMod(int i)
    {
        if (i < 0 || i >= modDone.Length || modDone[i]) return;
        modDone[i] = true;
        string folder = modFolders[i];
        GameObject? button = null;
        if (carModeButtonPrefab != null && carModesMenuContent != null)
        {
            button = Instantiate(carModeButtonPrefab, carModesMenuContent.Transform);
            button.Name = "CarModButton " + i;
            button.SetActive(true);
            int row = i / columnCount, column = i - columnCount * row;
            var rt = button.GetComponent<RectTransform>() ?? button.AddComponent<RectTransform>();
            rt.AnchoredPosition = new Vector2(buttonWidth / 2 * (1 - columnCount) + column * buttonWidth, -(row + 0.5f) * buttonHeight);
        }
        var image = button?.Transform.Find("CarModeImage")?.GetComponent<RawImage>();

        int id = consts.KolvoCar + i;
        string previewPath = folder + "/preview.png";
        var previewFile = PathGuard.ResolveInside(folder, "preview.png");
        if (image != null) image.Color = NoPreviewColor;
        // A link named preview.png that leads out of the mod folder counts as no preview.
        if (previewFile is null || !File.Exists(previewFile)) LogRed("Preview image not found: " + previewPath);
        else pendingPreviews.Enqueue(new PendingPreview(id, previewFile, previewPath, image));

        var info = ReadCarModInfo(folder);
        carModeTitleList[i] = info.Title;
        bodyColors[id] = new BodyColors(info.Color1, info.Color2);
        defaultCameraDistantions[id] = info.CameraDistance;

        if (button == null) return;
        var text = button.Transform.Find("CarModeText")?.GetComponent<Text>();
        if (text != null) text.Content = menuoptions.FitOnOneLine(text, Shown(info.Title));
        button.GetComponent<Button>()?.OnClick.AddListener(() => ButtonChangeCar(id));
    }

    private void TrimToBuiltIn()
    {
        int keep = consts.KolvoCar;
        if (bodyColors.Count > keep) bodyColors.RemoveRange(keep, bodyColors.Count - keep);
        if (defaultCameraDistantions.Count > keep) defaultCameraDistantions.RemoveRange(keep, defaultCameraDistantions.Count - keep);
        if (carMenuImages.Count > keep) carMenuImages.RemoveRange(keep, carMenuImages.Count - keep);
        pendingMods.Clear();
        pendingPreviews.Clear();
    }

    private static void LogRed(string s)
    {
        Debug.Log(s);
        UIDebugLog.WriteLine(s, "red");
    }

    /// <summary>
    /// The title, colours and camera distance in a car mod folder's parameter file. Each is read
    /// on its own: a missing or faulty one is a red log line (followed by the file's path) and
    /// keeps its default ("No Name", white, 4 m).
    /// </summary>
    public static CarModInfo ReadCarModInfo(string folder)
    {
        string title = menuoptions.NoName;
        Color color1 = DefaultModColor, color2 = DefaultModColor;
        float distance = DefaultCameraDistance;
        string path = folder + "/parameters.xml";
        var file = PathGuard.ResolveInside(folder, "parameters.xml");
        if (file is null || !File.Exists(file))
        {
            LogRed("File parameters not found: " + path);
            return new CarModInfo(title, color1, color2, distance);
        }
        XmlElement? root;
        try
        {
            root = SafeXml.Load(file).DocumentElement;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            LogRed("Error in " + path + ": " + e.Message);
            return new CarModInfo(title, color1, color2, distance);
        }

        var titleNode = Child(root, "title");
        if (titleNode is null) LogRed("Not found or error in <title> in " + path);
        else title = titleNode.InnerText;

        var colors = Child(root, "default_body_colors");
        if (colors is null) LogRed("Not found <default_body_colors> in " + path);
        else
        {
            var first = Child(colors, "default_body_color_1");
            if (first is null) LogRed("Not found <default_body_color_1> in <default_body_colors> in " + path);
            else color1 = ReadColor(first, "<default_body_color_1>", path);
            var second = Child(colors, "default_body_color_2");
            if (second is null) LogRed("Not found or error in <default_body_color_2> in <default_body_colors> in " + path);
            else color2 = ReadColor(second, "<default_body_color_2>", path);
        }

        var camera = Child(root, "camera");
        if (camera is null) LogRed("Not found <camera> in " + path);
        else if (ModeCarLoader.TryNumber(Attribute(camera, "default_camera_distance"), out float d)) distance = d;
        else LogRed("Not found or error in 'default_camera_distance' in <camera> in " + path);

        return new CarModInfo(title, color1, color2, distance);
    }

    private static XmlNode? Child(XmlNode? parent, string name) => parent is null ? null : FileLoader.GetChildByName(parent, name);

    private static string? Attribute(XmlNode element, string name) => (element as XmlElement)?.GetAttributeNode(name)?.Value;

    private static Color ReadColor(XmlNode element, string elementName, string path)
    {
        float Channel(string attribute)
        {
            if (ModeCarLoader.TryNumber(Attribute(element, attribute), out float v)) return v;
            LogRed("Not found or error in '" + attribute + "' in " + elementName + " in <default_body_colors> in " + path);
            return 1f;
        }
        float r = Channel("color_r"), g = Channel("color_g"), b = Channel("color_b");
        return new Color(r, g, b, 1f);
    }

    /// <summary>Enters waiting car mods, then decodes waiting previews, for a few milliseconds of this frame (at least one item).</summary>
    private void BuildPendingList()
    {
        if (!ListPending) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            if (pendingMods.Count > 0) EnterMod(pendingMods.Dequeue());
            else LoadPreview(pendingPreviews.Dequeue());
        }
        while (ListPending && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < ListBudgetMs);
    }

    /// <summary>Car <paramref name="carId"/>'s mod entered and its preview decoded now, if they are still waiting (its card is being opened).</summary>
    private void FinishCarNow(int carId)
    {
        EnterMod(carId - consts.KolvoCar);
        if (!pendingPreviews.Any(p => p.CarId == carId)) return;
        var rest = pendingPreviews.ToList();
        pendingPreviews.Clear();
        foreach (var p in rest)
        {
            if (p.CarId == carId) LoadPreview(p);
            else pendingPreviews.Enqueue(p);
        }
    }

    private void LoadPreview(PendingPreview p)
    {
        var texture = DaeLoader.ReadTexture(p.File, "preview");
        if (texture is null) LogRed("Preview image cannot be read: " + p.Path);
        if (p.CarId < carMenuImages.Count) carMenuImages[p.CarId] = texture;
        if (p.Image != null && texture != null)
        {
            p.Image.Texture = texture;
            p.Image.Color = Color.White;
        }
    }

    // ---- The car card ---------------------------------------------------------------------------

    /// <summary>Opens the car card of car id <paramref name="i"/>: its preview, its title and its two colours.</summary>
    public void ButtonChangeCar(int i)
    {
        if (i < 0 || i >= bodyColors.Count) return;
        selectedCarID = i;
        if (IsBuiltIn(i)) Show(CarMenuMain, false);
        else Show(CarModesMenu, false);
        Show(CarMenuCar, true);
        FinishCarNow(i);
        RefreshCard();
        onoff = CarCardPage;
    }

    private void RefreshCard()
    {
        int i = selectedCarID;
        if (CarPreviewImage != null)
        {
            var picture = i < carMenuImages.Count ? carMenuImages[i] : null;
            CarPreviewImage.Texture = picture;
            CarPreviewImage.Color = picture is null ? NoPreviewColor : Color.White;
        }
        if (ColorImage1 != null) ColorImage1.Color = bodyColors[i].color1;
        if (ColorImage2 != null) ColorImage2.Color = bodyColors[i].color2;
        if (CarTitleText != null) CarTitleText.Content = menuoptions.FitOnOneLine(CarTitleText, Shown(CarTitle(i)));
    }

    /// <summary>The most of a title a label is given to fit on its line: a title may be as long as its file.</summary>
    public const int MaxShownTitle = 200;

    private static string Shown(string title) => title.Length <= MaxShownTitle ? title : title[..MaxShownTitle];

    /// <summary>A car's name on its card: a built-in car's own, a car mod's title.</summary>
    public string CarTitle(int id)
    {
        if (IsBuiltIn(id)) return id < builtInCarNames.Length ? builtInCarNames[id] : "";
        int mod = id - consts.KolvoCar;
        return mod >= 0 && mod < carModeTitleList.Length ? carModeTitleList[mod] : "";
    }

    /// <summary>The car under control becomes car <see cref="selectedCarID"/>, where it stands, in the card's colours.</summary>
    public void ButtonReplace()
    {
        Show(CarMenuCar, false);
        int i = control.currentCarNumber;
        if (spawnObject != null && i >= 0 && i < control.carsList.Count)
        {
            control.carsColorBody1[i] = bodyColors[selectedCarID].color1;
            control.carsColorBody2[i] = bodyColors[selectedCarID].color2;
            spawnObject.RespawnCarHere(selectedCarID);
            camCar?.UpdateDistance();
        }
        TryShowAdAndClosePause();
    }

    /// <summary>A new car of <see cref="selectedCarID"/> beside the car under control, in the card's colours; it takes control.</summary>
    public void ButtonSpawnNew()
    {
        Show(CarMenuCar, false);
        if (spawnObject != null)
        {
            var colors = bodyColors[selectedCarID];
            spawnObject.SpawnCar(selectedCarID, colors.color1, colors.color2);
            camCar?.UpdateDistance();
        }
        TryShowAdAndClosePause();
    }

    // ---- The colour picker ----------------------------------------------------------------------

    /// <summary>The mark on the palette where the colour was picked, and the picker's title (which colour it edits).</summary>
    public RectTransform? paletteCursor;
    public Text? ColorTitleText;

    /// <summary>Opens the picker on colour 1 or 2 of the card's car.</summary>
    public void ButtonChangeColor(int colorID)
    {
        Show(CarMenuCar, false);
        Show(CarMenuColor, true);
        var colors = bodyColors[selectedCarID];
        if (ColorChange != null) ColorChange.Color = colorID == 1 ? colors.color1 : colors.color2;
        changeColorID = colorID;
        onoff = ColorPickerPage;
        if (paletteCursor != null) paletteCursor.GameObject.SetActive(false);
        if (ColorTitleText != null)
        {
            var words = languages.TableOf(languages.lang) ?? languages.English;
            ColorTitleText.Content = words[colorID == 1 ? 17 : 18];
        }
    }

    /// <summary>Takes the palette colour under the pointer; bound to the palette's pointer-down and drag.</summary>
    public void GetColorFromTexture(PointerEventData e) => PickAt(e.Position);

    /// <summary>Picks the palette texel under a screen point (pixels, origin at the bottom left).</summary>
    public void PickAt(Vector2 screenPoint)
    {
        if (palitra == null || palitraRect == null) return;
        // The rectangle is centred on its position: the pointer's offset from the centre in
        // rectangle widths, moved to 0 … 1, is the texel column (and likewise the row).
        var r = palitraRect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float x = ((screenPoint.X - (r.X + r.Width * 0.5f)) / r.Width + 0.5f) * palitra.Width;
        float y = ((screenPoint.Y - (r.Y + r.Height * 0.5f)) / r.Height + 0.5f) * palitra.Height;
        x = Math.Clamp(x, 0f, palitra.Width - 1);
        y = Math.Clamp(y, 0f, palitra.Height - 1);
        cursorPosition = new Vector2(x, y);
        if (ColorChange != null) ColorChange.Color = palitra.GetPixel((int)x, (int)y);
        if (paletteCursor != null)
        {
            // The marker hangs from the palette's bottom-left corner, in the palette's own units.
            var size = palitraRect.Size;
            paletteCursor.AnchoredPosition = new Vector2((x + 0.5f) / palitra.Width * size.X, (y + 0.5f) / palitra.Height * size.Y);
            paletteCursor.GameObject.SetActive(true);
        }
    }

    /// <summary>The picker takes the car's other colour.</summary>
    public void ButtonCopyColor()
    {
        if (ColorChange == null) return;
        var colors = bodyColors[selectedCarID];
        ColorChange.Color = changeColorID == 1 ? colors.color2 : colors.color1;
    }

    /// <summary>The edited colour becomes the picker's; back to the card.</summary>
    public void ButtonAcceptColor()
    {
        var colors = bodyColors[selectedCarID];
        var picked = ColorChange != null ? ColorChange.Color : (changeColorID == 1 ? colors.color1 : colors.color2);
        if (changeColorID == 1) colors.color1 = picked;
        else colors.color2 = picked;
        Show(CarMenuCar, true);
        Show(CarMenuColor, false);
        onoff = CarCardPage;
        RefreshCard();
    }
}
