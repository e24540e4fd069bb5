using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Platform;

/// <summary>
/// Puts a picture on the Windows clipboard through the system's own calls, in the three forms
/// programs look for: the PNG itself under the registered "PNG" format (browsers, office and
/// drawing programs, keeping the exact pixels), and the same pixels as a bitmap with the newer
/// header (CF_DIBV5, which carries the alpha) and the older one (CF_DIB, read by everything else).
/// </summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsClipboard
{
    /// <summary>How long another program may hold the clipboard open before the copy gives up.</summary>
    public static readonly TimeSpan openLimit = TimeSpan.FromSeconds(1);

    private const uint CF_DIB = 8;
    private const uint CF_DIBV5 = 17;
    private const uint GMEM_MOVEABLE = 0x0002;
    // The parent of a window that only receives messages: never shown, never in the taskbar.
    private const nint HWND_MESSAGE = -3;

    /// <summary>Copies the PNG; false (with the reason in the log) when Windows did not take it.</summary>
    public static bool Copy(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        try
        {
            if (!PngDecoder.TryDecode(png, out int width, out int height, out byte[] rgba))
            {
                Log.Info("The picture to copy is not a PNG the clipboard code reads.");
                return false;
            }
            Put([
                (Registered("PNG"), png),
                (CF_DIBV5, ClipboardBitmap.V5(rgba, width, height)),
                (CF_DIB, ClipboardBitmap.Info(rgba, width, height)),
            ]);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidDataException or OutOfMemoryException)
        {
            Log.Info($"The picture could not be put on the clipboard: {e.Message}");
            return false;
        }
    }

    // The clipboard belongs to a window while it is open: with none, Windows may refuse the data.
    // A window of this thread's own serves, and is gone again once the data is handed over; the
    // data stays on the clipboard after it.
    private static void Put(IReadOnlyList<(uint Format, byte[] Bytes)> forms)
    {
        nint owner = CreateWindowEx(0, "STATIC", null, 0, 0, 0, 0, 0, HWND_MESSAGE, 0, 0, 0);
        if (owner == 0)
        {
            throw Failure("A window to own the clipboard could not be made");
        }
        try
        {
            Open(owner);
            try
            {
                if (!EmptyClipboard())
                {
                    throw Failure("The clipboard could not be emptied");
                }
                foreach ((uint format, byte[] bytes) in forms)
                {
                    Hand(format, bytes);
                }
            }
            finally
            {
                CloseClipboard();
            }
        }
        finally
        {
            DestroyWindow(owner);
        }
    }

    // Another program (a clipboard manager, a remote desktop) may have it open for a moment.
    private static void Open(nint owner)
    {
        var clock = Stopwatch.StartNew();
        while (!OpenClipboard(owner))
        {
            if (clock.Elapsed > openLimit)
            {
                throw Failure("Another program kept the clipboard open");
            }
            Thread.Sleep(20);
        }
    }

    // Once Windows takes the memory it is the clipboard's; until then it is still ours to free.
    private static unsafe void Hand(uint format, byte[] bytes)
    {
        nint memory = GlobalAlloc(GMEM_MOVEABLE, (nuint)bytes.Length);
        if (memory == 0)
        {
            throw Failure($"No memory for {bytes.Length} bytes of the picture");
        }
        bool isTaken = false;
        try
        {
            void* at = GlobalLock(memory);
            if (at == null)
            {
                throw Failure("The picture's memory could not be locked");
            }
            bytes.CopyTo(new Span<byte>(at, bytes.Length));
            GlobalUnlock(memory);
            isTaken = SetClipboardData(format, memory) != 0;
            if (!isTaken)
            {
                throw Failure($"The clipboard did not take the picture in form {format}");
            }
        }
        finally
        {
            if (!isTaken)
            {
                GlobalFree(memory);
            }
        }
    }

    private static uint Registered(string name)
    {
        uint format = RegisterClipboardFormat(name);
        return format != 0 ? format : throw Failure($"The clipboard format {name} could not be registered");
    }

    private static Win32Exception Failure(string what)
    {
        int code = Marshal.GetLastPInvokeError();
        return new Win32Exception(code, $"{what} ({new Win32Exception(code).Message}).");
    }

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateWindowEx(uint exStyle, string className, string? windowName, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool OpenClipboard(nint owner);

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EmptyClipboard();

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseClipboard();

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetClipboardData(uint format, nint memory);

    [LibraryImport("user32.dll", EntryPoint = "RegisterClipboardFormatW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial uint RegisterClipboardFormat(string name);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GlobalAlloc(uint flags, nuint bytes);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static unsafe partial void* GlobalLock(nint memory);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlobalUnlock(nint memory);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GlobalFree(nint memory);
}
