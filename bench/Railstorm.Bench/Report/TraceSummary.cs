using System.Globalization;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;

namespace Railstorm.Bench.Report;

/// <summary>
/// <c>-- --trace-summary FILE [TOP] [METHOD]</c>: the methods that the sampling profiler of an event-pipe trace saw
/// most, on their own (exclusive) and with what they call (inclusive). Record a trace of any run with
/// <c>DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath=FILE.nettrace
/// DOTNET_EventPipeConfig=Microsoft-DotNETCore-SampleProfiler:0:5,Microsoft-Windows-DotNETRuntime:4c14fccbd:5</c>.
/// With METHOD, what it calls and what calls it. <c>-- --trace-summary FILE --jit</c> lists the methods compiled while
/// the trace ran, with the wall-clock time (a trace recorded with <c>Microsoft-Windows-DotNETRuntime:0x10:5</c> is enough).
/// </summary>
public static class TraceSummary
{
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0)
        {
            output.WriteLine("usage: --trace-summary FILE.nettrace [TOP]");
            return 2;
        }
        if (args.Length > 1 && args[1] == "--jit")
        {
            // The methods compiled while the trace ran, in order, with the time since its start: first uses that
            // cost a frame show here.
            using var source = new EventPipeEventSource(args[0]);
            var clr = new Microsoft.Diagnostics.Tracing.Parsers.ClrTraceEventParser(source);
            clr.MethodLoadVerbose += e =>
            {
                if (e.IsJitted) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.TimeStamp.ToUniversalTime():HH:mm:ss.ffff} {e.TimeStampRelativeMSec,10:0.0} ms  {e.OptimizationTier,-16} {e.MethodNamespace}.{e.MethodName}"));
            };
            source.Process();
            return 0;
        }
        int top = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        // A third argument names a method (part of its name): what it calls directly is counted too.
        string? focus = args.Length > 2 ? args[2] : null;
        var callees = new Dictionary<string, int>();
        var callers = new Dictionary<string, int>();
        string etlx = TraceLog.CreateFromEventPipeDataFile(args[0]);
        using var log = new TraceLog(etlx);
        var exclusive = new Dictionary<string, int>();
        var inclusive = new Dictionary<string, int>();
        var seen = new HashSet<string>();
        int samples = 0;
        foreach (var ev in log.Events)
        {
            if (ev.ProviderName != "Microsoft-DotNETCore-SampleProfiler") continue;
            var stack = ev.CallStack();
            if (stack is null) continue;
            // Threads waiting in native code show as samples too; only count those running managed code.
            bool first = true;
            bool managed = false;
            seen.Clear();
            string? below = null;
            bool focusSeen = false;
            for (var s = stack; s is not null; s = s.Caller)
            {
                string name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name)) name = s.CodeAddress.ModuleName + "!?";
                if (!focusSeen && focus is not null && name.Contains(focus, StringComparison.Ordinal))
                {
                    focusSeen = true;
                    string key = below ?? "(itself)";
                    callees[key] = callees.GetValueOrDefault(key) + 1;
                    string caller = s.Caller?.CodeAddress.FullMethodName ?? "(none)";
                    callers[caller] = callers.GetValueOrDefault(caller) + 1;
                }
                below = name;
                if (first)
                {
                    exclusive[name] = exclusive.GetValueOrDefault(name) + 1;
                    first = false;
                }
                if (seen.Add(name)) inclusive[name] = inclusive.GetValueOrDefault(name) + 1;
                if (s.CodeAddress.FullMethodName.Length > 0) managed = true;
            }
            if (managed) samples++;
        }
        output.WriteLine($"{samples} samples with managed frames");
        output.WriteLine("exclusive:");
        foreach (var (name, n) in exclusive.OrderByDescending(p => p.Value).Take(top)) output.WriteLine($"{n,7} {name}");
        output.WriteLine("inclusive:");
        foreach (var (name, n) in inclusive.OrderByDescending(p => p.Value).Take(top)) output.WriteLine($"{n,7} {name}");
        if (focus is not null)
        {
            output.WriteLine($"called by {focus}:");
            foreach (var (name, n) in callees.OrderByDescending(p => p.Value).Take(top)) output.WriteLine($"{n,7} {name}");
            output.WriteLine($"{focus} called from:");
            foreach (var (name, n) in callers.OrderByDescending(p => p.Value).Take(top)) output.WriteLine($"{n,7} {name}");
        }
        return 0;
    }
}
