/*
 * Builds the dashboard's object tree in code and hands back the component that holds references to
 * its moving parts. Create lays out a root at the bottom middle of the canvas, then adds the
 * panel, two gauges, the lamps and the fuel bar through Box, Label and Gauge. Nothing here reads
 * the car: Create stores needles, texts, icons and needle factors in UIPriborka's fields and
 * returns it. Ranges, sweep and lamp colours come from CarDashboard, while pictures are painted by
 * DashboardIcons and HubTexture.
 */
using System.Globalization;
using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content.Driving;

/// <summary>
/// Builds the on-screen dashboard of the driving scenes: on a dark backing panel at the bottom
/// middle, a speedometer and a tachometer with needles, the speed and the gear as text, the
/// eight lamp icons of the car's own dashboard and a fuel bar. It takes no touches.
/// </summary>
public static class DashboardScreen
{
    /// <summary>
    /// In layout units, before Scale is applied. The face, the radius of the numbers and the
    /// needle's length all derive from it, but the gauge offsets and the panel size in Create are
    /// literals to be changed along with it.
    /// </summary>
    public const float DialSize = 270f;

    /// <summary>The panel's drawn size against its layout: 840 × 300 units become 714 × 255.</summary>
    public const float Scale = 0.85f;
    /// <summary>
    /// These set only the needle factors. The printed numbers come from step × majors in the Gauge
    /// calls (20 × 11 = 220 and 1 × 8 = 8), so a new full scale needs new arguments there too, or
    /// needle and numbers disagree.
    /// </summary>
    public const float SpeedFullScale = CarDashboard.SpeedFullScale, TahomFullScale = CarDashboard.TahomFullScale;
    /// <summary>
    /// Degrees from the first tick to the last. Ticks, numbers and needle factors share it, which
    /// keeps them aligned.
    /// </summary>
    private const float Sweep = CarDashboard.Sweep;

