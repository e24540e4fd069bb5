/*
 * Drives the settings popup on a headless host: three on/off switches, the language list, the
 * terms button and the close button. The constructor stores nothing, so each test first writes the
 * preferences it needs, adds services such as the sound manager through Service, and only then
 * calls Open, because the popup reads the stored values as it opens. Taps go to the places the
 * layout gave the controls. Results are read from the preferences, the text table, the sprites
 * shown and the sound sources, which must agree after a tap.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

/// <summary>
/// Some tests create a GameManager, whose Instance is static, so this class must not run beside
/// others that use one.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class SettingViewTests : IDisposable
{
    // Every language of the list has its column; the last four are left to English.
    private const string TEXTS = "Key,English,Korean,Japanese,Portuguese,Russian,Spanish,ChineseTraditional\n" +
        "Texts.Ok,OK,확인,OK,,,,\nTexts.Cancel,Cancel,취소,キャンセル,,,,\n" +
        "Texts.Language,English,한국어,日本語,,,,\nTexts.Setting,Settings,설정,設定,,,,\n";

    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly Preferences prefs;
    /// <summary>
    /// Kept as a field because the language test sets the current language on it and listens to its
    /// change event.
    /// </summary>
    private readonly LocalizationTable texts = LocalizationTable.Parse(TEXTS);
    private readonly GameObject screen;
    /// <summary>
    /// Objects made by Service, kept so that Dispose can destroy them and clear the static state
    /// they hold.
    /// </summary>
    private readonly List<GameObject> services = new();

    public SettingViewTests()
    {
        prefs = new Preferences(temp.Combine("prefs.json"));
        host.Runtime.Services.Set(prefs);
        host.Runtime.Services.Set(texts);
        PopupLayouts.Register(host.Runtime);
        SettingLayouts.Register(host.Runtime);
        foreach (string path in new[]
                 {
                     SettingLayouts.SWITCH_ON, SettingLayouts.SWITCH_OFF, SettingLayouts.ICON_BGM_ON, SettingLayouts.ICON_BGM_OFF,
                     SettingLayouts.ICON_EFFECT_ON, SettingLayouts.ICON_EFFECT_OFF, SettingLayouts.ICON_SWAY_ON, SettingLayouts.ICON_SWAY_OFF,
                     SettingLayouts.LANGUAGE_ROW_SELECTED,
                 })
        {
            // Each sprite is named after its own path, so a test can compare a shown sprite's name
            // directly with the layout constant.
            host.Runtime.Resources.Add(path, new Sprite(path, new TextureData(1, 1, new byte[4])));
        }
        screen = new GameObject("MainCanvas");
        screen.AddComponent<Canvas>();
        host.Step();
    }

    public void Dispose()
    {
        // Services are destroyed while the host is still alive; the folder with the preferences
        // file goes last.
        foreach (GameObject service in services)
        {
            service.Destroy();
        }
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Takes an instance that is already filled in, so values such as clips are set before it joins
    /// its object.
    /// </summary>
    private T Service<T>(T behaviour) where T : Behaviour
    {
        T added = new GameObject(typeof(T).Name).AddComponent(behaviour);
        services.Add(added.GameObject);
        return added;
    }

    private SettingViewController Open()
    {
        SettingViewController settings = SettingViewController.Show(screen);
        host.Step(30); // grown in
        return settings;
    }

    /// <summary>
    /// Taps the centre, the average of two diagonally opposite corners. The popup must have
    /// finished growing, or the corners are not yet final.
    /// </summary>
    private void Tap(GameObject target)
    {
        Vector3[] c = target.GetComponent<RectTransform>()!.GetWorldCorners();
        host.Tap((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// Gives null when the image is missing or has no sprite, so a picture that was never set fails
    /// the comparison instead of throwing.
    /// </summary>
    private static string? Shown(Image? image) => image?.Sprite?.Name;

    /// <summary>
    /// One pair of icon and button picture for each switch, in the order music, effects, parts
    /// animation. Expected uses the same order, so the two arrays can be compared directly.
    /// </summary>
    private static (string?, string?)[] Switches(SettingViewController s) =>
    [
        (Shown(s.imageIconBgm), Shown(s.imageButtonBgm)),
        (Shown(s.imageIconSoundEffect), Shown(s.imageButtonSoundEffect)),
        (Shown(s.imageIconCatPartsAnim), Shown(s.imageButtonCatPartsAnim)),
    ];

    /// <summary>
    /// Both pictures follow the one value: for the music switch turned off this gives ICON_BGM_OFF
    /// with SWITCH_OFF.
    /// </summary>
    private static (string?, string?) Drawn(bool isOn, string iconOn, string iconOff) =>
        (isOn ? iconOn : iconOff, isOn ? SettingLayouts.SWITCH_ON : SettingLayouts.SWITCH_OFF);

    private static (string?, string?)[] Expected(bool bgm, bool effect, bool anim) =>
    [
        Drawn(bgm, SettingLayouts.ICON_BGM_ON, SettingLayouts.ICON_BGM_OFF),
        Drawn(effect, SettingLayouts.ICON_EFFECT_ON, SettingLayouts.ICON_EFFECT_OFF),
        Drawn(anim, SettingLayouts.ICON_SWAY_ON, SettingLayouts.ICON_SWAY_OFF),
    ];

    /// <summary>
    /// Null means that the key is never written, and a missing key counts as on. A stored 2 counts
    /// as off, so the value is compared with 1 and not merely tested for being other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, true, true)] // first start: everything on
    [InlineData(0, 1, 0, false, true, false)]
    [InlineData(1, 0, 1, true, false, true)]
    [InlineData(0, 0, 0, false, false, false)]
    [InlineData(2, 1, 1, false, true, true)] // only 1 is on
    public void TheSwitchesOpenAsStored(int? bgm, int? effect, int? anim, bool isBgm, bool isEffect, bool isAnim)
    {
        foreach ((string key, int? value) in new[] { (SoundManager.SETTING_BGM, bgm), (SoundManager.SETTING_SOUND_EFFECT, effect), (SettingViewController.SETTING_CAT_PARTS_ANIM, anim) })
        {
            if (value is int v)
            {
                prefs.SetInt(key, v);
            }
        }
        SettingViewController settings = Open();
        Assert.Equal((isBgm, isEffect, isAnim), (settings.isOnBgm, settings.isOnSoundEffect, settings.isOnCatPartsAnim));
        Assert.Equal(Expected(isBgm, isEffect, isAnim), Switches(settings));
        Assert.Equal(PopupLayouts.CAT_POPUP_TAG, settings.GameObject.Tag);
    }

    [Fact]
    public void EachSwitchStoresItsNewValueAndRedrawsAndTheMusicFollowsTheStore()
    {
        // Stored before Init, so the music begins silent and the first tap on its switch has to
        // start it.
        prefs.SetInt(SoundManager.SETTING_BGM, 0);
        var clip = AudioClip.Silent("tune", TimeSpan.FromSeconds(1));
        SoundManager sound = Service(new SoundManager { bgAudioClip = clip, normalEffectAudioClip = clip });
        sound.Init();
        Assert.False(sound.bgSource.IsPlaying);
        SettingViewController settings = Open();

        // Real taps on the three switches where the layout put them, each twice.
        var switches = new[]
        {
            (SoundManager.SETTING_BGM, settings.imageButtonBgm!.GameObject),
            (SoundManager.SETTING_SOUND_EFFECT, settings.imageButtonSoundEffect!.GameObject),
            (SettingViewController.SETTING_CAT_PARTS_ANIM, settings.imageButtonCatPartsAnim!.GameObject),
        };
        // Matches the store at the start: music was set to 0, and the other two keys are missing
        // and so count as on.
        bool[] state = [false, true, true];
        // Two rounds take each switch to the other value and back; the music goes from 0 to 1 and
        // then to 0 again.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < switches.Length; i++)
            {
                Tap(switches[i].GameObject);
                state[i] = !state[i];
                // The fallback of -1 sets a key that was never written apart from a stored 0.
                Assert.Equal(state[i] ? 1 : 0, prefs.GetInt(switches[i].Item1, -1));
                // Compares all three switches after each tap, so a tap that also changed a
                // neighbour's picture would fail.
                Assert.Equal(Expected(state[0], state[1], state[2]), Switches(settings));
                // Checked after taps on the other switches too: those must leave the music as the
                // store has it.
                Assert.Equal(prefs.GetInt(SoundManager.SETTING_BGM) == 1, sound.bgSource.IsPlaying);
            }
        }
    }

    /// <summary>
    /// The one-shot count goes 0, 0, 1. The new value already holds when the tap's own sound is
    /// due, so switching off is silent and switching on is heard. The tap between them, on another
    /// switch, stays silent because effects are off.
    /// </summary>
    [Fact]
    public void TheEffectSwitchTakesEffectOnItsOwnTap()
    {
        var clip = AudioClip.Silent("tick", TimeSpan.FromSeconds(0.1));
        SoundManager sound = Service(new SoundManager { normalEffectAudioClip = clip, catEffectAudioClip = clip });
        SettingViewController settings = Open();
        Tap(settings.imageButtonSoundEffect!.GameObject); // off: this tap is already silent
        Assert.Equal(0, sound.effectSource.OneShotCount);
        Tap(settings.imageButtonCatPartsAnim!.GameObject);
        Assert.Equal(0, sound.effectSource.OneShotCount);
        Tap(settings.imageButtonSoundEffect.GameObject); // on: heard at once
        Assert.Equal(1, sound.effectSource.OneShotCount);
    }

    /// <summary>
    /// The rows are searched for after the tap because the search skips inactive objects and the
    /// list starts closed.
    /// </summary>
    private List<LanguageCell> OpenLanguageList(SettingViewController settings)
    {
        Tap(settings.GameObject.Find("Content/LanguageRow/LanguageButton")!);
        host.Step();
        return settings.GameObject.GetComponentsInChildren<LanguageCell>();
    }

    /// <summary>
    /// A row counts only if its background is enabled, shows the selected sprite and its text has
    /// the selected colour. A row that was redrawn halfway therefore drops out of the result.
    /// </summary>
    private static string[] Highlighted(List<LanguageCell> rows) =>
        rows.Where(r => r.imageBg!.Enabled && r.imageBg.Sprite?.Name == SettingLayouts.LANGUAGE_ROW_SELECTED && r.text!.Color == r.colorS)
            .Select(r => r.language).ToArray();

    [Fact]
    public void TheListShowsEveryLanguageInItsOwnNameAndAChoiceSwitchesInOrder()
    {
        // The stored choice and the table's current language are separate values, so both are set
        // to begin in Korean.
        prefs.SetString(SystemLanguage.SETTING_LANGUAGE, "Korean");
        texts.CurrentLanguage = "Korean";
        SettingViewController settings = Open();
        // The list is closed at this point, so the search must include inactive objects.
        GameObject list = settings.GameObject.GetComponentInChildren<LanguageContent>(includeInactive: true)!.GameObject;
        Assert.False(list.ActiveSelf);
        Assert.Equal("한국어", settings.textLanguage!.Text);
        UIText title = settings.GameObject.Find("Content/Title")!.GetComponent<UIText>()!;
        Assert.Equal("설정", title.Text);

        List<LanguageCell> rows = OpenLanguageList(settings);
        Assert.True(list.ActiveSelf);
        Assert.Equal(SettingLayouts.arrayLanguage, rows.Select(r => r.language));
        // The last four names have no entry in the test's table, where a fallback would read
        // English, so the rows do not take their names from the current texts.
        Assert.Equal(["English", "한국어", "日本語", "Português", "Русский", "Español", "繁體中文"], rows.Select(r => r.text!.Text));
        Assert.Equal(["Korean"], Highlighted(rows));
        // Every other row must be fully plain: no sprite, background disabled and the normal text
        // colour.
        Assert.All(rows.Where(r => r.language != "Korean"), r => Assert.Equal((null, false, r.colorN), (r.imageBg!.Sprite, r.imageBg.Enabled, r.text!.Color)));

        // The lookup switches after the key is stored and before the label and rows redraw.
        (string Stored, string Label, string[] Rows)? seen = null;
        // Takes a snapshot at the moment the table announces the change, which shows what has been
        // done by then and what has not. If the event never came, seen would stay null and the
        // test would fail.
        texts.LanguageChanged += () => seen = (prefs.GetString(SystemLanguage.SETTING_LANGUAGE), settings.textLanguage.Text, Highlighted(rows));
        // The third row is Japanese, following the order checked above.
        Tap(rows[2].GameObject);
        // At that moment the new key is stored, while the label still shows the old language's
        // name.
        Assert.Equal(("Japanese", "한국어"), (seen!.Value.Stored, seen.Value.Label));
        Assert.Equal(["Korean"], seen.Value.Rows);
        // Once the tap is over, all four agree, including the title, which is not part of the list
        // but follows the table's language.
        Assert.Equal(("Japanese", "Japanese", "日本語", "設定"), (settings.selectedLanguage, texts.CurrentLanguage, settings.textLanguage.Text, title.Text));
        Assert.Equal(["Japanese"], Highlighted(rows));
        Assert.False(list.ActiveSelf);

        // Opened again, the same rows show the new choice.
        Assert.Equal(rows, OpenLanguageList(settings));
        Assert.Equal(["Japanese"], Highlighted(rows));
    }

    [Fact]
    public void ChoosingTheSelectedLanguageStoresItAndOnlyRedraws()
    {
        // Nothing stored yet: the list's first language counts as the chosen one.
        SettingViewController settings = Open();
        List<LanguageCell> rows = OpenLanguageList(settings);
        // With no key stored, the first row is marked as selected, although nothing has been
        // written yet.
        Assert.Equal(["English"], Highlighted(rows));
        int changes = 0;
        texts.LanguageChanged += () => changes++;
        Tap(rows[0].GameObject);
        // The fallback differs from any language name, so this passes only if the tap really wrote
        // the key.
        Assert.Equal("English", prefs.GetString(SystemLanguage.SETTING_LANGUAGE, "unset"));
        // The table already had this language, so choosing it raises no change event.
        Assert.Equal((0, "English"), (changes, settings.textLanguage!.Text));
        Assert.Equal(["English"], Highlighted(rows));
        // The object two levels above a row is the one that is opened and closed.
        Assert.False(rows[0].GameObject.Parent!.Parent!.ActiveSelf);
    }

    [Fact]
    public void ATapBesideTheListClosesItWithoutAChoice()
    {
        SettingViewController settings = Open();
        List<LanguageCell> rows = OpenLanguageList(settings);
        GameObject list = rows[0].GameObject.Parent!.Parent!;
        // Corner 0 is at the bottom and corner 1 at the top of the box, with Y growing upwards. So
        // 8 below corner 1 is still inside the box, and 20 below corner 0 is outside it.
        Vector3[] box = list.Find("List")!.GetComponent<RectTransform>()!.GetWorldCorners();
        host.Tap(box[1].X + 100, box[1].Y - 8); // on the list's own margin: nothing happens
        Assert.True(list.ActiveSelf);
        host.Tap(box[0].X + 100, box[0].Y - 20); // just below the list, still on the panel
        Assert.False(list.ActiveSelf);
        // Closing the list this way must leave the store untouched, so the key is still missing.
        Assert.False(prefs.HasKey(SystemLanguage.SETTING_LANGUAGE));
    }

    [Fact]
    public void ATermsPageNoBrowserCanOpenIsSaidWithItsAddressOverTheSettings()
    {
        // The terms address comes from the manager's settings, so a manager has to exist before
        // the button is tapped.
        GameManager manager = Service(new GameManager());
        manager.dressUpSettings.termsOfServiceUrl = "https://example.com/terms";
        // Returning false reports that the page could not be opened, which has to lead to the
        // message.
        host.Runtime.Services.Set(new AddressOpener(_ => false));
        SettingViewController settings = Open();
        Tap(settings.GameObject.Find("Content/TermsButton")!);

        // Searched for in the whole runtime because the message is a sibling of the settings
        // popup, not a child.
        AlertViewController said = Assert.Single(host.Runtime.FindBehaviours<AlertViewController>());
        Assert.Contains("https://example.com/terms", said.messageLabel!.Text, StringComparison.Ordinal);
        Assert.False(settings.GameObject.IsDestroyed);
        // Among siblings the later one lies on top, so the message needs the higher index to be
        // seen and tapped.
        Assert.True(said.GameObject.SiblingIndex > settings.GameObject.SiblingIndex, "the message is over the settings");
    }

    [Fact]
    public void TheTermsButtonOpensTheTermsPageAndTheCloseButtonCloses()
    {
        GameManager manager = Service(new GameManager());
        manager.dressUpSettings.termsOfServiceUrl = "https://example.com/terms";
        var opened = new List<string>();
        // Notes the address and returns true, so the page counts as opened and no message covers
        // the close button tapped below.
        host.Runtime.Services.Set(new AddressOpener(address =>
        {
            opened.Add(address);
            return true;
        }));
        SettingViewController settings = Open();
        Tap(settings.GameObject.Find("Content/TermsButton")!);
        Assert.Equal(["https://example.com/terms"], opened);
        Tap(settings.GameObject.Find("Content/CloseButton")!);
        Assert.True(settings.GameObject.IsDestroyed);
    }
}
