/*
 * Builds a demo screen in code and then runs it. UiDemo.Build lays out the canvas from top to
 * bottom with small helpers and hands the live widgets to a UiDemoScreen on the same canvas. That
 * behaviour's Start attaches the button and slider listeners and fills the log, so the widgets
 * have to be assigned before it runs. From then on Add and Show rewrite the log, while Update
 * refreshes the figures, the touch markers and the turning texture each frame. The two classes are
 * joined by the public fields of UiDemoScreen, and its code checks most of them for null before
 * use.
 */
namespace Gorodok.Content.Dev;

/// <summary>
/// A screen that shows the UI pieces working together: buttons, a volume slider, a scrolling
/// log with coloured lines in English and Russian, an input read-out, a turned texture and
/// an immediate-mode texture. Open it with <c>--scene ui-demo</c>.
/// </summary>
public static class UiDemo
{
    public static readonly Color Backdrop = Color.FromBytes(20, 26, 36);
    public static readonly Color Panel = Color.FromBytes(34, 42, 58, 240);
    public static readonly Color ButtonColor = Color.FromBytes(60, 74, 100);
    public static readonly Color Accent = Color.FromBytes(226, 140, 40);
    public static readonly Color Ink = Color.FromBytes(236, 240, 246);

    public static void Build()
    {
        var canvasGo = new GameObject("UiDemoCanvas");
        canvasGo.AddComponent<Canvas>();
        var demo = canvasGo.AddComponent<UiDemoScreen>();

        var back = Box("Backdrop", canvasGo.Transform, Backdrop);
        back.RectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is kept out of the pointer's hit tests.
        back.RaycastTarget = false;

        var title = Label("Title", canvasGo.Transform, "Gorodok — UI", 64, TextAnchor.UpperLeft);
        title.Bold = true;
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = Color.FromBytes(226, 140, 40, 200);
        shadow.EffectDistance = new(3, -3);
        // The anchors span the canvas width, so the size is relative to it: starting 60 from the
        // left and 120 narrower leaves 60 on the right too.
        Place(title.RectTransform, new(0, 1), new(1, 1), new(0, 1), new(60, -40), new(-120, 80));
        var sub = Label("Subtitle", canvasGo.Transform, "Интерфейс: кнопки, ползунок и журнал. Склад №3 — «Ёлка»", 36, TextAnchor.UpperLeft);
        sub.Color = Color.FromBytes(170, 180, 200);
        Place(sub.RectTransform, new(0, 1), new(1, 1), new(0, 1), new(60, -120), new(-120, 50));

        // Left column: controls.
        var controls = Box("Controls", canvasGo.Transform, Panel);
        Place(controls.RectTransform, new(0, 0), new(0, 1), new(0, 1), new(60, -200), new(700, -260));
        // A cursor running down the panel from its top edge, negative downwards. Five buttons of
        // 88 take it from -30 to -470, the volume label and slider then take it to -630, where the
        // read-out begins. A control added in between moves the ones after it.
        float y = -30;
        demo.addEnglish = Button(controls.Transform, "Add an English line", ref y).Button;
        demo.addRussian = Button(controls.Transform, "Добавить строку по-русски", ref y).Button;
        demo.beep = Button(controls.Transform, "Play a sound · Звук", ref y).Button;
        var clear = Button(controls.Transform, "Clear the log · Очистить", ref y);
        demo.clear = clear.Button;
        var disabled = Button(controls.Transform, "Disabled · Недоступно", ref y);
        // This button stays out of the demo's fields and gets no listener; it is here to show the
        // disabled colour.
        disabled.Button.Interactable = false;

        demo.volumeLabel = Label("VolumeLabel", controls.Transform, "", 34, TextAnchor.MiddleLeft);
        Place(demo.volumeLabel.RectTransform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, y - 10), new(-60, 50));
        y -= 70;
        demo.volume = Slider(controls.Transform, y);
        y -= 90;
        demo.readout = Label("Readout", controls.Transform, "", 25, TextAnchor.UpperLeft);
        demo.readout.Color = Color.FromBytes(160, 200, 255);
        demo.readout.Wrap = true;
        // The height stretches with the panel. With y at -630 the size is 650 less than the
        // panel's height, so the bottom edge ends 20 above the panel's own.
        Place(demo.readout.RectTransform, new(0, 0), new(1, 1), new(0.5f, 1), new(0, y), new(-60, y - 20));
        demo.readout.RectTransform.OffsetMin = new(30, 20);

