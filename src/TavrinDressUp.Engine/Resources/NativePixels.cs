using System.Runtime.InteropServices;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Decoded pixels kept outside the managed heap and freed the moment they are let go. A picture
/// decoded into a managed array leaves megabytes of garbage once it is on the device, and the
/// collector keeps the memory such garbage stood in long after: pictures that come and go under
/// a budget would keep the process as large as if they all stayed.
/// </summary>
internal sealed unsafe class NativePixels : SafeHandle
{
    public NativePixels(int length)
        : base(IntPtr.Zero, ownsHandle: true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        SetHandle((IntPtr)NativeMemory.Alloc((nuint)Math.Max(1, length)));
        GC.AddMemoryPressure(Math.Max(1, length));
    }

    public int Length { get; }

    public override bool IsInvalid => handle == IntPtr.Zero;

    /// <summary>The bytes; only while the pixels are not freed.</summary>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsClosed, this);
            return new Span<byte>((void*)handle, Length);
        }
    }

    protected override bool ReleaseHandle()
    {
        NativeMemory.Free((void*)handle);
        GC.RemoveMemoryPressure(Math.Max(1, Length));
        return true;
    }
}
