/*
 * Covers the long-lived services behind the screens: language detection, the single GameManager,
 * the sound switches, the back key and the settings file. Every test gets its own preferences file
 * in a temporary folder and a headless host that steps frames and sends keys. The sound and back
 * key tests read the same preferences and text table that the constructor registers with the host.
 * The settings tests read files directly, one of them from the assets folder beside the test
 * program.
 */
using System.Globalization;
using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

/// <summary>
/// These tests create a GameManager, whose Instance is static, so they must not overlap with other
/// classes that do the same.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class ServicesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly Preferences prefs;

    public ServicesTests()
    {
        // The file lies in a fresh folder, so a test starts with no stored values and leaves none
        // behind for the next.
        prefs = new Preferences(temp.Combine("prefs.json"));
        host.Runtime.Services.Set(prefs);
        host.Runtime.Services.Set(LocalizationTable.Parse("Key,English\nTexts.Ok,OK\nTexts.Cancel,Cancel\nTexts.ReallyAppClose,Leave the game?\n"));
        PopupLayouts.Register(host.Runtime);
    }

    public void Dispose()
    {
        // The host goes first because its services include preferences whose file lies in the
        // folder removed next.
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// For Chinese the script or region decides: zh-TW and zh-Hant-HK give ChineseTraditional, but
    /// zh-CN falls back to English. Languages without a stored name, such as German, and the
    /// invariant culture with its empty name end up as English too.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "Korean")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh-CN", "English")]
    [InlineData("de-DE", "English")]
    [InlineData("", "English")]
    public void TheSystemLanguageMapsToAStoredLanguage(string culture, string expected) =>
        Assert.Equal(expected, SystemLanguage.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void ASecondServiceDestroysItselfAndTheFirstOutlivesTheSceneChange()
    {
        host.Runtime.Scenes.Register("Intro", _ => new GameObject("GameManager").AddComponent<GameManager>());
        // Named differently from the first so that the check below can look for the copy by name.
        host.Runtime.Scenes.Register("MainScene", _ => new GameObject("GameManager copy").AddComponent<GameManager>());
        host.Runtime.Scenes.LoadSceneNow("Intro");
        GameManager first = GameManager.Instance!;
        host.Runtime.Scenes.LoadSceneNow("MainScene");
        // The first manager stays in charge although its scene was replaced, and the copy has
        // already left the new scene.
        Assert.Same(first, GameManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Null(host.Runtime.Scenes.ActiveScene.FindRoot("GameManager copy"));
        // Clears the static Instance, which a later test needs in order to set up a manager of its
        // own.
        first.GameObject.Destroy();
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// The two switches work independently: 0 and 1 gives no music but one effect, 1 and 0 gives
    /// music and no effect.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 1)]
    [InlineData(0, 1, false, 1)]
    [InlineData(1, 0, true, 0)]
    public void TheSoundManagerFollowsTheSwitches(int bgm, int effects, bool isMusicPlaying, int oneShots)
    {
        // Both switches are stored before Init, so the music state checked after it comes from the
        // store.
        prefs.SetInt(SoundManager.SETTING_BGM, bgm);
        prefs.SetInt(SoundManager.SETTING_SOUND_EFFECT, effects);
        var clip = AudioClip.Silent("tick", TimeSpan.FromSeconds(0.1));
        SoundManager sound = new GameObject("Sound").AddComponent(new SoundManager { bgAudioClip = clip, normalEffectAudioClip = clip });
        sound.Init();
        Assert.Equal(isMusicPlaying, sound.bgSource.IsPlaying);
        sound.BgOff();
        Assert.False(sound.bgSource.IsPlaying);
        // This is no plain toggle: it follows the stored switch. BgOff stopped the source without
        // touching the store, so with 1 stored the music returns, and with 0 it stays silent.
        sound.BgOnOff();
        Assert.Equal(isMusicPlaying, sound.bgSource.IsPlaying);
        sound.StartNormalEffect();
        sound.StartCatEffect(); // no cat clip: nothing
        Assert.Equal(oneShots, sound.effectSource.OneShotCount);
        sound.GameObject.Destroy();
    }

    [Fact]
    public void TheBackKeyClosesPopupsNewestFirstThenTheMenuThenTheSlotsThenAsksToLeave()
    {
        var canvas = new GameObject("MainCanvas");
        canvas.AddComponent<Canvas>();
        var mainLayer = new GameObject("MainLayer", canvas);
        var slotLayer = new GameObject("CatSlotLayer", canvas);
        var more = new GameObject("PopupMore", canvas);
        KeyManager keys = new GameObject("Keys").AddComponent(new KeyManager { mainCanvas = canvas, mainLayer = mainLayer, catSlotLayer = slotLayer, popupMore = more });
        // The game starts with the slots in front and the menu open, so each later press of the
        // back key has exactly one thing to undo.
        mainLayer.SetActive(false);
        bool ran = false;
        // Carries an action for its OK button, so the test can tell closing by key from
        // confirming.
        AlertViewController older = AlertViewController.Show(canvas, "older", AlertViewOptions.Confirm(host.Runtime.Services.Require<LocalizationTable>(), () => ran = true));
        AlertViewController newer = AlertViewController.Show(canvas, "newer", null);
        host.Step();

        host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.True(newer.GameObject.IsDestroyed);
        Assert.False(older.GameObject.IsDestroyed);
        host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.True(older.GameObject.IsDestroyed);
        Assert.False(ran); // closed by the back key: neither button's action
        host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(more.ActiveSelf);
        // With popups and menu gone, the fourth press swaps the slots for the main layer and still
        // asks nothing.
        host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.True(mainLayer.ActiveSelf);
        Assert.False(slotLayer.ActiveSelf);
        Assert.Empty(host.Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG));

        // Nothing is left to close on the fifth press, so the question about leaving appears.
        host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        GameObject question = Assert.Single(host.Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG));
        Assert.Equal("Leave the game?", question.GetComponent<AlertViewController>()!.messageLabel!.Text);

        // Confirming saves the settings, then closes the game a second later.
        bool quit = false;
        host.Runtime.QuitRequested += () => quit = true;
        prefs.SetInt("AppOpenCount", 3);
        question.GetComponent<AlertViewController>()!.OnPressOKButton();
        Assert.True(File.Exists(prefs.FilePath));
        // At 60 frames a second this stops one frame short of the second, and the two frames that
        // follow carry it one past, so the delay is held from both sides.
        host.Step(59);
        Assert.False(quit);
        host.Step(2);
        Assert.True(quit);
        GC.KeepAlive(keys);
    }

    [Fact]
    public void TheShippedSettingsNameTheFolderAndListTheOtherGames()
    {
        // Reads the real settings file copied next to the test program, so a bad edit to the
        // shipped data fails here.
        DressUpSettings settings = DressUpSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.Equal("TavrinDressUp", settings.FolderName);
        Assert.StartsWith("https://", settings.termsOfServiceUrl, StringComparison.Ordinal);
        Assert.StartsWith("https://", settings.reviewUrl, StringComparison.Ordinal);
        Assert.NotEmpty(settings.moreGames);
        Assert.All(settings.moreGames, g => Assert.StartsWith("https://", g.link, StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsReadAheadAreTheSettingsReadLaterAndAFailedReadStillReachesTheReader()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        // Starts the read ahead of time; the first Load for the same folder must then give the
        // same values as a Load made afterwards.
        DressUpSettings.BeginLoad(shipped);
        DressUpSettings ahead = DressUpSettings.Load(shipped);
        DressUpSettings later = DressUpSettings.Load(shipped);
        Assert.Equal(later.FolderName, ahead.FolderName);
        Assert.Equal(later.moreGames.Select(g => g.link), ahead.moreGames.Select(g => g.link));

        using var temp = new TempFolder();
        // WriteAllText does not create folders, so the one for the settings file has to exist
        // first.
        Directory.CreateDirectory(temp.Combine("settings"));
        // The text breaks off where a value should follow, so the JSON parser has to fail.
        File.WriteAllText(temp.Combine(DressUpSettings.FILE), "{ \"folderName\": ");
        DressUpSettings.BeginLoad(temp.Path);
        // The error of the early read comes out of Load, not BeginLoad. Loading again throws as
        // well, so a failure is not used up by the first caller.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DressUpSettings.Load(temp.Path));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DressUpSettings.Load(temp.Path));
    }
}