        // Right column: the scrolling log.
        var view = Box("LogView", canvasGo.Transform, Panel);
        // The left edge, 800, is the controls' 60 + 700 plus a gap of 40. The width gives up 1220
        // in all, which leaves 420 on the right for the turned texture and its caption.
        Place(view.RectTransform, new(0, 0), new(1, 1), new(0, 1), new(800, -200), new(-800 - 60 - 360, -260));
        // Clips the log text to the panel, since the content grows taller than the view.
        view.GameObject.AddComponent<Mask>();
        var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
        // The content hangs from the top of the view. Its height of 100 holds only until Show
        // measures the text and sets the real one.
        Place(content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        var log = new GameObject("LogText", content.Transform).AddComponent<Text>();
        log.FontSize = 34;
        log.Color = Ink;
        log.RectTransform.Stretch();
        log.RectTransform.OffsetMin = new(24, 0);
        log.RectTransform.OffsetMax = new(-24, -16);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        demo.log = log;
        demo.scroll = scroll;

        // Far right: a texture turned about the screen axis, and its caption.
        var tex = UiDemoScreen.Checker();
        var raw = new GameObject("Turned", canvasGo.Transform).AddComponent<RawImage>();
        raw.Texture = tex;
        raw.UVRect = new Rect(0, 0, 2, 2);
        // The pivot is the middle of the picture, so the rotation swings it in place and not about
        // a corner.
        Place(raw.RectTransform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-210, -420), new(240, 240));
        raw.RectTransform.LocalRotationZ = 15f;
        demo.turned = raw.RectTransform;
        var cap = Label("TurnedCaption", canvasGo.Transform, "<color=#E28C28>RawImage</color>, 15°\n<b>GUI</b>: в углу", 30, TextAnchor.UpperCenter);
        Place(cap.RectTransform, new(1, 1), new(1, 1), new(0.5f, 1), new(-210, -580), new(340, 100));
        // The same texture is drawn again by OnGUI, which lets the two ways of drawing be
        // compared.
        demo.guiTexture = tex;

        // Markers that follow the touches (the mouse, or the two fingers of a desktop pinch).
        demo.markers = new RectTransform[3];
        for (int i = 0; i < demo.markers.Length; i++)
        {
            var m = Box("Touch" + i, canvasGo.Transform, Color.FromBytes(120, 220, 255, 150));
            // A marker sits right under the pointer and would otherwise take the presses meant for
            // the controls.
            m.RaycastTarget = false;
            // Both anchors are the canvas's bottom left corner, because Update writes touch
            // positions measured from there.
            Place(m.RectTransform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(36, 36));
            m.RectTransform.LocalRotationZ = 45f;
            m.GameObject.SetActive(false);
            demo.markers[i] = m.RectTransform;
        }
    }

    private static Image Box(string name, Transform parent, Color color)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static Text Label(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = Ink;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// On an axis where the two anchors are equal, size is the real size; where they differ, it is
    /// added to the span between them, so a negative value makes a margin. Anchors 0 to 1 with -60
    /// in a panel 700 wide give 640.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// Places the button's top edge at y and moves y on to the next one, so the order of the calls
    /// is the order on the screen.
    /// </summary>
    private static (Button Button, Text Label) Button(Transform parent, string text, ref float y)
    {
        var img = Box("Button", parent, ButtonColor);
        Place(img.RectTransform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-60, 76));
        var b = img.GameObject.AddComponent<Button>();
        // The button's own colour stays on the image and the states are tints over it, which is
        // why the normal one is white.
        b.Colors = new ColorBlock
        {
            NormalColor = Color.White,
            HighlightedColor = Color.FromBytes(210, 225, 255),
            PressedColor = Color.FromBytes(140, 150, 170),
            SelectedColor = Color.FromBytes(230, 236, 250),
            DisabledColor = Color.FromBytes(170, 170, 170, 110),
            ColorMultiplier = 1.3f,
            FadeDuration = 0.1f,
        };
        var label = Label("Text", img.Transform, text, 36, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        // The button's height of 76 and a gap of 12.
        y -= 88;
        return (b, label);
    }

    /// <summary>
    /// Nests the parts the slider moves: a fill and a handle, each in an area inset 10 from the
    /// ends of the track. The value is left alone here; Start sets it once its listener is on.
    /// </summary>
    private static Slider Slider(Transform parent, float y)
    {
        var track = Box("Volume", parent, ButtonColor);
        Place(track.RectTransform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-60, 44));
        var slider = track.GameObject.AddComponent<Slider>();
        var area = new GameObject("Fill Area", track.Transform).AddComponent<RectTransform>();
        area.Stretch();
        area.SizeDelta = new(-20, -16);
        var fill = Box("Fill", area.Transform, Accent);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var handleArea = new GameObject("Handle Slide Area", track.Transform).AddComponent<RectTransform>();
        handleArea.Stretch();
        handleArea.SizeDelta = new(-20, 0);
        var handle = Box("Handle", handleArea.Transform, Ink);
        // The handle's anchors span the track's height of 44, so the 16 makes it 60 tall and it
        // stands out 8 above and below.
        Place(handle.RectTransform, Vector2.Zero, new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(30, 16));
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        return slider;
    }
}

