namespace TavrinDressUp.Engine.Routines;

/// <summary>
/// What a routine can yield. Yielding null waits one frame; yielding another enumerator runs it
/// to its end first; yielding a <see cref="Routine"/> waits until that routine has finished.
/// </summary>
public abstract class WaitInstruction
{
}

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    internal static readonly WaitEndOfFrame instance = new();
}

public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>A piece of asynchronous work a routine can wait for.</summary>
public interface IRequest
{
    bool IsDone { get; }
}

public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.instance;

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil For(IRequest request) => new(() => request.IsDone);

    public static WaitUntil For(Task task) => new(() => task.IsCompleted);
}
