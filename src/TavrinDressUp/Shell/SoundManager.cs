using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Shell;

/// <summary>
/// The background music and the effect sounds (the click, the meow, the bin), for the whole run. The settings switch them
/// with the preferences "SettingBgm" and "SettingSoundEffect" (1 on, 0 off).
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string SETTING_BGM = "SettingBgm";
    public const string SETTING_SOUND_EFFECT = "SettingSoundEffect";

    private static SoundManager? instance;

    public static SoundManager? Instance => instance;

    public AudioSource bgSource = new();
    public AudioSource effectSource = new();
    public AudioClip? bgAudioClip;
    public AudioClip? normalEffectAudioClip;
    public AudioClip? catEffectAudioClip;
    public AudioClip? trashEffectAudioClip;

    /// <summary>The effect played last, heard or not (no sound device): what the player was meant to hear.</summary>
    public AudioClip? LastEffect { get; private set; }

    private Preferences? Prefs => Runtime.Services.Get<Preferences>();

    protected override void Awake()
    {
        ServiceGuard.Claim(ref instance, this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
        bgSource.Dispose();
        effectSource.Dispose();
    }

    public void Init()
    {
        bgSource.Clip = bgAudioClip;
        bgSource.Loop = true;
        BgOnOff();
    }

    public void BgOnOff()
    {
        if ((Prefs?.GetInt(SETTING_BGM, 1) ?? 1) == 1)
        {
            BgOn();
        }
        else
        {
            BgOff();
        }
    }

    /// <summary>Plays the music, carrying on where it was paused.</summary>
    public void BgOn()
    {
        if (bgSource.IsPaused)
        {
            bgSource.UnPause();
        }
        else if (!bgSource.IsPlaying)
        {
            bgSource.Play();
        }
    }

    public void BgOff() => bgSource.Pause();

    public void StartNormalEffect() => PlayEffect(normalEffectAudioClip);

    public void StartCatEffect() => PlayEffect(catEffectAudioClip);

    /// <summary>A part dropped into the bin.</summary>
    public void StartTrashEffect() => PlayEffect(trashEffectAudioClip);

    private void PlayEffect(AudioClip? clip)
    {
        if (clip != null && (Prefs?.GetInt(SETTING_SOUND_EFFECT, 1) ?? 1) == 1)
        {
            effectSource.PlayOneShot(clip);
            LastEffect = clip;
        }
    }
}
