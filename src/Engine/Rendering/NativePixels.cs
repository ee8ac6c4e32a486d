using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A large pixel store in native memory. A picture's pixels on the managed heap would land on the
/// large-object heap, whose allocations are what bring full collections on; out here they cost the
/// collector nothing. The memory is freed when the store is replaced or, failing that, finalized.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    private byte* data;

    private NativePixels(byte* data, int length)
    {
        this.data = data;
        Length = length;
    }

    ~NativePixels() => Free();

    /// <summary>Bytes in the store.</summary>
    public int Length { get; }

    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(data is null, this);
            return new Span<byte>(data, Length);
        }
    }

    /// <summary>A store of <paramref name="length"/> zero bytes.</summary>
    public static NativePixels Zeroed(int length)
    {
        var store = new NativePixels((byte*)Marshal.AllocHGlobal(length), length);
        store.Span.Clear();
        return store;
    }

    /// <summary>
    /// Takes over memory allocated with <see cref="Marshal.AllocHGlobal(int)"/> (the picture decoder's
    /// allocator), to be freed with it.
    /// </summary>
    public static NativePixels TakeOver(byte* data, int length) => new(data, length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (data is null)
            return;
        Marshal.FreeHGlobal((IntPtr)data);
        data = null;
    }
}
