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
internal sealed unsafe partial class RegionPresenter
{
    private const int GL_RENDERER = 0x1F01;
    private const string LIBRARY = "libGL.so.1";

    private readonly IntPtr display;
    private readonly IntPtr drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private RegionPresenter(IntPtr display, IntPtr drawable, IntPtr copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copySubBuffer;
    }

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
            IntPtr drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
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
            return copy == IntPtr.Zero ? null : new RegionPresenter(display, drawable, copy);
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

    /// <summary>Puts a rectangle of the back buffer (top-left origin, in the drawable's pixels) on the window.</summary>
    public void Present(Rectangle region, int drawableWidth, int drawableHeight)
    {
        // A change may reach past the window's edges (a part dragged out, a pop swelling); the
        // copy may not.
        Rectangle r = Rectangle.Intersect(region, new Rectangle(0, 0, drawableWidth, drawableHeight));
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        // GLX counts rows from the bottom.
        copySubBuffer(display, drawable, r.X, drawableHeight - r.Bottom, r.Width, r.Height);
    }

    [LibraryImport(LIBRARY)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(LIBRARY)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(LIBRARY)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(LIBRARY)]
    private static partial IntPtr glGetString(int name);
}
