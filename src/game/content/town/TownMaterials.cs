namespace Gorodok.Content.Town;

/// <summary>
/// The materials of the town and their textures, painted in code. The ground materials carry
/// the names the wheels know their surfaces by; everything else drives as asphalt.
/// </summary>
public sealed class TownMaterials
{
    public readonly Material Asphalt, Verge, Grass, HillGrass, Sand, Pavement, Lawn, Paint, Yard;
    public readonly Material Facade, Plain, Glow, Water, PlainWater;

    public TownMaterials()
    {
        Asphalt = Diffuse("asphalt", Noise(128, 11, new Color(0.24f, 0.24f, 0.25f), 0.07f), new Color(1f, 1f, 1f));
        Verge = Diffuse("obochina01", Noise(64, 12, new Color(0.5f, 0.42f, 0.3f), 0.12f), Color.White);
        Grass = Diffuse("city01Grass", Noise(64, 13, new Color(0.3f, 0.5f, 0.2f), 0.1f), Color.White);
        HillGrass = Diffuse("GrassHillAlbedo", Noise(64, 14, new Color(0.38f, 0.52f, 0.22f), 0.14f), Color.White);
        Sand = Diffuse("sand", Noise(64, 15, new Color(0.86f, 0.78f, 0.56f), 0.08f), Color.White);
        Pavement = Diffuse("pavement", Tiles(64), Color.White);
        Lawn = Diffuse("grass", Noise(64, 16, new Color(0.33f, 0.55f, 0.22f), 0.1f), Color.White);
        Paint = Diffuse("road paint", null, new Color(0.93f, 0.93f, 0.88f));
        Yard = Diffuse("yard concrete", Noise(64, 17, new Color(0.52f, 0.51f, 0.48f), 0.06f), Color.White);
        Facade = Diffuse("facade", WindowTile(64), Color.White);
        // Dark by day; the night lights windows (in the clear parts of the bay texture).
        Facade.SetFloat("_EmissionMask", 1f);
        Plain = Diffuse("painted", null, Color.White);
        Glow = new Material(Shader.Find("Unlit/Color")) { Name = "lamp glow", Color = Color.White };
        Water = new Material(Shader.Find("Water/Planar")) { Name = "lake", Color = new Color(0.25f, 0.42f, 0.5f, 0.85f) };
        PlainWater = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse")) { Name = "lake plain", Color = new Color(0.2f, 0.38f, 0.48f, 0.8f) };
    }

    /// <summary>A colour darkened or lightened by <paramref name="k"/>, its alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Material Diffuse(string name, Texture2D? texture, Color color)
    {
        var m = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = name, Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    private static Texture2D Noise(int size, int seed, Color baseColor, float amount)
    {
        var t = new Texture2D(size, size) { Name = "noise" + seed };
        var rng = new System.Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = ((float)rng.NextDouble() - 0.5f) * 2f * amount;
                t.SetPixel(x, y, new Color(baseColor.R + n, baseColor.G + n, baseColor.B + n * 0.8f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Square paving slabs with light joints, one metre a texture repeat.</summary>
    private static Texture2D Tiles(int size)
    {
        var t = new Texture2D(size, size) { Name = "paving" };
        var rng = new System.Random(21);
        int cell = size / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool joint = x % cell < 2 || y % cell < 2;
                float n = (float)rng.NextDouble() * 0.05f;
                float v = joint ? 0.48f : 0.64f + n;
                t.SetPixel(x, y, new Color(v, v, v * 0.97f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// One storey of one window bay, three metres a side: white wall (tinted by the building's
    /// colour), a framed window with a sill and glass that catches the sky in its upper half.
    /// </summary>
    private static Texture2D WindowTile(int size)
    {
        var t = new Texture2D(size, size) { Name = "window bay" };
        var rng = new System.Random(31);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float n = (float)rng.NextDouble() * 0.04f;
                Color c = new(0.92f + n, 0.92f + n, 0.9f + n);
                bool frame = u > 0.24f && u < 0.76f && v > 0.26f && v < 0.84f;
                bool glass = u > 0.27f && u < 0.73f && v > 0.29f && v < 0.81f;
                bool mullion = glass && MathF.Abs(u - 0.5f) < 0.015f;
                bool sill = u > 0.22f && u < 0.78f && v > 0.22f && v < 0.26f;
                if (sill) c = new Color(0.7f, 0.7f, 0.68f);
                else if (mullion || (frame && !glass)) c = new Color(0.96f, 0.96f, 0.96f);
                else if (glass)
                {
                    float sky = (v - 0.29f) / 0.52f;
                    // Clear (alpha 0): the part of the bay that glows when the night lights the windows.
                    c = new Color(0.16f + 0.22f * sky, 0.22f + 0.26f * sky, 0.3f + 0.3f * sky, 0f);
                }
                // Floor slab line at the bottom of each storey.
                if (v < 0.04f) c = Shade(c, 0.82f);
                if (!glass || mullion) c.A = 1f;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
