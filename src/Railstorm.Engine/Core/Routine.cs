/*
 * Holds the state of one routine: a stack of enumerators with the innermost on top, and the wait
 * it is in. RoutineScheduler advances the top enumerator and fills in the wait fields, of which
 * only those that belong to Kind have meaning. Stop ends the routine for good and empties that
 * state.
 */
using System.Collections;

namespace Railstorm.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it, or stop it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledUntil, RealUntil, Until, While, EndOfFrame, Child }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// First frame in which a NextFrame, Until or While wait may end.
    /// </summary>
    internal int ReadyFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Child;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Condition = null;
        Child = null;
        // Only the owner's list is updated here. The scheduler drops done routines in its own
        // sweep, so a stop during a tick does not shift the indices it is walking.
        Owner.Routines?.Remove(this);
    }

    /// <summary>
    /// Makes a handle that is done from the start and is registered nowhere; a routine that yields
    /// it finds its wait already over at the next tick.
    /// </summary>
    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(owner, Array.Empty<object>().GetEnumerator());
        r.IsDone = true;
        r.Stack.Clear();
        return r;
    }
}