/// <summary>The demo's behaviour: binds the buttons, keeps the log scrolled to its end and shows what the input reads.</summary>
public sealed class UiDemoScreen : Behaviour
{
    public Button? addEnglish, addRussian, beep, clear;
    public Slider? volume;
    public Text? volumeLabel, readout, log;
    public ScrollRect? scroll;
    public RectTransform? turned;
    public Texture2D? guiTexture;
    public RectTransform[] markers = [];

    /// <summary>
    /// The whole log as rich text. Show copies it to the label, so a line must be added here to
    /// last beyond the next Show.
    /// </summary>
    [NonSerialized] private readonly System.Text.StringBuilder lines = new();
    /// <summary>
    /// Lines added since the start, in both languages. Clearing the log does not reset it, so the
    /// numbers in the messages go on.
    /// </summary>
    [NonSerialized] private int count;
    [NonSerialized] private AudioSource? speaker;
    [NonSerialized] private AudioClip? tone;
    [NonSerialized] private string lastKey = "—";
    /// <summary>
    /// The window size at the last Show, compared in Update to notice a resize.
    /// </summary>
    [NonSerialized] private (int X, int Y) shownFor;

    private static readonly string[] colours = ["cyan", "yellow", "orange", "red"];
    private static readonly string[] english = ["Log Start", "Loading car mod: Volga", "Texture not found: body.png", "Error in parameters.xml, line 12"];
    private static readonly string[] russian = ["Журнал запущен", "Загрузка мода машины: «Волга»", "Текстура не найдена: кузов.png", "Ошибка в parameters.xml, строка 12"];

    protected override void Start()
    {
        speaker = GameObject.AddComponent<AudioSource>();
        speaker.PlayOnAwake = false;
        tone = Beep();
        for (int i = 0; i < 4; i++) Add(english[i], colours[i]);
        for (int i = 0; i < 4; i++) Add(russian[i], colours[i]);
        Add("Plain line without colour · Строка без цвета", null);
        Add("Склад №7 принял груз", "#7CFC00");
        // The message is made before Add raises the count. Start adds ten lines, so the first
        // press sees 10, takes entry 10 % 4 = 2 and logs "Texture not found: body.png (10)" in
        // orange.
        addEnglish?.OnClick.AddListener(() => Add(english[count % 4] + $" ({count})", colours[count % 4]));
        addRussian?.OnClick.AddListener(() => Add(russian[count % 4] + $" ({count})", colours[count % 4]));
        beep?.OnClick.AddListener(() => speaker.PlayOneShot(tone, 0.8f));
        clear?.OnClick.AddListener(() => { lines.Clear(); Show(); });
        if (volume is not null)
        {
            // The listener goes on before the value is set, so that the starting 0.8 can reach the
            // audio volume through it.
            volume.OnValueChanged.AddListener(v => AudioListener.Volume = v);
            volume.Value = 0.8f;
        }
    }

    private void Add(string message, string? colour)
    {
        count++;
        lines.Append(colour is null ? "-" + message + "\n" : "-<color=" + colour + ">" + message + "</color>\n");
        Show();
    }

