/*
 * Assembles the garage's user interface in code and hands each finished piece to the component
 * that drives it: the pages go to the menuoptions, the colour panel and flip buttons to the
 * CarColor, the waiting screen to the menu. Build is the entry and calls one builder per page; a
 * builder wires its buttons to methods of those components and returns its root object.
 * GarageScene calls Build while the UI root is still inactive and after the picker has its palette
 * texture. Which page shows is a matter of which objects are active, and sorting orders layer the
 * canvases.
 */
using Gorodok.Cars;
using Gorodok.Content.Menus;
using Gorodok.Menus;
using Gorodok.Mods;
using static Gorodok.Content.Menus.MenuWidgets;
using static Gorodok.Content.Menus.SettingsScreen;

namespace Gorodok.Content.Garage;

/// <summary>
/// The garage's canvases: the garage view (menu, car flip, colours, "To the city"), and the
/// menu canvas with the main menu, settings, about page, quit question, map mods and log.
/// Every caption is a marked label, so a language switch rewrites them all at once.
/// </summary>
public static class GarageScreens
{
    /// <summary>
    /// Passed as both anchors and the pivot with a zero position, it puts an element in the middle
    /// of its parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds every canvas under <paramref name="root"/> and wires the handlers.</summary>
    public static void Build(Transform root, menuoptions options, menu go, CarColor picker)
    {
        // Stays active, unlike the menu canvas and the waiting screen, so the garage opens on this
        // view.
        options.mainGarageCanvas = BuildGarageView(root, options, go, picker);

        var menuCanvas = Node("menuCanvas", root);
        // Order 20 puts the menu over the garage view's 5 and under the waiting screen's 60,
        // whatever order the canvases are created in.
        menuCanvas.AddComponent<Canvas>().SortingOrder = 20;
        // Built before the pages so that it is drawn behind them, dimming the car without tinting
        // the panels.
        var shade = Box("Shade", menuCanvas.Transform, new Color(0.06f, 0.07f, 0.1f, 0.82f));
        Stretch(shade.GameObject);
        options.menuCanvas = menuCanvas;
        options.mainMenuCanvas = BuildMainMenu(menuCanvas.Transform, options);
        options.menuSettingsCanvas = BuildSettings(menuCanvas.Transform, options);
        options.menuAboutTheDeveloperCanvas = BuildAbout(menuCanvas.Transform, options);
        options.menuExitCanvas = BuildExit(menuCanvas.Transform, options);
        options.menuMapMods = BuildMapMods(menuCanvas.Transform, options);
        options.menuLog = BuildLog(menuCanvas.Transform, options);
        // The pages are hidden one by one and then the canvas that holds them, so showing a page
        // takes both the canvas and that page. A page added above belongs in this array too, or it
        // would lie among the others as soon as the canvas is shown.
        foreach (var screen in new[] { options.mainMenuCanvas, options.menuSettingsCanvas, options.menuAboutTheDeveloperCanvas,
                     options.menuExitCanvas, options.menuMapMods, options.menuLog })
            screen.SetActive(false);
        menuCanvas.SetActive(false);

        go.screenWait = BuildWait(root);
    }

    /// <summary>
    /// One point serves as both anchors, so the size is the element's real size. In the direct
    /// Place calls with two different anchors the size is added to the stretched span instead,
    /// which is why it is often negative there.
    /// </summary>
    private static RectTransform At(GameObject g, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Place(g, anchor, anchor, pivot, position, size);

    private static GameObject BuildGarageView(Transform root, menuoptions options, menu go, CarColor picker)
    {
        var canvasGo = Node("mainGarageCanvas", root);
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;

        var (menuButton, _) = Button("MenuButton", canvasGo.Transform, Marked(2), options.ClickButtonOpenMenu, 44);
        // Pivot and anchor are the same corner, so the position is simply the gap to it: 40 in
        // from the left and 40 down from the top.
        At(menuButton.GameObject, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 110f));

        var (city, cityLabel) = Button("ToTheCityButton", canvasGo.Transform, Marked(28), go.ClickButtonGo, 56, color: AccentColor);
        cityLabel.Bold = true;
        At(city.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 130f));

