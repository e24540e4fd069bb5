/*
 * Checks the alert and the progress overlay on a headless host: which buttons an alert shows, what
 * a press runs, how alerts stack and grow in, and where the progress stops. Show adds the popup as
 * the last child of the screen object, and closing it destroys its object, so the tests read child
 * order and IsDestroyed. Some tests call the press methods directly, while others step the host
 * first and then send a real tap to the place the layout gave the button.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Tests.Shell;

public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject screen;

    public PopupTests()
    {
        host.Runtime.Services.Set(LocalizationTable.Parse("Key,English,Korean\nTexts.Ok,OK,확인\nTexts.Cancel,Cancel,취소\n"));
        PopupLayouts.Register(host.Runtime);
        screen = new GameObject("MainCanvas");
        screen.AddComponent<Canvas>();
        // An ordinary sibling that is there before any popup, so the tests can tell that popups
        // are added after it.
        new GameObject("Stage tools", screen).AddComponent<RectTransform>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A button that is missing and one that is switched off both count as not shown.
    /// </summary>
    private static bool Shown(Button? b) => b != null && b.GameObject.ActiveSelf;

    [Fact]
    public void WithoutOptionsTheAlertHasOneOkButtonThatOnlyCloses()
    {
        AlertViewController alert = AlertViewController.Show(screen, "Saved!", null);
        // The last child lies on top of its siblings, so the alert must come after the stage
        // tools.
        Assert.Same(screen.Children[^1], alert.GameObject);
        Assert.Equal("Saved!", alert.messageLabel!.Text);
        Assert.False(Shown(alert.cancelButton));
        Assert.True(Shown(alert.okButton));
        Assert.Equal("OK", alert.okButtonLabel!.Text);
        alert.OnPressOKButton();
        Assert.True(alert.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Null and the empty string are treated alike: either one hides the button, and the two
    /// buttons are decided separately.
    /// </summary>
    [Theory]
    [InlineData("Cancel", "OK", true, true)]
    [InlineData("", "OK", false, true)]
    [InlineData(null, "OK", false, true)]
    [InlineData("", "", false, false)] // no button at all: only the back key closes it
    public void EmptyTitlesHideTheirButtons(string? cancel, string? ok, bool isCancelShown, bool isOkShown)
    {
        AlertViewController alert = AlertViewController.Show(screen, "?", new AlertViewOptions { cancelButtonTitle = cancel, okButtonTitle = ok });
        Assert.Equal((isCancelShown, isOkShown), (Shown(alert.cancelButton), Shown(alert.okButton)));
        if (isCancelShown)
        {
            Assert.Equal(cancel, alert.cancelButtonLabel!.Text);
        }
    }

    [Fact]
    public void AButtonRunsItsDelegateBeforeThePopupGoesAndMayOpenAnotherOne()
    {
        AlertViewController? second = null;
        bool wasOpenWhenRun = false;
        // Declared before it is assigned because the delegate below captures it; by the time the
        // button is pressed it holds the alert.
        AlertViewController first = null!;
        first = AlertViewController.Show(screen, "Really?", new AlertViewOptions
        {
            cancelButtonTitle = "Cancel",
            okButtonTitle = "OK",
            okButtonDelegate = () =>
            {
                // Read inside the delegate, so it is true only if the delegate runs before the
                // popup is destroyed.
                wasOpenWhenRun = !first.GameObject.IsDestroyed;
                // Opened on the same screen while the first alert is still closing; it must
                // survive that closing.
                second = AlertViewController.Show(screen, "Done", null);
            },
        });
        // Lets the alert finish growing, since corners measured earlier would belong to a smaller
        // panel.
        host.Step(30);
        // A real tap on the OK button, where the layout put it.
        Vector3[] corners = first.okButton!.GameObject.GetComponent<RectTransform>()!.GetWorldCorners();
        host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Assert.True(wasOpenWhenRun);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.NotNull(second);
        Assert.False(second!.GameObject.IsDestroyed);

        // The cancel button of a popup without a cancel delegate just closes it.
        AlertViewController third = AlertViewController.Show(screen, "?", new AlertViewOptions { cancelButtonTitle = "Cancel" });
        third.OnPressCancelButton();
        Assert.True(third.GameObject.IsDestroyed);
    }

    [Fact]
    public void TwoAlertsStackTheLaterOnTopAndTheContentPopsInWithAnOvershoot()
    {
        AlertViewController a = AlertViewController.Show(screen, "A", null);
        AlertViewController b = AlertViewController.Show(screen, "B", null);
        // Skip(1) leaves out the stage tools object that the constructor added.
        Assert.Equal(new[] { a.GameObject, b.GameObject }, screen.Children.Skip(1));
        GameObject hit = host.Runtime.Ui.Raycast(new Vector2(270, 480))!.GameObject;
        Assert.Contains(hit, b.GameObject.SelfAndDescendants()); // the later popup takes the taps

        GameObject panel = b.GameObject.Find("Content")!;
        // After one frame the panel is still below three tenths of its size, so it starts small
        // instead of appearing at full scale.
        host.Step(1);
        Assert.True(panel.LocalScale.X < 0.3f);
        float peak = 0;
        // The scale has to climb past 1 and come back, so the highest value over these frames is
        // kept; the last value alone would hide the overshoot.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            peak = Math.Max(peak, panel.LocalScale.X);
        }
        Assert.True(peak > 1.02f, $"no overshoot: {peak}");
        // Compared exactly: the animation has to end on a scale of 1, not merely near it.
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(PopupLayouts.CAT_POPUP_TAG, b.GameObject.Tag);
    }

    /// <summary>
    /// A value inside the range is taken as it is, 0.4 stays 0.4, while 1.7 is cut to 1.
    /// </summary>
    [Fact]
    public void TheOverlayFillsToTheProgressAndNoFurther()
    {
        OverlayViewController overlay = OverlayViewController.Show(screen);
        overlay.SetProgress(0.4f);
        Assert.Equal(0.4f, overlay.imageProgress!.FillAmount);
        overlay.SetProgress(1.7f);
        Assert.Equal(1f, overlay.imageProgress.FillAmount);
        overlay.Dismiss();
        Assert.True(overlay.GameObject.IsDestroyed);
    }
}
