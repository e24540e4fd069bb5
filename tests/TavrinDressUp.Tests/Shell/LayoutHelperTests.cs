/*
 * Checks the small layout helpers on a headless 540 × 960 screen: canvas metrics, widening, safe
 * area, flash, press tint, toggling and the set-up order of BasicBehaviour. Most tests build bare
 * objects, advance the host by whole frames and read the result, so times are counted in frames of
 * a sixtieth of a second. The canvas metrics live in the static UIInfo, which is reset before and
 * after each test and would otherwise carry one test's canvas into the next.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

[Collection(StaticStateCollection.NAME)]
public sealed class LayoutHelperTests : IDisposable
{
    private readonly HeadlessHost host = new(screenSize: new Point(540, 960));

    public LayoutHelperTests() => UIInfo.Reset();

    public void Dispose()
    {
        UIInfo.Reset();
        host.Dispose();
    }

    [Fact]
    public void CanvasMetricsGiveTheWorldScaleTheAspectFactorAndTheSlideSpeed()
    {
        // Both heights are 1920, so the ratio of the two shapes comes down to the widths, 2560 /
        // 1080, about 2.37.
        UIInfo.SetCanvasMetrics(1080, 1920, 2560, 1920, 0.5f);
        Assert.Equal(0.01f, UIInfo.worldSpaceCanvasScale, 6);
        Assert.Equal(0.5f, UIInfo.canvasResizeScaleY);
        Assert.Equal(2560f / 1080f, UIInfo.AspectFactor, 5);
        // The slide speed depends on the last frame's duration, so a frame must have run: 3 × 1000
        // × 0.5 / 60 = 25.
        host.Step();
        // speed × 1000 × scale × the last frame's duration
        Assert.Equal(3 * 1000 * 0.5f / 60f, UIInfo.GetCanvasSpeed(UIInfo.bottomOpenSpeed), 3);
    }

    [Theory]
    [InlineData(1080f, 1f)] // exactly the design's shape: unchanged
    [InlineData(900f, 1f)] // narrower: never shrunk
    [InlineData(2160f, 2f)]
    public void UIResizeOnlyWidens(float canvasWidth, float expectedScale)
    {
        // The scale is the canvas width over 1080, but at least 1: 900 / 1080 = 0.83 stays 1, and
        // 2160 / 1080 gives 2. The metrics must be in place before the component's first frame.
        UIInfo.SetCanvasMetrics(1080, 1920, canvasWidth, 1920, 1);
        // The odd depth of 7 shows that only X and Y are written.
        var go = new GameObject("panel") { LocalScale = new Vector3(1, 1, 7) };
        go.AddComponent<UIResize>();
        host.Step();
        Assert.Equal(new Vector3(expectedScale, expectedScale, 7), go.LocalScale);
    }

    [Fact]
    public void SafeAreaAppliesOnCreationAndThenOnlyWhenItChanges()
    {
        // Listening starts before the panel exists, so the line logged on creation is caught too.
        var lines = new List<string>();
        using IDisposable listen = Log.Listen(lines.Add);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.GameObject);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<SafeArea>();
        host.Step(3);
        Assert.Equal(new[] { "New safe area applied to Panel: x=0, y=0, w=540, h=960 on full extents w=540, h=960" }, lines.Where(l => l.StartsWith("New safe", StringComparison.Ordinal)));

        // Leaves 54 pixels free at each end of the height: the area runs from 54 to 54 + 852 =
        // 906, and the anchors are these edges divided by 960.
        host.Runtime.SafeArea = new Rectangle(0, 54, 540, 852);
        host.Step(3);
        // One more line after three more frames: the area is applied once per change, not once per
        // frame.
        Assert.Equal(2, lines.Count(l => l.StartsWith("New safe", StringComparison.Ordinal)));
        RectTransform rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, 54 / 960f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 906 / 960f), rect.AnchorMax);
    }

    [Fact]
    public void AFlashIsATenthOfASecondOfVeilThenASecondInvisibleThenTheCallback()
    {
        var overlay = new GameObject("Flash");
        Image image = overlay.AddComponent<Image>();
        FlashOverlay flash = overlay.AddComponent<FlashOverlay>();
        flash.image = image;
        host.Step();
        // Hidden first, to show that StartFlash turns the object on by itself.
        overlay.SetActive(false);
        int ended = 0;
        flash.StartFlash(() => ended++);
        Assert.True(overlay.ActiveSelf);
        // 30 % of 255 is 76.5, so rounding either way is accepted.
        Assert.InRange(image.Color.A, 76, 77); // 30 % of white
        host.Step(6);
        Assert.Equal(0, image.Color.A); // after 0.1 s
        Assert.True(overlay.ActiveSelf);
        // 6 + 59 = 65 frames is one short of the end; the single step after it makes 66 frames, or
        // 1.1 seconds, and pins the callback to that frame.
        host.Step(59);
        Assert.Equal(0, ended);
        host.Step(1);
        Assert.Equal(1, ended); // 1.1 s in all
        Assert.False(overlay.ActiveSelf);

        // Without a callback it still shows and hides.
        flash.StartFlash(null);
        // Seventy frames pass the 66 that a flash lasts.
        host.Step(70);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void TheTintFollowsThePressAndTheManagerTogglesByTheObjectsOwnFlag()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button", canvas.GameObject);
        Image image = button.AddComponent<Image>();
        // Large enough to lie under the pointer at the middle of the screen, (270, 480).
        image.RectTransform.SizeDelta = new Vector2(400, 400);
        TransitionColorTint tint = button.AddComponent<TransitionColorTint>();
        tint.targetGraphic = image;
        tint.pressedColor = Color.Gray;
        host.Step();
        host.PointerDown(270, 480);
        host.Step();
        Assert.Equal(Color.Gray, image.Color);
        host.PointerUp(270, 480);
        host.Step();
        Assert.Equal(Color.White, image.Color);

        UIManager manager = new GameObject("Manager").AddComponent<UIManager>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        // With the parent off the child cannot be seen, though its own flag is still on. A toggle
        // that went by visibility would switch it on here and fail the first check.
        parent.SetActive(false);
        manager.ToggleActive(child); // shown by its own flag: hidden now
        Assert.False(child.ActiveSelf);
        manager.ToggleActive(child);
        Assert.True(child.ActiveSelf);
        // At 160 dots per inch one dp is one pixel, so 320 doubles it: 10 dp are 20 pixels.
        host.Runtime.Dpi = 320;
        Assert.Equal(20f, manager.DPToPx(10));
    }

    [Fact]
    public void BasicBehaviourSetsUpInItsOrder()
    {
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent(new OrderProbe(log));
        // Init is called directly and no frame is run, so the log holds this one call's three
        // steps.
        probe.Init();
        Assert.Equal(new[] { "variables", "ui", "size" }, log);
    }

    /// <summary>
    /// Overrides the three set-up steps to write their names into the test's list, which turns the
    /// order of the calls into something that can be compared.
    /// </summary>
    private sealed class OrderProbe : BasicBehaviour
    {
        private readonly List<string> log;

        public OrderProbe(List<string> log) => this.log = log;

        public override void InitVariables() => log.Add("variables");

        public override void InitUI() => log.Add("ui");

        public override void InitUISize() => log.Add("size");
    }
}
