using Microsoft.Xna.Framework.Audio;

namespace TavrinDressUp.Engine.Audio;

/// <summary>
/// Plays one clip at a time (music, a loop) plus any number of overlapping one-shot sounds (button
/// taps), with one volume and mute switch for both.
/// </summary>
/// <remarks>
/// The source remembers what it was asked to do even when nothing can be heard, so the game's
/// logic (and its tests) read the same state on a silent device: after <see cref="Play"/> it is
/// playing until paused or stopped. Only a real device can tell that a clip that does not loop
/// has ended; on a silent one such a clip counts as playing until <see cref="Stop"/>.
/// </remarks>
public sealed class AudioSource : IDisposable
{
    /// <summary>More overlapping taps than this are noise; the oldest gives way to the newest.</summary>
    private const int MAX_ONE_SHOTS = 16;

    private readonly List<(SoundEffectInstance Instance, float Scale)> oneShots = new();
    private SoundEffectInstance? instance;
    private AudioClip? clip;
    private PlayState state;
    private float volume = 1;
    private bool isMuted;
    private bool isLooping;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            StopMain();
            clip = value;
        }
    }

    public bool Loop
    {
        get => isLooping;
        set
        {
            isLooping = value;
            if (instance != null)
            {
                instance.IsLooped = value;
            }
        }
    }

    /// <summary>0 (silent) to 1 (as recorded); values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/> or stopping anything.</summary>
    public bool Mute
    {
        get => isMuted;
        set
        {
            isMuted = value;
            ApplyVolume();
        }
    }

    /// <summary>True while <see cref="Clip"/> plays (not paused, not ended); one-shots do not count.</summary>
    public bool IsPlaying
    {
        get
        {
            RefreshState();
            return state == PlayState.Playing;
        }
    }

    public bool IsPaused => state == PlayState.Paused;

    /// <summary>How many one-shots this source was asked to play, heard or not.</summary>
    public int OneShotCount { get; private set; }

    private float EffectiveVolume => isMuted ? 0 : volume;

    /// <summary>Plays <see cref="Clip"/> from its start, also when it was paused or is playing.</summary>
    public void Play()
    {
        StopMain();
        if (clip == null)
        {
            return;
        }
        state = PlayState.Playing;
        if (clip.Effect == null)
        {
            return;
        }
        instance = clip.Effect.CreateInstance();
        instance.IsLooped = isLooping;
        instance.Volume = EffectiveVolume;
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            // Every hardware voice is busy: this play is lost, which is the honest state to show.
            StopMain();
        }
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> goes on.</summary>
    public void Pause()
    {
        RefreshState();
        if (state == PlayState.Playing)
        {
            instance?.Pause();
            state = PlayState.Paused;
        }
        foreach ((SoundEffectInstance shot, _) in oneShots)
        {
            if (shot.State == SoundState.Playing)
            {
                shot.Pause();
            }
        }
    }

    public void UnPause()
    {
        if (state == PlayState.Paused)
        {
            instance?.Resume();
            state = PlayState.Playing;
        }
        foreach ((SoundEffectInstance shot, _) in oneShots)
        {
            if (shot.State == SoundState.Paused)
            {
                shot.Resume();
            }
        }
    }

    /// <summary>Stops the clip and every one-shot still sounding.</summary>
    public void Stop()
    {
        StopMain();
        foreach ((SoundEffectInstance shot, _) in oneShots)
        {
            shot.Stop();
            shot.Dispose();
        }
        oneShots.Clear();
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once over whatever is already playing, at
    /// <paramref name="volumeScale"/> times the source's volume. It does not change <see cref="Clip"/>.
    /// </summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        OneShotCount++;
        if (oneShotClip.Effect == null)
        {
            return;
        }
        float scale = float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0f, 1f);
        DropFinishedOneShots();
        if (oneShots.Count >= MAX_ONE_SHOTS)
        {
            oneShots[0].Instance.Stop();
            oneShots[0].Instance.Dispose();
            oneShots.RemoveAt(0);
        }
        SoundEffectInstance shot = oneShotClip.Effect.CreateInstance();
        shot.Volume = EffectiveVolume * scale;
        try
        {
            shot.Play();
        }
        catch (InstancePlayLimitException)
        {
            shot.Dispose();
            return;
        }
        oneShots.Add((shot, scale));
    }

    public void Dispose() => Stop();

    private void StopMain()
    {
        if (instance != null)
        {
            instance.Stop();
            instance.Dispose();
            instance = null;
        }
        state = PlayState.Stopped;
    }

    /// <summary>A clip that does not loop ends by itself; only the device knows when.</summary>
    private void RefreshState()
    {
        if (state == PlayState.Playing && instance != null && instance.State == SoundState.Stopped)
        {
            instance.Dispose();
            instance = null;
            state = PlayState.Stopped;
        }
    }

    private void DropFinishedOneShots()
    {
        oneShots.RemoveAll(shot =>
        {
            if (shot.Instance.State != SoundState.Stopped)
            {
                return false;
            }
            shot.Instance.Dispose();
            return true;
        });
    }

    private void ApplyVolume()
    {
        if (instance != null)
        {
            instance.Volume = EffectiveVolume;
        }
        foreach ((SoundEffectInstance shot, float scale) in oneShots)
        {
            shot.Volume = EffectiveVolume * scale;
        }
    }
}
