using System.Reflection;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// Asks SDL for a full-density drawing surface on screens that count pixels in points (macOS's
/// Retina screens, Wayland and Windows with scaling): without it the system draws the window at
/// a lower density and stretches it, and text and pictures blur. MonoGame opens its window
/// without that wish and offers no way to add it, so the call by which it opens the window is
/// wrapped to add the one flag. Where MonoGame's insides are not as expected nothing changes
/// and the window opens as it always has.
/// </summary>
internal static class HighDensityWindow
{
    private const string WINDOW_TYPE = "Sdl+Window";
    private const string CREATE_FIELD = "SDL_CreateWindow";

    /// <summary>Wraps MonoGame's window-opening call; answers whether it could.</summary>
    public static bool Ask()
    {
        Type? window = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType(WINDOW_TYPE);
        FieldInfo? field = window?.GetField(CREATE_FIELD, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        if (field == null || field.IsInitOnly || field.GetValue(null) is not Delegate original)
        {
            return false;
        }
        if (original.Target is Wrapper)
        {
            return true;
        }
        MethodInfo? invoke = field.FieldType.GetMethod("Invoke");
        Type[] expected = [typeof(string), typeof(int), typeof(int), typeof(int), typeof(int), typeof(int)];
        if (invoke == null || invoke.ReturnType != typeof(IntPtr)
            || !invoke.GetParameters().Select(p => p.ParameterType).SequenceEqual(expected))
        {
            Log.Info("The window opens at the system's density: MonoGame's window call is not the one this game knows.");
            return false;
        }
        var wrapper = new Wrapper(original);
        field.SetValue(null, Delegate.CreateDelegate(field.FieldType, wrapper, typeof(Wrapper).GetMethod(nameof(Wrapper.Create))!));
        return true;
    }

    private sealed class Wrapper(Delegate original)
    {
        public IntPtr Create(string title, int x, int y, int width, int height, int flags) =>
            (IntPtr)original.DynamicInvoke(title, x, y, width, height, flags | (int)SdlLibrary.WINDOW_ALLOW_HIGHDPI)!;
    }
}
