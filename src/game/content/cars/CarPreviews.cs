namespace Gorodok.Content.Cars;

/// <summary>
/// The pause menu's pictures of the built-in cars: each car's side view drawn from its design
/// (body outline, glass, wheels) on one scale, so the three compare in size as they do on the road.
/// </summary>
public static class CarPreviews
{
    public const int Width = 256, Height = 160;

    /// <summary>Pixels per metre: the longest built-in car fills the picture's width less a margin.</summary>
    private const float Scale = 44f;

    private const float Ground = 22f;

    private static readonly Color Sky = Color.FromBytes(52, 62, 80), Floor = Color.FromBytes(34, 38, 46);
    private static readonly Color Paint = Color.FromBytes(196, 202, 210), Glass = Color.FromBytes(40, 58, 82);
    private static readonly Color Tyre = Color.FromBytes(22, 22, 24), Rim = Color.FromBytes(150, 154, 160);

    public static Texture2D Draw(CarDesign d)
    {
        var t = new Texture2D(Width, Height) { Name = "preview " + d.Name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float half = d.Length / 2f;
        // Nose to the right: body z becomes x, the ground is a little above the bottom edge.
        Vector2 P(float z, float y) => new(Width / 2f + z * Scale, Ground + y * Scale);
        float deck = MathF.Max(d.DeckHeight, d.BeltHeight * 0.9f);
        Vector2[] body =
        [
            P(half, d.SillHeight), P(half, d.HoodFrontHeight), P(d.WindshieldZ, d.BeltHeight), P(d.RoofFrontZ, d.RoofHeight),
            P(d.RoofRearZ, d.RoofHeight), P(d.RearGlassZ, deck), P(-half, deck), P(-half, d.SillHeight),
        ];
        // The glass sits inside the cabin's outline, down to the belt line.
        const float inset = 0.06f;
        float rearFoot = MathF.Min(d.RearGlassZ, d.RoofRearZ);
        Vector2[] glass =
        [
            P(d.WindshieldZ - inset * 2f, d.BeltHeight + inset), P(d.RoofFrontZ - inset, d.RoofHeight - inset),
            P(d.RoofRearZ + inset, d.RoofHeight - inset), P(rearFoot + inset * 2f, d.BeltHeight + inset),
        ];
        float wheelR = d.WheelRadius * Scale;
        var front = P(d.Wheelbase / 2f, d.WheelRadius);
        var rear = P(-d.Wheelbase / 2f, d.WheelRadius);

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                Color c = y < Ground ? Floor : Color.Lerp(Sky, Floor, 1f - (y - Ground) / (Height - Ground));
                if (Inside(body, p)) c = Shade(Paint, p.Y, d);
                if (Inside(glass, p)) c = Glass;
                float df = Vector2.Distance(p, front), dr = Vector2.Distance(p, rear);
                float dw = MathF.Min(df, dr);
                if (dw < wheelR) c = dw < wheelR * 0.55f ? Rim : Tyre;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The paint a little darker towards the sill, as light from above would leave it.</summary>
    private static Color Shade(Color paint, float y, CarDesign d)
    {
        float k = Math.Clamp((y - Ground) / (d.RoofHeight * Scale), 0f, 1f);
        var c = paint * (0.7f + 0.3f * k);
        c.A = 1f;
        return c;
    }

    /// <summary>Even-odd point in polygon.</summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
