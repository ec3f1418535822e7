/*
 * Checks how coroutines started on a behaviour wait, nest, fail and stop. Most tests start the
 * small Waiting routine with some wait object, step a HeadlessHost and look at whether a mark was
 * added, which tells if the wait has ended. Time scale, the condition flag and the owner's active
 * state are changed between steps to separate the cases.
 */
using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Core;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Adds a mark once the given wait is over, so an empty list means still waiting or stopped.
    /// The mark holds unscaled time, which keeps running at time scale zero.
    /// </summary>
    private static IEnumerator Waiting(object wait, List<float> marks)
    {
        yield return wait;
        marks.Add(Time.UnscaledTime);
    }


    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_time_waits_run()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject().AddComponent<Host>();
        var scaled = new List<float>();
        var real = new List<float>();
        Time.TimeScale = 0f;
        owner.StartCoroutine(Waiting(new WaitForSeconds(0.5f), scaled));
        owner.StartCoroutine(Waiting(new WaitForSecondsRealtime(0.5f), real));
        host.StepSeconds(2f);
        Assert.Empty(scaled);
        Assert.Single(real);
        // The upper bound leaves room for the frame in which the wait is noticed as over.
        Assert.InRange(real[0], 0.5f, 0.55f);

        Time.TimeScale = 1f;
        // The 2 s at scale zero counted for nothing, so the scaled wait still needs its full 0.5 s
        // from here.
        host.StepSeconds(0.6f);
        Assert.Single(scaled);
    }

    [Fact]
    public void Until_and_while_are_tested_from_the_next_frame_on()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject().AddComponent<Host>();
        bool flag = true;
        var until = new List<float>();
        var whileMarks = new List<float>();
        owner.StartCoroutine(Waiting(new WaitUntil(() => flag), until));
        owner.StartCoroutine(Waiting(new WaitWhile(() => flag), whileMarks));
        // The flag is already true, yet starting the routine does not pass the wait; that takes a
        // frame.
        Assert.Empty(until);
        host.Step();
        Assert.Single(until);
        Assert.Empty(whileMarks);
        flag = false;
        host.Step();
        Assert.Single(whileMarks);
    }

    [Fact]
    public void A_wait_condition_that_throws_stops_its_routine_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost(rethrow: false);
        var owner = new GameObject().AddComponent<Host>();
        var marks = new List<float>();
        // The exception comes from the condition, not from the routine's body, so the scheduler
        // must catch it while testing the wait.
        var broken = owner.StartCoroutine(Waiting(new WaitUntil(() => throw new InvalidOperationException("gone")), new List<float>()));
        owner.StartCoroutine(Waiting(new WaitForSeconds(0.1f), marks));

        host.StepSeconds(0.2f);

        Assert.True(broken.IsDone);
        Assert.Equal(1, host.Runtime.UnhandledExceptionCount);
        // The second routine still finishes its 0.1 s wait, so the failure ended just the broken
        // one.
        Assert.Single(marks);
    }

    [Fact]
    public void Nested_routines_and_handles_are_waited_for_and_routines_die_with_their_object()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject().AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.1f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine, while the handle below belongs
            // to a routine started on its own; both must finish before Outer goes on.
            yield return Inner();
            log.Add("after nested");
            var handle = owner.StartCoroutine(Inner());
            yield return handle;
            log.Add("after handle");
        }

        owner.StartCoroutine(Outer());
        // The two inner waits take about 0.2 s together, so 0.5 s is enough for the whole chain.
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "inner start", "inner end", "after nested", "inner start", "inner end", "after handle" }, log);

        var forever = owner.StartCoroutine(Forever());
        owner.GameObject.SetActive(false);
        // No step comes between, so deactivating the object has to end its routines at once.
        Assert.True(forever.IsDone);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_stopped_routine_never_resumes()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject().AddComponent<Host>();
        var marks = new List<float>();
        var routine = owner.StartCoroutine(Waiting(new WaitForSeconds(0.1f), marks));
        owner.StopCoroutine(routine);
        host.StepSeconds(1f);
        Assert.Empty(marks);
        Assert.True(routine.IsDone);
    }
}
