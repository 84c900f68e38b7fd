using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Silk.NET.OpenCL;

namespace Gorodok.Platform.Compute;

/// <summary>
/// A compute program in OpenCL C whose kernels are addressed by index (their order in the
/// source) and whose arguments are set by name, as a shader's properties are: a value set here
/// goes to every kernel with an argument of that name. A kernel argument named after a bound
/// buffer with "Length" appended receives that buffer's element count, which an OpenCL kernel
/// cannot ask its buffer for. The program is built on first use.
/// </summary>
public sealed unsafe class ComputeShader
{
    private readonly record struct Arg(string Name, string Type, bool IsBuffer);

    private readonly string source;
    private nint program;
    private nint[] kernels = [];
    private Arg[][] args = [];
    private bool built, failed;
    private readonly Dictionary<string, float[]> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<(int kernel, string name), ComputeBuffer> buffers = new();
    private readonly byte[] scratch = new byte[64];

    public ComputeShader(string name, string source)
    {
        Name = name;
        this.source = source ?? throw new ArgumentNullException(nameof(source));
    }

    public string Name { get; }

    /// <summary>Threads of a group along x, as the kernel source states with its required work-group size.</summary>
    public int ThreadGroupSizeX { get; init; } = 256;

    /// <summary>Reads a program from a file (a packaged asset); null when it cannot be read.</summary>
    public static ComputeShader? Load(string path)
    {
        try { return new ComputeShader(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path)); }
        catch (IOException e) { Debug.LogWarning($"Compute program '{path}' not read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Debug.LogWarning($"Compute program '{path}' not read: {e.Message}"); }
        return null;
    }

    /// <summary>Number of kernels, building the program if needed (0 when it does not build).</summary>
    public int KernelCount => Build() ? kernels.Length : 0;

    public void SetFloat(string name, float value) => SetFloats(name, value);

    public void SetFloats(string name, params ReadOnlySpan<float> values)
    {
        if (!floats.TryGetValue(name, out var v) || v.Length != values.Length) floats[name] = v = new float[values.Length];
        values.CopyTo(v);
    }

    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>A matrix goes over row by row (M11, M12, ... M44) into a float16 argument.</summary>
    public void SetMatrix(string name, Matrix4x4 m) =>
        SetFloats(name, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public void SetBuffer(int kernel, string name, ComputeBuffer buffer) => buffers[(kernel, name)] = buffer;

    /// <summary>Runs kernel <paramref name="kernel"/> on x × y × z groups and waits for it.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (!Build()) throw new InvalidOperationException($"compute program '{Name}' did not build");
        if ((uint)kernel >= (uint)kernels.Length) throw new ArgumentOutOfRangeException(nameof(kernel));
        var api = ComputeDevice.Api!;
        nint k = kernels[kernel];
        var list = args[kernel];
        for (uint i = 0; i < list.Length; i++) SetArg(api, k, i, kernel, list[i]);
        var global = stackalloc nuint[3] { (nuint)(groupsX * ThreadGroupSizeX), (nuint)groupsY, (nuint)groupsZ };
        var local = stackalloc nuint[3] { (nuint)ThreadGroupSizeX, 1, 1 };
        int err = api.EnqueueNdrangeKernel(ComputeDevice.Queue, k, 3, null, global, local, 0, null, null);
        if (err != 0) throw new InvalidOperationException($"kernel {kernel} of '{Name}' not started (code {err})");
        err = api.Finish(ComputeDevice.Queue);
        if (err != 0) throw new InvalidOperationException($"kernel {kernel} of '{Name}' failed (code {err})");
    }

    private void SetArg(CL api, nint k, uint index, int kernel, Arg a)
    {
        int err;
        if (a.IsBuffer)
        {
            if (!buffers.TryGetValue((kernel, a.Name), out var b) || b.Handle == 0)
                throw new InvalidOperationException($"kernel {kernel} of '{Name}': no buffer bound to \"{a.Name}\"");
            nint h = b.Handle;
            err = api.SetKernelArg(k, index, (nuint)sizeof(nint), &h);
        }
        else if (a.Type is "int" or "uint")
        {
            int v;
            if (!ints.TryGetValue(a.Name, out v))
            {
                const string suffix = "Length";
                var owner = a.Name.EndsWith(suffix, StringComparison.Ordinal) ? a.Name[..^suffix.Length] : null;
                if (owner is null || !buffers.TryGetValue((kernel, owner), out var b))
                    throw new InvalidOperationException($"kernel {kernel} of '{Name}': no value for \"{a.Name}\"");
                v = b.Count;
            }
            err = api.SetKernelArg(k, index, sizeof(int), &v);
        }
        else
        {
            int lanes = FloatLanes(a.Type);
            if (lanes == 0) throw new InvalidOperationException($"kernel {kernel} of '{Name}': argument \"{a.Name}\" of type {a.Type} is not supported");
            if (!floats.TryGetValue(a.Name, out var v))
                throw new InvalidOperationException($"kernel {kernel} of '{Name}': no value for \"{a.Name}\"");
            // A float3 takes the room of a float4; values past those given are zero.
            int size = (lanes == 3 ? 4 : lanes) * sizeof(float);
            Array.Clear(scratch);
            MemoryMarshal.AsBytes(v.AsSpan(0, Math.Min(v.Length, lanes))).CopyTo(scratch);
            fixed (byte* p = scratch) err = api.SetKernelArg(k, index, (nuint)size, p);
        }
        if (err != 0) throw new InvalidOperationException($"kernel {kernel} of '{Name}': argument \"{a.Name}\" not set (code {err})");
    }

    private static int FloatLanes(string type) => type switch
    {
        "float" => 1,
        "float2" => 2,
        "float3" => 3,
        "float4" => 4,
        "float8" => 8,
        "float16" => 16,
        _ => 0,
    };

    private bool Build()
    {
        if (built) return true;
        if (failed || !ComputeDevice.IsSupported) return false;
        var api = ComputeDevice.Api!;
        int err;
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* s = bytes)
        {
            var strings = stackalloc byte*[1] { s };
            var lengths = stackalloc nuint[1] { (nuint)bytes.Length };
            program = api.CreateProgramWithSource(ComputeDevice.Context, 1, strings, lengths, &err);
        }
        if (err != 0) return Fail($"not created (code {err})");
        nint device = ComputeDevice.Device;
        // Argument names are only reported when asked for at build time.
        err = api.BuildProgram(program, 1, &device, "-cl-kernel-arg-info", null, null);
        if (err != 0) return Fail($"build failed (code {err}): {BuildLog(api, program, device)}");
        uint count;
        api.CreateKernelsInProgram(program, 0, null, &count);
        if (count == 0) return Fail("has no kernel");
        var ks = new nint[count];
        fixed (nint* p = ks) err = api.CreateKernelsInProgram(program, count, p, null);
        if (err != 0) return Fail($"kernels not created (code {err})");
        // The runtime lists kernels in no set order: sort them as they stand in the source.
        Array.Sort(ks, (a, b) => source.IndexOf(KernelName(api, a), StringComparison.Ordinal).CompareTo(source.IndexOf(KernelName(api, b), StringComparison.Ordinal)));
        kernels = ks;
        args = new Arg[count][];
        for (int i = 0; i < count; i++) args[i] = ReadArgs(api, ks[i]);
        built = true;
        return true;
    }

