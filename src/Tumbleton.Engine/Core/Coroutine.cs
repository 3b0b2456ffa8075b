using System.Collections;

namespace Tumbleton.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour? owner;
    internal WaitKind wait;
    internal double waitUntil;
    internal IYieldInstruction? instruction;
    internal Coroutine? awaited;

    // the routine waiting on this one, resumed the moment this one ends (others waiting poll IsDone)
    internal Coroutine? continuation;
    internal int lastStepFrame = -1;

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Instruction,
        Routine,
    }
}
