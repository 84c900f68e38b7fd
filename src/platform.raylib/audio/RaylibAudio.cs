using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>
/// The sound device: one stereo float stream whose callback pulls the platform's mixer on the
/// device's thread. With no device the game goes on silently after one log line.
/// </summary>
public sealed unsafe partial class RaylibAudio : IAudioOutput
{
    /// <summary>
    /// What the sound server is asked to keep buffered ahead of the device, ms. Its default for
    /// this device (about 30) dropped out for 6 to 30 ms at a time on a loaded machine, and 40
    /// still did; 60 never did, and stays under the lag at which a sound trails its cause.
    /// </summary>
    public const int ServerLatencyMs = 60;

    private static AudioMixer? mixer;
    private static volatile bool open;
    private AudioStream stream;

    public bool IsReady => open;

    /// <summary>Opens the device and starts the stream; false (and the one log line) when there is none.</summary>
    public bool Open()
    {
        if (!MayHaveDevice())
        {
            Debug.Log("No sound device: the game runs without sound.");
            return false;
        }
        AskServerLatency();
        // The device's own failure report would be a second line; ours says it.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Debug.Log("No sound device: the game runs without sound.");
            return false;
        }
        var sys = AudioSystem.Instance;
        mixer = sys.Mixer;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.OutputRate, 32, 2);
        open = true;
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        sys.Output = this;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        return true;
    }

    /// <summary>
    /// False only on Linux with no sound card and no sound server socket, where opening the
    /// device would only fill the console with the sound library's complaints.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var cards = "/proc/asound/cards";
            bool card = File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal);
            if (card) return true;
            var run = System.Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
                return true;
            return !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("PULSE_SERVER"));
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// The sound server's client library takes its buffer from the environment; a player's own
    /// setting stands. It must be in the process's native environment before the device opens.
    /// </summary>
    private static void AskServerLatency()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC"))) return;
        try
        {
            _ = SetEnv("PULSE_LATENCY_MSEC", ServerLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Close()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (open && mixer is not null) mixer.Mix(span);
            else span.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a failed block is silence.
            span.Clear();
        }
    }
}