    private bool Fail(string why)
    {
        failed = true;
        Debug.LogError($"Compute program '{Name}' {why}");
        return false;
    }

    private static Arg[] ReadArgs(CL api, nint kernel)
    {
        uint n;
        api.GetKernelInfo(kernel, KernelInfo.NumArgs, sizeof(uint), &n, null);
        var result = new Arg[n];
        for (uint i = 0; i < n; i++)
        {
            uint address;
            api.GetKernelArgInfo(kernel, i, KernelArgInfo.AddressQualifier, sizeof(uint), &address, null);
            string type = ArgString(api, kernel, i, KernelArgInfo.TypeName).TrimEnd('*').Trim();
            bool isBuffer = address == (uint)KernelArgAddressQualifier.Global || address == (uint)KernelArgAddressQualifier.Constant;
            result[i] = new Arg(ArgString(api, kernel, i, KernelArgInfo.Name), type, isBuffer);
        }
        return result;
    }

    private static string ArgString(CL api, nint kernel, uint index, KernelArgInfo what)
    {
        nuint size;
        api.GetKernelArgInfo(kernel, index, what, 0, null, &size);
        var b = new byte[(int)size];
        fixed (byte* p = b) api.GetKernelArgInfo(kernel, index, what, size, p, null);
        return Encoding.UTF8.GetString(b).TrimEnd('\0');
    }

    private static string KernelName(CL api, nint kernel)
    {
        nuint size;
        api.GetKernelInfo(kernel, KernelInfo.FunctionName, 0, null, &size);
        var b = new byte[(int)size];
        fixed (byte* p = b) api.GetKernelInfo(kernel, KernelInfo.FunctionName, size, p, null);
        return Encoding.UTF8.GetString(b).TrimEnd('\0');
    }

    private static string BuildLog(CL api, nint program, nint device)
    {
        nuint size;
        api.GetProgramBuildInfo(program, device, ProgramBuildInfo.BuildLog, 0, null, &size);
        var b = new byte[(int)size];
        fixed (byte* p = b) api.GetProgramBuildInfo(program, device, ProgramBuildInfo.BuildLog, size, p, null);
        return Encoding.UTF8.GetString(b).TrimEnd('\0').Trim();
    }
}
