using StbImageSharp;

namespace Gorodok.Platform;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

public enum TextureDimension { Tex2D, Cube }

/// <summary>Base of 2D textures and render targets.</summary>
public abstract class Texture : EngineObject
{
    private string name = "";

    public override string Name { get => name; set => name = value ?? ""; }

    public abstract int Width { get; }
    public abstract int Height { get; }

    public virtual TextureDimension Dimension => TextureDimension.Tex2D;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped when texels reach the GPU copy (Apply); the backend re-uploads on change.</summary>
    public int Version { get; protected set; }

    /// <summary>GPU-side state kept by the renderer backend.</summary>
    [NonSerialized] internal object? gpu;
}

/// <summary>
/// A texture with texels in memory (RGBA, 8 bits a channel). Row 0 is the bottom of the
/// picture, so texture coordinate (0, 0) is its lower-left corner. Decoding is pure C#: it
/// works headless; the window's renderer uploads after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private int width, height;
    private byte[] rgba;

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one texel");
        this.width = width;
        this.height = height;
        rgba = new byte[width * height * 4];
        Version = 1;
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Mip maps are built on upload when set.</summary>
    public bool MipMaps { get; set; } = true;

    internal byte[] RawRgba => rgba;

    /// <summary>
    /// Decodes PNG or JPEG bytes and takes the picture's size. On bad data the texture keeps
    /// its texels, a developer-log line says why, and false comes back.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0)
        {
            Debug.LogWarning($"Texture '{Name}': no image data.");
            return false;
        }
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Texture '{Name}': image could not be decoded ({e.Message}).");
            return false;
        }
        if (img.Width < 1 || img.Height < 1 || img.Data is null || img.Data.Length < img.Width * img.Height * 4)
        {
            Debug.LogWarning($"Texture '{Name}': image could not be decoded.");
            return false;
        }
        width = img.Width;
        height = img.Height;
        rgba = new byte[width * height * 4];
        int row = width * 4;
        // Decoders give the top row first; ours is the bottom row first.
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(img.Data, (height - 1 - y) * row, rgba, y * row, row);
        Version++;
        return true;
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, or null (and a log line) when they do not decode.</summary>
    public static Texture2D? FromImage(byte[] data, string name = "")
    {
        var t = new Texture2D(1, 1) { Name = name };
        return t.LoadImage(data) ? t : null;
    }

    public Color GetPixel(int x, int y)
    {
        // Coordinates outside the texture clamp, as sampling at the edge would.
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Bilinear sample at texture coordinates (0 … 1).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8;
    }

    /// <summary>Row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int i = 0; i < result.Length; i++)
            result[i] = Color.FromBytes(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors is null || colors.Length != width * height)
        {
            Debug.LogError($"Texture '{Name}': SetPixels needs {width * height} colours, got {colors?.Length ?? 0}.");
            return;
        }
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            rgba[i * 4] = c.R8; rgba[i * 4 + 1] = c.G8; rgba[i * 4 + 2] = c.B8; rgba[i * 4 + 3] = c.A8;
        }
    }

    /// <summary>Changes the size; the texels are cleared.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth < 1 || newHeight < 1) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth;
        height = newHeight;
        rgba = new byte[width * height * 4];
        Version++;
    }

    /// <summary>
    /// Halves the texture, each texel the mean of the two by two below it, until neither side is
    /// over <paramref name="maxSide"/>; true when it did.
    /// </summary>
    public bool ShrinkTo(int maxSide)
    {
        if (maxSide < 1) throw new ArgumentOutOfRangeException(nameof(maxSide));
        bool changed = false;
        while (width > maxSide || height > maxSide)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var next = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                    int o = (y * w + x) * 4;
                    for (int k = 0; k < 4; k++) next[o + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) >> 2);
                }
            }
            width = w;
            height = h;
            rgba = next;
            changed = true;
        }
        if (changed) Version++;
        return changed;
    }

    /// <summary>Sends changed texels to the GPU copy (at the next draw).</summary>
    public void Apply() => Version++;

    /// <summary>Called by the backend after a read-back from the GPU (rows bottom first).</summary>
    internal void SetRawRgba(int w, int h, byte[] data)
    {
        width = w;
        height = h;
        rgba = data;
        Version++;
    }
}
