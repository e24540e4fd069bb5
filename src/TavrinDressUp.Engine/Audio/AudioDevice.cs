using Microsoft.Xna.Framework.Audio;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Audio;

/// <summary>
/// The sound output of the process. A computer without a sound card, or a test machine without a
/// sound server, must still run the game: then the device is unavailable, clips carry no sound and
/// every source plays silently, and the game says so once in the log.
/// </summary>
public sealed class AudioDevice
{
    private static readonly object gate = new();
    private static AudioDevice? opened;

    private AudioDevice(bool isAvailable, string? unavailableReason)
    {
        IsAvailable = isAvailable;
        UnavailableReason = unavailableReason;
    }

    /// <summary>
    /// A device that never plays, for hosts that want no sound at all (headless test runs). It does
    /// not touch the sound system and logs nothing.
    /// </summary>
    public static AudioDevice Silent { get; } = new(false, "sound is switched off for this run");

    public bool IsAvailable { get; }

    /// <summary>Why there is no sound, when <see cref="IsAvailable"/> is false.</summary>
    public string? UnavailableReason { get; }

    /// <summary>
    /// Starts the sound system the first time and gives the same answer to every later call.
    /// It is tried only once because MonoGame remembers a failed start and afterwards returns
    /// without error, which would make a second try look like a success.
    /// </summary>
    public static AudioDevice Open()
    {
        lock (gate)
        {
            return opened ??= TryOpen(SoundEffect.Initialize);
        }
    }

    /// <summary>Runs <paramref name="initialize"/> and turns any failure into a silent device.</summary>
    internal static AudioDevice TryOpen(Action initialize)
    {
        try
        {
            initialize();
            return new AudioDevice(true, null);
        }
        catch (Exception e)
        {
            // NoAudioHardwareException when OpenAL finds no device; DllNotFoundException or a type
            // initializer failure when the OpenAL library itself cannot be loaded. Sound is never
            // worth stopping the game for.
            string reason = $"{e.GetType().Name}: {e.Message}";
            Log.Info($"No sound device: the game runs silently ({reason})");
            return new AudioDevice(false, reason);
        }
    }
}
