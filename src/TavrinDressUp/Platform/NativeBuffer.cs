using System.Runtime.InteropServices;

namespace TavrinDressUp.Platform;

/// <summary>
/// Bytes outside the managed heap, given back to the system the moment they are disposed. The
/// frames of a recording are tens of megabytes that are wanted only until the GIF is written:
/// as managed arrays they were either kept for the next recording or left to the collector, and
/// either way the process stayed that much larger.
/// </summary>
internal sealed unsafe class NativeBuffer : SafeHandle
{
    public NativeBuffer(int length)
        : base(IntPtr.Zero, ownsHandle: true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Length = length;
        SetHandle((IntPtr)NativeMemory.Alloc((nuint)length));
    }

    public int Length { get; }

    public override bool IsInvalid => handle == IntPtr.Zero;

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
        return true;
    }
}
