/*
 * Paints four textures pixel by pixel for a demo scene. The methods share no state: each creates
 * its own Texture2D, fills it through SetPixel and calls Apply once before returning it. Where
 * there is grain, it comes from a System.Random with a fixed or given seed, so equal arguments
 * repeat the same picture.
 */
namespace Gorodok.Content.Dev;

/// <summary>Textures for the render demo, painted in code.</summary>
public static class Textures
{
    public static Texture2D Checker(int size, int cell, Color a, Color b)
    {
        var t = new Texture2D(size, size) { Name = "checker" };
        var rng = new System.Random(3);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division turns the pixel into cell indices, and the parity of their sum
                // picks the colour: with cell 8, pixel (9, 3) gives 1 + 0, which is odd, so b.
                var c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
                // One offset from -0.03 to 0.03 goes to all three channels, so the grain changes
                // brightness rather than hue.
                float n = (float)rng.NextDouble() * 0.06f - 0.03f;
                t.SetPixel(x, y, new Color(c.R + n, c.G + n, c.B + n));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Bricks(int size)
    {
        var t = new Texture2D(size, size) { Name = "bricks" };
        var rng = new System.Random(5);
        // The size must be at least 8, or bh becomes 0 and the division by it throws. At 256 a
        // brick is 64 by 32.
        int bh = size / 8, bw = size / 4;
        var tint = new float[64];
        for (int i = 0; i < tint.Length; i++) tint[i] = (float)rng.NextDouble() * 0.15f;
        for (int y = 0; y < size; y++)
        {
            int row = y / bh;
            int shift = row % 2 == 0 ? 0 : bw / 2;
            for (int x = 0; x < size; x++)
            {
                int col = (x + shift) / bw;
                bool mortar = y % bh < 2 || (x + shift) % bw < 2;
                // The index depends on the brick alone, so its pixels share one tint: row 2,
                // column 3 reads entry 13.
                float k = tint[(row * 5 + col) % tint.Length];
                float n = (float)rng.NextDouble() * 0.05f;
                t.SetPixel(x, y, mortar ? new Color(0.75f, 0.73f, 0.68f) : new Color(0.62f - k + n, 0.3f - k * 0.5f + n, 0.22f - k * 0.3f + n));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Noise(int size, int seed)
    {
        var t = new Texture2D(size, size) { Name = "noise" };
        var rng = new System.Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0.85f + (float)rng.NextDouble() * 0.15f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>A tangent-space normal map of round studs, <paramref name="count"/> a side.</summary>
    public static Texture2D BumpsNormalMap(int size, int count)
    {
        var t = new Texture2D(size, size) { Name = "bumps" };
        float cell = size / (float)count;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x % cell) / cell * 2f - 1f, v = (y % cell) / cell * 2f - 1f;
                float r2 = u * u + v * v;
                // Inside a radius of about 0.84 of the half cell the normal leans outward from the
                // centre; outside it the surface is flat.
                var n = r2 < 0.7f ? Vector3.Normalize(new Vector3(u, v, 0.9f)) : Vector3.UnitZ;
                t.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        t.Apply();
        return t;
    }
}
