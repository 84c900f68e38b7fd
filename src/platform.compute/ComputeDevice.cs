using Silk.NET.OpenCL;

namespace Gorodok.Platform.Compute;

/// <summary>
/// The compute device: the first OpenCL device of the machine's runtime, opened on first use.
/// Without a runtime or a device <see cref="IsSupported"/> reads false and says why once in
/// the developer log; nothing here throws for a missing runtime.
/// </summary>
public static unsafe class ComputeDevice
{
    private static bool probed;
    private static bool supported;
    private static bool disabled;

    internal static CL? Api { get; private set; }
    internal static nint Context { get; private set; }
    internal static nint Device { get; private set; }
    internal static nint Queue { get; private set; }

    /// <summary>Name of the device in use, or null without one.</summary>
    public static string? DeviceName { get; private set; }

    /// <summary>Whether kernels can run: an OpenCL device is present (and not switched off).</summary>
    public static bool IsSupported
    {
        get
        {
            if (disabled) return false;
            if (!probed) Probe();
            return supported;
        }
    }

    /// <summary>Treats the device as absent, as a machine without a runtime would (the runtime stays open).</summary>
    public static bool Disabled { get => disabled; set => disabled = value; }

    private static void Probe()
    {
        probed = true;
        try
        {
            var cl = CL.GetApi();
            uint platformCount;
            int err = cl.GetPlatformIDs(0, null, &platformCount);
            if (err != 0 || platformCount == 0) { Report($"no OpenCL platform (code {err})"); return; }
            var platforms = stackalloc nint[(int)platformCount];
            cl.GetPlatformIDs(platformCount, platforms, null);
            for (int p = 0; p < platformCount; p++)
            {
                nint device;
                uint deviceCount;
                if (cl.GetDeviceIDs(platforms[p], DeviceType.All, 1, &device, &deviceCount) != 0 || deviceCount == 0) continue;
                int e;
                // The pointer form of the properties, spelled out: the overloads are otherwise ambiguous.
                nint context = cl.CreateContext((nint*)null, 1, &device, null, null, &e);
                if (e != 0) continue;
                nint queue = cl.CreateCommandQueue(context, device, CommandQueueProperties.None, &e);
                if (e != 0) { cl.ReleaseContext(context); continue; }
                Api = cl;
                Context = context;
                Device = device;
                Queue = queue;
                DeviceName = ReadDeviceName(cl, device);
                supported = true;
                Debug.Log($"Compute device: {DeviceName}");
                return;
            }
            Report("no OpenCL device");
        }
        catch (Exception e)
        {
            // A missing or broken runtime shows as a load failure of the library or its entry points.
            Report($"OpenCL runtime not available ({e.GetType().Name})");
        }
    }

    private static string ReadDeviceName(CL cl, nint device)
    {
        nuint size;
        if (cl.GetDeviceInfo(device, DeviceInfo.Name, 0, null, &size) != 0 || size == 0) return "OpenCL device";
        var bytes = new byte[(int)size];
        fixed (byte* b = bytes) cl.GetDeviceInfo(device, DeviceInfo.Name, size, b, null);
        return System.Text.Encoding.UTF8.GetString(bytes).TrimEnd('\0').Trim();
    }

    private static void Report(string why) => Debug.Log($"No compute device: {why}.");
}
