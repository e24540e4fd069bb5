/*
 * Pins down when routines run: at once up to their first wait, then on the frame where that wait
 * ends. Make gives every test a headless host and an owner behaviour that has already lived
 * through one frame; a test starts local iterators on the owner, steps the host by a known number
 * of frames and reads a log or counters. Since a frame is 1/60 s, counts can be exact. The tests
 * also cover nesting, stopping, hiding the owner and a routine that throws.
 */
using System.Collections;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Routines;

namespace TavrinDressUp.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The flag is set by the test itself, which decides on which frame Wait.For may let go.
    /// </summary>
    private sealed class Request : IRequest
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose of it, which the tests do with a using
    /// on the discard-like name "_". The step taken here means that the frame count is no longer at
    /// its start when a test begins.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost host, Host owner) Make()
    {
        var host = TestScene.NewHost();
        Host owner = new GameObject("owner").AddComponent<Host>();
        host.Step();
        return (host, owner);
    }

    [Fact]
    public void WaitsResumeOnTheRightFrame()
    {
        (var host, Host owner) = Make();
        using var _ = host;
        var log = new List<string>();
        var request = new Request();
        bool flag = false;
        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add($"frame {host.Runtime.Clock.FrameCount}");
            yield return Wait.Seconds(0.5f);
            log.Add($"half second at {host.Runtime.Clock.Time:0.000}");
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return Wait.For(request);
            log.Add("request");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }
        long f0 = host.Runtime.Clock.FrameCount;
        Routine r = owner.StartRoutine(Body());
        Assert.Equal(new[] { "start" }, log); // runs at once up to its first wait
        host.Step();
        Assert.Equal($"frame {f0 + 1}", log[1]);
        // The half second began at time 2/60, so it ends at 32/60 ≈ 0.533. These 29 frames reach
        // 31/60, one short, and the log must still hold just two lines.
        host.Step(29);
        Assert.Equal(2, log.Count);
        host.Step();
        Assert.Equal("half second at 0.533", log[2]); // 30 frames after the wait began at frame 2
        host.Step(3);
        // The flag changes between frames, and the routine notices on the very next step.
        flag = true;
        host.Step();
        Assert.Equal("flag", log[3]);
        host.Step(2);
        Assert.Equal(4, log.Count);
        request.IsDone = true;
        host.Step();
        // Both lines come from a single step: the end of the frame that the request let go in is
        // enough for the last wait, and the body then runs out.
        Assert.Equal(new[] { "request", "end of frame" }, log.Skip(4));
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutine()
    {
        (var host, Host owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        // Yields the two forms of nesting: a bare iterator, which runs as part of this routine,
        // and a Routine started separately on the owner, which is only waited for. In both the
        // outer body goes on after the inner one is done.
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after inner");
            Routine other = owner.StartRoutine(Inner());
            yield return other;
            log.Add("outer after other");
        }
        owner.StartRoutine(Outer());
        host.Step(4);
        Assert.Equal(new[] { "inner 1", "inner 2", "outer after inner", "inner 1", "inner 2", "outer after other" }, log);
    }

    [Fact]
    public void StoppingEndsRoutinesAndHidingTheObjectStopsThemToo()
    {
        (var host, Host owner) = Make();
        using var _ = host;
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        Routine ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        host.Step(2);
        owner.StopRoutine(ra);
        host.Step(2);
        // Each counter ticks once on starting and once a frame. So a has 1 + 2 = 3 when it is
        // stopped, and b goes on to 1 + 4 = 5.
        Assert.Equal((3, 5), (a, b));
        owner.StopAllRoutines();
        host.Step();
        Assert.Equal(5, b);

        owner.StartRoutine(Count(() => c++));
        owner.GameObject.SetActive(false);
        host.Step(3);
        // The 1 is the tick made inside StartRoutine, before the owner was hidden; the three
        // frames after it add nothing.
        Assert.Equal(1, c);
        // The scheduler must let go of the stopped routines, not just skip them, or they would
        // still be counted here.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void AThrowingRoutineStopsAloneAndIsLogged()
    {
        (var host, Host owner) = Make();
        using var _ = host;
        var lines = new List<string>();
        using IDisposable listen = Diagnostics.Log.Listen(lines.Add);
        int ticks = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("ball of yarn");
        }
        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        // Started ahead of the good one on purpose of order: if the exception broke off the
        // frame's run through the routines, the good one would lose ticks.
        owner.StartRoutine(Bad());
        owner.StartRoutine(Good());
        host.Step(3);
        // One tick on starting and three from the steps, so the frame in which the other routine
        // threw was not lost.
        Assert.Equal(4, ticks);
        // Exactly one line may carry both the message and the name of the object the routine ran
        // on, so the failure is logged once and can be traced to its owner.
        Assert.Single(lines, l => l.Contains("ball of yarn", StringComparison.Ordinal) && l.Contains("owner", StringComparison.Ordinal));
    }
}
