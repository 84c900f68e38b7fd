using Gorodok.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content.Driving;

/// <summary>
/// The driving screen's touch buttons, in the map scene, the town and the test ground: nineteen images bound to the press and
/// release handlers of <see cref="control"/>, laid out for a phone held sideways. The mouse
/// presses them as a finger would.
/// </summary>
public static class TouchButtons
{
    private const float Big = 170f, Small = 110f, Margin = 40f;

    /// <param name="topRightInset">Room kept free in the top-right corner (for the minimap) before the top row of buttons.</param>
    public static control Build(float topRightInset = 0f)
    {
        var canvasObject = new GameObject("driving ui");
        canvasObject.AddComponent<Canvas>().SortingOrder = 5;
        var root = new GameObject("buttons", canvasObject.Transform);
        Stretch(root.AddComponent<RectTransform>());
        var c = canvasObject.AddComponent<control>();
        canvasObject.AddComponent<menupause>();
        c.controlRoot = root;
        c.buttonUp = new Color(1f, 1f, 1f, 0.28f);
        c.buttonDown = new Color(0.55f, 0.55f, 0.55f, 0.6f);
        var t = root.Transform;

        // Bottom corners: steering on the left, pedals and handbrake on the right.
        c.rawImageA = Button(t, c, "<", Corner.BottomLeft, Margin, Margin, Big, Big, c.ButtonDownA, c.ButtonUpA);
        c.rawImageD = Button(t, c, ">", Corner.BottomLeft, Margin * 2 + Big, Margin, Big, Big, c.ButtonDownD, c.ButtonUpD);
        c.rawImageS = Button(t, c, "brake", Corner.BottomRight, Margin, Margin, Big, Big, c.ButtonDownS, c.ButtonUpS);
        c.rawImageW = Button(t, c, "gas", Corner.BottomRight, Margin, Margin * 2 + Big, Big, Big * 1.3f, c.ButtonDownW, c.ButtonUpW);
        c.rawImageSpa = Button(t, c, "hand", Corner.BottomRight, Margin * 2 + Big, Margin, Big, Big * 0.7f, c.ButtonDownSpa, c.ButtonUpSpa);
        // The tilt layout: the car steers by tilting, so both pedals get the whole sides.
        c.rawImageS2 = Button(t, c, "brake", Corner.BottomLeft, Margin, Margin, Big * 1.2f, Big * 2f, c.ButtonDownS2, c.ButtonUpS2);
        c.rawImageW2 = Button(t, c, "gas", Corner.BottomRight, Margin, Margin * 2 + Big, Big * 1.2f, Big * 2f, c.ButtonDownW2, c.ButtonUpW2);
        c.rawImageGearUp = Button(t, c, "gear +", Corner.BottomRight, Margin * 3 + Big * 2, Margin * 2 + Small, Small * 1.2f, Small, c.ButtonDownGearUp, c.ButtonUpGearUp);
        c.rawImageGearDown = Button(t, c, "gear -", Corner.BottomRight, Margin * 3 + Big * 2, Margin, Small * 1.2f, Small, c.ButtonDownGearDown, c.ButtonUpGearDown);

        // Look left and right in the inside view, at mid height.
        c.rawImagePovorCamL = Button(t, c, "look", Corner.BottomLeft, Margin, 480f, Small, Small, c.ButtonDownPovorCamL, c.ButtonUpPovorCamL);
        c.rawImagePovorCamR = Button(t, c, "look", Corner.BottomRight, Margin, 480f, Small, Small, c.ButtonDownPovorCamR, c.ButtonUpPovorCamR);
        // The horn, over the right-hand steering button, where a thumb finds it.
        c.rawImageHorn = Button(t, c, "horn", Corner.BottomLeft, Margin * 2 + Big, Margin * 2 + Big, Small, Small, c.ButtonDownHorn, c.ButtonUpHorn);

        // A row along the top right: lights, camera, signals, engine and pause.
        (string label, Action down, Action up)[] row =
        [
            // The pause button clicks as the menu's buttons do; the click plays on through the pause.
            ("pause", c.ButtonDownPause, () => { c.ButtonUpPause(); Sounds.UiClick.Play(); }),
            ("engine", c.ButtonDownEngine, c.ButtonUpEngine),
            ("right", c.ButtonDownPovorR, c.ButtonUpPovorR),
            ("hazard", c.ButtonDownPovorA, c.ButtonUpPovorA),
            ("left", c.ButtonDownPovorL, c.ButtonUpPovorL),
            ("camera", c.ButtonDownCam, c.ButtonUpCam),
            ("lights", c.ButtonDownSvet, c.ButtonUpSvet),
        ];
        var images = new RawImage[row.Length];
        for (int i = 0; i < row.Length; i++)
            images[i] = Button(t, c, row[i].label, Corner.TopRight, topRightInset + Margin + i * (Small + 16f), Margin, Small, Small, row[i].down, row[i].up);
        c.rawImagePause = images[0];
        c.rawImageEngine = images[1];
        c.rawImagePovorR = images[2];
        c.rawImagePovorA = images[3];
        c.rawImagePovorL = images[4];
        c.rawImageCam = images[5];
        c.rawImageSvet = images[6];
        c.ResetControlButtonsAndVariables();
        return c;
    }

    private enum Corner { BottomLeft, BottomRight, TopRight }

    private static RawImage Button(Transform parent, control c, string label, Corner corner, float x, float y, float w, float h, Action down, Action up)
    {
        var go = new GameObject("button " + label, parent);
        var rt = go.AddComponent<RectTransform>();
        var anchor = corner switch
        {
            Corner.BottomLeft => new Vector2(0f, 0f),
            Corner.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(1f, 1f),
        };
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = new Vector2(anchor.X > 0f ? -x : x, anchor.Y > 0f ? -y : y);
        rt.SizeDelta = new Vector2(w, h);
        var image = go.AddComponent<RawImage>();
        image.Color = c.buttonUp;
        var trigger = go.AddComponent<EventTrigger>();
        trigger.PointerDown.AddListener(_ => down());
        trigger.PointerUp.AddListener(_ => up());

        var text = new GameObject("label", go.Transform);
        Stretch(text.AddComponent<RectTransform>());
        var t = text.AddComponent<Text>();
        string word = Word(label);
        t.Content = word;
        t.FontSize = word.Length == 1 ? 64 : word.Length > 6 ? 21 : 26;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = new Color(1f, 1f, 1f, 0.9f);
        t.RaycastTarget = false;
        return image;
    }

    private static readonly Dictionary<string, string> russian = new(StringComparer.Ordinal)
    {
        ["brake"] = "тормоз", ["gas"] = "газ", ["hand"] = "ручник", ["gear +"] = "пер. +", ["gear -"] = "пер. −",
        ["look"] = "обзор", ["pause"] = "пауза", ["engine"] = "мотор", ["right"] = "вправо", ["hazard"] = "аварийка",
        ["left"] = "влево", ["camera"] = "камера", ["lights"] = "фары", ["horn"] = "сигнал",
    };

    /// <summary>A button's word in the language in use; the language cannot change while driving.</summary>
    internal static string Word(string english) =>
        Gorodok.Menus.languages.lang == 1 && russian.TryGetValue(english, out var ru) ? ru : english;

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
