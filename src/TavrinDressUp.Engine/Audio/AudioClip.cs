using Microsoft.Xna.Framework.Audio;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Audio;

/// <summary>
/// One sound, loaded whole from a WAV or Ogg Vorbis file. On a silent device a clip still knows
/// its name and how long it plays, but holds no sound.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>A clip that knows its length but holds no sound (for a run without a sound device, or a test).</summary>
    public static AudioClip Silent(string name, TimeSpan duration) => new(name, duration, null);

    private AudioClip(string name, TimeSpan duration, SoundEffect? effect)
    {
        Name = name;
        Duration = duration;
        Effect = effect;
    }

    /// <summary>The file name without its folder and extension ("bgm" for "Sounds/bgm.ogg").</summary>
    public string Name { get; }

    public TimeSpan Duration { get; }

    /// <summary>True when the clip can actually be heard (it was loaded on an available device).</summary>
    public bool HasSound => Effect != null;

    internal SoundEffect? Effect { get; private set; }

    /// <summary>
    /// Loads <paramref name="path"/>; the format is told by the file's first bytes, not its name.
    /// A missing file gives null. A file that is not a sound the game can play also gives null,
    /// with one log line naming it: a broken sound leaves that sound silent, never the game stopped.
    /// </summary>
    public static AudioClip? Load(AudioDevice device, string path)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            return ReadKind(path) switch
            {
                SoundFileKind.Wave => LoadWave(device, path, name),
                SoundFileKind.OggVorbis => LoadOggVorbis(device, path, name),
                _ => throw new InvalidDataException("neither a WAV nor an Ogg Vorbis file"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info($"Sound \"{Path.GetFullPath(path)}\" could not be loaded and stays silent ({e.Message})");
            return null;
        }
    }

    public void Dispose()
    {
        Effect?.Dispose();
        Effect = null;
    }

    private static AudioClip LoadWave(AudioDevice device, string path, string name)
    {
        using FileStream stream = File.OpenRead(path);
        WavHeader header = WavHeader.Read(stream);
        if (!device.IsAvailable)
        {
            return new AudioClip(name, header.Duration, null);
        }
        stream.Position = 0;
        SoundEffect effect = SoundEffect.FromStream(stream);
        effect.Name = name;
        return new AudioClip(name, effect.Duration, effect);
    }

    private static AudioClip LoadOggVorbis(AudioDevice device, string path, string name)
    {
        if (!device.IsAvailable)
        {
            return new AudioClip(name, VorbisDecoder.ReadDuration(path), null);
        }
        VorbisDecoder.Pcm pcm = VorbisDecoder.Decode(path);
        if (pcm.Samples.Length == 0)
        {
            throw new InvalidDataException("the Ogg Vorbis stream holds no sound");
        }
        var effect = new SoundEffect(pcm.Samples, pcm.SampleRate, pcm.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo)
        {
            Name = name,
        };
        return new AudioClip(name, pcm.Duration, effect);
    }

    private static SoundFileKind ReadKind(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using (FileStream stream = File.OpenRead(path))
        {
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                return SoundFileKind.Unknown;
            }
        }
        if (head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return SoundFileKind.Wave;
        }
        return head[..4].SequenceEqual("OggS"u8) ? SoundFileKind.OggVorbis : SoundFileKind.Unknown;
    }

    private enum SoundFileKind
    {
        Unknown,
        Wave,
        OggVorbis,
    }
}
