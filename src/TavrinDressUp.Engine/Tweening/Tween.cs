using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Tweening;

/// <summary>
/// One value animated from a start to an end over a duration, along an easing curve, smoothly
/// (never snapped to whole units). Made by the fluent calls (<c>go.TweenMove(…)</c>) or the
/// parameter tables (<see cref="TweenTable"/>), then set up with the chained setters before its
/// first frame, and stepped by the runtime's <see cref="TweenRunner"/>.
/// <para>
/// The start value is read when the tween really starts, that is on its first frame once the
/// delay is over, so a relative end is an offset from where the value is at that moment. Our own
/// code sets the from-value right before it asks for a tween, so it sees the same either way.
/// </para>
/// <para>
/// A tween whose target scene object (or the object of its target component) is destroyed stops
/// silently: no more writes, no callbacks, no errors.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// Frame durations do not add up exactly in floating point (thirty frames of 1/60 s are not
    /// quite 0.5 s); anything this close to a boundary counts as having reached it, so a tween
    /// ends on the frame the player expects it to.
    /// </summary>
    private const double END_TOLERANCE = 1e-5;

    private readonly Runtime runtime;
    private readonly List<Action> completeHandlers = new();
    private readonly List<Action> stepHandlers = new();
    private double time;
    private bool isStarted;

    private protected Tween(object target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        runtime = Tweens.RuntimeOf(target) ?? Runtime.Current;
        TweenRunner.For(runtime).Add(this);
    }

    /// <summary>What the tween animates: a scene object for moves and scales, the group for a fade, the graphic for a colour.</summary>
    public object Target { get; }

    /// <summary>Seconds per pass.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Unset;

    public bool IsRelative { get; private set; }

    /// <summary>Passes to play: −1 without end, otherwise at least 1.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>True until the tween completes, is killed or loses its target.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end, by playing or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => isStarted;

    /// <summary>Seconds played since the start, all passes together, the delay not counted.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Passes played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    private bool IsEndless => Loops < 0;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>The end value given is an offset: end = start + given.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        IsRelative = isRelative;
        return this;
    }

    /// <summary>
    /// How many passes to play: a negative count loops without end; 0 and 1 both play once
    /// (a template that never set its count still animates once).
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Adds a handler for the end of the whole tween (each call adds one more).</summary>
    public Tween OnComplete(Action handler)
    {
        completeHandlers.Add(handler);
        return this;
    }

    /// <summary>Adds a handler for the end of every pass, the last one included.</summary>
    public Tween OnStepComplete(Action handler)
    {
        stepHandlers.Add(handler);
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and no
    /// handler runs; with it the value jumps to the end (of the current pass, for an endless
    /// tween) and the completion handlers run.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (!complete || IsTargetGone())
        {
            IsActive = false;
            return;
        }
        if (!isStarted)
        {
            Begin();
        }
        Finish();
    }

    /// <summary>Reads the start value and works out the end value.</summary>
    private protected abstract void Begin(bool isRelative);

    /// <summary>Writes the value at a fraction of the way from start to end (0 start, 1 end, may lie outside).</summary>
    private protected abstract void Apply(double amount);

    internal void Step(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }
        if (IsTargetGone())
        {
            IsActive = false;
            return;
        }
        time += deltaTime;
        if (!isStarted)
        {
            if (time < Delay - END_TOLERANCE)
            {
                return;
            }
            Begin();
        }
        double played = Math.Max(0.0, time - Delay);
        Elapsed = (float)played;
        if (Duration <= 0f || (!IsEndless && played >= (double)Duration * Loops - END_TOLERANCE))
        {
            Finish();
            return;
        }
        int pass = (int)Math.Floor((played + END_TOLERANCE) / Duration);
        while (CompletedLoops < pass)
        {
            CompletedLoops++;
            Raise(stepHandlers);
            if (!IsActive)
            {
                return;
            }
        }
        ApplyPass(pass, Math.Max(0.0, played - (double)pass * Duration) / Duration);
    }

    internal bool IsTargetGone() => Target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => !c.IsAttached || c.GameObject.IsDestroyed || !c.GameObject.Components.Contains(c),
        _ => false,
    };

    private void Begin()
    {
        isStarted = true;
        Begin(IsRelative);
    }

    private void ApplyPass(int pass, double fraction)
    {
        float t = (float)fraction;
        switch (LoopType)
        {
            case LoopType.Yoyo when pass % 2 == 1:
                // The way back retraces the way out, so it runs the curve backwards in time.
                Apply(Easing.Evaluate(Ease, 1f - t));
                break;
            case LoopType.Incremental:
                Apply(pass + (double)Easing.Evaluate(Ease, t));
                break;
            default:
                Apply(Easing.Evaluate(Ease, t));
                break;
        }
    }

    private void Finish()
    {
        int lastPass = IsEndless ? CompletedLoops : Loops - 1;
        ApplyPass(lastPass, 1.0);
        // Inactive before the handlers run, so a handler may start the next tween on the same
        // target and find it free.
        IsActive = false;
        IsComplete = true;
        while (CompletedLoops <= lastPass)
        {
            CompletedLoops++;
            Raise(stepHandlers);
        }
        Raise(completeHandlers);
    }

    private void Raise(List<Action> handlers)
    {
        foreach (Action handler in handlers.ToArray())
        {
            runtime.Guard(Target as Component, handler);
        }
    }
}
