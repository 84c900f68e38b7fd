using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gorodok.Platform.Raylib;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Gorodok";
    /// <summary>Write a PNG of frame <see cref="ScreenshotFrame"/> here, then quit.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>1-based frame to capture; with no screenshot path, the frame after which to quit.</summary>
    public int? ScreenshotFrame { get; set; }
    /// <summary>Key that writes a screenshot into the data folder while playing.</summary>
    public KeyboardKey ScreenshotKey { get; set; } = KeyboardKey.F12;
}

/// <summary>
/// Opens the raylib window and drives the frame loop in it. Rendering, input and sound
/// backends register themselves as engine systems; without them the host shows a plain
/// placeholder (clear colour, frame counter and frame time).
/// </summary>
public sealed partial class WindowHost
{
    private readonly WindowOptions options;
    private int frameNumber;
    private bool captureRequested;

    public WindowHost(WindowOptions options) => this.options = options;

    /// <summary>Set by backends that draw the scene; the placeholder overlay is skipped then.</summary>
    public static bool SceneRendererPresent { get; set; }

    /// <summary>Colour the frame is cleared to before the cameras draw.</summary>
    public static RColor ClearColor { get; set; } = new(46, 64, 87, 255);

    /// <summary>
    /// True when a display can be opened. raylib aborts the whole process when it cannot open
    /// one, so this is checked first.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // A display that is named but cannot be reached makes the window library fail and the
        // process crash in the next call, so the connection is tried first.
        return X11.CanOpenDisplay();
    }

    private static partial class X11
    {
        [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        // The trial connection stays open until the window has its own: a display server that
        // resets when its last client leaves (Xvfb does) would otherwise be gone for that moment.
        private static IntPtr held;

        public static bool CanOpenDisplay()
        {
            if (held != IntPtr.Zero) return true;
            try
            {
                held = XOpenDisplay(IntPtr.Zero);
                return held != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true; // no X library to ask: let the window library try and report
            }
        }

        public static void Release()
        {
            if (held == IntPtr.Zero) return;
            XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    public const string NoDisplayMessage =
        "Gorodok needs a display to open its window (none is set, or the one named by DISPLAY cannot be reached). On a machine without a desktop session, run it under Xvfb, for example:\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/game";

    /// <summary>Opens the window; <paramref name="startup"/> runs once the GL context exists (load the first scene there).</summary>
    public int Run(Action startup)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 3;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) X11.Release();
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened. " + NoDisplayMessage);
            return 3;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        BackendSurface.SetHasWindow(true);
        Backends.Install();
        ApplyFrameRate();
        int lastTarget = Application.TargetFrameRate;
        FrameLoop.Presenter = Present;
        try
        {
            startup();
            while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                frameNumber++;
                if (Application.TargetFrameRate != lastTarget)
                {
                    lastTarget = Application.TargetFrameRate;
                    ApplyFrameRate();
                }
                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                if (Raylib_cs.Raylib.IsKeyPressed(options.ScreenshotKey)) captureRequested = true;
                // The first frame has no meaningful delta; long stalls (loading) are clipped.
                float dt = frameNumber == 1 ? 1f / 60f : Math.Min(Raylib_cs.Raylib.GetFrameTime(), 0.25f);
                FrameLoop.RunFrame(dt);
                if (options.ScreenshotFrame is int n && frameNumber >= n) break;
            }
        }
        finally
        {
            FrameLoop.Presenter = null;
            BackendSurface.SetHasWindow(false);
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    private static void ApplyFrameRate() =>
        Raylib_cs.Raylib.SetTargetFPS(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);

    private void Present()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ClearColor);
        FrameLoop.RenderAndGui();
        RaylibRenderer.DrawStatistics();
        // The placeholder only fills a window that nothing else draws into.
        if (!SceneRendererPresent && SceneManager.ActiveScene.RootObjects.Count == 0) DrawPlaceholder();
        bool shotFrame = options.ScreenshotPath is not null && options.ScreenshotFrame is int n && frameNumber == n;
        if (shotFrame) Capture(options.ScreenshotPath!);
        if (captureRequested)
        {
            captureRequested = false;
            Capture(Path.Combine(Application.PersistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }
        Raylib_cs.Raylib.EndDrawing();
        DropLibraryScreenshot();
    }

    private int libraryShots;

    /// <summary>
    /// raylib itself writes "screenshotNNN.png" into the working folder when F12 goes down, at the
    /// end of the frame in which it sees the press; the game's own screenshot goes to the data
    /// folder, so raylib's copy (made a moment ago, counted from 000) is removed again.
    /// </summary>
    private void DropLibraryScreenshot()
    {
        if (!Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        var path = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{libraryShots:000}.png");
        libraryShots++;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && DateTime.UtcNow - info.LastWriteTimeUtc < TimeSpan.FromSeconds(10)) info.Delete();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void DrawPlaceholder()
    {
        Raylib_cs.Raylib.DrawText("Gorodok", 40, 40, 40, RColor.RayWhite);
        Raylib_cs.Raylib.DrawText($"frame {frameNumber}   {Time.UnscaledDeltaTime * 1000f:0.0} ms", 40, 96, 20, RColor.LightGray);
    }

    /// <summary>Flushes the batch and reads the back buffer, so text drawn this frame is in the picture.</summary>
    public static void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) Debug.Log("Screenshot written: " + full);
            else Debug.LogError("Screenshot could not be written: " + full);
        }
        catch (Exception e)
        {
            Debug.LogError("Screenshot failed: " + e.Message);
        }
    }
}
