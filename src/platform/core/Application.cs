using System.Diagnostics;
using System.Reflection;

namespace Gorodok.Platform;

/// <summary>Services of the running program: version, frame rate, quitting, folders, web links.</summary>
public static class Application
{
    public const string DataFolderVariable = "GORODOK_DATA";
    private static string? dataPath;
    private static string? assetsPath;

    /// <summary>Frames per second the host aims for; −1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>True while a real window (and GPU) is present.</summary>
    public static bool HasWindow { get; internal set; }

    public static string Version
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                int plus = info.IndexOf('+');
                return plus > 0 ? info[..plus] : info;
            }
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    /// <summary>
    /// The per-user folder the game writes to: the data folder given on the command line, else
    /// the folder named by the environment variable, else the platform's per-user data folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (dataPath is null)
            {
                dataPath = Path.GetFullPath(DefaultDataPath);
                Directory.CreateDirectory(dataPath);
            }
            return dataPath;
        }
    }

    /// <summary>The data folder when none is given on the command line: the environment variable's, else the per-user one.</summary>
    public static string DefaultDataPath
    {
        get
        {
            var env = System.Environment.GetEnvironmentVariable(DataFolderVariable);
            return !string.IsNullOrWhiteSpace(env)
                ? env
                : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.Create), "Gorodok");
        }
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> can serve as the data folder: creates it if it is not
    /// there and tries a write in it. Returns null when it is usable, else one sentence saying why not.
    /// </summary>
    public static string? DataFolderProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the data folder name is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "'" + path + "' is no usable folder name (" + e.Message + ")";
        }
        if (File.Exists(full)) return "'" + full + "' is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the folder '" + full + "' cannot be created (" + e.Message + ")";
        }
        var probe = Path.Combine(full, ".gorodok-write-check-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the folder '" + full + "' cannot be written to (" + e.Message + ")";
        }
        return null;
    }

    internal static string? DataPathIfKnown => dataPath;

    /// <summary>Overrides the data folder (from <c>--data DIR</c>, or a test's temporary folder).</summary>
    public static void SetPersistentDataPath(string path)
    {
        dataPath = Path.GetFullPath(path);
        Directory.CreateDirectory(dataPath);
        Debug.CloseFile();
    }

    /// <summary>The packaged assets folder beside the program.</summary>
    public static string AssetsPath
    {
        get => assetsPath ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => assetsPath = Path.GetFullPath(value);
    }

    /// <summary>Last-write time of the program itself, used to tell a newer package from older copied files.</summary>
    public static DateTime PackageWriteTimeUtc
    {
        get
        {
            var path = System.Environment.ProcessPath;
            var asm = Assembly.GetEntryAssembly()?.Location;
            if (!string.IsNullOrEmpty(asm) && File.Exists(asm)) path = asm;
            return path is not null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
    }

    /// <summary>Test hook: the URL most recently asked for, when opening is suppressed.</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>When false (tests, headless runs) URLs are recorded, not opened.</summary>
    public static bool OpenUrlsForReal { get; set; } = true;

    /// <summary>The program that opens web pages; null for the system's own (xdg-open, open, the shell's handler).</summary>
    public static string? UrlOpener { get; set; }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> failedUrls = new();

    /// <summary>
    /// An address whose page could not be opened (no opener, or it gave up: no browser), oldest
    /// first, so the game can show the player the address to copy. False when there is none.
    /// </summary>
    public static bool TryTakeFailedUrl(out string url) => failedUrls.TryDequeue(out url!);

    /// <summary>
    /// Opens a web page in the system browser. Only http and https addresses are opened, and the
    /// address reaches the opener as one argument, never through a shell command line. An opener
    /// that is missing or ends with a fault puts the address in <see cref="TryTakeFailedUrl"/>.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Refusing to open a non-web address: " + url);
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        if (!OpenUrlsForReal) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (UrlOpener is { } opener) psi.FileName = opener;
            else if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32.exe"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            string address = uri.AbsoluteUri;
            // The opener hands the page to a browser and ends; ending with a fault means none took it.
            p.Exited += (_, _) =>
            {
                int code;
                try { code = p.ExitCode; } catch (InvalidOperationException) { code = 0; }
                p.Dispose();
                if (code != 0) failedUrls.Enqueue(address);
            };
            if (!p.Start()) { p.Dispose(); return true; }
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            failedUrls.Enqueue(uri.AbsoluteUri);
            return false;
        }
    }

    internal static void Reset()
    {
        QuitRequested = false;
        Quitting = null;
        TargetFrameRate = -1;
    }
}
