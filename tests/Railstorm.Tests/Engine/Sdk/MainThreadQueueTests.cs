/*
 * Checks the two-way traffic between game and SDK threads: MainThreadQueue brings callbacks onto
 * the thread that steps the host, and SdkScheduler runs delayed work on its worker thread. Both
 * move forward only as the tests step the host.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Callbacks_from_many_threads_all_run_on_the_main_thread_in_each_threads_order()
    {
        using var host = new HeadlessHost();
        var queue = host.Runtime.GetSystem<MainThreadQueue>();
        int mainThread = Environment.CurrentManagedThreadId;
        const int threads = 8, perThread = 500;
        // An ordinary list without a lock is enough because the callbacks run only on the stepping
        // thread, which is what the test goes on to check.
        var seen = new List<(int Producer, int Index, int RanOn)>();
        // Holds all producers back until every thread has started, so that they compete for the
        // queue.
        using var start = new ManualResetEventSlim();
        var producers = Enumerable.Range(0, threads).Select(p => new Thread(() =>
        {
            start.Wait();
            for (int i = 0; i < perThread; i++)
            {
                // A for loop shares one variable between its closures. Without this copy, a
                // callback would record whatever value i had reached by the time it ran.
                int index = i;
                queue.Enqueue(() => seen.Add((p, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        producers.ForEach(t => t.Start());
        start.Set();
        // Draining while producers still add is the case under test; the Step after the loop
        // collects what arrived after the last drain.
        while (producers.Any(t => t.IsAlive))
        {
            host.Step();
        }
        host.Step();

        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.RanOn));
        // Order is promised only within one producer, so the items are grouped before comparing;
        // threads may interleave freely.
        foreach (var group in seen.GroupBy(s => s.Producer))
        {
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.Index));
        }
    }

    [Fact]
    public void A_callback_queued_while_draining_waits_for_the_next_frame_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = new HeadlessHost(rethrow: false);
        var queue = host.Runtime.GetSystem<MainThreadQueue>();
        var order = new List<string>();
        // With rethrow off, this exception is counted by the runtime and does not come out of
        // Step.
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() =>
        {
            order.Add("first");
            queue.Enqueue(() => order.Add("chained"));
        });

        host.Step();
        // The chained callback was added during this drain and is held over, so a callback that
        // queues itself again cannot keep a frame from ending.
        Assert.Equal(["first"], order);
        Assert.Equal(1, host.Runtime.UnhandledExceptionCount);

        host.Step();
        Assert.Equal(["first", "chained"], order);
    }

    [Fact]
    public void Scheduled_sdk_work_runs_on_the_sdk_thread_once_its_real_time_is_due_even_with_the_game_frozen()
    {
        using var host = new HeadlessHost();
        var scheduler = host.Runtime.GetSystem<SdkScheduler>();
        Time.TimeScale = 0f;
        int? ranOn = null;
        float? ranAt = null;
        scheduler.After(0.5, () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAt = (float)scheduler.Now;
        });

        host.StepSeconds(0.45f);
        Assert.Null(ranOn);
        // 0.45 s + 0.1 s passes the 0.5 s due time.
        host.StepSeconds(0.1f);

        Assert.NotNull(ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(scheduler.WorkerThreadId, ranOn);
        // The upper limit leaves about one 1/60 s frame of lateness.
        Assert.InRange(ranAt!.Value, 0.5f, 0.52f);
    }
}
