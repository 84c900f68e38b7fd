using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Menus;

/// <summary>
/// Builds the menu canvas with the settings screen: every caption is a marked label, so the
/// language switch rewrites it, and the nine value labels are composed by the settings.
/// </summary>
public static class SettingsScreen
{
    private const float RowHeight = 96f, RowGap = 14f, HeaderHeight = 72f;

    /// <summary>Marker text for entry <paramref name="id"/> of the UI text table.</summary>
    public static string Marked(int id) => ChangerUITexts.Marker + " " + id;

    /// <summary>Builds the menus; <paramref name="openSettings"/> starts on the settings screen.</summary>
    public static menuoptions Build(bool openSettings)
    {
        var root = new GameObject("Menu");
        root.SetActive(false);
        var options = root.AddComponent<menuoptions>();
        var langs = root.AddComponent<languages>();
        var texts = root.AddComponent<ChangerUITexts>();
        var screens = root.AddComponent<MenuScreens>();

        var canvasGo = Node("MenuCanvas", root.Transform);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<ChangerUIColors>().colorBlock = ButtonColors;
        var backdrop = Box("Backdrop", canvasGo.Transform, Backdrop);
        Stretch(backdrop.GameObject);

        screens.mainMenu = BuildMainMenu(canvasGo.Transform, options);
        screens.settings = BuildSettings(canvasGo.Transform, options);

        texts.canvas = canvasGo;
        texts.menuOptions = options;
        langs.changerUITexts = texts;
        root.SetActive(true);
        if (openSettings) options.ClickButtonSettings();
        return options;
    }

    private static GameObject BuildMainMenu(Transform parent, menuoptions options)
    {
        var panel = Box("mainMenuCanvas", parent, PanelColor);
        Place(panel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 760f));
        var title = Label("Title", panel.Transform, "Gorodok", 72, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 40f, 110f);
        // Until the garage and the town exist, "Let's go!" drives on the test ground and the car
        // mods entry shows the mods as the model reader builds them.
        var entries = new (string Name, int Text, Action Click, Color? Colour)[]
        {
            ("GoButton", 33, () => SceneManager.LoadScene(GameScenes.TestGround.Index), AccentColor),
            ("SettingsButton", 4, options.ClickButtonSettings, null),
            ("CarModsButton", 70, () => SceneManager.LoadScene(GameScenes.ModViewer.Index), null),
            ("ExitButton", 5, Application.Quit, null),
        };
        float top = 190f;
        foreach (var (name, text, click, colour) in entries)
        {
            var (button, _) = Button(name, panel.Transform, Marked(text), click, 48, color: colour);
            Row(button.GameObject, top, 110f, 120f);
            top += 130f;
        }
        return panel.GameObject;
    }

    /// <summary>The settings screen: a scrolled list of the settings, the volume and the language, with Accept and Cancel.</summary>
    internal static GameObject BuildSettings(Transform parent, menuoptions options)
    {
        var screen = Node("menuSettingsCanvas", parent);
        Stretch(screen);

        var title = Label("Title", screen.Transform, Marked(4), 64, TextAnchor.MiddleCenter);
        title.Bold = true;
        Row(title.GameObject, 30f, 90f);

        // The list scrolls inside a masked window between the title and the Accept/Cancel row.
        var list = Box("SettingsList", screen.Transform, PanelColor);
        Place(list.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1400f, -360f));
        list.GameObject.AddComponent<Mask>();
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        // One notch of the wheel moves one row.
        scroll.ScrollSensitivity = RowHeight + RowGap;
        var content = Node("Content", list.Transform);
        scroll.Content = Row(content, 0f, 100f);
        options.settingsScroll = scroll;

        float y = 24f;
        void Header(int id)
        {
            var h = Label("Header " + id, content.Transform, Marked(id), 42, TextAnchor.MiddleLeft, AccentColor);
            h.Bold = true;
            Row(h.GameObject, y, HeaderHeight, 48f);
            y += HeaderHeight + RowGap;
        }
        Text Cycle(string name, Action onClick)
        {
            var (button, label) = Button(name, content.Transform, "", onClick, 40, TextAnchor.MiddleLeft);
            Row(button.GameObject, y, RowHeight, 48f);
            y += RowHeight + RowGap;
            return label;
        }

        Header(64);
        options.qualityLevelText = Cycle("QualityLevel", options.ClickButtonQualityLevel);
        options.ReflectionText = Cycle("Reflection", options.ClickButtonReflection);
        options.MirrorsText = Cycle("Mirrors", options.ClickButtonMirrors);
        options.WaterText = Cycle("Water", options.ClickButtonWater);
        options.ShowFPSText = Cycle("ShowFPS", options.ClickButtonShowFPS);
        options.LimitFPSText = Cycle("LimitFPS", options.ClickButtonLimitFPS);
        Header(65);
        options.DamageCalculationText = Cycle("DamageCalculation", options.ClickButtonDamageCalculation);
        options.TrafficSettingText = Cycle("Traffic", options.ClickButtonTraffic);
        Header(29);
        options.SteeringText = Cycle("Steering", options.ClickButtonSteering);
        options.GearboxText = Cycle("Gearbox", options.ClickButtonGearbox);
        options.TouchButtonsText = Cycle("TouchButtons", options.ClickButtonTouchButtons);

        Header(68);
        var volumeRow = Node("VolumeRow", content.Transform);
        Row(volumeRow, y, RowHeight, 48f);
        var volume = Label("VolumeLabel", volumeRow.Transform, Marked(69), 40, TextAnchor.MiddleLeft);
        Place(volume.GameObject, new Vector2(0f, 0f), new Vector2(0.3f, 1f), new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), Vector2.Zero);
        var slider = Slider("soundVolumeSlider", volumeRow.Transform, options.ChangeSoundVolume);
        Place(slider.GameObject, new Vector2(0.32f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-24f, 0f), new Vector2(-48f, 28f));
        options.soundVolumeSlider = slider;
        y += RowHeight + RowGap;

        Header(61);
        var langRow = Node("LanguageRow", content.Transform);
        Row(langRow, y, RowHeight, 48f);
        var (eng, _) = Button("ENG", langRow.Transform, Marked(62), options.ClickButtonENG);
        Place(eng.GameObject, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-7f, 0f), new Vector2(-14f, 0f));
        var (rus, _) = Button("RUS", langRow.Transform, Marked(63), options.ClickButtonRUS);
        // The language in use shows on its button.
        langRow.AddComponent<LanguageButtons>().buttons = [(Image)eng.TargetGraphic!, (Image)rus.TargetGraphic!];
        Place(rus.GameObject, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(7f, 0f), new Vector2(-14f, 0f));
        y += RowHeight + RowGap;
        scroll.Content.SizeDelta = new Vector2(0f, y + 10f);

        var (accept, _) = Button("Accept", screen.Transform, Marked(14), options.ClickButtonSettingsAccept, 44, color: AccentColor);
        Place(accept.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 50f), new Vector2(420f, 110f));
        var (cancel, _) = Button("Cancel", screen.Transform, Marked(15), options.ClickButtonSettingsCancel, 44);
        Place(cancel.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 50f), new Vector2(420f, 110f));

        var version = Label("VersionText", screen.Transform, "", 30, TextAnchor.LowerRight, DimTextColor);
        Place(version.GameObject, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 24f), new Vector2(400f, 50f));
        options.VersionText = version;
        return screen;
    }
}
