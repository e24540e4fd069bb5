/*
 * Drives TweenSystem components frame by frame and checks starting, stopping, restarting, delay
 * and completion. Make builds an object whose helper behaviour configures a TweenSystem first and
 * attaches it on waking, so that auto-start already sees the final fields. The tests then step the
 * host at 60 steps a second and read the scale, position or alpha the tween has reached.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Tweening;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Tests.Shell;

public sealed class TweenSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the system that the helper created in its constructor, so the caller holds the very
    /// instance that gets attached to the object.
    /// </summary>
    private static TweenSystem Make(Action<TweenSystem> setUp)
    {
        var go = new GameObject("animated");
        go.AddComponent<RectTransform>();
        return go.AddComponent(new TweenSystemSetUp(setUp)).system;
    }

    // Sets the fields before the system wakes, as a layout would.
    private sealed class TweenSystemSetUp : Behaviour
    {
        public readonly TweenSystem system;

        /// <summary>
        /// Runs setUp before the system belongs to any object; set after attaching, the fields
        /// could come too late for auto-start.
        /// </summary>
        public TweenSystemSetUp(Action<TweenSystem> setUp)
        {
            system = new TweenSystem();
            setUp(system);
        }

        protected override void Awake() => GameObject.AddComponent(system);
    }

    [Fact]
    public void AnAutoStartedScaleRunsOnceAndStartsAgainFromTheStartWhenShownAgain()
    {
        int completed = 0;
        TweenSystem t = Make(s =>
        {
            s.isAutoStart = true;
            s.animationType = AnimationType.Scale;
            s.scaleFrom = new Vector3(0, 0, 1);
            s.scaleTo = Vector3.One;
            s.duration = 0.5f;
            s.ease = Ease.Linear;
            s.completeCallback.AddListener(() => completed++);
        });
        // 16 steps are about 0.27 s of 0.5 s, so a linear scale stands near one half; the range
        // leaves room for a frame at the start.
        host.Step(16);
        Assert.True(t.isStart);
        Assert.InRange(t.GameObject.LocalScale.X, 0.45f, 0.55f);
        t.StartAnim(); // already started: nothing happens
        // 31 steps in all pass the 0.5 s duration. Had the second StartAnim restarted the tween,
        // only 0.25 s would have run and the scale would be about one half.
        host.Step(15);
        Assert.Equal(Vector3.One, t.GameObject.LocalScale);
        Assert.Equal(1, completed);

        t.GameObject.SetActive(false);
        // Hiding clears the started flag, which is what allows the auto-start to run again when
        // the object is shown.
        Assert.False(t.isStart);
        t.GameObject.SetActive(true);
        host.Step(1);
        Assert.True(t.GameObject.LocalScale.X < 0.1f); // started again from its start value
    }

    [Fact]
    public void HidingTheObjectStopsItsTweenWhereItIsWithoutCompleting()
    {
        int completed = 0;
        TweenSystem t = Make(s =>
        {
            s.isAutoStart = true;
            s.animationType = AnimationType.LocalMove;
            s.localMoveFrom = Vector3.Zero;
            s.localMoveTo = new Vector3(10, 0, 0);
            s.duration = 1f;
            s.ease = Ease.Linear;
            s.isLoop = true;
            s.loopType = LoopType.Yoyo;
            s.completeCallback.AddListener(() => completed++);
        });
        // Half of the one-second move, so the object is stopped in mid-course, away from both
        // ends.
        host.Step(30);
        t.GameObject.SetActive(false);
        float x = t.GameObject.LocalPosition.X;
        Assert.False(Tweens.IsTweening(t.GameObject));
        // Another half second in which a tween that was still alive would have moved the object.
        host.Step(30);
        Assert.Equal(x, t.GameObject.LocalPosition.X);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void NoneDoesNothingButCountsAsStartedAndAFadeMovesItsGroup()
    {
        // The animation type keeps its default, so the start has nothing to animate and only sets
        // the flag.
        TweenSystem none = Make(s => s.isAutoStart = true);
        host.Step(2);
        Assert.True(none.isStart);
        Assert.Equal(Vector3.Zero, none.GameObject.LocalPosition);

        // The group sits on an object of its own, so the fade must work through fadeCanvasGroup
        // and not through the animated object.
        var groupObject = new GameObject("group");
        CanvasGroup group = groupObject.AddComponent<CanvasGroup>();
        TweenSystem fade = Make(s =>
        {
            s.animationType = AnimationType.Fade;
            s.fadeCanvasGroup = group;
            s.fadeFrom = 1;
            s.fadeTo = 0;
            s.duration = 0.25f;
            s.delay = 0.25f;
        });
        host.Step(2);
        Assert.False(fade.isStart); // not auto-started
        fade.StartAnim();
        // 10 steps are about 0.17 s, inside the 0.25 s delay. The 20 after that make 0.5 s, which
        // is delay plus duration, so the fade has ended.
        host.Step(10);
        Assert.Equal(1f, group.Alpha); // still in its delay
        host.Step(20);
        Assert.Equal(0f, group.Alpha);
    }
}
