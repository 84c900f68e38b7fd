namespace Gorodok.Platform;

public static class PathGuard
{
    private static readonly StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies below it (both made absolute).</summary>
    public static bool IsInside(string folder, string path)
    {
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var p = Path.GetFullPath(path);
        if (string.Equals(f, Path.TrimEndingDirectorySeparator(p), cmp)) return true;
        return p.StartsWith(f + Path.DirectorySeparatorChar, cmp) || p.StartsWith(f + Path.AltDirectorySeparatorChar, cmp);
    }

    /// <summary>
    /// Resolves a file name taken from untrusted input against a folder. Returns null when the name
    /// is absolute, empty, or would leave the folder (through "..", a drive, or a symbolic link
    /// inside the folder that points out of it).
    /// </summary>
    public static string? ResolveInside(string folder, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOf('\0') >= 0) return null;
        if (Path.IsPathRooted(name) || name.Contains(':')) return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(folder, name)); }
        catch (Exception) { return null; }
        if (!IsInside(folder, full)) return null;
        // The name stays inside on paper; the file system must agree once links are followed.
        return StaysInsideOnDisk(folder, full) ? full : null;
    }

    /// <summary>True when <paramref name="path"/>, every link along it followed, lies in <paramref name="folder"/> (its links followed too).</summary>
    public static bool StaysInsideOnDisk(string folder, string path)
    {
        var realFolder = RealPath(folder, 0);
        var realFull = RealPath(path, 0);
        return realFolder is not null && realFull is not null && IsInside(realFolder, realFull);
    }

    /// <summary>
    /// A file a mod names: the full path when the name stays inside the folder (links followed)
    /// and leads to a regular file there; null for a missing file, a name leading out, a folder,
    /// a pipe or a device alike.
    /// </summary>
    public static string? RegularFileInside(string folder, string name)
    {
        var full = ResolveInside(folder, name);
        return full is not null && SafeFile.IsRegularFile(full) ? full : null;
    }

    /// <summary>The path with every link along it followed; null for a link loop or an unreadable link.</summary>
    private static string? RealPath(string path, int depth)
    {
        if (depth > 32) return null;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            try
            {
                var target = new FileInfo(next).LinkTarget;
                if (target is not null)
                {
                    next = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                    if (next is null) return null;
                }
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
            current = next;
        }
        return current;
    }
}
