using System.Runtime.InteropServices;
using Silk.NET.OpenCL;

namespace Gorodok.Platform.Compute;

/// <summary>A device buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes.</summary>
public sealed unsafe class ComputeBuffer : IDisposable
{
    internal nint Handle { get; private set; }

    public int Count { get; }
    public int Stride { get; }

    public ComputeBuffer(int count, int stride)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count));
        if (stride <= 0) throw new ArgumentOutOfRangeException(nameof(stride));
        if (!ComputeDevice.IsSupported) throw new InvalidOperationException("no compute device");
        Count = count;
        Stride = stride;
        int err;
        Handle = ComputeDevice.Api!.CreateBuffer(ComputeDevice.Context, MemFlags.ReadWrite, (nuint)((long)count * stride), null, &err);
        if (err != 0) throw new InvalidOperationException($"buffer of {count} x {stride} bytes not created (code {err})");
    }

    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        Check(bytes.Length);
        fixed (byte* p = bytes)
            Done(ComputeDevice.Api!.EnqueueWriteBuffer(ComputeDevice.Queue, Handle, true, 0, (nuint)bytes.Length, p, 0, null, null), "write");
    }

    /// <summary>Reads the buffer back (blocking) into <paramref name="into"/>, which must be as large.</summary>
    public void GetData<T>(Span<T> into) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(into);
        Check(bytes.Length);
        fixed (byte* p = bytes)
            Done(ComputeDevice.Api!.EnqueueReadBuffer(ComputeDevice.Queue, Handle, true, 0, (nuint)bytes.Length, p, 0, null, null), "read");
    }

    public void Release()
    {
        if (Handle == 0) return;
        ComputeDevice.Api?.ReleaseMemObject(Handle);
        Handle = 0;
    }

    public void Dispose() => Release();

    private void Check(int byteLength)
    {
        if (Handle == 0) throw new ObjectDisposedException(nameof(ComputeBuffer));
        if (byteLength != (long)Count * Stride) throw new ArgumentException($"{byteLength} bytes for a buffer of {(long)Count * Stride}");
    }

    private static void Done(int err, string what)
    {
        if (err != 0) throw new InvalidOperationException($"buffer {what} failed (code {err})");
    }
}
