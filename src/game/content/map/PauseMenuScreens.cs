/*
 * Builds the widget tree of the pause menu in one pass and hands its parts to a menupause
 * component, whose methods the buttons call. Build first stores the data the pages draw on (car
 * names, preview pictures, palette), then makes the pages under one shaded canvas and keeps each
 * in its own field of the component, and last switches them off. The page methods read some of
 * those fields back, so the order inside Build matters. The column count, button sizes and
 * frame-rate index are also read from the component and must be set before Build runs. The small
 * helpers at the top place objects and fill labels from the text table, and nothing is remembered
 * here between calls.
 */
using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Map;

/// <summary>
/// The map scene's pause menu as a player sees it: the main page, the garage and quit questions,
/// the built-in cars, the car mods grid, the car card, the colour picker, the log and the wait
/// screen, each wired to its handler of <see cref="menupause"/>. Every page has a Back button
/// that does what the back key does.
/// </summary>
public static class PauseMenuScreens
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Fills <paramref name="pause"/>'s pages; <paramref name="repairStations"/> holds the tow's destinations as its children.</summary>
    public static void Build(menupause pause, spawn spawner, Transform? repairStations)
    {
        pause.spawnObject = spawner;
        // Without a built-in town there are no stations and the array is empty rather than null.
        // It is a snapshot: children added to the parent later are not in it.
        pause.RepairStations = repairStations?.Children.Select(t => (Transform?)t).ToArray() ?? [];
        // Must come before ColorPicker, which copies this field into the palette image.
        pause.palitra = Garage.GarageTextures.Palette();
        // The position in this array is the car's id, as it is in carMenuImages below; CarList
        // reads both with the same index.
        pause.builtInCarNames = Enumerable.Range(0, BuiltInCars.Count).Select(id => Capitalised(BuiltInCars.Design(id).Name)).ToArray();
        // Cleared first because pictures are appended: one left-over entry would shift each car to
        // its neighbour's picture.
        pause.carMenuImages.Clear();
        for (int id = 0; id < BuiltInCars.Count; id++) pause.carMenuImages.Add(CarPreviews.Draw(BuiltInCars.Design(id)));

        var canvasObject = new GameObject("menuPauseCanvas");
        // Above the dashboard and the touch buttons, which must not take its clicks.
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        // The shade fills the canvas and is the parent of the pages, so switching the canvas off
        // hides them with it. The wait screen is not among them.
        var shade = Box("Shade", canvasObject.Transform, new Color(0.05f, 0.06f, 0.08f, 0.84f));
        Stretch(shade.GameObject);
        var root = shade.Transform;
        pause.menuPauseCanvas = canvasObject;
        pause.mainMenuCanvas = MainPage(root, pause);
        pause.menuGarageCanvas = Question("menuGarageCanvas", "Garage", root, 19, pause.ClickButtonGarageYes, pause.ClickButtonGarageNo);
        pause.menuExitCanvas = Question("menuExitCanvas", "Exit", root, 5, pause.ClickButtonExitYes, pause.ClickButtonExitNo);
        // CarList needs the names and pictures stored above; an earlier call would index into
        // lists not yet filled.
        pause.CarMenuMain = CarList(root, pause);
        pause.CarModesMenu = CarMods(root, pause);
        pause.CarMenuCar = CarCard(root, pause);
        pause.CarMenuColor = ColorPicker(root, pause);
        pause.LogScreenMenu = LogPage(root, pause);
        // New objects start active. Left so, these three would show on top of each other as soon
        // as the canvas is switched on.
        foreach (var page in new[] { pause.mainMenuCanvas, pause.menuGarageCanvas, pause.menuExitCanvas })
            page.SetActive(false);
        // Called only now, when the page fields have been filled.
        pause.HidePages();
        canvasObject.SetActive(false);
        pause.screenWait = WaitScreen();
        // MapScene.Build sets onoff to 0 before it calls here, so -1 differs from the state the
        // scene starts in.
        pause.lastOnOff = -1;
    }

    /// <summary>
    /// Raises the first letter only, the same way in any system language. The length check is
    /// needed because s[0] throws on an empty string.
    /// </summary>
    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// Places an object by a single anchor point. With both anchors equal, the size is the real
    /// size and not a difference from the parent's. For example, anchor and pivot (1, 1) with
    /// position (-50, -150) put the object's top right corner 50 left of and 150 below the
    /// parent's.
    /// </summary>
    private static RectTransform At(GameObject g, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Place(g, anchor, anchor, pivot, position, size);

    /// <summary>A label that shows entry <paramref name="id"/> of the text table in the language in use.</summary>
    private static Text Word(Text label, int id)
    {
        // A language without a table falls back to English.
        var table = languages.TableOf(languages.lang) ?? languages.English;
        // An id outside the table gives an empty label instead of an exception, so a wrong id
        // shows up only as missing text.
        label.Content = id >= 0 && id < table.Length ? table[id] : "";
        label.GameObject.AddComponent<Menus.TableWord>().id = id;
        return label;
    }

    /// <summary>
    /// The button is made with an empty caption, which Word then fills, so the caption and its
    /// TableWord hold the same id.
    /// </summary>
    private static Button WordButton(string name, Transform parent, int id, Action click, int size = 40, Color? color = null)
    {
        var (button, label) = Button(name, parent, "", click, size, color: color);
        Word(label, id);
        return button;
    }

    private static Image Panel(string name, Transform parent, Vector2 size)
    {
        var panel = Box(name, parent, PanelColor);
        Place(panel.GameObject, Centre, Centre, Centre, Vector2.Zero, size);
        return panel;
    }

    private static Text Title(Transform parent, int id, float top = 30f)
    {
        var title = Word(Label("Title", parent, "", 60, TextAnchor.MiddleCenter), id);
        title.Bold = true;
        Row(title.GameObject, top, 90f);
        return title;
    }

    /// <summary>
    /// Calls the same handler as the other Back buttons and the colour picker's cancel button; the
    /// handler is not told which page the press came from.
    /// </summary>
    private static void BackButton(Transform parent, menupause pause, Vector2 position, int word = 59)
    {
        var back = WordButton("BackButton", parent, word, pause.ButtonCancelFromCarMenu, 44);
        At(back.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(420f, 110f));
    }

    // ---- The main page and the two questions ------------------------------------------------------

    private static GameObject MainPage(Transform parent, menupause pause)
    {
        var panel = Panel("mainMenuCanvas", parent, new Vector2(1560f, 800f));
        Title(panel.Transform, 2);
        // Three columns of 460 with gaps of 30 take 1440 of the panel's 1560. Five rows end at 150
        // + 5 * 100 + 4 * 18 = 722 of its 800, so a sixth row would run over the bottom edge.
        const float width = 460f, height = 100f, gap = 18f, top = 150f;
        (string Name, int Word, Action Click, Color? Colour)[][] columns =
        [
            [
                ("ContinueButton", 3, pause.ClickButtonContinue, AccentColor),
                ("SpawnNewCarButton", 48, pause.ClickButtonSpawnNewCar, null),
                ("SwitchToNextButton", 49, pause.ClickButtonSwitchToNext, null),
                ("GarageButton", 19, pause.ClickButtonGarage, null),
                ("ExitButton", 5, pause.ClickButtonExit, null),
            ],
            [
                ("RespawnButton", 50, pause.ClickButtonRespawn, null),
                ("RespawnHereButton", 53, pause.ClickButtonRespawnHere, null),
                ("RespawnAtTheStartButton", 54, pause.ClickButtonRespawnAtTheStart, null),
                ("TransparentBodyButton", 52, pause.ClickButtonTransparentBody, null),
            ],
            [
                ("Call911Button", 41, pause.Call911, null),
            ],
        ];
        for (int c = 0; c < columns.Length; c++)
        {
            // The columns stand at x = -490, 0 and 490; the (c - 1) centres them only while there
            // are three. Each column starts again at the top, with rows at -150, -268, -386 and so
            // on.
            float x = (c - 1) * (width + 30f), y = -top;
            foreach (var (name, word, click, colour) in columns[c])
            {
                var b = WordButton(name, panel.Transform, word, click, 38, colour);
                At(b.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, height));
                y -= height + gap;
            }
        }
        // Under the tow: what it costs; then the frame-rate button with the limit it has set.
        float right = width + 30f;
        // The cost hangs 6 under the tow button, from -256 to -306, where the second row of the
        // third column would be. A second entry in that column would cover it.
        var cost = Word(Label("Call911Cost", panel.Transform, "", 30, TextAnchor.MiddleCenter, DimTextColor), 42);
        At(cost.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(right, -top - height - 6f), new Vector2(width, 50f));
        var (fps, fpsLabel) = Button("FPSLimitButton", panel.Transform, "", pause.ButtonChangeFPSLimit, 38, TextAnchor.MiddleLeft);
        Word(fpsLabel, 66);
        // Two steps down gives -386, level with the third row of the other columns. This button is
        // placed by hand, so the loop does not know the spot is taken.
        At(fps.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(right, -top - 2f * (height + gap)), new Vector2(width, height));
        // The limit is a separate label at the right end, so it can change without touching the
        // caption on the left. intFPSLimit must already be a valid index into FPSLimits.
        var value = Label("FPSLimitText", fps.Transform, menupause.FPSLimits[pause.intFPSLimit].ToString(System.Globalization.CultureInfo.InvariantCulture),
            38, TextAnchor.MiddleRight, AccentColor);
        // Lets a press on the number reach the button under it.
        value.RaycastTarget = false;
        // Stretched over the button and 48 narrower, which leaves 24 free at each side.
        Place(value.GameObject, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-48f, 0f));
        pause.textFPSLimit = value;
        return panel.GameObject;
    }

    /// <summary>
    /// The garage and quit pages differ only in title, handlers and the prefix that keeps their
    /// button names apart; the question itself is entry 16 in both.
    /// </summary>
    private static GameObject Question(string name, string prefix, Transform parent, int title, Action yes, Action no)
    {
        var panel = Panel(name, parent, new Vector2(760f, 480f));
        Title(panel.Transform, title);
        var question = Word(Label("Question", panel.Transform, "", 48, TextAnchor.MiddleCenter), 16);
        Row(question.GameObject, 150f, 90f);
        var y = WordButton(prefix + "YesButton", panel.Transform, 0, yes, 44, AccentColor);
        // Yes hangs by its right corner and No by its left, 15 either side of the middle, so the
        // 30 gap stays centred if both widths change.
        At(y.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-15f, 50f), new Vector2(280f, 110f));
        var n = WordButton(prefix + "NoButton", panel.Transform, 1, no, 44);
        At(n.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(15f, 50f), new Vector2(280f, 110f));
        return panel.GameObject;
    }

    // ---- The cars ---------------------------------------------------------------------------------

    /// <summary>One car's button: its preview picture above its title.</summary>
    private static GameObject CarButton(string name, Transform parent, Vector2 size, Action click)
    {
        var (button, label) = Button(name, parent, "", click, 36);
        // Only a provisional place, with the button's centre on the parent's top edge; CarList
        // moves its buttons afterwards.
        At(button.GameObject, new Vector2(0.5f, 1f), Centre, Vector2.Zero, size);
        // CarList looks up the text and the picture by these child names. The lookups are not
        // checked for null, so a rename here must be made there too.
        label.GameObject.Name = "CarModeText";
        Place(label.GameObject, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-30f, 60f));
        var preview = Node("CarModeImage", button.Transform).AddComponent<RawImage>();
        preview.RaycastTarget = false;
        // The picture is 100 shorter than the button and raised by 35: it starts 85 above the
        // bottom edge, clear of the title that ends at 70, and stops 15 below the top.
        Place(preview.GameObject, new Vector2(0f, 0f), new Vector2(1f, 1f), Centre, new Vector2(0f, 35f), new Vector2(-30f, -100f));
        return button.GameObject;
    }

    private static GameObject CarList(Transform parent, menupause pause)
    {
        var page = Node("CarMenuMain", parent);
        Stretch(page);
        Title(page.Transform, 48);
        var size = new Vector2(pause.buttonWidth - 30f, pause.buttonHeight - 30f);
        for (int id = 0; id < BuiltInCars.Count; id++)
        {
            // The click needs its own copy: a for loop has one shared id, and by the time of a
            // click it would equal BuiltInCars.Count for all the buttons.
            int car = id;
            var b = CarButton("CarButton " + id, page.Transform, size, () => pause.ButtonChangeCar(car));
            // Car 1 stands in the middle, so the row is centred only with three cars.
            At(b, Centre, Centre, new Vector2((id - 1) * (size.X + 40f), 60f), size);
            b.Transform.Find("CarModeImage")!.GetComponent<RawImage>()!.Texture = pause.carMenuImages[id];
            b.Transform.Find("CarModeText")!.GetComponent<Text>()!.Content = pause.builtInCarNames[id];
        }
        var mods = WordButton("CarModsButton", page.Transform, 70, () => pause.ButtonGoToCarModesMenu(0), 44, AccentColor);
        At(mods.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 50f), new Vector2(420f, 110f));
        var back = WordButton("BackButton", page.Transform, 59, pause.ButtonCancelFromCarMenu, 44);
        At(back.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 50f), new Vector2(420f, 110f));
        return page;
    }

    private static GameObject CarMods(Transform parent, menupause pause)
    {
        var page = Node("CarModesMenu", parent);
        Stretch(page);
        Title(page.Transform, 70);
        var view = Box("CarModsList", page.Transform, PanelColor);
        // The list is 360 shorter than the page and raised by 20, leaving 160 above for the title
        // and 200 below, clear of the buttons that end at 160. The extra 80 in width is spare room
        // beside the columns.
        Place(view.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Centre, new Vector2(0f, 20f), new Vector2(pause.columnCount * pause.buttonWidth + 80f, -360f));
        // Cuts off the rows scrolled beyond the list's frame.
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The content spans the list's width; its height is set from the number of rows.
        var content = Place(Node("Content", view.Transform), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(0f, pause.buttonHeight));
        scroll.Content = content;
        pause.carModesMenuContent = content;
        // A pattern for the grid's buttons, kept inactive and outside the scrolled content. Its
        // click does nothing, and it is 30 smaller than a grid cell each way, which leaves the
        // gaps between buttons.
        var template = CarButton("CarModButton", page.Transform, new Vector2(pause.buttonWidth - 30f, pause.buttonHeight - 30f), () => { });
        template.SetActive(false);
        pause.carModeButtonPrefab = template;

        var log = WordButton("LogButton", page.Transform, 71, () => pause.ButtonLogScreenMenu(0), 44);
        At(log.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 50f), new Vector2(420f, 110f));
        var back = WordButton("BackButton", page.Transform, 59, pause.ButtonCancelFromCarMenu, 44);
        At(back.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 50f), new Vector2(420f, 110f));
        return page;
    }

    private static GameObject CarCard(Transform parent, menupause pause)
    {
        var panel = Panel("CarMenuCar", parent, new Vector2(1300f, 820f));
        // A plain label without a table word: the text stays empty here and the label is handed to
        // the component.
        var title = Label("CarTitle", panel.Transform, "", 56, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 90f);
        pause.CarTitleText = title;

        var frame = Box("PreviewFrame", panel.Transform, Backdrop);
        At(frame.GameObject, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50f, -150f), new Vector2(640f, 400f));
        var preview = Node("CarPreviewImage", frame.Transform).AddComponent<RawImage>();
        Place(preview.GameObject, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        pause.CarPreviewImage = preview;

        // The handlers get 1 and 2, matching ColorImage1 and ColorImage2. The buttons are 110 high
        // and 140 apart, so 30 stays free between them.
        pause.ColorImage1 = Swatch("Color1Button", panel.Transform, 17, () => pause.ButtonChangeColor(1), -150f);
        pause.ColorImage2 = Swatch("Color2Button", panel.Transform, 18, () => pause.ButtonChangeColor(2), -290f);

        var replace = WordButton("ReplaceButton", panel.Transform, 58, pause.ButtonReplace, 42, AccentColor);
        // The bottom row is tight: 380 + 420 + 380 and two margins of 50 leave just 10 between
        // neighbours in the 1300 panel.
        At(replace.GameObject, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(50f, 50f), new Vector2(380f, 110f));
        var spawnNew = WordButton("SpawnNewButton", panel.Transform, 48, pause.ButtonSpawnNew, 42);
        At(spawnNew.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 110f));
        var back = WordButton("BackButton", panel.Transform, 59, pause.ButtonCancelFromCarMenu, 42);
        At(back.GameObject, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(380f, 110f));
        return panel.GameObject;
    }

    /// <summary>A colour button on the card: its word and, at its right end, the colour it holds.</summary>
    private static Image Swatch(string name, Transform parent, int word, Action click, float y)
    {
        // Returns the coloured box and not the button, since the box is what has to be repainted
        // when the colour changes.
        var (button, label) = Button(name, parent, "", click, 40, TextAnchor.MiddleLeft);
        Word(label, word);
        At(button.GameObject, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-50f, y), new Vector2(500f, 110f));
        var swatch = Box("Swatch", button.Transform, Color.White);
        swatch.RaycastTarget = false;
        At(swatch.GameObject, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 78f));
        return swatch;
    }

    private static GameObject ColorPicker(Transform parent, menupause pause)
    {
        var panel = Panel("CarMenuColor", parent, new Vector2(1400f, 860f));
        var palette = Node("Palette", panel.Transform).AddComponent<RawImage>();
        palette.Texture = pause.palitra;
        // The palette covers 60 to 1060 across the panel, and the colour bar starts at 1110. The
        // rectangle is kept beside the texture because the picked point lies within it.
        pause.palitraRect = At(palette.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-140f, -50f), new Vector2(1000f, 500f));
        var trigger = palette.GameObject.AddComponent<EventTrigger>();
        // Press and drag share one handler, so a single tap picks a colour and sliding goes on
        // picking.
        trigger.PointerDown.AddListener(pause.GetColorFromTexture);
        trigger.Drag.AddListener(pause.GetColorFromTexture);
        // A ring round the picked texel: dark outside, light inside, so it shows on any colour.
        var ring = Box("PaletteCursor", palette.Transform, new Color(0.05f, 0.05f, 0.05f, 1f));
        ring.RaycastTarget = false;
        // Anchored to the palette's bottom left corner with its pivot in the middle, so the ring's
        // position is the picked point itself: (500, 250) is the palette's centre.
        pause.paletteCursor = Place(ring.GameObject, Vector2.Zero, Vector2.Zero, Centre, Vector2.Zero, new Vector2(30f, 30f));
        var dot = Box("Inner", ring.Transform, Color.White);
        dot.RaycastTarget = false;
        // 10 smaller than the ring, which leaves a dark rim of 5 all round.
        Place(dot.GameObject, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-10f, -10f));
        ring.GameObject.SetActive(false);
        var title = Label("Title", panel.Transform, "", 48, TextAnchor.MiddleCenter);
        title.Bold = true;
        Place(title.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(600f, 70f));
        pause.ColorTitleText = title;

        var change = Box("ColorChange", panel.Transform, Color.White);
        At(change.GameObject, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(240f, 500f));
        pause.ColorChange = change;

        var copy = WordButton("CopyButton", panel.Transform, 20, pause.ButtonCopyColor, 42);
        At(copy.GameObject, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(50f, 60f), new Vector2(400f, 120f));
        var accept = WordButton("AcceptColorButton", panel.Transform, 14, pause.ButtonAcceptColor, 42, AccentColor);
        At(accept.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(400f, 120f));
        // Leaves by the Back handler, while only the accept button calls ButtonAcceptColor.
        var cancel = WordButton("CancelColorButton", panel.Transform, 15, pause.ButtonCancelFromCarMenu, 42);
        At(cancel.GameObject, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-50f, 60f), new Vector2(400f, 120f));
        return panel.GameObject;
    }

    private static GameObject LogPage(Transform parent, menupause pause)
    {
        var page = Node("LogScreenMenu", parent);
        Stretch(page);
        Title(page.Transform, 71);
        var view = Box("LogView", page.Transform, new Color(0.02f, 0.03f, 0.05f, 0.95f));
        // Pivot on the top edge: the log places its content by local position from there.
        var viewRect = Place(view.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1500f, -360f));
        // The view hangs 140 below the page's top and is 360 shorter than the page, so it ends 220
        // above the bottom, clear of the Back button that reaches 160.
        LogView(view, viewRect, 30, 40f);
        BackButton(page.Transform, pause, new Vector2(0f, 50f));
        return page;
    }

    /// <summary>
    /// Has a canvas of its own, so it can show while the menu's canvas is off. Order 60 puts it
    /// above the menu at 10 and the map mod notice at 40.
    /// </summary>
    private static GameObject WaitScreen()
    {
        var canvasGo = new GameObject("screenWait");
        canvasGo.AddComponent<Canvas>().SortingOrder = 60;
        var shade = Box("Shade", canvasGo.Transform, Backdrop);
        Stretch(shade.GameObject);
        var label = Word(Label("WaitText", shade.Transform, "", 64, TextAnchor.MiddleCenter), 60);
        Stretch(label.GameObject);
        canvasGo.SetActive(false);
        return canvasGo;
    }
}
