/*
 * Checks what Runtime.SecondsToNextWork answers while different kinds of work are under way: zero
 * when a frame must come at once, a number of seconds when a timed wait is the nearest thing, and
 * positive infinity when nothing is pending. The table-driven test starts one kind of work by its
 * name in Cases, steps a headless host and compares the answer with a range. The remaining tests
 * follow work to its end, to show that a spent wake, a finished tween or routine and a counted
 * pulse stop asking for frames.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Tweening;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// What the game has to do by itself, which decides how long a window that draws only changes
/// may wait for input: anything that moves on its own keeps the frames coming, a timed wait lets
/// the loop sleep until it ends, and nothing at all lets it sleep until the next input.
/// </summary>
public class RestTests
{
    /// <summary>
    /// Does nothing of its own, so it can carry routines and tweens without adding to the answer;
    /// the "nothing" case relies on that to read infinity.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    // Steps by itself every tenth of a second, as the head's sway does every thirtieth.
    private sealed class Stepper : Behaviour
    {
        /// <summary>
        /// The wish holds for one frame, so it is made anew in each Update; the case that asks once
        /// and then steps twice ends at infinity.
        /// </summary>
        protected override void Update() => Runtime.WantFrameIn(0.1);
    }

    /// <summary>
    /// Each row is a name, the least and the most seconds allowed. The name must match a case label
    /// in the test below exactly, because an unknown name starts no work and is then judged as an
    /// idle game. The two-second rows allow 2 − 1/60 − 0.001 ≈ 1.982 up to 2, since one frame
    /// passes between starting the wait and asking, and the 0.001 covers rounding.
    /// </summary>
    public static TheoryData<string, double, double> Cases => new()
    {
        { "nothing", double.PositiveInfinity, double.PositiveInfinity },
        { "a wait of two seconds", 2 - 1 / 60.0 - 0.001, 2 },
        { "a wait of one frame", 0, 0 },
        { "a wait for the end of the frame", 0, 0 },
        { "a wait for a condition", RoutineScheduler.CONDITION_POLL_SECONDS, RoutineScheduler.CONDITION_POLL_SECONDS },
        { "a wait for a routine still waiting two seconds", 2 - 1 / 60.0 - 0.001, 2 },
        { "a tween", 0, 0 },
        { "a held pointer", 0, 0 },
        { "a held key", 0, 0 },
        { "input not yet taken", 0, 0 },
        { "an asked-for wake", 0, 0 },
        { "a frame wanted in a tenth of a second, every frame", 0.1, 0.1 },
        { "a frame wanted in a tenth of a second, only the frame before", double.PositiveInfinity, double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameSaysHowLongItHasNothingToDo(string what, double atLeast, double atMost)
    {
        using var host = TestScene.NewHost();
        Owner owner = new GameObject("owner").AddComponent<Owner>();
        // One frame goes by before any work starts, so that what creating the objects set off does
        // not colour the answer.
        host.Step();
        Runtime runtime = host.Runtime;
        // Waits the same way again and again, as a routine that keeps something going does.
        static IEnumerator Waiting(object? wait)
        {
            while (true)
            {
                yield return wait;
            }
        }
        // "nothing" and "input not yet taken" have no label here: the first starts no work, and
        // the second must wait until after the last step.
        switch (what)
        {
            case "a wait of two seconds":
                owner.StartRoutine(Waiting(Wait.Seconds(2)));
                break;
            case "a wait of one frame":
                owner.StartRoutine(Waiting(null));
                break;
            case "a wait for the end of the frame":
                owner.StartRoutine(Waiting(Wait.EndOfFrame));
                break;
            case "a wait for a condition":
                owner.StartRoutine(Waiting(Wait.Until(() => false)));
                break;
            case "a wait for a routine still waiting two seconds":
                // The inner routine never finishes, so the outer one waits on it for good. The
                // answer has to come from the inner two-second wait, not from polling the outer
                // one every frame.
                owner.StartRoutine(Waiting(owner.StartRoutine(Waiting(Wait.Seconds(2)))));
                break;
            case "a tween":
                // Five seconds is far longer than the single step that follows, so the tween is
                // surely still running when the question is asked.
                owner.GameObject.TweenMove(new Vector3(1, 0, 0), 5f);
                break;
            case "a held pointer":
                host.PointerDown(10, 10);
                break;
            case "a held key":
                runtime.Input.Push(InputEvent.KeyPress(Keys.A));
                break;
            case "an asked-for wake":
                runtime.KeepAwake();
                break;
            case "a frame wanted in a tenth of a second, every frame":
                owner.GameObject.AddComponent<Stepper>();
                break;
            case "a frame wanted in a tenth of a second, only the frame before":
                runtime.WantFrameIn(0.1);
                // This step uses up the wish, and the shared step below is a frame in which nobody
                // renews it, so the answer is infinity and not 0.1.
                host.Step();
                break;
        }
        host.Step();
        if (what == "input not yet taken")
        {
            // Pushed after the last step, so no frame has taken it from the queue yet. Pushed any
            // earlier, the step would consume it and the case would test nothing.
            runtime.Input.Push(InputEvent.Move(5, 5));
        }
        double seconds = runtime.SecondsToNextWork();
        Assert.InRange(seconds, atLeast, atMost);
    }

    /// <summary>
    /// The wake outlives one step and no more: zero after the first step, infinity after the
    /// second.
    /// </summary>
    [Fact]
    public void AWakeAskedForLastsTheNextFrameAndEndsUnlessAskedAgain()
    {
        using var host = TestScene.NewHost();
        host.Step();
        host.Runtime.KeepAwake();
        host.Step();
        Assert.Equal(0, host.Runtime.SecondsToNextWork());
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Runtime.SecondsToNextWork());
    }

    [Fact]
    public void ATweenThatEndedAndARoutineThatFinishedLetTheGameRest()
    {
        using var host = TestScene.NewHost();
        Owner owner = new GameObject("owner").AddComponent<Owner>();
        host.Step();
        owner.GameObject.TweenMove(new Vector3(1, 0, 0), 0.2f);
        owner.StartRoutine(Once(Wait.Seconds(0.1f)));
        // Asked before any step, so the tween counts as work from the moment it is made. The
        // shorter routine wait of 0.1 s does not raise the answer above zero.
        Assert.Equal(0, host.Runtime.SecondsToNextWork());
        // Half a second outlasts both the 0.2 s tween and the 0.1 s wait.
        host.RunSeconds(0.5f);
        Assert.Equal(double.PositiveInfinity, host.Runtime.SecondsToNextWork());

        static IEnumerator Once(object wait)
        {
            yield return wait;
        }
    }

    // A pulse that never ended kept every frame changing, so a screen with a pulsing button
    // never stood still.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void APulseWithACountOfSwellsComesToRestAtItsOwnScale(int swells, bool isStillPulsing)
    {
        using var host = TestScene.NewHost();
        // A scale other than one shows that the pulse works relative to the button's own scale and
        // gives that back, rather than resting at 1.
        var button = new GameObject("button") { LocalScale = new Vector3(2, 2, 1) };
        UI.PulseAnimation pulse = button.AddComponent(new UI.PulseAnimation { Period = 0.5f, Swells = swells });
        host.Step();
        // Half of the 0.5 s period, where the swell has to be clearly visible: X above 2.01
        // against a base of 2.
        host.RunSeconds(0.25f);
        Assert.True(button.LocalScale.X > 2.01f);
        // Three periods of 0.5 s make 1.5 s, well inside the 2.25 s run so far, so the counted
        // pulse must be over. With 0 swells there is no end.
        host.RunSeconds(2f);
        // Collects the distinct widths over ten frames, a third of a period: one value means the
        // button stands still, more than one means it still moves.
        var scales = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            scales.Add(button.LocalScale.X);
        }
        Assert.Equal(isStillPulsing, pulse.IsPlaying);
        Assert.Equal(isStillPulsing, scales.Count > 1);
        if (!isStillPulsing)
        {
            // Compared without tolerance, so the pulse has to put back the exact scale and not
            // merely come near it.
            Assert.Equal(new Vector3(2, 2, 1), button.LocalScale);
        }
    }
}
