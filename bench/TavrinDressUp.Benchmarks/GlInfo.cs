using System.Runtime.InteropServices;

namespace TavrinDressUp.Benchmarks;

/// <summary>The GL renderer string of the context current on this thread, for the results' machine line.</summary>
public static partial class GlInfo
{
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "unknown (not Linux)";
        }
        try
        {
            return $"{Marshal.PtrToStringAnsi(GetString(GL_RENDERER))}, OpenGL {Marshal.PtrToStringAnsi(GetString(GL_VERSION))}";
        }
        catch (DllNotFoundException)
        {
            return "unknown (no libGL.so.1)";
        }
    }
}
