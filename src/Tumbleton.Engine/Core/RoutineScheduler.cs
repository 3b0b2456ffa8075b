/*
 * Steps coroutines, each a stack of enumerators that runs until it yields something to wait for.
 * Start runs a routine to its first wait at once; after that RunFrame, RunFixedStep and
 * RunEndOfFrame each pick out the waits they serve and hand the routine to Advance, which runs it
 * on and records the next wait. Stopping or finishing only sets IsDone, and RunFrame later drops
 * such entries from the shared running list.
 */
using System.Collections;

namespace Tumbleton.Engine;

/// <summary>Runs the routines of all behaviours at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Reused snapshot for RunEndOfFrame, since a step may start routines and so grow the running
    /// list.
    /// </summary>
    private readonly List<Coroutine> endOfFrame = new();

    /// <summary>Number of routines not yet finished.</summary>
    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (owner.owner is null || !owner.SceneObject.activeInHierarchy || owner.IsDestroyed)
        {
            // a routine on an inactive object cannot start
            Log.Error("Coroutine couldn't be started because " + owner + " is inactive");
            // The caller still gets a handle; being done already, it holds up no routine that
            // yields it.
            co.IsDone = true;
            return co;
        }

        running.Add(co);
        (owner.routines ??= new List<Coroutine>(2)).Add(co);
        // Stamped before the first step so RunFrame skips it this frame: started in frame 10 and
        // yielding null, it steps next in frame 11.
        co.lastStepFrame = Time.FrameCount;
        Advance(co);
        if (owner.dying)
        {
            // started from a destroy callback: it gets its first step, then ends with its behaviour
            Stop(co);
        }

        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone)
        {
            return;
        }

        // Only marks the routine, so this is callable from inside its own step or during a pass;
        // the list entry goes later. A waiter is not resumed here but finds IsDone on its next
        // poll.
        co.IsDone = true;
        co.stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        var own = owner.routines;
        if (own is null)
        {
            return;
        }

        foreach (var co in own)
        {
            Stop(co);
        }

        own.Clear();
    }

    /// <summary>Resumes routines waiting for the next frame, game or real time, instructions and other routines.</summary>
    internal void RunFrame()
    {
        int frame = Time.FrameCount;
        double gameNow = Time.PreciseTime;
        double realNow = Time.RealClock.Now;
        // Indexed, with Count read each turn, because a step may append routines, which would
        // break a foreach.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone || co.lastStepFrame == frame)
            {
                continue;
            }

            // Fixed-step and end-of-frame waits fall to false here, as their own passes resume
            // them.
            bool ready = co.wait switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => gameNow >= co.waitUntil,
                Coroutine.WaitKind.RealTime => realNow >= co.waitUntil,
                Coroutine.WaitKind.Instruction => !co.instruction!.KeepWaiting,
                Coroutine.WaitKind.Routine => co.awaited!.IsDone,
                _ => false,
            };
            if (ready)
            {
                co.lastStepFrame = frame;
                Advance(co);
            }
        }

        // Compacts in place, keeping start order: with A, finished B, C, C moves to slot 1, kept
        // ends at 2 and one tail entry is cut.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone)
            {
                co.owner?.routines?.Remove(co);
                continue;
            }

            running[kept++] = co;
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    internal void RunFixedStep()
    {
        // No frame stamp is checked, so a routine can step once in each of several fixed steps
        // within a frame.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.wait == Coroutine.WaitKind.FixedStep)
            {
                Advance(co);
            }
        }
    }

    internal void RunEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var co in running)
        {
            if (!co.IsDone && co.wait == Coroutine.WaitKind.EndOfFrame)
            {
                endOfFrame.Add(co);
            }
        }

        // A routine that waits for end of frame again is left for the next pass; one stopped by an
        // earlier entry falls straight through Advance.
        foreach (var co in endOfFrame)
        {
            Advance(co);
        }
    }

    internal void Clear()
    {
        foreach (var co in running)
        {
            co.IsDone = true;
        }

        running.Clear();
    }

    private void Advance(Coroutine co)
    {
        while (co.stack.Count > 0 && !co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                GameLoop.Current.CountError(e);
                // An exception in a nested enumerator ends the whole routine; the outer ones never
                // get to catch it.
                Stop(co);
                return;
            }

            // The step may have stopped its own routine, leaving the stack empty, so this must
            // come before Pop.
            if (co.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // The enclosing enumerator goes on in the same call, with no frame lost.
                co.stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.GameTime;
                    // a hair early: a wait of a whole number of frames must not slip a frame on rounding
                    co.waitUntil = Time.PreciseTime + w.Seconds - GameLoop.TimeTolerance;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.RealTime;
                    co.waitUntil = Time.RealClock.Now + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.FixedStep;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.Routine;
                    co.awaited = other;
                    // Only the first waiter is resumed directly; later ones are polled by
                    // RunFrame.
                    other.continuation ??= co;
                    return;
                // Tested before IYieldInstruction, so an object that is both runs as a nested
                // routine.
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case IYieldInstruction ins:
                    if (!ins.KeepWaiting)
                    {
                        // already satisfied: still resume next frame, like any other wait
                        co.wait = Coroutine.WaitKind.NextFrame;
                        return;
                    }

                    co.wait = Coroutine.WaitKind.Instruction;
                    co.instruction = ins;
                    return;
                default:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }

        if (co.IsDone)
        {
            return; // stopped: whoever waits on it sees that when polled
        }

        co.IsDone = true;
        var waiting = co.continuation;
        co.continuation = null;
        // The waiter may have been stopped since it registered, so its state is checked again.
        if (waiting is { IsDone: false, wait: Coroutine.WaitKind.Routine } && waiting.awaited == co)
        {
            // at once, as a nested routine would: not a frame later when the waiter was polled first
            waiting.lastStepFrame = Time.FrameCount;
            Advance(waiting);
        }
    }
}
