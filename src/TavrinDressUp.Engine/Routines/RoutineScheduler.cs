using System.Collections;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Routines;

/// <summary>Runs the routines of one runtime, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            routine.IsRunning = false;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null)
        {
            return;
        }
        routine.IsRunning = false;
        routines.Remove(routine);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].IsRunning = false;
                routines.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Seconds of the clock from now until some routine may go on: 0 when one goes on every
    /// frame (a wait of one frame, for the end of a frame, for another routine that has ended),
    /// <see cref="CONDITION_POLL_SECONDS"/> when one waits for a condition, infinity with none.
    /// </summary>
    internal double SecondsToNextStep()
    {
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < routines.Count; i++)
        {
            Routine routine = routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }
            if (routine.waitingForRoutine != null)
            {
                if (!routine.waitingForRoutine.IsRunning)
                {
                    return 0;
                }
                continue;
            }
            switch (routine.waitingFor)
            {
                case WaitSeconds:
                    soonest = Math.Min(soonest, Math.Max(0, routine.resumeAt - runtime.Clock.Time));
                    break;
                case WaitUntil:
                    // A condition is asked again now and then: what it waits for (a worker's
                    // task, a file) says nothing when it comes true.
                    soonest = Math.Min(soonest, CONDITION_POLL_SECONDS);
                    break;
                default:
                    return 0;
            }
        }
        return soonest;
    }

    /// <summary>How often a resting game asks a routine's condition again.</summary>
    public const double CONDITION_POLL_SECONDS = 0.05;

    /// <summary>The frame's step: resumes every routine whose wait is over.</summary>
    internal void StepFrame() => Step(isEndOfFrame: false);

    /// <summary>After the frame is drawn: resumes the routines that waited for it.</summary>
    internal void StepEndOfFrame() => Step(isEndOfFrame: true);

    private void Step(bool isEndOfFrame)
    {
        // Routines start and stop others while they run, so the step goes over a snapshot: a
        // pooled one, since this runs every frame that a routine waits.
        int count = routines.Count;
        if (count == 0)
        {
            return;
        }
        Routine[] snapshot = System.Buffers.ArrayPool<Routine>.Shared.Rent(count);
        routines.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Routine routine = snapshot[i];
                if (!routine.IsRunning || routine.isWaitingEndOfFrame != isEndOfFrame || (!isEndOfFrame && !IsReady(routine)))
                {
                    continue;
                }
                routine.isWaitingEndOfFrame = false;
                Advance(routine);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Routine>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private bool IsReady(Routine routine)
    {
        if (routine.waitingForRoutine != null)
        {
            return !routine.waitingForRoutine.IsRunning;
        }
        switch (routine.waitingFor)
        {
            case WaitSeconds:
                return runtime.Clock.Time >= routine.resumeAt - 1e-9;
            case WaitUntil until:
                return runtime.Guard(routine.Owner, until.Condition, false);
            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        routine.waitingFor = null;
        routine.waitingForRoutine = null;
        while (routine.IsRunning)
        {
            IEnumerator top = routine.stack.Peek();
            bool moved = false;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Report(routine.Owner, e);
                Stop(routine);
                return;
            }
            if (!routine.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                routine.stack.Pop();
                if (routine.stack.Count == 0)
                {
                    Stop(routine);
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    return;
                case IEnumerator nested:
                    routine.stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsRunning)
                    {
                        routine.waitingForRoutine = other;
                        return;
                    }
                    continue;
                case WaitSeconds seconds:
                    routine.waitingFor = seconds;
                    routine.resumeAt = runtime.Clock.Time + seconds.Seconds;
                    return;
                case WaitEndOfFrame:
                    routine.isWaitingEndOfFrame = true;
                    return;
                case WaitUntil until:
                    routine.waitingFor = until;
                    bool ready = false;
                    runtime.Guard(routine.Owner, () => ready = until.Condition());
                    if (ready)
                    {
                        routine.waitingFor = null;
                        continue;
                    }
                    return;
                default:
                    // Anything else waits one frame, the way an unknown yield does elsewhere.
                    return;
            }
        }
    }
}
