namespace Gorodok.Content.Garage;

/// <summary>Pictures the garage draws by code: the colour palette and the four light button icons.</summary>
public static class GarageTextures
{
    public const int PaletteWidth = 256, PaletteHeight = 128;

    // The last columns are a grey ramp, so white, black and the greys can be picked too.
    private const int GreyColumns = 16;

    /// <summary>
    /// The palette: hue from left to right; from the bottom row up, black to the full colour
    /// at mid height, then on to white at the top. The right edge holds a grey ramp.
    /// </summary>
    public static Texture2D Palette()
    {
        var t = new Texture2D(PaletteWidth, PaletteHeight) { Name = "palette", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        int hueColumns = PaletteWidth - GreyColumns;
        for (int y = 0; y < PaletteHeight; y++)
        {
            float v = y / (float)(PaletteHeight - 1);
            for (int x = 0; x < PaletteWidth; x++)
            {
                Color c;
                if (x >= hueColumns) c = new Color(v, v, v, 1f);
                else
                {
                    var full = Hue(x / (float)hueColumns);
                    c = v < 0.5f ? full * (v * 2f) : Color.Lerp(full, Color.White, (v - 0.5f) * 2f);
                    c.A = 1f;
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The fully saturated colour of hue h (0 … 1 round the circle).</summary>
    public static Color Hue(float h)
    {
        float s = h * 6f;
        int sector = (int)MathF.Floor(s) % 6;
        float f = s - MathF.Floor(s);
        return sector switch
        {
            0 => new Color(1f, f, 0f),
            1 => new Color(1f - f, 1f, 0f),
            2 => new Color(0f, 1f, f),
            3 => new Color(0f, 1f - f, 1f),
            4 => new Color(f, 0f, 1f),
            _ => new Color(1f, 0f, 1f - f),
        };
    }

    private const int IconSize = 64;

    /// <summary>The headlight button: a lamp with beams on a dark rounded square.</summary>
    public static Texture2D HeadlightIcon() => Icon("headlight icon", (x, y) =>
    {
        // A half disc on the left, three beams to the right.
        float dx = x - 24f, dy = y - 32f;
        if (dx <= 0f && dx * dx + dy * dy < 14f * 14f) return true;
        if (x >= 24 && x < 27 && MathF.Abs(dy) < 14f) return true;
        foreach (float by in new[] { 20f, 32f, 44f })
            if (x >= 32 && x < 54 && MathF.Abs(y - by + (x - 32) * 0.15f) < 2.2f) return true;
        return false;
    }, new Color(0.55f, 0.85f, 1f));

    /// <summary>A signal button: an arrow to the left, to the right, or the hazard triangle.</summary>
    public static Texture2D SignalIcon(int kind) => kind switch
    {
        1 => Icon("left signal icon", (x, y) => Arrow(IconSize - 1 - x, y), new Color(0.35f, 0.95f, 0.35f)),
        2 => Icon("right signal icon", Arrow, new Color(0.35f, 0.95f, 0.35f)),
        _ => Icon("hazard icon", Triangle, new Color(1f, 0.3f, 0.25f)),
    };

    // An arrow pointing right: a shaft and a head.
    private static bool Arrow(int x, int y)
    {
        if (x >= 12 && x < 36 && y >= 26 && y < 38) return true;
        int fromTip = 54 - x;
        return x >= 34 && x <= 54 && MathF.Abs(y - 32f) <= fromTip;
    }

    // A hollow triangle, point up.
    private static bool Triangle(int x, int y)
    {
        float h = y - 12f;
        if (h < 0f || h > 40f) return false;
        float half = (40f - h) * 0.58f;
        float d = MathF.Abs(x - 32f);
        if (d > half) return false;
        return h < 5f || d > half - 6f;
    }

    private static Texture2D Icon(string name, Func<int, int, bool> shape, Color ink)
    {
        var t = new Texture2D(IconSize, IconSize) { Name = name, WrapMode = TextureWrapMode.Clamp };
        var back = new Color(0.12f, 0.14f, 0.18f, 0.85f);
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                // Rounded corners: outside them the icon is clear.
                float cx = MathF.Max(0f, MathF.Abs(x - 31.5f) - 22f), cy = MathF.Max(0f, MathF.Abs(y - 31.5f) - 22f);
                bool inside = cx * cx + cy * cy <= 10f * 10f;
                t.SetPixel(x, y, !inside ? Color.Clear : shape(x, y) ? ink : back);
            }
        t.Apply();
        return t;
    }
}
