using System.Collections;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Routines;

/// <summary>A running routine: code that waits and resumes on the main thread.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitInstruction? waitingFor;
    internal Routine? waitingForRoutine;
    internal double resumeAt;
    internal bool isWaitingEndOfFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;
}
