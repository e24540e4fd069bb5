using System.Reflection;
using System.Runtime.InteropServices;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// The few SDL calls the window needs that MonoGame does not offer, bound to the very SDL
/// library MonoGame loads. Each system names that file its own way; the engine asks for "SDL2"
/// and is given this system's file, from the game's own folder first, as MonoGame finds it.
/// </summary>
internal static partial class SdlLibrary
{
    public const string NAME = "SDL2";

    public const uint WINDOW_FULLSCREEN = 0x00000001;
    public const uint WINDOW_SHOWN = 0x00000004;
    public const uint WINDOW_HIDDEN = 0x00000008;
    public const uint WINDOW_MINIMIZED = 0x00000040;
    public const uint WINDOW_ALLOW_HIGHDPI = 0x00002000;

    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine.
    private const uint PIXELFORMAT_RGBA32 = 0x16762004;

    private static int isRegistered;

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        // SDL_Rect's own names.
        public int x;
        public int y;
        public int w;
        public int h;
    }

    /// <summary>The file name of SDL 2 on this system, as the MonoGame packages ship it.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "SDL2.dll"
        : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
        : "libSDL2-2.0.so.0";

    /// <summary>Teaches the runtime where "SDL2" is; safe to call any number of times, from any thread.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref isRegistered, 1) == 1)
        {
            return;
        }
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName != NAME)
        {
            return IntPtr.Zero;
        }
        // The file beside the game (or under runtimes/ for a build that runs anywhere), found
        // the way the runtime finds every native library of the game's packages.
        return NativeLibrary.TryLoad(FileName, assembly, searchPath, out IntPtr handle) ? handle : IntPtr.Zero;
    }

    /// <summary>
    /// Sets a hint, and the environment variable of that name that some SDL versions read in
    /// its place. Only before any thread of the game reads the environment: it is not safe to
    /// change while another thread reads it.
    /// </summary>
    public static void SetEnvironmentHint(string name, string value)
    {
        Register();
        _ = SDL_setenv(name, value, 1);
        _ = SDL_SetHint(name, value);
    }

    /// <summary>Sets a hint for SDL parts not started yet.</summary>
    public static void SetHint(string name, string value)
    {
        Register();
        _ = SDL_SetHint(name, value);
    }

    /// <summary>The usable area of every display (without the desktop's panels), in SDL's desktop coordinates.</summary>
    public static List<Microsoft.Xna.Framework.Rectangle> DisplayAreas()
    {
        var areas = new List<Microsoft.Xna.Framework.Rectangle>();
        int count = SDL_GetNumVideoDisplays();
        for (int i = 0; i < count; i++)
        {
            if (SDL_GetDisplayUsableBounds(i, out Rect r) == 0 && r.w > 0 && r.h > 0)
            {
                areas.Add(new Microsoft.Xna.Framework.Rectangle(r.x, r.y, r.w, r.h));
            }
            else if (SDL_GetDisplayBounds(i, out r) == 0 && r.w > 0 && r.h > 0)
            {
                areas.Add(new Microsoft.Xna.Framework.Rectangle(r.x, r.y, r.w, r.h));
            }
        }
        return areas;
    }

    /// <summary>Sets the window's icon from straight-alpha RGBA pixels, rows from the top; SDL keeps its own copy.</summary>
    public static unsafe bool SetWindowIcon(IntPtr window, int width, int height, byte[] rgba)
    {
        fixed (byte* pixels = rgba)
        {
            IntPtr surface = SDL_CreateRGBSurfaceWithFormatFrom((IntPtr)pixels, width, height, 32, width * 4, PIXELFORMAT_RGBA32);
            if (surface == IntPtr.Zero)
            {
                return false;
            }
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
            return true;
        }
    }

    [LibraryImport(NAME, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetHint(string name, string value);

    [LibraryImport(NAME, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_setenv(string name, string value, int overwrite);

    [LibraryImport(NAME)]
    public static partial void SDL_SetWindowMinimumSize(IntPtr window, int minWidth, int minHeight);

    [LibraryImport(NAME)]
    public static partial void SDL_GetWindowMinimumSize(IntPtr window, out int minWidth, out int minHeight);

    [LibraryImport(NAME)]
    private static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(NAME)]
    private static partial int SDL_GetDisplayUsableBounds(int displayIndex, out Rect rect);

    [LibraryImport(NAME)]
    private static partial int SDL_GetDisplayBounds(int displayIndex, out Rect rect);

    [LibraryImport(NAME)]
    public static partial uint SDL_GetWindowFlags(IntPtr window);

    /// <summary>Waits until an event is queued or the time is up; with no event to fill, the event stays queued.</summary>
    [LibraryImport(NAME)]
    public static partial int SDL_WaitEventTimeout(IntPtr ev, int timeoutMilliseconds);

    [LibraryImport(NAME)]
    private static unsafe partial int SDL_PushEvent(byte* ev);

    private const uint SDL_USEREVENT = 0x8000;

    /// <summary>Queues an event of the game's own that means only "look again": safe from any thread.</summary>
    public static unsafe void PushWake()
    {
        // SDL_Event is a union of 56 bytes; a user event needs only its type.
        byte* ev = stackalloc byte[56];
        new Span<byte>(ev, 56).Clear();
        *(uint*)ev = SDL_USEREVENT;
        SDL_PushEvent(ev);
    }

    [LibraryImport(NAME)]
    public static partial void SDL_GetWindowSize(IntPtr window, out int width, out int height);

    [LibraryImport(NAME)]
    public static partial void SDL_GL_GetDrawableSize(IntPtr window, out int width, out int height);

    [LibraryImport(NAME)]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(NAME)]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [LibraryImport(NAME)]
    private static partial void SDL_FreeSurface(IntPtr surface);
}
