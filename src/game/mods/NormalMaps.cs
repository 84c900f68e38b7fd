namespace Gorodok.Mods;

/// <summary>Normal maps named by the parameter files of car and map mods.</summary>
public static class NormalMaps
{
    /// <summary>
    /// Decodes a mod's normal map and turns its red channel over (r to 1 - r): mod normal maps
    /// come with the opposite x direction to the renderer's. Null when the file does not decode;
    /// the caller's red line says so, so nothing goes to the developer log here.
    /// </summary>
    public static Texture2D? Load(string path, string name)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, DaeLoader.MaxTextureFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        StbImageSharp.ImageInfo? info;
        try
        {
            info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes, false));
        }
        catch (Exception)
        {
            info = null;
        }
        // A picture can claim a size far beyond its bytes; it is refused before it is decoded.
        if (info is not { } i || i.Width > DaeLoader.MaxTextureSize || i.Height > DaeLoader.MaxTextureSize) return null;
        var texture = Texture2D.FromImage(bytes, name);
        if (texture is null) return null;
        InvertRed(texture);
        return texture;
    }

    public static void InvertRed(Texture2D texture)
    {
        var pixels = texture.GetPixels();
        for (int i = 0; i < pixels.Length; i++) pixels[i].R = 1f - pixels[i].R;
        texture.SetPixels(pixels);
        texture.Apply();
    }
}
