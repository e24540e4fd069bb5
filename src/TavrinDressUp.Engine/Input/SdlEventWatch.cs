using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Input;

/// <summary>
/// Watches the mouse through SDL, the library under MonoGame's desktop window. Polling the
/// mouse once a frame misses a press and release that fall inside one frame (a quick touchpad
/// tap); SDL's event watch sees both halves, in order.
/// </summary>
internal static unsafe class SdlEventWatch
{
    private const string SDL = TavrinDressUp.Engine.Hosting.SdlLibrary.NAME;
    private const uint SDL_WINDOWEVENT = 0x200;
    private const uint SDL_MOUSEMOTION = 0x400;
    private const uint SDL_MOUSEBUTTONDOWN = 0x401;
    private const uint SDL_MOUSEBUTTONUP = 0x402;
    private const uint SDL_MOUSEWHEEL = 0x403;
    private const byte SDL_BUTTON_LEFT = 1;
    private const byte SDL_BUTTON_RIGHT = 3;
    private const byte SDL_BUTTON_X1 = 4;
    private const uint SDL_TOUCH_MOUSEID = uint.MaxValue;

    private static InputState? target;
    private static Func<int, int, Vector2> toScreen = (x, y) => new Vector2(x, -y);
    private static bool isInstalled;
    private static Vector2 lastPosition;
    private static int windowEvents;

    /// <summary>Window events (shown, exposed, resized, focus …) seen so far: a window that draws only changes redraws after one.</summary>
    public static int WindowEvents => Volatile.Read(ref windowEvents);

    [DllImport(SDL, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(SDL, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(SDL, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(SDL, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(IntPtr memory);

    [DllImport(SDL, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetClipboardText(byte[] text);

    static SdlEventWatch() => TavrinDressUp.Engine.Hosting.SdlLibrary.Register();

    /// <summary>
    /// Watches SDL's mouse events for the input. SDL counts from the window's top left in the
    /// desktop's units; <paramref name="screenPoint"/> turns that into the game's screen pixel.
    /// </summary>
    public static void Install(InputState input, Func<int, int, Vector2> screenPoint)
    {
        target = input;
        toScreen = screenPoint;
        if (!isInstalled)
        {
            SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
            isInstalled = true;
        }
    }

    public static void Uninstall()
    {
        if (isInstalled)
        {
            SDL_DelEventWatch(&OnEvent, IntPtr.Zero);
            isInstalled = false;
        }
        target = null;
    }

    public static string GetClipboardText()
    {
        IntPtr p = SDL_GetClipboardText();
        if (p == IntPtr.Zero)
        {
            return string.Empty;
        }
        try
        {
            return Marshal.PtrToStringUTF8(p) ?? string.Empty;
        }
        finally
        {
            SDL_free(p);
        }
    }

    public static void SetClipboardText(string text)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        SDL_SetClipboardText(bytes);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        InputState? input = target;
        if (input == null)
        {
            return 0;
        }
        byte* e = (byte*)ev;
        uint type = *(uint*)e;
        switch (type)
        {
            case SDL_WINDOWEVENT:
                Interlocked.Increment(ref windowEvents);
                break;
            case SDL_MOUSEMOTION:
                if (*(uint*)(e + 12) == SDL_TOUCH_MOUSEID)
                {
                    break;
                }
                lastPosition = toScreen(*(int*)(e + 20), *(int*)(e + 24));
                input.Push(new InputEvent(InputEventKind.PointerMove, lastPosition));
                break;
            case SDL_MOUSEBUTTONDOWN:
            case SDL_MOUSEBUTTONUP:
            {
                if (*(uint*)(e + 12) == SDL_TOUCH_MOUSEID)
                {
                    break;
                }
                byte button = e[16];
                Vector2 at = toScreen(*(int*)(e + 20), *(int*)(e + 24));
                lastPosition = at;
                if (button == SDL_BUTTON_LEFT)
                {
                    input.Push(new InputEvent(type == SDL_MOUSEBUTTONDOWN ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
                }
                else if (button == SDL_BUTTON_RIGHT && type == SDL_MOUSEBUTTONUP)
                {
                    // Taken where it is let go, as a context menu opens; it moves no finger.
                    input.Push(new InputEvent(InputEventKind.SecondaryClick, at));
                }
                else if (button == SDL_BUTTON_X1 && type == SDL_MOUSEBUTTONUP)
                {
                    // The mouse's back button is the back key of a phone.
                    input.Push(InputEvent.BackKey());
                }
                break;
            }
            case SDL_MOUSEWHEEL:
            {
                int x = *(int*)(e + 16);
                int y = *(int*)(e + 20);
                uint direction = *(uint*)(e + 24);
                if (direction == 1)
                {
                    x = -x;
                    y = -y;
                }
                if (y != 0)
                {
                    input.Push(InputEvent.Wheel(y, lastPosition));
                }
                if (x != 0)
                {
                    // SDL counts to the right; the game's notches count as the wheel's, away and to the left.
                    input.Push(InputEvent.SidewaysWheel(-x, lastPosition));
                }
                break;
            }
        }
        return 0;
    }
}
