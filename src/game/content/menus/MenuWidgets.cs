namespace Gorodok.Content.Menus;

/// <summary>Small builders for the menu screens: boxes, labels, buttons and sliders in canvas units.</summary>
internal static class MenuWidgets
{
    public static readonly Color Backdrop = Color.FromBytes(18, 22, 30);
    public static readonly Color PanelColor = Color.FromBytes(32, 39, 52, 240);
    public static readonly Color ButtonColor = Color.FromBytes(58, 70, 92);
    public static readonly Color AccentColor = Color.FromBytes(226, 140, 40);
    public static readonly Color TextColor = Color.FromBytes(235, 238, 244);
    public static readonly Color DimTextColor = Color.FromBytes(150, 160, 178);

    /// <summary>The state colours every menu button shares.</summary>
    public static ColorBlock ButtonColors => new()
    {
        NormalColor = Color.White,
        HighlightedColor = Color.FromBytes(200, 215, 240),
        PressedColor = Color.FromBytes(150, 160, 180),
        SelectedColor = Color.FromBytes(225, 232, 245),
        DisabledColor = Color.FromBytes(120, 120, 120, 160),
        ColorMultiplier = 1.2f,
        FadeDuration = 0.1f,
    };

    public static GameObject Node(string name, Transform parent) => new(name, parent);

    /// <summary>Places a rectangle: anchors and pivot as fractions, position and size in canvas units.</summary>
    public static RectTransform Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A row across the parent's width, <paramref name="top"/> units below its top edge.</summary>
    public static RectTransform Row(GameObject go, float top, float height, float margin = 0f) =>
        Place(go, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-2f * margin, height));

    public static void Stretch(GameObject go) => Place(go, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Box(string name, Transform parent, Color color)
    {
        var img = Node(name, parent).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, TextAnchor alignment, Color? color = null)
    {
        var t = Node(name, parent).AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        t.Wrap = false;
        return t;
    }

    /// <summary>A button with its label filling it (inset a little, so long texts keep off the edges).</summary>
    public static (Button Button, Text Label) Button(string name, Transform parent, string text, Action onClick, int size = 40,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var img = Box(name, parent, color ?? ButtonColor);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        button.OnClick.AddListener(Sounds.UiClick.Play);
        var label = Label("Text", img.Transform, text, size, alignment);
        Place(label.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48f, 0f));
        return (button, label);
    }

    /// <summary>A horizontal slider from 0 to 1 with a fill bar and a handle.</summary>
    public static Slider Slider(string name, Transform parent, Action<float> onChange)
    {
        var track = Box(name, parent, ButtonColor);
        var slider = track.GameObject.AddComponent<Slider>();
        var fillArea = Node("Fill Area", track.Transform);
        Place(fillArea, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, -10f));
        var fill = Box("Fill", fillArea.Transform, AccentColor);
        fill.RaycastTarget = false;
        Stretch(fill.GameObject);
        var handleArea = Node("Handle Slide Area", track.Transform);
        Place(handleArea, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        var handle = Box("Handle", handleArea.Transform, TextColor);
        Place(handle.GameObject, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 24f));
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.OnValueChanged.AddListener(onChange);
        return slider;
    }

    /// <summary>
    /// Makes a placed box the scrolling view of the on-screen log: a masked scroll view whose
    /// content holds one wrapped label, and the log behaviour that fills it. The log picks up its
    /// label when it wakes, before the mod readers write to it; it stands apart from the box so
    /// that it wakes with the scene, not with the screen the box is on.
    /// </summary>
    public static void LogView(Image view, RectTransform viewRect, int fontSize, float sideInset)
    {
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Three lines of the log a notch.
        scroll.ScrollSensitivity = fontSize * 1.25f * 3f;
        var content = Place(Node("Content", view.Transform), new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 100f));
        scroll.Content = content;
        var label = Label("Text", content.Transform, "", fontSize, TextAnchor.UpperLeft, Color.White);
        label.Wrap = true;
        Place(label.GameObject, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-sideInset, 100f));
        label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var log = new GameObject("UIDebugLog");
        log.SetActive(false);
        var debugLog = log.AddComponent<Mods.UIDebugLog>();
        debugLog.text = label;
        debugLog.content = content;
        debugLog.scrollView = viewRect;
        log.SetActive(true);
    }
}
