using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Tweening;

/// <summary>
/// Steps every tween of one runtime once a frame, after the behaviours' every-frame calls, by
/// the frame's duration. A tween made during that step (by a completion handler, say) waits for
/// the next frame, so no tween ever gets two steps in one frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime runtime;
    private readonly List<Tween> running = new();
    private readonly List<Tween> arriving = new();

    private TweenRunner(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Updating += Step;
    }

    /// <summary>The runtime's runner, made the first time it is asked for.</summary>
    public static TweenRunner For(Runtime runtime)
    {
        TweenRunner? runner = runtime.Services.Get<TweenRunner>();
        if (runner == null)
        {
            runner = new TweenRunner(runtime);
            runtime.Services.Set(runner);
        }
        return runner;
    }

    /// <summary>Tweens still active, the ones waiting for their first frame included.</summary>
    public int ActiveCount => running.Count(t => t.IsActive) + arriving.Count(t => t.IsActive);

    /// <summary>Whether any tween is still active; asked every frame, so it makes nothing.</summary>
    public bool HasActive
    {
        get
        {
            foreach (Tween t in running)
            {
                if (t.IsActive)
                {
                    return true;
                }
            }
            foreach (Tween t in arriving)
            {
                if (t.IsActive)
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal void Add(Tween tween) => arriving.Add(tween);

    /// <summary>Kills the active tweens of a target; returns how many there were.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        foreach (Tween tween in Of(target))
        {
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target) => Of(target).Any();

    private List<Tween> Of(object target) =>
        running.Concat(arriving).Where(t => t.IsActive && Equals(t.Target, target)).ToList();

    private void Step()
    {
        running.AddRange(arriving);
        arriving.Clear();
        float deltaTime = runtime.Clock.DeltaTime;
        foreach (Tween tween in running)
        {
            try
            {
                tween.Step(deltaTime);
            }
            catch (Exception e)
            {
                // A setter that throws (a graphic taken apart under it) ends that tween only.
                runtime.Report(tween.Target as Component, e);
                tween.Kill();
            }
        }
        running.RemoveAll(t => !t.IsActive);
    }
}
