using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// The settings popup: music, effect sounds and the cat's head sway on and off, the interface
/// language, and the terms of service. Every change is stored at once and takes effect at once.
/// </summary>
public sealed class SettingViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/SettingView";

    /// <summary>1: the cat's head sways while the part animation runs; the part objects read it each time.</summary>
    public const string SETTING_CAT_PARTS_ANIM = "SettingCatPartsAnim";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public Sprite? spriteSwitchOn;
    public Sprite? spriteSwitchOff;
    public Sprite? spriteBgmOn;
    public Sprite? spriteBgmOff;
    public Image? imageIconBgm;
    public Image? imageButtonBgm;
    public Sprite? spriteSoundEffectOn;
    public Sprite? spriteSoundEffectOff;
    public Image? imageIconSoundEffect;
    public Image? imageButtonSoundEffect;
    public Sprite? spriteCatPartsAnimOn;
    public Sprite? spriteCatPartsAnimOff;
    public Image? imageIconCatPartsAnim;
    public Image? imageButtonCatPartsAnim;

    /// <summary>The language keys offered, in the order of the list.</summary>
    public string[] arrayLanguage = [];

    /// <summary>Each language's name in itself, as the list shows it; same order as <see cref="arrayLanguage"/>.</summary>
    public string[] arrayOriginLanguage = [];

    public UIText? textLanguage;
    public bool isOnBgm;
    public bool isOnSoundEffect;
    public bool isOnCatPartsAnim;
    public string selectedLanguage = string.Empty;

    private Preferences Prefs => Runtime.Services.Require<Preferences>();

    public static SettingViewController Show(GameObject parent)
    {
        SettingViewController controller = viewTemplate.Show<SettingViewController>(parent);
        controller.InitContent();
        return controller;
    }

    public void InitContent()
    {
        Preferences prefs = Prefs;
        isOnBgm = prefs.GetInt(SoundManager.SETTING_BGM, 1) == 1;
        isOnSoundEffect = prefs.GetInt(SoundManager.SETTING_SOUND_EFFECT, 1) == 1;
        isOnCatPartsAnim = prefs.GetInt(SETTING_CAT_PARTS_ANIM, 1) == 1;
        selectedLanguage = prefs.GetString(SystemLanguage.SETTING_LANGUAGE, arrayLanguage.Length > 0 ? arrayLanguage[0] : string.Empty);
        SettingBgm();
        SettingSoundEffect();
        SettingCatPartsAnim();
        SettingLanguage();
    }

    public void SettingBgm() => ShowSwitch(isOnBgm, imageIconBgm, spriteBgmOn, spriteBgmOff, imageButtonBgm);

    public void SettingSoundEffect() => ShowSwitch(isOnSoundEffect, imageIconSoundEffect, spriteSoundEffectOn, spriteSoundEffectOff, imageButtonSoundEffect);

    public void SettingCatPartsAnim() => ShowSwitch(isOnCatPartsAnim, imageIconCatPartsAnim, spriteCatPartsAnimOn, spriteCatPartsAnimOff, imageButtonCatPartsAnim);

    public void SettingLanguage()
    {
        if (textLanguage != null)
        {
            textLanguage.Text = Runtime.Services.Get<LocalizationTable>()?.Get("Texts.Language") ?? selectedLanguage;
        }
    }

    public void ToggleBgm()
    {
        isOnBgm = !isOnBgm;
        Prefs.SetInt(SoundManager.SETTING_BGM, isOnBgm ? 1 : 0);
        // The sound manager goes by the stored value, so it is stored first.
        SoundManager.Instance?.BgOnOff();
        SettingBgm();
    }

    public void ToggleSoundEffect()
    {
        isOnSoundEffect = !isOnSoundEffect;
        Prefs.SetInt(SoundManager.SETTING_SOUND_EFFECT, isOnSoundEffect ? 1 : 0);
        SettingSoundEffect();
    }

    public void ToggleCatPartsAnim()
    {
        isOnCatPartsAnim = !isOnCatPartsAnim;
        Prefs.SetInt(SETTING_CAT_PARTS_ANIM, isOnCatPartsAnim ? 1 : 0);
        SettingCatPartsAnim();
    }

    /// <summary>Switches the interface to a language: every localised label redraws itself in it.</summary>
    public void SelectLanguage(string selectLanguage)
    {
        selectedLanguage = selectLanguage;
        Prefs.SetString(SystemLanguage.SETTING_LANGUAGE, selectLanguage);
        LocalizationTable? texts = Runtime.Services.Get<LocalizationTable>();
        // A language the table has no column for leaves the lookup as it is, as at the start.
        if (texts != null && texts.Languages.Contains(selectLanguage))
        {
            texts.CurrentLanguage = selectLanguage;
        }
        SettingLanguage();
    }

    public void OpenTermsOfService()
    {
        string? address = GameManager.Instance?.dressUpSettings.termsOfServiceUrl;
        if (!string.IsNullOrEmpty(address))
        {
            // Said over the settings, which stay open under the message.
            PageOpener.OpenOrSay(GameObject.Parent ?? GameObject, address);
        }
    }

    public void Dismiss() => GameObject.Destroy();

    private void ShowSwitch(bool isOn, Image? icon, Sprite? iconOn, Sprite? iconOff, Image? button)
    {
        if (icon != null)
        {
            icon.Sprite = isOn ? iconOn : iconOff;
        }
        if (button != null)
        {
            button.Sprite = isOn ? spriteSwitchOn : spriteSwitchOff;
        }
    }
}
