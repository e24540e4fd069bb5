/*
 * Checks tweens by stepping a headless host a frame at a time, 1/60 s each, so every duration
 * turns into an exact frame count: 0.5 s is 30 frames. Make supplies the host and a target object,
 * and the tests start tweens through the extension methods or through TweenTable's dictionaries.
 * Many step to one frame before the end, check that the tween is still running, then step once
 * more to pin the finishing frame. Others cover loops, kills, destroyed targets and tweens started
 * from a callback.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Tweening;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tests;

public class TweenTests
{
    /// <summary>A popup panel: opens with the table call on its first frame, as the game's popups do.</summary>
    private sealed class Popup : Behaviour
    {
        public int OpenedCalls { get; private set; }

        /// <summary>
        /// The table has no "z", so that axis must keep its scale. The callback is given as a
        /// method name, and the numbers come as both int and double.
        /// </summary>
        protected override void Start() => TweenTable.ScaleFrom(GameObject, new Dictionary<string, object>
        {
            ["x"] = 0,
            ["y"] = 0,
            ["time"] = 0.3,
            ["easeType"] = "easeOutBack",
            ["oncomplete"] = "OnOpened",
        });

        /// <summary>
        /// Reached only through the string "OnOpened" in the table above, so the two names must
        /// change together.
        /// </summary>
        private void OnOpened() => OpenedCalls++;
    }

    /// <summary>
    /// Has no OnOpened method. It is added to the panel before the popup, so the callback by name
    /// must still arrive with another component present.
    /// </summary>
    private sealed class Bystander : Behaviour
    {
    }

    /// <summary>
    /// The caller disposes the host. The object is created in that host's runtime explicitly.
    /// </summary>
    private static (HeadlessHost host, GameObject go) Make(Vector3 position = default)
    {
        HeadlessHost host = TestScene.NewHost();
        return (host, new GameObject(host.Runtime, "box") { LocalPosition = position });
    }

    [Fact]
    public void MoveLandsExactlyOnTheEndOnItsLastFrameAndNotBefore()
    {
        (HeadlessHost host, GameObject go) = Make(new Vector3(0.1f, 2f, 3f));
        using var _ = host;
        var end = new Vector3(0.3f, -0.7f, 3f);
        int completed = 0;
        Tween tween = go.TweenMove(end, 0.5f).SetEase(Ease.InOutCubic).OnComplete(() => completed++);

        // 0.5 s is 30 frames, so after 29 the tween must still be short of its end.
        host.Step(29);
        Assert.NotEqual(end, go.Position);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);

        host.Step();
        // Compared without a tolerance: the last frame has to land on the end value itself, with
        // no rounding left over from interpolation.
        Assert.Equal(end, go.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0.5f, tween.Elapsed, 1e-4f);
        // Ten idle frames would reveal a repeated callback or a finished tween that the runner
        // still holds.
        host.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenRunner.For(host.Runtime).ActiveCount);
    }

    [Fact]
    public void MoveIsInTheWorldAndLocalMoveIsUnderTheParent()
    {
        (HeadlessHost host, GameObject parent) = Make(new Vector3(10f, 0f, 0f));
        using var _ = host;
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var world = new GameObject(host.Runtime, "world", parent);
        var local = new GameObject(host.Runtime, "local", parent);
        world.TweenMove(new Vector3(12f, 4f, 0f), 0.1f);
        local.TweenLocalMove(new Vector3(12f, 4f, 0f), 0.1f);
        host.Step(6);
        // The parent stands at x 10 with scale 2, so world (12, 4) is local ((12 - 10) / 2, 4 / 2)
        // = (1, 2).
        Assert.Equal(new Vector3(1f, 2f, 0f), world.LocalPosition);
        Assert.Equal(new Vector3(12f, 4f, 0f), local.LocalPosition);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartIsReadWhenTheDelayEnds()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        // The delay is 15 frames and the move 30, so the end falls on frame 45.
        Tween tween = go.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        host.Step(10);
        Assert.Equal(Vector3.Zero, go.LocalPosition);
        Assert.False(tween.IsStarted);
        go.LocalPosition = new Vector3(0.5f, 0f, 0f); // moved while the tween waits
        // Frame 15 ends the delay: the tween counts as started but has not moved yet, so x is
        // still the 0.5 set while it waited.
        host.Step(5);
        Assert.True(tween.IsStarted);
        Assert.Equal(0.5f, go.LocalPosition.X, 1e-4f);
        host.Step(15);
        Assert.Equal(0.75f, go.LocalPosition.X, 1e-4f); // half-way from where it was when it started
        host.Step(14);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), go.LocalPosition);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        go.LocalScale = new Vector3(1.5f, 1f, 1f);
        go.TweenScale(new Vector3(0.25f, -0.5f, 0f), 0.2f).SetRelative();
        host.Step(12);
        // Each axis adds its offset to the start: 1.5 + 0.25, 1 - 0.5 and 1 + 0.
        Assert.Equal(new Vector3(1.75f, 0.5f, 1f), go.LocalScale);
    }

    // From x = 1 to x = 3, linearly, 0.1 s (6 frames) a pass; "mid" is after a pass and a half.
    [Theory]
    [InlineData(LoopType.Restart, 2, 2f, 3f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 2f, 3f)]
    [InlineData(LoopType.Incremental, 3, 4f, 7f)]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float mid, float end)
    {
        (HeadlessHost host, GameObject go) = Make(new Vector3(1f, 0f, 0f));
        using var _ = host;
        int passes = 0;
        int completed = 0;
        Tween tween = go.TweenLocalMove(new Vector3(3f, 0f, 0f), 0.1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => passes++).OnComplete(() => completed++);
        // Nine frames are a pass and a half. Restart is half-way from 1 to 3 again and Yoyo
        // half-way back from 3 to 1, both at 2; Incremental is half-way from 3 to 5, at 4.
        host.Step(9);
        Assert.Equal(mid, go.LocalPosition.X, 1e-4f);
        Assert.Equal(1, passes);
        // With the 9 frames already run this makes loops × 6 - 1, one short of the end. For two
        // loops that is 2 more frames, 11 in total.
        host.Step(loops * 6 - 10);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(end, go.LocalPosition.X);
        // The last pass raises the step callback too, so its count equals the number of loops,
        // while completion comes once.
        Assert.Equal((loops, 1), (passes, completed));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ZeroOrOneLoopPlaysOnce(int loops)
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        // Yoyo would show an extra pass at once, since a second one would bring x back to 0.
        Tween tween = go.TweenLocalMove(new Vector3(2f, 0f, 0f), 0.1f).SetLoops(loops, LoopType.Yoyo);
        host.Step(6);
        Assert.True(tween.IsComplete);
        Assert.Equal(2f, go.LocalPosition.X);
    }

    [Fact]
    public void EndlessLoopKeepsRunning()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        Tween tween = go.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.1f).SetLoops(-1, LoopType.Yoyo);
        // 603 frames are 100 passes of 6 and half of another, which keeps x away from both ends
        // whichever way it is going.
        host.Step(603);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(100, tween.CompletedLoops);
        Assert.InRange(go.LocalPosition.X, 0.01f, 0.99f);
        Assert.True(Tweens.IsTweening(go));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillLeavesTheValueOrCompletesIt(bool complete)
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        int completed = 0;
        Tween tween = go.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(15);
        Vector3 mid = go.LocalPosition;

        // Kill returns how many tweens it stopped. Completing jumps to the end and raises the
        // callback; a plain kill leaves the value where it was.
        Assert.Equal(1, Tweens.Kill(go, complete));
        // Only 15 frames of the tween were left, so 40 more would expose one that kept running.
        host.Step(40);

        Assert.Equal(complete ? new Vector3(1f, 0f, 0f) : mid, go.LocalPosition);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void KillCompletingATweenStillInItsDelayJumpsToTheEnd()
    {
        (HeadlessHost host, GameObject go) = Make(new Vector3(1f, 0f, 0f));
        using var _ = host;
        // The kill comes 3 frames into a 60-frame delay, before the start has been read.
        // Completing must therefore still read it to work out the relative end, 1 + 2 = 3.
        Tween tween = go.TweenLocalMove(new Vector3(2f, 0f, 0f), 0.5f).SetDelay(1f).SetRelative();
        host.Step(3);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(3f, 0f, 0f), go.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillByTargetTakesTheObjectsTransformTweensButNotItsFade()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        RectTransform rect = go.AddComponent<RectTransform>();
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        go.TweenMove(Vector3.One, 1f);
        go.TweenScale(Vector3.Zero, 1f);
        rect.TweenAnchorPos(new Vector2(5f, 5f), 1f);
        Tween fade = group.TweenFade(0f, 1f);
        host.Step();

        // Move, scale and anchor tweens share one target, so killing by the rectangle stops all
        // three and killing by the object then finds none. The fade belongs to the canvas group
        // and is untouched.
        Assert.Equal(3, Tweens.Kill(rect)); // the rectangle is the object's transform
        Assert.Equal(0, Tweens.Kill(go));
        Assert.True(fade.IsActive);
        Assert.True(Tweens.IsTweening(group));
    }

    [Fact]
    public void FadeAndColourLandExactly()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        Image image = go.AddComponent<Image>();
        var colour = new Color(51, 102, 153, 128);
        // An elastic curve swings around its end value, so the exact comparison below shows that
        // the last frame settles on the target.
        group.TweenFade(0.3f, 0.2f).SetEase(Ease.OutElastic);
        image.TweenColor(colour, 0.2f);
        host.Step(12);
        Assert.Equal(0.3f, group.Alpha);
        Assert.Equal(colour, image.Color);
    }

    [Fact]
    public void DestroyingTheTargetStopsItsTweensQuietly()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        go.Name = "doomed";
        // The fade's target is a component on the child, so destroying the parent has to stop that
        // tween as well. Both names contain "doomed", which the log filter looks for.
        var child = new GameObject(host.Runtime, "doomed child", go);
        CanvasGroup group = child.AddComponent<CanvasGroup>();
        var errors = new List<string>();
        using IDisposable listen = Log.Listen(line =>
        {
            if (line.Contains("doomed"))
            {
                // The log is shared by the whole process, so lines may come in from other threads
                // while this test runs.
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        });
        int completed = 0;
        Tween move = go.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed++);
        Tween fade = group.TweenFade(0f, 0.5f).OnComplete(() => completed++);
        host.Step(10);

        go.Destroy();
        host.Step(60);
        // Asking a tween whose target is gone to complete must do nothing: no callback and no
        // completed state.
        fade.Kill(complete: true);

        Assert.Equal(0, completed);
        Assert.False(move.IsActive || fade.IsActive || move.IsComplete || fade.IsComplete);
        Assert.Empty(errors);
        Assert.Equal(0, TweenRunner.For(host.Runtime).ActiveCount);
    }

    [Fact]
    public void ATweenMadeDuringTheStepStartsOnTheNextFrame()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        Tween? next = null;
        go.TweenLocalMove(Vector3.One, 0.1f).OnComplete(() => next = go.TweenScale(Vector3.Zero, 0.1f));
        // The move completes on frame 6, and its callback creates the scale tween in the middle of
        // that step. The new tween gets no time from that frame, so its elapsed time is 0 and the
        // scale is unchanged.
        host.Step(6);
        Assert.NotNull(next);
        Assert.Equal(0f, next.Elapsed);
        Assert.Equal(Vector3.One, go.LocalScale);
        host.Step();
        Assert.Equal(1f / 60f, next.Elapsed, 1e-5f);
    }

    [Fact]
    public void ScaleFromOpensAPanelWithTheOvershootAndCallsBackByName()
    {
        (HeadlessHost host, GameObject panel) = Make();
        using var _ = host;
        panel.LocalScale = new Vector3(2f, 3f, 5f);
        panel.AddComponent<Bystander>();
        Popup popup = panel.AddComponent<Popup>();

        host.Step(); // first frame: set to zero at once, then one frame of growth
        // 0.3 s is 18 frames, so the first one is at 1/18 of the curve, multiplied by the panel's
        // own x scale of 2.
        Assert.Equal(2f * (float)OpeningCurve(1 / 18.0), panel.LocalScale.X, 1e-4f);
        Assert.Equal(5f, panel.LocalScale.Z);
        host.Step(8);
        // Nine of 18 frames have run. The curve is about 1.088 at the half, which puts x near
        // 2.175, above its final 2.
        Assert.Equal(2f * (float)OpeningCurve(0.5), panel.LocalScale.X, 1e-4f);
        Assert.Equal(3f * (float)OpeningCurve(0.5), panel.LocalScale.Y, 1e-4f);
        Assert.Equal(5f, panel.LocalScale.Z);
        Assert.True(panel.LocalScale.X > 2f); // past its own size before it settles
        // Brings the count to 17 frames; the callback may come only with the 18th.
        host.Step(8);
        Assert.Equal(0, popup.OpenedCalls);
        host.Step();
        Assert.Equal(new Vector3(2f, 3f, 5f), panel.LocalScale);
        Assert.Equal(1, popup.OpenedCalls);
    }

    /// <summary>
    /// The back ease-out worked out apart from the engine, for comparison. It is 0 at t = 0 and 1
    /// at t = 1, and rises above 1 on the way.
    /// </summary>
    private static double OpeningCurve(double t) => (t - 1) * (t - 1) * (2.70158 * (t - 1) + 1.70158) + 1;

    [Fact]
    public void TableKeysIgnoreCaseAndMissingAxesKeepTheirValue()
    {
        (HeadlessHost host, GameObject go) = Make(new Vector3(1f, 2f, 3f));
        using var _ = host;
        bool done = false;
        // Only x is given, so y and z must stay at 2 and 3. Here the callback is a delegate, where
        // the popup gives a method name.
        Tween tween = TweenTable.MoveTo(go, new Dictionary<string, object>
        {
            ["X"] = 4f,
            ["TIME"] = 0.1f,
            ["Delay"] = 0.1f,
            ["EaseType"] = "linear",
            ["OnComplete"] = (Action)(() => done = true),
        });
        Assert.Equal((0.1f, Ease.Linear), (tween.Delay, tween.Ease));
        // 0.1 s of delay and 0.1 s of movement are 6 frames each.
        host.Step(12);
        Assert.Equal(new Vector3(4f, 2f, 3f), go.Position);
        Assert.True(done);
    }

    [Theory]
    [InlineData("easeOutBack", Ease.OutBack)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData("EASEOUTBOUNCE", Ease.OutBounce)]
    public void EaseNamesMapToCurves(string name, Ease ease)
    {
        // The names come with or without the "ease" prefix and in any letter case.
        Assert.Equal(ease, TweenTable.ParseEase(name));
    }

    [Fact]
    public void AnUnknownEaseNameIsRefused()
    {
        (HeadlessHost host, GameObject go) = Make();
        using var _ = host;
        // The name is refused by the call itself, before any frame runs, and the message repeats
        // it so the wrong table entry can be found.
        var e = Assert.Throws<ArgumentException>(() => TweenTable.ScaleTo(go, new Dictionary<string, object> { ["easeType"] = "spring" }));
        Assert.Contains("spring", e.Message);
    }
}
