namespace Gorodok.Mods;

/// <summary>Normal maps named by mod parameter files.</summary>
public static class NormalMaps
{
    /// <summary>
    /// Reads a normal map with the same checks as a model's textures and turns its red channel
    /// over (r to 1 - r), since mod normal maps come with the opposite x direction to the
    /// renderer's. Null when the file does not decode.
    /// </summary>
    public static Texture2D? Load(string file, string name)
    {
        var texture = DaeLoader.ReadTexture(file, name);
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
