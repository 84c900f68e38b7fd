using System.Text;

namespace Gorodok.Platform;

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class SafeFile
{
    private static readonly UTF8Encoding utf8NoBom = new(false);

    /// <summary>
    /// Writes a fresh, uniquely named sibling created exclusively (so a link planted under a
    /// temporary name is never followed), flushes it to disk, renames it over the target in one
    /// step and flushes the folder. Two writers of one file each rename a whole file of their own,
    /// so the target is always one of them, never empty or mixed.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        Directory.CreateDirectory(dir);
        RemoveStaleTemporaries(dir, name);
        var tmp = Path.Combine(dir, name + "." + System.Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + TempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        if (Posix.Supported) Posix.SyncFolder(dir);
    }

    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Removes temporary siblings of <paramref name="name"/> left by a writer that stopped before
    /// its rename: the old fixed "name.tmp", and unique ones of processes no longer running.
    /// Another live process's file (or this one's) is left alone: it is still being written.
    /// </summary>
    private static void RemoveStaleTemporaries(string dir, string name)
    {
        IEnumerable<string> entries;
        try { entries = Directory.EnumerateFiles(dir, name + ".*" + TempSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var entry in entries)
        {
            var middle = Path.GetFileName(entry.AsSpan());
            if (middle.Length < name.Length + 1 + TempSuffix.Length || !middle.StartsWith(name, StringComparison.Ordinal)) continue;
            middle = middle[(name.Length + 1)..^TempSuffix.Length];
            int dash = middle.IndexOf('-');
            bool stale = middle.IsEmpty || (dash > 0 && int.TryParse(middle[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                && pid != System.Environment.ProcessId && !ProcessRuns(pid));
            if (stale) TryDelete(entry);
        }
        var legacy = Path.Combine(dir, name + TempSuffix);
        if (File.Exists(legacy) || new FileInfo(legacy).LinkTarget is not null) TryDelete(legacy);
    }

    private static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception) { return false; }
    }

    // Deleting a link removes the link, never what it points at.
    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// True when <paramref name="path"/> leads to a regular file. A pipe, a device or a socket is
    /// no file to read: opening a pipe would wait for a writer for ever.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        return !Posix.Supported || Posix.IsRegular(path);
    }

    /// <summary>
    /// Opens a regular file for reading. Never waits on a pipe: anything but a regular file
    /// throws <see cref="IOException"/>, a missing one <see cref="FileNotFoundException"/>.
    /// </summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        if (!Posix.Supported)
        {
            if (!IsRegularFile(path)) throw new IOException("not a regular file: " + path);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
        }
        return new FileStream(Posix.OpenRegular(path), FileAccess.Read, bufferSize);
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; a bigger one throws <see cref="IOException"/> before it is read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue)
    {
        using var fs = OpenRead(path, 1);
        long length = fs.Length;
        if (length > maxBytes) throw new IOException(path + " is larger than " + maxBytes + " bytes");
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The text of a regular file, UTF-8 (a BOM is skipped).</summary>
    public static string ReadAllText(string path, long maxBytes = long.MaxValue) => new UTF8Encoding(false).GetString(StripBom(ReadAllBytes(path, maxBytes)));

    private static ReadOnlySpan<byte> StripBom(byte[] b) => b.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? b.AsSpan(3) : b;

    /// <summary>UTF-8 without byte order mark, text as given (callers choose LF).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, utf8NoBom.GetBytes(text));

    /// <summary>One line per entry, each ended by LF.</summary>
    public static void WriteLines(string path, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append('\n');
        WriteAllText(path, sb.ToString());
    }

    /// <summary>Reads lines ended by LF, CR or CRLF alike; a final line ending adds no empty line. A BOM is skipped.</summary>
    public static string[] ReadLines(string path) => SplitLines(ReadAllText(path, 1 << 20));

    public static string[] SplitLines(string text)
    {
        var list = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            list.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) list.Add(text[start..]);
        return list.ToArray();
    }
}
