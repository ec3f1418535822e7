/*
 * Runs an action after a wait, as a routine started on the given behaviour. Each public method
 * picks the wait and hands it to the shared iterator After; the returned Routine is the handle of
 * that one delayed call.
 */
using System.Collections;
using Railstorm.Engine;

namespace Plinth.Utils.Extensions;

/// <summary>Delayed calls run as routines on a behaviour, so they stop with it.</summary>
public static class RoutineExtension
{
    public static Routine CallWithDelayTime(this Behaviour behaviour, float delayTime, Action? action)
    {
        // Checked here because an iterator body such as After does not run until it is first
        // advanced, which would delay the exception.
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartCoroutine(After(new WaitForSeconds(delayTime), action));
    }

    public static Routine CallWithDelayRealTime(this Behaviour behaviour, float delayTime, Action? action)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartCoroutine(After(new WaitForSecondsRealtime(delayTime), action));
    }

    public static Routine CallAtEndOfFrame(this Behaviour behaviour, Action? action)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartCoroutine(After(WaitForEndOfFrame.Instance, action));
    }

    public static Routine CallWithDelayUntil(this Behaviour behaviour, Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartCoroutine(After(new WaitUntil(condition), action));
    }

    public static Routine CallWithDelayWhile(this Behaviour behaviour, Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartCoroutine(After(new WaitWhile(condition), action));
    }

    /// <summary>
    /// Yields the wait once, then runs the action a single time. With a null action the routine
    /// only waits.
    /// </summary>
    private static IEnumerator After(Wait wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }
}
