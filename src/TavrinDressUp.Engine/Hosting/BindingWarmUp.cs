using System.Reflection;
using System.Runtime.InteropServices;
using TavrinDressUp.Engine.Audio;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// Readies, on workers, what the window's opening would otherwise do one step after another on
/// the main thread. MonoGame binds SDL and OpenGL through some two hundred delegate types, one
/// per native function; making the first delegate of each type costs the runtime about half a
/// millisecond, which is the better part of the graphics device's set-up. A worker makes one
/// delegate of each type over a dummy address (never called) while the main thread waits on
/// SDL and the GL driver, and the device then finds every type ready. The sound system starts
/// alongside. Nothing here is required: a type that is not found is skipped, and the window
/// opens as it would without it.
/// </summary>
internal static class BindingWarmUp
{
    // The binding classes inside MonoGame.Framework whose nested delegate types are readied.
    private static readonly string[] bindingTypes = { "MonoGame.OpenGL.GL", "Sdl" };

    private static int isBegun;

    public static void Begin()
    {
        if (Interlocked.Exchange(ref isBegun, 1) == 1)
        {
            return;
        }
        _ = Task.Run(ReadyBindings);
        _ = Task.Run(AudioDevice.Open);
    }

    /// <summary>How many delegate types were readied; for the tests.</summary>
    internal static int ReadyBindings()
    {
        Assembly monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        int count = 0;
        foreach (string name in bindingTypes)
        {
            if (monoGame.GetType(name) is { } binding)
            {
                count += ReadyDelegateTypes(binding);
            }
        }
        return count;
    }

    private static int ReadyDelegateTypes(Type binding)
    {
        int count = 0;
        var pending = new Stack<Type>();
        pending.Push(binding);
        while (pending.Count > 0)
        {
            foreach (Type nested in pending.Pop().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!typeof(Delegate).IsAssignableFrom(nested))
                {
                    pending.Push(nested);
                    continue;
                }
                if (nested.IsGenericTypeDefinition)
                {
                    continue;
                }
                try
                {
                    // A dummy address: the delegate is dropped at once and never called.
                    _ = Marshal.GetDelegateForFunctionPointer(1, nested);
                    count++;
                }
                catch (Exception e) when (e is ArgumentException or MarshalDirectiveException)
                {
                    // A delegate type the marshaller does not take; the binding never makes one either.
                }
            }
        }
        return count;
    }
}