    public static UIPriborka Create()
    {
        var canvasObject = new GameObject("dashboard");
        canvasObject.AddComponent<Canvas>().SortingOrder = 1;
        var dash = canvasObject.AddComponent<UIPriborka>();
        var root = new GameObject("root", canvasObject.Transform);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.AnchorMin = rootRect.AnchorMax = new Vector2(0.5f, 0f);
        // With the pivot on the bottom edge, scaling shrinks the panel towards its bottom middle,
        // so the 14-unit gap below it stays unscaled.
        rootRect.Pivot = new Vector2(0.5f, 0f);
        rootRect.AnchoredPosition = new Vector2(0f, 14f);
        rootRect.SizeDelta = new Vector2(840f, 300f);
        // Drawn a little smaller than laid out, so the panel stays clear of the manual gearbox's
        // gear buttons beside it (their left edge is 500 units right of the middle at most).
        rootRect.LocalScale = new Vector3(Scale, Scale, 1f);
        dash.root = root;
        var rt = root.Transform;

        var panel = Box(rt, "panel", new Vector2(-420f, 0f), new Vector2(840f, 300f)).AddComponent<Image>();
        panel.Color = new Color(0.03f, 0.035f, 0.05f, 0.7f);
        panel.RaycastTarget = false;

        // The majors given to Dial and to Gauge must match, or the numbers drift off the long
        // ticks. Two minors per major put a speed tick at every 10. The tachometer's red begins at
        // 6.5 / 8 = 0.8125 of the sweep, which is 6.5 on its numbers.
        var speed = Gauge(rt, "speed", new Vector2(-270f, 0f), DashboardIcons.Dial("speed_dial", 11, 2, Sweep), 20, 11, 1);
        var tahom = Gauge(rt, "tahom", new Vector2(270f, 0f), DashboardIcons.Dial("tahom_dial", 8, 2, Sweep, 6.5f / 8f), 1, 8, 1);
        dash.SpeedStrelImage = speed.needle;
        dash.StartSpeedStrelPosition = Sweep * 0.5f;
        // Degrees per unit of speed, negative because the needle starts at +Sweep / 2 for zero:
        // adding full scale × this factor gives -Sweep / 2, the other end. The sign is opposite to
        // the clockwise angles in Gauge.
        dash.MnozhSpeedStrel = -Sweep / SpeedFullScale;
        dash.TahomStrelImage = tahom.needle;
        dash.StartTahomStrelPosition = Sweep * 0.5f;
        dash.MnozhTahomStrel = -Sweep / TahomFullScale;

        dash.SpeedText = Label(speed.face, "speed_text", new Vector2(0f, -62f), new Vector2(200f, 64f), 54, bold: true);
        dash.GearText = Label(tahom.face, "gear_text", new Vector2(0f, -62f), new Vector2(200f, 64f), 58, bold: true);
        dash.TahomText = Label(tahom.face, "tahom_text", new Vector2(0f, -104f), new Vector2(200f, 30f), 20);
        dash.TahomText.Color = new Color(1f, 1f, 1f, 0.55f);
        Label(tahom.face, "tahom_scale", new Vector2(0f, 40f), new Vector2(200f, 26f), 18).Content = "x1000 rpm";

        // Between the dials: the turn arrows on top, then two rows of lamps, then the fuel bar.
        var icons = DashboardIcons.Lamps();
        // Centres of the icons, in the order Lamps returns them: arrows, then position, low and
        // high beam, then handbrake, engine and fuel. The same index picks the picture, the place
        // and the lit colour, so all of them must be reordered together.
        Vector2[] at =
        [
            new(-60f, 225f), new(60f, 225f),
            new(-70f, 150f), new(0f, 150f), new(70f, 150f),
            new(-70f, 85f), new(0f, 85f), new(70f, 85f),
        ];
        for (int i = 0; i < 8; i++)
        {
            // Box wants a bottom left corner, so half of the 52-unit size is taken off the centre.
            var img = Box(rt, "icon_" + i, at[i] - new Vector2(26f, 26f), new Vector2(52f, 52f)).AddComponent<Image>();
            img.Texture = icons[i];
            img.RaycastTarget = false;
            dash.icons[i] = img;
            dash.iconOnColors[i] = CarDashboard.LampColors[i];
        }
        var barBack = Box(rt, "fuel_back", new Vector2(-80f, 28f), new Vector2(160f, 16f)).AddComponent<Image>();
        barBack.Color = new Color(1f, 1f, 1f, 0.15f);
        barBack.RaycastTarget = false;
        // Covers the same rectangle as its backing, so the pale strip shows wherever the bar is
        // not filled.
        var bar = Box(rt, "fuel_bar", new Vector2(-80f, 28f), new Vector2(160f, 16f)).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = new Color(0.95f, 0.75f, 0.2f, 0.9f);
        bar.RaycastTarget = false;
        dash.fuelBar = bar;
        // E and F are centred at ±100 and 30 wide, leaving 5 units to the bar's ends at ±80; y 36
        // is the bar's mid-height, 28 + 8.
        var e = Label(rt, "fuel_e", new Vector2(-100f, 36f), new Vector2(30f, 26f), 20, fromCentre: false);
        e.Content = "E";
        var f = Label(rt, "fuel_f", new Vector2(100f, 36f), new Vector2(30f, 26f), 20, fromCentre: false);
        f.Content = "F";
        return dash;
    }

    /// <summary>A rectangle measured from the root's bottom middle.</summary>
    private static GameObject Box(Transform parent, string name, Vector2 bottomLeft, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        // The anchor is the parent's bottom middle and the pivot the box's own corner, so a
        // negative x reaches left of the middle: -420 with a width of 840 centres the panel.
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = bottomLeft;
        r.SizeDelta = size;
        return go;
    }