        // The car flip buttons, hidden while a colour is edited.
        var swaps = Node("Swaps", canvasGo.Transform);
        // Fills the canvas so that the two buttons can anchor to the left and right screen edges,
        // while the picker can hide both through this one object.
        Stretch(swaps);
        var (left, _) = Button("SwapLeft", swaps.Transform, "<", options.ClickButtonSwapLeft, 80);
        At(left.GameObject, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(150f, 190f));
        var (right, _) = Button("SwapRight", swaps.Transform, ">", options.ClickButtonSwapRight, 80);
        At(right.GameObject, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(150f, 190f));
        picker.Swaps = swaps;

        var (c1, _) = Button("Color1Button", canvasGo.Transform, Marked(17), picker.ClickButtonColor1, 40);
        // The two colour buttons stack up from the bottom left corner: the second covers 50 to 150
        // above the edge and this one starts at 170, which leaves a gap of 20.
        At(c1.GameObject, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 170f), new Vector2(300f, 100f));
        var (c2, _) = Button("Color2Button", canvasGo.Transform, Marked(18), picker.ClickButtonColor2, 40);
        At(c2.GameObject, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 50f), new Vector2(300f, 100f));

        picker.ColorMenu = BuildColorMenu(canvasGo.Transform, picker);
        // BuildColorMenu returns its panel active, so it has to be hidden here; the picker keeps
        // the reference.
        picker.ColorMenu.SetActive(false);
        return canvasGo;
    }

    private static GameObject BuildColorMenu(Transform parent, CarColor picker)
    {
        // The height of 560 is used up by the palette (30 + 320 from the top) and the button row
        // (30 + 150 from the bottom), with 30 left between them. A taller palette needs a taller
        // panel.
        var panel = Box("ColorMenu", parent, PanelColor);
        At(panel.GameObject, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 60f), new Vector2(780f, 560f));

        var palette = Node("Palette", panel.Transform).AddComponent<RawImage>();
        // The picker must have its palette by now, because the texture is read once here;
        // GarageScene sets it in BuildCamera, before the menus are built.
        palette.Texture = picker.palitra;
        // The picker also gets this rectangle. Its 640 by 320 is the 256 by 128 palette enlarged
        // 2.5 times both ways, so the picture is not distorted.
        picker.palitraRect = At(palette.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(640f, 320f));
        var trigger = palette.GameObject.AddComponent<EventTrigger>();
        // A press runs both handlers, Begin first, so a plain click already calls
        // GetColorFromTexture without any drag. Dragging repeats that call, and letting go ends
        // the pick.
        trigger.PointerDown.AddListener(picker.GetColorFromTextureBegin);
        trigger.PointerDown.AddListener(picker.GetColorFromTexture);
        trigger.Drag.AddListener(picker.GetColorFromTexture);
        trigger.PointerUp.AddListener(picker.GetColorFromTextureEnd);

        var row = Node("Buttons", panel.Transform);
        At(row, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(740f, 150f));
        var (copy, _) = Button("CopyButton", row.Transform, Marked(20), picker.ClickButtonCopy, 28);
        // Each button is stretched over a third of the row and made 16 narrower: 740 / 3 is about
        // 247, so about 231 wide, with 16 between neighbours and 8 at the outer ends.
        Place(copy.GameObject, new Vector2(0f, 0f), new Vector2(1f / 3f, 1f), Centre, Vector2.Zero, new Vector2(-16f, 0f));
        var (accept, _) = Button("AcceptColorButton", row.Transform, Marked(14), picker.ClickButtonAccept, 28, color: AccentColor);
        Place(accept.GameObject, new Vector2(1f / 3f, 0f), new Vector2(2f / 3f, 1f), Centre, Vector2.Zero, new Vector2(-16f, 0f));
        var (cancel, _) = Button("CancelColorButton", row.Transform, Marked(15), picker.ClickButtonCancel, 28);
        Place(cancel.GameObject, new Vector2(2f / 3f, 0f), new Vector2(1f, 1f), Centre, Vector2.Zero, new Vector2(-16f, 0f));
        return panel.GameObject;
    }

    /// <summary>A centred panel with a bold title, for the menu screens.</summary>
    private static Image Panel(string name, Transform parent, int titleText, Vector2 size)
    {
        var panel = Box(name, parent, PanelColor);
        Place(panel.GameObject, Centre, Centre, Centre, Vector2.Zero, size);
        // The caption number is the one on the main menu button of the same page, 25 for the about
        // page and 5 for the quit question, so button and title read alike in either language.
        var title = Label("Title", panel.Transform, Marked(titleText), 60, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 100f);
        return panel;
    }

    private static void Column(Transform parent, float top, float height, float gap, float margin, params (string Name, int Text, Action Click, Color? Colour)[] entries)
    {
        // The parameter top doubles as the running position: each entry is placed at it and then
        // moves it down by height + gap.
        foreach (var (name, text, click, colour) in entries)
        {
            var (button, _) = Button(name, parent, Marked(text), click, 44, color: colour);
            Row(button.GameObject, top, height, margin);
            top += height + gap;
        }
    }

    private static GameObject BuildMainMenu(Transform parent, menuoptions options)
    {
        var panel = Box("mainMenuCanvas", parent, PanelColor);
        Place(panel.GameObject, Centre, Centre, Centre, Vector2.Zero, new Vector2(760f, 880f));
        // Plain text instead of a marked caption, so a language switch leaves it as it is.
        var title = Label("Title", panel.Transform, "Gorodok", 72, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 110f);
        // The buttons start at 170, 298, 426, 554 and 682, and the last ends at 792 of the panel's
        // 880. A sixth would run from 810 to 920, past the bottom edge, so the panel would have to
        // grow with it.
        Column(panel.Transform, 170f, 110f, 18f, 110f,
            ("ContinueButton", 3, options.ClickButtonContinue, AccentColor),
            ("SettingsButton", 4, options.ClickButtonSettings, null),
            ("MapModsButton", 73, options.ClickButtonOpenMenuMapMods, null),
            ("AboutButton", 25, options.ClickButtonAboutTheDeveloper, null),
            ("ExitButton", 5, options.ClickButtonExit, null));
        return panel.GameObject;
    }

    private static GameObject BuildAbout(Transform parent, menuoptions options)
    {
        var panel = Panel("menuAboutTheDeveloperCanvas", parent, 25, new Vector2(1000f, 880f));
        var version = Label("VersionText", panel.Transform, "ver " + Application.Version, 30, TextAnchor.MiddleCenter, DimTextColor);
        Row(version.GameObject, 120f, 44f);
        // Two columns of links, the privacy policy and Back below them.
        var links = new (string Name, int Text, Action Click)[]
        {
            ("VKButton", 26, options.ClickButtonVK),
            ("FacebookButton", 27, options.ClickButtonFacebook),
            ("TwitterButton", 37, options.ClickButtonTwitter),
            ("YouTubeButton", 38, options.ClickButtonYouTube),
        };
        for (int n = 0; n < links.Length; n++)
        {
            var (b, _) = Button(links[n].Name, panel.Transform, Marked(links[n].Text), links[n].Click, 40);
            // Even entries go left and odd ones right, and the integer division n / 2 gives the
            // row. Entry 3 lands at x = 215, y = -190 - 1 * 125 = -315. With a width of 410 the
            // columns are 20 apart.
            float x = n % 2 == 0 ? -215f : 215f, y = -190f - n / 2 * 125f;
            At(b.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(410f, 105f));
        }
        // Starts 20 below the second row of links, which ends at 315 + 105 = 420.
        Column(panel.Transform, 440f, 105f, 20f, 80f,
            ("GooglePlayButton", 39, options.ClickButtonGooglePlay, null),
            ("PrivacyPolicyButton", 43, options.ClickButtonPrivacyPolicy, null),
            ("BackButton", 59, options.ClickButtonBack, AccentColor));

        var privacy = Box("PrivacyText", panel.Transform, new Color(0.1f, 0.12f, 0.16f, 0.97f));
        // Covers 170 to 420 from the top, so it lies over the four links and leaves the Privacy
        // and Back buttons below it in reach. It is added after the links so that it is drawn over
        // them.
        Place(privacy.GameObject, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(-80f, 250f));
        // Language 0 is only the starting text; PrivacyNoteText replaces it when the note is
        // shown.
        var text = Label("Text", privacy.Transform, GameLinks.PrivacyNote(0), 32, TextAnchor.MiddleCenter);
        text.Wrap = true;
        text.GameObject.AddComponent<PrivacyNoteText>();
        Place(text.GameObject, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-50f, -30f));
        // The whole box acts as its own close button: a click on it hides it.
        privacy.GameObject.AddComponent<Button>().OnClick.AddListener(() => privacy.GameObject.SetActive(false));
        privacy.GameObject.SetActive(false);
        options.privacyTextPanel = privacy.GameObject;

        var notice = Label("LinkNotice", panel.Transform, "", 26, TextAnchor.MiddleCenter, AccentColor);
        notice.Wrap = true;
        // Fits between the Back button, which ends at 795, and the panel's lower edge at 880. The
        // line stays empty and hidden until LinkNotice has a failed address to write into it.
        Row(notice.GameObject, 806f, 64f, 40f);
        notice.GameObject.SetActive(false);
        // On the menu, so a failure that comes after the page was left shows when the menu is back.
        parent.GameObject.AddComponent<LinkNotice>().label = notice;
        return panel.GameObject;
    }

    private static GameObject BuildExit(Transform parent, menuoptions options)
    {
        var panel = Panel("menuExitCanvas", parent, 5, new Vector2(760f, 480f));
        var question = Label("Question", panel.Transform, Marked(16), 48, TextAnchor.MiddleCenter);
        Row(question.GameObject, 150f, 90f);
        var (yes, _) = Button("ExitYesButton", panel.Transform, Marked(0), options.ClickButtonExitYes, 44, color: AccentColor);
        // Yes has its pivot on its right edge and No on its left, so both are measured from the
        // middle of the panel: 15 to each side, 30 between them.
        At(yes.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-15f, 50f), new Vector2(280f, 110f));
        // Declining is the same as going back, so it shares the handler of the Back buttons.
        var (no, _) = Button("ExitNoButton", panel.Transform, Marked(1), options.ClickButtonBack, 44);
        At(no.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(15f, 50f), new Vector2(280f, 110f));
        return panel.GameObject;
    }

    private static GameObject BuildMapMods(Transform parent, menuoptions options)
    {
        var screen = Node("menuMapMods", parent);
        Stretch(screen);
        var title = Label("Title", screen.Transform, Marked(73), 64, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 90f);

        var view = Box("MapModsList", screen.Transform, PanelColor);
        // Stretched with the screen's height: half of the 360 taken off goes to each end, and the
        // shift of 20 makes that 160 at the top and 200 at the bottom. Title and buttons end at
        // 120 and 160, so both gaps are 40.
        Place(view.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Centre, new Vector2(0f, 20f), new Vector2(1120f, -360f));
        // Clips the map buttons that are scrolled beyond the box.
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // One notch of the wheel moves one row of map buttons.
        scroll.ScrollSensitivity = options.buttonHeight;
        // Column count and button size are read from the options here, so they must be set before
        // Build. The content starts one row high, and its pivot on the top edge makes added height
        // extend downwards.
        var content = Place(Node("Content", view.Transform), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(options.columnCount * options.buttonWidth, options.buttonHeight));
        scroll.Content = content;
        options.mapModesMenuContent = content;
        // The template hangs on the screen and not on the content, so it is not one of the entries
        // that scroll.
        options.mapModeButtonPrefab = MapModButtonTemplate(screen.Transform, options);

        var (menuButton, _) = Button("MenuButton", screen.Transform, Marked(2), options.ClickButtonOpenMenu, 44);
        At(menuButton.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 50f), new Vector2(420f, 110f));
        var (log, _) = Button("LogButton", screen.Transform, Marked(71), options.ClickButtonLog, 44);
        At(log.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 50f), new Vector2(420f, 110f));
        return screen;
    }

    /// <summary>One map mod's button: its preview picture above its title. Kept hidden; the list copies it.</summary>
    private static GameObject MapModButtonTemplate(Transform parent, menuoptions options)
    {
        // The template needs no caption or action of its own, hence the empty text and the handler
        // that does nothing.
        var (button, label) = Button("MapModButton", parent, "", () => { }, 36);
        // 30 smaller than its cell both ways, which leaves a gap of 30 between neighbours when the
        // cells are laid side by side.
        At(button.GameObject, new Vector2(0.5f, 1f), Centre, Vector2.Zero, new Vector2(options.buttonWidth - 30f, options.buttonHeight - 30f));
        label.GameObject.Name = "CarModeText";
        Place(label.GameObject, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-30f, 60f));
        var preview = Node("CarModeImage", button.Transform).AddComponent<RawImage>();
        // Lets the pointer through to the button, which the picture would otherwise cover.
        preview.RaycastTarget = false;
        // Leaves 50 + 35 = 85 free below the picture and 50 - 35 = 15 above it. The title takes 10
        // to 70 from the bottom, so the two do not touch.
        Place(preview.GameObject, new Vector2(0f, 0f), new Vector2(1f, 1f), Centre, new Vector2(0f, 35f), new Vector2(-30f, -100f));
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    private static GameObject BuildLog(Transform parent, menuoptions options)
    {
        var screen = Node("menuLog", parent);
        Stretch(screen);
        var title = Label("Title", screen.Transform, Marked(71), 64, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 90f);

        // Reaches from 140 below the top of the screen to 220 above its bottom, clear of the
        // title, which ends at 120, and of the Back button, which ends at 160.
        var view = Box("LogView", screen.Transform, new Color(0.02f, 0.03f, 0.05f, 0.95f));
        // Pivot on the top edge: the log places its content by local position from there.
        var viewRect = Place(view.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1500f, -360f));
        LogView(view, viewRect, 30, 40f);

        var (back, _) = Button("BackButton", screen.Transform, Marked(59), options.ClickButtonBack, 44, color: AccentColor);
        At(back.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 110f));

        return screen;
    }

    private static GameObject BuildWait(Transform root)
    {
        var canvasGo = Node("screenWait", root);
        // The highest order of the canvases built here, so the waiting screen covers the garage
        // view and an open menu alike.
        canvasGo.AddComponent<Canvas>().SortingOrder = 60;
        var shade = Box("Shade", canvasGo.Transform, Backdrop);
        Stretch(shade.GameObject);
        var label = Label("WaitText", shade.Transform, Marked(60), 64, TextAnchor.MiddleCenter);
        Stretch(label.GameObject);
        canvasGo.SetActive(false);
        return canvasGo;
    }
}

/// <summary>Shows the privacy note in the language in use whenever it is opened.</summary>
public sealed class PrivacyNoteText : Behaviour
{
    /// <summary>
    /// Switching on the box around the label enables this component too, so the text is fetched
    /// anew at each opening and follows a language change made in between.
    /// </summary>
    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        if (label != null) label.Content = GameLinks.PrivacyNote(languages.lang);
    }
}
