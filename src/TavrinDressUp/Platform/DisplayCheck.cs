using System.Runtime.InteropServices;

namespace TavrinDressUp.Platform;

/// <summary>
/// Tells, before any window is made, whether there is a screen to show it on. Without this the
/// first sign of a missing display is an exception from deep inside SDL; with it the game says
/// so in one line and exits with status 1.
/// </summary>
public static partial class DisplayCheck
{
    private const string LIB_X11 = "libX11.so.6";

    public static bool HasDisplay() => FindProblem(Environment.GetEnvironmentVariable) == null;

    /// <summary>The one line to print when <see cref="HasDisplay"/> is false.</summary>
    public static string MissingDisplayMessage() =>
        MessageFor(FindProblem(Environment.GetEnvironmentVariable) ?? "the display went away");

    internal static string MessageFor(string problem) =>
        $"Tavrin Dress Up needs a display to run: no graphical display was found ({problem}).";

    /// <summary>Null when a display can be used, otherwise what is wrong, in a few words.</summary>
    internal static string? FindProblem(Func<string, string?> getEnvironmentVariable)
    {
        // Windows and macOS always have their window system; only the Unix desktops can be absent.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? wayland = getEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland, getEnvironmentVariable("XDG_RUNTIME_DIR")))
        {
            return null;
        }

        string? display = getEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "DISPLAY is not set"
                : $"DISPLAY is not set and the Wayland display '{wayland}' has no socket";
        }

        return CanOpenX(display) ? null : $"cannot connect to the X display '{display}'";
    }

    // A Wayland display is a socket named by WAYLAND_DISPLAY, either absolute or in the runtime folder.
    private static bool WaylandSocketExists(string wayland, string? runtimeFolder)
    {
        string socket = Path.IsPathRooted(wayland) || string.IsNullOrEmpty(runtimeFolder)
            ? wayland
            : Path.Combine(runtimeFolder, wayland);
        return File.Exists(socket);
    }

    // A DISPLAY left over from an ssh session or a stopped Xvfb names nothing; only opening a
    // connection tells. Without libX11 at all SDL falls back to its own search, so trust the name.
    private static bool CanOpenX(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return true;
        }
    }

    [LibraryImport(LIB_X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport(LIB_X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
