using System.Diagnostics;
using StbImageSharp;

namespace Gorodok.Tests;

/// <summary>Opens the real game window (under Xvfb in CI) and reads a frame back.</summary>
public class WindowSmokeTests
{
    internal static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Window tests report themselves skipped, not passed, where no display is; CI runs them under xvfb-run.</summary>
    internal static void SkipWithoutDisplay() => Skip.IfNot(HasDisplay, "needs a display (DISPLAY is not set); run the tests under xvfb-run");

    internal static (int code, string output) RunGame(string dataDir, params string[] args) => RunGameWith(dataDir, null, args);

    internal static (int code, string output) RunGameWith(string dataDir, Dictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorodok.dll"));
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timeout"); }
        return (p.ExitCode, outp.Result + err.Result);
    }

    [SkippableFact]
    public void WindowFrameIsNotBlank()
    {
        SkipWithoutDisplay();
        var dir = Directory.CreateTempSubdirectory("gorodok-win").FullName;
        var shot = Path.Combine(dir, "frame.png");
        var (code, output) = RunGame(dir, "--screenshot", shot, "--frames", "5");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        var distinct = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97) distinct.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(distinct.Count > 1, "the frame is a single colour");
        // --data points the developer log into that folder too.
        var log = Path.Combine(dir, "gorodok.log");
        Assert.True(File.Exists(log), "no log in the data folder");
        Assert.Contains("Screenshot written", File.ReadAllText(log));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("/dev/null")]
    [InlineData("")]
    [InlineData("/proc")]
    public void AnUnusableDataFolderIsOneClearLineAndItsOwnExitCode(string data)
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-baddata").FullName;
        if (data == "a file")
        {
            data = Path.Combine(dir, "data");
            File.WriteAllText(data, "");
        }
        var (code, output) = RunGame(data, "--frames", "1");
        Assert.Equal(Program.ExitDataFolder, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Gorodok cannot start: ", line);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void AnUnhandledFaultLeavesItsTraceInTheLogAndOneLineOnTheConsole()
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-crash").FullName;
        Application.SetPersistentDataPath(dir);
        var console = new StringWriter();
        var old = Console.Error;
        Console.SetError(console);
        try
        {
            try { throw new InvalidOperationException("the scene could not be built"); }
            catch (InvalidOperationException e) { Program.Crashed(e); }
        }
        finally { Console.SetError(old); }
        Debug.CloseFile();
        var line = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("InvalidOperationException: the scene could not be built", line);
        Assert.Contains(Path.Combine(dir, "gorodok.log"), line);
        var log = File.ReadAllText(Path.Combine(dir, "gorodok.log"));
        Assert.Contains("Unhandled exception", log);
        Assert.Contains(nameof(AnUnhandledFaultLeavesItsTraceInTheLogAndOneLineOnTheConsole), log);
    }

    [SkippableFact]
    public void AnUnreachableDisplayGivesTheNoDisplayMessageNotACrash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is named by DISPLAY on Linux");
        var dir = Directory.CreateTempSubdirectory("gorodok-nodisplay").FullName;
        var (code, output) = RunGameWith(dir, new() { ["DISPLAY"] = ":917", ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.True(code == 3, output);
        Assert.Contains("Gorodok needs a display", output);
    }

    [Fact]
    public void UnknownArgumentPrintsUsageAndFails()
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-args").FullName;
        var (code, output) = RunGame(dir, "--no-such-flag");
        Assert.Equal(2, code);
        Assert.Contains("Usage:", output);
    }
}
