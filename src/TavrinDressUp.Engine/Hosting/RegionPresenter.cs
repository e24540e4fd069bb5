using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// Shows a frame that changed in one place by putting only that place on the window, where the
/// graphics are drawn in software (no graphics card, a virtual machine, a remote desktop): there
/// a swap sends the whole window's pixels each frame, the largest part of a swaying head's cost.
/// Mesa's software GL offers GLX_MESA_copy_sub_buffer, which copies a rectangle of the back
/// buffer to the window and leaves the back buffer as it is, so the back buffer stays the
/// picture shown and the next frame need only draw its own change into it. Anywhere else (a
/// graphics card, Wayland, Windows, macOS) there is no such presenter and frames are swapped.
/// </summary>
/// <remarks>
/// Mesa sends the rectangle from its own image of the window, which it sizes when a frame is
/// swapped; a rectangle past that image is refused by the X server, and Xlib's default answer
/// to a refusal ends the process. So a rectangle is copied only while the window is the size it
/// had at the last swap (asked of the X server before every copy) and the back buffer is that
/// size too; any other frame is swapped. An X error handler that only logs is installed with
/// the presenter, and after any refusal every frame is swapped for good.
/// </remarks>
internal sealed unsafe partial class RegionPresenter
{
    private const int GL_RENDERER = 0x1F01;
    private const string GL_LIBRARY = "libGL.so.1";
    private const string X_LIBRARY = "libX11.so.6";

    // Counted from the X error handler, which runs on whichever thread reads Xlib's replies.
    private static int errors;
    private static int isHandlerInstalled;

    private readonly IntPtr display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;
    private Point swappedSize;
    private bool hasSwapped;
    private bool isGivenUp;

    private RegionPresenter(IntPtr display, nuint drawable, IntPtr copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copySubBuffer;
    }

    /// <summary>X errors seen since the presenter's handler was installed.</summary>
    public static int Errors => Volatile.Read(ref errors);

    /// <summary>Whether rectangles may still be copied: false once the X server refused anything.</summary>
    public bool IsActive => !isGivenUp && Errors == 0;

    /// <summary>
    /// The presenter of the current GL context's window, when its GL draws in software and
    /// copies rectangles; none otherwise. Asked on the thread that draws, with its context current.
    /// </summary>
    public static RegionPresenter? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TAVRIN_SWAP_WHOLE") == "1")
        {
            return null;
        }
        try
        {
            IntPtr display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
            {
                return null;
            }
            string renderer = Marshal.PtrToStringUTF8(glGetString(GL_RENDERER)) ?? "";
            if (!IsSoftware(renderer))
            {
                return null;
            }
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            IntPtr copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                return null;
            }
            InstallErrorHandler();
            return new RegionPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not GLX (SDL chose EGL, or another system): frames are swapped.
            Log.Info("Frames are shown whole: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether a GL renderer's name is one of Mesa's software renderers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The part of a region that may be copied to a window of the given size: within the window,
    /// and nothing when the window is not the size it was swapped at or the back buffer differs.
    /// </summary>
    public static Rectangle? Copyable(Rectangle region, Point window, Point swapped, Point backBuffer)
    {
        if (window != swapped || window != backBuffer || window.X <= 0 || window.Y <= 0)
        {
            return null;
        }
        return Rectangle.Intersect(region, new Rectangle(0, 0, window.X, window.Y));
    }

    /// <summary>
    /// Puts a rectangle of the back buffer (top-left origin, in the drawable's pixels) on the
    /// window; answers false, copying nothing, when the frame must be swapped instead.
    /// </summary>
    public bool TryPresent(Rectangle region, Point backBuffer)
    {
        if (!hasSwapped || !IsActive)
        {
            return false;
        }
        if (WindowSize() is not { } window || Copyable(region, window, swappedSize, backBuffer) is not { } r)
        {
            return false;
        }
        if (r.Width > 0 && r.Height > 0)
        {
            // GLX counts rows from the bottom.
            copySubBuffer(display, drawable, r.X, window.Y - r.Bottom, r.Width, r.Height);
        }
        return true;
    }

    /// <summary>Called just before a swap: the window's size then is the size of Mesa's image of it.</summary>
    public void BeforeSwap()
    {
        if (WindowSize() is { } size)
        {
            swappedSize = size;
            hasSwapped = true;
        }
        else
        {
            // The window cannot be measured: no rectangle is trusted to fit it again.
            isGivenUp = true;
        }
    }

    private Point? WindowSize()
    {
        if (XGetGeometry(display, drawable, out _, out _, out _, out uint width, out uint height, out _, out _) == 0)
        {
            return null;
        }
        return new Point((int)width, (int)height);
    }

    private static void InstallErrorHandler()
    {
        if (Interlocked.Exchange(ref isHandlerInstalled, 1) == 0)
        {
            // Replaces SDL's, which ends the process as Xlib's default does.
            XSetErrorHandler(&OnXError);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, XErrorEvent* error)
    {
        int count = Interlocked.Increment(ref errors);
        try
        {
            if (count <= 3)
            {
                Log.Info($"The X server refused a request (error {error->errorCode}, request {error->requestCode}.{error->minorCode}); frames are swapped whole from now on.");
            }
        }
        catch (Exception)
        {
            // Nothing may leave an X callback; the count already says it happened.
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode;
        public byte requestCode;
        public byte minorCode;
    }

    [LibraryImport(GL_LIBRARY)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(GL_LIBRARY)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(GL_LIBRARY)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(GL_LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(GL_LIBRARY)]
    private static partial IntPtr glGetString(int name);

    [LibraryImport(X_LIBRARY)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X_LIBRARY)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);
}
