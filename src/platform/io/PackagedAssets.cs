namespace Gorodok.Platform;

/// <summary>Read access to the assets shipped beside the program.</summary>
public static class PackagedAssets
{
    /// <summary>Full path of a packaged file; the relative path may not climb out of the assets folder.</summary>
    public static string FullPath(string relative)
    {
        var root = Path.GetFullPath(Application.AssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!PathGuard.IsInside(root, full)) throw new UnauthorizedAccessException("outside the assets folder: " + relative);
        return full;
    }

    public static bool Exists(string relative) => File.Exists(FullPath(relative));
    public static byte[] ReadBytes(string relative) => File.ReadAllBytes(FullPath(relative));
    public static string ReadText(string relative) => File.ReadAllText(FullPath(relative));
}
