using System.Runtime.InteropServices;

namespace Gorodok.Platform.Raylib;

/// <summary>
/// Mouse clicks whose press and release both fall between two polls of the window leave no
/// trace in the window library's button states. On X11 the server's raw button events are
/// read on a connection of our own (raw events can be watched by any client, unlike the
/// window's own button events), so such a click is seen and handed on as a one-frame press.
/// Elsewhere, or without the X input extension, nothing is added.
/// </summary>
public sealed class QuickClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;

    private IntPtr display;
    private int opcode;
    private readonly int[] presses = new int[3], releases = new int[3];
    private readonly bool[] heldBefore = new bool[3];

    private QuickClicks() { }

    /// <summary>The watcher for this window's display, or null where there is none to watch.</summary>
    public static QuickClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var q = new QuickClicks { display = X.XOpenDisplay(IntPtr.Zero) };
            if (q.display == IntPtr.Zero) return null;
            if (X.XQueryExtension(q.display, "XInputExtension", out q.opcode, out _, out _) == 0
                || !q.SelectRawButtons())
            {
                q.Dispose();
                return null;
            }
            return q;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private unsafe bool SelectRawButtons()
    {
        // From 2.1 on, raw events reach every client that asks, also while the window holds a grab.
        int major = 2, minor = 2;
        if (Xi.XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = AllMasterDevices, mask_len = 4, mask = bits };
        if (Xi.XISelectEvents(display, X.XDefaultRootWindow(display), ref mask, 1) != 0) return false;
        X.XFlush(display);
        return true;
    }

    /// <summary>
    /// Reads what the server saw since the last call and says, per button (0 left, 1 right,
    /// 2 middle, as the window library numbers them), whether a whole click happened that the
    /// window's state did not show: pressed and released since the last frame, not held now
    /// nor in the last frame.
    /// </summary>
    public unsafe void Poll(Span<bool> heldNow, Span<bool> quick)
    {
        Array.Clear(presses);
        Array.Clear(releases);
        byte* ev = stackalloc byte[192];
        while (X.XPending(display) > 0)
        {
            X.XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (X.XGetEventData(display, ev) == 0) continue;
            int type = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            // X numbers buttons 1 left, 2 middle, 3 right.
            int detail = data == null ? 0 : *(int*)(data + 56);
            int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (b >= 0)
            {
                if (type == RawButtonPress) presses[b]++;
                else if (type == RawButtonRelease) releases[b]++;
            }
            X.XFreeEventData(display, ev);
        }
        for (int b = 0; b < 3; b++)
        {
            quick[b] = Missed(heldNow[b], heldBefore[b], presses[b], releases[b]);
            heldBefore[b] = heldNow[b] || quick[b];
        }
    }

    /// <summary>Whether a press and release came and went without the window's state showing the button down.</summary>
    public static bool Missed(bool heldNow, bool heldBefore, int presses, int releases) =>
        !heldNow && !heldBefore && presses > 0 && releases >= presses;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        X.XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    private static unsafe class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, byte* ev);
        [DllImport(Lib)] public static extern int XGetEventData(IntPtr display, byte* cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
    }

    private static class Xi
    {
        private const string Lib = "libXi.so.6";
        [DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
