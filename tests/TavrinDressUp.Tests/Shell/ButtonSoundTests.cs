/*
 * Starts the whole game on a headless host and checks that its buttons carry a sound component and
 * that a press plays one click. The constructor resets the static UIInfo and CatInfo, starts the
 * program on a temporary data folder and steps once, so a test begins on the start screen.
 * HasSound looks at how a button is built, while Press measures the sound manager's one-shot count
 * around a real press.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

/// <summary>Every button the player presses is heard, from the start screen's play button to the popups' OK and Cancel.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class ButtonSoundTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host;

    public ButtonSoundTests()
    {
        UIInfo.Reset();
        CatInfo.Reset();
        host = new HeadlessHost(loadFonts: false);
        string data = temp.Combine("data");
        var folders = new AppFolders(data, Path.Combine(data, "pictures"), host.Runtime.Resources.AssetsRoot);
        TavrinDressUp.Program.Start(host.Runtime, folders, new Preferences(folders.PreferencesPath));
        host.Step();
    }

    public void Dispose()
    {
        // Persistent objects outlive scene changes, so they are destroyed by hand while the host
        // still exists. The temporary folder goes last, after the host that uses its files.
        host.Runtime.Scenes.PersistentScene.Roots.ToList().ForEach(r => r.Destroy());
        host.Dispose();
        UIInfo.Reset();
        CatInfo.Reset();
        temp.Dispose();
    }

    private static SoundManager Sound => SoundManager.Instance!;

    private static bool HasSound(Button button) =>
        button.GameObject.GetComponent<ButtonNormalEffect>() != null || button.GameObject.GetComponent<ButtonCatEffect>() != null;

    /// <summary>
    /// Inactive buttons are included, so one in a panel that is still hidden cannot be silent
    /// unnoticed.
    /// </summary>
    private List<Button> AllButtons() =>
        host.Runtime.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToList();

    // A tap as the player makes it, on the button's first frame or later.
    private void Press(Button button)
    {
        host.Step();
        // The count must rise by exactly one: a silent button leaves it unchanged, and one with
        // two sounds raises it by two.
        int before = Sound.effectSource.OneShotCount;
        button.Press();
        Assert.Equal(before + 1, Sound.effectSource.OneShotCount);
        Assert.Equal("click", Sound.LastEffect?.Name);
    }

    [Fact]
    public void PlayClicksAndEveryButtonOfTheStartAndMainScreensAndTheSlotStripHasItsSound()
    {
        Assert.All(AllButtons(), b => Assert.True(HasSound(b), $"{b.GameObject.Name} is silent"));
        Button play = host.Runtime.FindBehaviours<IntroCanvas>().Single().buttonStart!;
        Press(play);
        Assert.True(host.WaitFor(() => host.Runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE));
        host.Step(2);

        List<Button> buttons = AllButtons();
        // The check below would also pass on an empty list; finding this button first proves that
        // the main screen's buttons were gathered.
        Assert.Contains(buttons, b => b.GameObject.Name == "ButtonSave");
        Assert.All(buttons, b => Assert.True(HasSound(b), $"{b.GameObject.Name} is silent"));
    }

    [Theory]
    [InlineData("OkButton")]
    [InlineData("CancelButton")]
    public void TheConfirmationsOkAndCancelClick(string name)
    {
        // Goes to the main screen without pressing play, so no click from the start screen is
        // involved.
        host.Runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
        Assert.True(host.WaitFor(() => host.Runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE));
        host.Step(2);
        MainCanvas main = host.Runtime.FindBehaviours<MainCanvas>().Single();

        main.ShowAlertViewInitializationMain();
        AlertViewController alert = host.Runtime.FindBehaviours<AlertViewController>().Single();
        Button button = (name == "OkButton" ? alert.okButton : alert.cancelButton)!;
        Press(button);
        // The press closes the alert at once, yet its click has been counted, because the sound
        // plays from the manager's source and not from the popup.
        Assert.True(alert.GameObject.IsDestroyed);
    }
}
