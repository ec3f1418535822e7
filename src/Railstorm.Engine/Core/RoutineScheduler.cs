/*
 * Drives routines by calling MoveNext on the top enumerator and turning each yielded value into a
 * wait. Start registers a routine and runs it up to its first wait; from then on Tick resumes the
 * ordinary waits and TickEndOfFrame the end-of-frame ones, both through Advance. SetWait records
 * the wait and IsReady later tests it against the runtime's time. Routines that end are only
 * marked done, and each tick sweeps them out after its walk.
 */
using System.Collections;

namespace Railstorm.Engine;

/// <summary>Runs the routines of one runtime in the frame order: after Update, and again at the end of the frame for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _active = new();
    private static readonly Predicate<Routine> s_isDone = r => r.IsDone;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    /// <summary>
    /// The body runs synchronously up to its first wait, so the returned handle may already be
    /// done, for instance when the owner is inactive.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        _active.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>The routine phase of the frame: resume every routine whose wait is over.</summary>
    internal void Tick()
    {
        // The count is taken up front because a resumed routine may start others. Those are
        // appended and have already run to their first wait, so they must not be advanced again in
        // this pass.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _active[i];
            if (!routine.IsDone && routine.Kind != Routine.WaitKind.EndOfFrame && IsReadyGuarded(routine)) Advance(routine);
        }
        _active.RemoveAll(s_isDone);
    }

    // A wait condition is game code: when it throws, its routine ends as if its body had thrown.
    private bool IsReadyGuarded(Routine r)
    {
        try
        {
            return IsReady(r);
        }
        catch (Exception e)
        {
            // Stopped before reporting, because ReportException may throw and the routine must not
            // be left to run again.
            r.Stop();
            _runtime.ReportException(e, r.Owner);
            return false;
        }
    }

    internal void TickEndOfFrame()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            // A routine that yields another end-of-frame wait here has had its turn and resumes at
            // the end of the next frame.
            var routine = _active[i];
            if (!routine.IsDone && routine.Kind == Routine.WaitKind.EndOfFrame) Advance(routine);
        }
        _active.RemoveAll(s_isDone);
    }

    private bool IsReady(Routine r)
    {
        var time = _runtime.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame:
                return time.FrameCount >= r.ReadyFrame;
            case Routine.WaitKind.ScaledUntil:
                // Scaled time stands still while the time scale is zero, so this wait pauses with
                // the game; the realtime wait below does not.
                return time.Time >= r.ResumeAt;
            case Routine.WaitKind.RealUntil:
                return time.RealtimeSinceStartup >= r.ResumeAt;
            case Routine.WaitKind.Until:
                return time.FrameCount >= r.ReadyFrame && r.Condition!();
            case Routine.WaitKind.While:
                return time.FrameCount >= r.ReadyFrame && !r.Condition!();
            case Routine.WaitKind.Child:
                // A stopped child counts as finished too. A parent that stands before its child in
                // the list notices the end only at the next tick.
                return r.Child!.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        while (true)
        {
            // Tested before each MoveNext, because the body's previous stretch may have destroyed
            // or deactivated its owner.
            if (owner.IsDestroyed || !owner.Awoken || !owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            var probe = _runtime.Probe;
            probe?.Enter("routines", owner);
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.Stop();
                _runtime.ReportException(e, owner);
                return;
            }
            finally
            {
                // Runs even when the report above throws, so that each Enter on the probe gets its
                // Exit.
                probe?.Exit();
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Stop();
                    return;
                }
                // A nested enumerator has ended; the one that yielded it goes on in the same
                // frame.
                continue;
            }
            // False means a nested enumerator was pushed, and the loop runs it at once.
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once (a nested enumerator was pushed).</summary>
    private bool SetWait(Routine r, object? value)
    {
        var time = _runtime.Time;
        // The previous wait is cleared first, which also lets go of its condition and child.
        r.Condition = null;
        r.Child = null;
        switch (value)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                // A bare yield in frame 10 sets 11, so the tick of frame 10 passes over a routine
                // started during that frame's Update.
                r.ReadyFrame = time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.ScaledUntil;
                r.ResumeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealUntil;
                r.ResumeAt = time.RealtimeSinceStartup + w.Seconds;
                return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = w.Condition;
                r.ReadyFrame = time.FrameCount + 1;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                r.ReadyFrame = time.FrameCount + 1;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case Routine child:
                r.Kind = Routine.WaitKind.Child;
                r.Child = child;
                return true;
            case IEnumerator nested:
                // The nested body runs under the same handle and owner, so stopping the routine
                // stops both.
                r.Stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as a bare yield does.
                r.Kind = Routine.WaitKind.NextFrame;
                r.ReadyFrame = time.FrameCount + 1;
                return true;
        }
    }
}
