using System.Collections.Concurrent;

namespace Railstorm.Engine.Sdk;

/// <summary>One background thread that runs batches of SDK work in order.</summary>
internal sealed class SdkWorker : IDisposable
{
    private readonly BlockingCollection<(Action[] Batch, ManualResetEventSlim Done)> _work = new();
    private readonly Thread _thread;

    public SdkWorker()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "sdk-worker" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="batch"/> on the worker; false when it did not finish within <paramref name="timeout"/>.</summary>
    public bool Run(Action[] batch, TimeSpan timeout)
    {
        var done = new ManualResetEventSlim();
        _work.Add((batch, done));
        if (!done.Wait(timeout)) return false;
        done.Dispose();
        return true;
    }

    private void Loop()
    {
        foreach (var (batch, done) in _work.GetConsumingEnumerable())
        {
            foreach (var work in batch)
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    // A throwing subscriber must not kill the SDK thread.
                    Log.Exception(e, "in an SDK notification");
                }
            }
            done.Set();
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _work.Dispose();
    }
}