    /// <summary>A centred label, placed from the parent's centre or from its bottom middle.</summary>
    private static Text Label(Transform parent, string name, Vector2 centre, Vector2 size, int fontSize, bool bold = false, bool fromCentre = true)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = fromCentre ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = centre;
        r.SizeDelta = size;
        var t = go.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.Color = Color.White;
        var s = go.AddComponent<Shadow>();
        s.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        s.EffectDistance = new Vector2(2f, -2f);
        return t;
    }

    /// <summary>A dial with its numbers (every <paramref name="labelEvery"/> × step, 0 … <paramref name="majors"/> steps) and its needle.</summary>
    private static (Transform face, Image needle) Gauge(Transform parent, string name, Vector2 centreOffset, Texture2D dial, int step, int majors, int labelEvery)
    {
        // Only x of the offset is centred; the face's bottom edge sits 15 units above the offset's
        // y, filling 15 to 285 of the panel's 300.
        var face = Box(parent, "dial_" + name, centreOffset + new Vector2(-DialSize * 0.5f, 15f), new Vector2(DialSize, DialSize));
        var img = face.AddComponent<Image>();
        img.Texture = dial;
        img.RaycastTarget = false;
        // 135 × 0.64 = 86.4 units, inside the long ticks, which begin at 0.76 of the dial's
        // radius.
        float radius = DialSize * 0.5f * 0.64f;
        for (int k = 0; k <= majors; k += labelEvery)
        {
            // Odd steps are left out on the speed dial, giving 0, 40, 80 … 200. The test is on the
            // name, so renaming that gauge brings the crowded numbers back.
            if (name == "speed" && k % 2 == 1) continue;
            // Measured clockwise from straight up, as Dial measures its ticks, hence sine for x
            // and cosine for y. On the tachometer k = 4 of 8 gives 0, the top of the dial.
            float a = (-Sweep * 0.5f + Sweep * k / majors) * Quat.Deg2Rad;
            var p = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
            var l = Label(face.Transform, "n" + k, p, new Vector2(60f, 28f), 22);
            l.Content = (k * step).ToString(CultureInfo.InvariantCulture);
            l.Color = new Color(0.9f, 0.9f, 0.88f);
        }
        var n = new GameObject("needle", face.Transform);
        var nr = n.AddComponent<RectTransform>();
        nr.AnchorMin = nr.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot lies on the dial's centre, 12% up the needle, so rotation swings it about the
        // hub with a short tail behind. Of its 132.3 units about 116 reach outward, into the ring
        // of ticks.
        nr.Pivot = new Vector2(0.5f, 0.12f);
        nr.AnchoredPosition = Vector2.Zero;
        nr.SizeDelta = new Vector2(9f, DialSize * 0.5f * 0.98f);
        var needle = n.AddComponent<Image>();
        needle.Color = new Color(1f, 0.36f, 0.12f);
        needle.RaycastTarget = false;
        var hub = Box(face.Transform, "hub", Vector2.Zero, new Vector2(26f, 26f));
        var hr = hub.GetComponent<RectTransform>()!;
        // Box anchors to the bottom middle; moving anchor and pivot to the centre makes the zero
        // position mean the middle of the face.
        hr.AnchorMin = hr.AnchorMax = new Vector2(0.5f, 0.5f);
        hr.Pivot = new Vector2(0.5f, 0.5f);
        var hi = hub.AddComponent<Image>();
        hi.Texture = HubTexture();
        hi.Color = new Color(0.75f, 0.76f, 0.8f);
        hi.RaycastTarget = false;
        return (face.Transform, needle);
    }

    /// <summary>
    /// Paints a white disc that the hub's Image tints; each gauge gets a texture of its own.
    /// </summary>
    private static Texture2D HubTexture()
    {
        const int s = 32;
        var t = new Texture2D(s, s) { Name = "hub", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - s / 2f) * (x + 0.5f - s / 2f) + (y + 0.5f - s / 2f) * (y + 0.5f - s / 2f));
                // Opacity falls from 1 to 0 over the last pixel before the radius of 16: a
                // distance of 15.5 gives 0.5, and the corners, beyond 16, clamp to clear.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(s / 2f - d, 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}
