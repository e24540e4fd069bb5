using System.Runtime.InteropServices;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// The two calls the test support needs below .NET: whether an X display answers, and setting
/// DISPLAY where native code (SDL inside MonoGame) reads it. .NET keeps its own copy of the
/// environment, so Environment.SetEnvironmentVariable alone never reaches getenv().
/// </summary>
public static partial class XConnection
{
    private const string LIB_X11 = "libX11.so.6";
    private const string LIB_C = "libc";

    /// <summary>True when a client can open a connection to this display right now.</summary>
    public static bool CanOpen(string display)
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
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Sets (or with null, removes) a variable for both managed and native readers.</summary>
    public static void SetProcessVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int status = value == null ? UnsetEnv(name) : SetEnv(name, value, 1);
        if (status != 0)
        {
            throw new InvalidOperationException($"Cannot set {name} for native code (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [LibraryImport(LIB_X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport(LIB_X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LIB_C, EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport(LIB_C, EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int UnsetEnv(string name);
}