    private void Show()
    {
        // Returns before shownFor is stored, so with a part missing Update tries again on the next
        // frame.
        if (log is null || scroll is null || scroll.Content is null) return;
        shownFor = (Screen.Width, Screen.Height);
        log.Content = lines.ToString();
        // The layout has to be brought up to date first: the preferred height read next depends on
        // the width the text wraps to.
        Canvas.ForceUpdateCanvases();
        var content = scroll.Content;
        // The 32 covers the text's top inset of 16 and leaves as much spare below.
        content.SetSizeWithCurrentAnchors(RectAxis.Vertical, log.PreferredHeight + 32f);
        // Zero is the bottom end. It is set after the new height, or the view would stop short of
        // the line just added.
        scroll.VerticalNormalizedPosition = 0f;
    }

    protected override void Update()
    {
        // A resized window rewraps the log: its content takes the new height.
        if (Screen.Width != shownFor.X || Screen.Height != shownFor.Y) Show();
        // Reads the volume in force, not the slider's value, so a change made elsewhere shows too.
        if (volumeLabel is not null) volumeLabel.Content = $"Volume · Громкость: {AudioListener.Volume * 100f:0}%";
        // Swings between 5 and 25 degrees, one full swing in about 7.9 seconds of game time.
        if (turned is not null) turned.LocalRotationZ = 15f + MathF.Sin(Time.GameTime * 0.8f) * 10f;
        // Tries the key codes one by one; when several go down in the same frame, the last in the
        // enum's order stays.
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && Input.GetKeyDown(k)) lastKey = k.ToString();
        // Touches come in screen pixels while the markers are placed in canvas units: at a scale
        // of 2, a touch at (400, 200) puts its marker at (200, 100).
        float scale = GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        for (int i = 0; i < markers.Length; i++)
        {
            // Touches beyond the number of markers get none, though the read-out below still lists
            // them.
            bool on = i < Input.TouchCount;
            markers[i].GameObject.SetActive(on);
            if (on) markers[i].AnchoredPosition = Input.GetTouch(i).Position / scale;
        }
        if (readout is null) return;
        var sb = new System.Text.StringBuilder();
        sb.Append("Touches · Касания: ").Append(Input.TouchCount);
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            sb.Append($"\n  #{t.FingerId} {t.Phase} ({t.Position.X:0}, {t.Position.Y:0})");
        }
        var a = Input.Acceleration;
        sb.Append($"\nTilt · Наклон: ({a.X:0.00}, {a.Y:0.00})  wheel {Input.MouseScrollDelta.Y:0.#}");
        sb.Append($"\nLast key · Клавиша: {lastKey}");
        readout.Content = sb.ToString();
    }

    protected override void OnGUI()
    {
        if (guiTexture is null) return;
        // Placed in screen pixels and not canvas units, so its size does not follow the canvas
        // scale; 140 less 120 leaves 20 to the right edge.
        GUI.DrawTexture(new Rect(Screen.Width - 140, 20, 120, 120), guiTexture);
    }

    /// <summary>A checkerboard with a gradient, so orientation and texture rectangles show.</summary>
    public static Texture2D Checker()
    {
        var t = new Texture2D(64, 64) { Name = "checker" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool dark = ((x / 16) + (y / 16)) % 2 == 0;
                var c = dark ? Color.FromBytes(40, 60, 90) : Color.FromBytes(226, 140, 40);
                // A light stripe along the bottom row marks "up".
                if (y < 6) c = Color.White;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static AudioClip Beep()
    {
        const int rate = 22050;
        // A fifth of a second: 4410 samples.
        var s = new float[rate / 5];
        for (int i = 0; i < s.Length; i++)
        {
            // Rises over the first 200 samples, about 9 ms, and falls in a straight line towards
            // zero at the end, so the tone neither starts nor stops with a click. At sample 100 it
            // is 0.5 * 0.977, about 0.49.
            float env = MathF.Min(1f, i / 200f) * (1f - (float)i / s.Length);
            // A 660 Hz sine, about 33 samples to a cycle, with a peak below 0.4.
            s[i] = 0.4f * env * MathF.Sin(i * 2f * MathF.PI * 660f / rate);
        }
        return AudioClip.Create("beep", s, 1, rate);
    }
}
