namespace Gorodok.Content.Driving;

/// <summary>The minimap's pictures, drawn once: the route line, the target marker, the player arrow, the frame and the close cross.</summary>
public static class MinimapTextures
{
    public static readonly Color RouteColor = new(0.1f, 0.5f, 1f);
    private static readonly Color RouteEdge = new(0.02f, 0.1f, 0.32f);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);

    /// <summary>Share of the route line's width that is its bright core.</summary>
    public const float LineCore = 22f / 32f;

    /// <summary>A cross-section of the route line, bottom to top: a dark edge, the bright core, a dark edge; soft at both ends.</summary>
    public static Texture2D Line() => Paint("gps line", 4, 32, (_, y) =>
    {
        float d = MathF.Abs(y - 16f);
        var c = d < 16f * LineCore ? RouteColor : RouteEdge;
        return c with { A = Math.Clamp(16f - d, 0f, 1f) };
    });

    /// <summary>A disc of the route line's core colour, for the rounded ends of its segments.</summary>
    public static Texture2D Cap() => Paint("gps cap", 32, 32, (x, y) =>
    {
        float r = MathF.Sqrt((x - 16f) * (x - 16f) + (y - 16f) * (y - 16f));
        return RouteColor with { A = Math.Clamp(16f - r, 0f, 1f) };
    });

    /// <summary>A red disc with a white ring and a white centre, outlined dark so it reads on any ground.</summary>
    public static Texture2D Target() => Paint("gps target", 64, 64, (x, y) =>
    {
        float r = MathF.Sqrt((x - 32f) * (x - 32f) + (y - 32f) * (y - 32f));
        var red = new Color(0.92f, 0.14f, 0.1f);
        var c = r < 9f ? Color.White : r < 24f ? red : r < 28.5f ? Color.White : Ink;
        return c with { A = Math.Clamp(31.5f - r, 0f, 1f) };
    });

    /// <summary>An arrowhead pointing up, yellow inside a dark edge.</summary>
    public static Texture2D Arrow()
    {
        Vector2[] shape = [new(32f, 61f), new(56f, 5f), new(32f, 18f), new(8f, 5f)];
        return Paint("player arrow", 64, 64, (x, y) =>
        {
            float d = SignedDistance(shape, new Vector2(x, y));
            var c = d < -3.5f ? new Color(1f, 0.84f, 0.15f) : Ink;
            return c with { A = Math.Clamp(0.5f - d, 0f, 1f) };
        });
    }

    /// <summary>A thin dark frame round the map, clear inside.</summary>
    public static Texture2D Border() => Paint("minimap border", 150, 150, (x, y) =>
    {
        float d = MathF.Min(MathF.Min(x, 150f - x), MathF.Min(y, 150f - y));
        return d < 2f ? Ink : new Color(0f, 0f, 0f, 0f);
    });

    /// <summary>A white cross, for the button that closes the full map.</summary>
    public static Texture2D Cross() => Paint("close cross", 64, 64, (x, y) =>
    {
        float u = x - 32f, v = y - 32f;
        float d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) / MathF.Sqrt(2f);
        bool inside = MathF.Abs(u) < 24f && MathF.Abs(v) < 24f;
        return Color.White with { A = inside ? Math.Clamp(5f - d, 0f, 1f) : 0f };
    });

    private static Texture2D Paint(string name, int w, int h, Func<float, float, Color> at)
    {
        var t = new Texture2D(w, h) { Name = name, WrapMode = TextureWrapMode.Clamp };
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = at(x + 0.5f, y + 0.5f);
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>Distance from a point to a closed polygon's edge, negative inside.</summary>
    private static float SignedDistance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            var ab = b - a;
            float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * k));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * ab.X / ab.Y) inside = !inside;
        }
        return inside ? -best : best;
    }
}
