using Microsoft.Diagnostics.Runtime;

namespace Railstorm.Bench.Report;

/// <summary>
/// <c>-- --heap-stats PID [TOP]</c>: the managed heap of a running game (e.g. <c>railstorm --headless --frames 100000</c>)
/// by type, biggest first, read from a snapshot of the process; the large objects by type and by the type of the
/// object that holds them.
/// </summary>
public static class HeapStats
{
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0)
        {
            output.WriteLine("usage: --heap-stats PID [TOP]");
            return 2;
        }
        int pid = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        int top = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        using var runtime = target.ClrVersions[0].CreateRuntime();
        var sizes = new Dictionary<string, (long Bytes, int Count)>();
        var big = new List<(long Size, string Name, ulong Address)>();
        long total = 0;
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (!obj.IsValid) continue;
            string name = obj.Type?.Name ?? "?";
            long size = (long)obj.Size;
            total += size;
            if (size >= 85000) big.Add((size, name, obj.Address));
            var (b, c) = sizes.GetValueOrDefault(name);
            sizes[name] = (b + size, c + 1);
        }
        output.WriteLine($"{total / 1048576.0:0.0} MB in objects");
        foreach (var (name, (bytes, count)) in sizes.OrderByDescending(p => p.Value.Bytes).Take(top))
            output.WriteLine($"{bytes / 1048576.0,8:0.00} MB {count,8} {name}");
        output.WriteLine($"{big.Count} objects of 85,000 B or more ({big.Sum(b => b.Size) / 1048576.0:0.0} MB), by size:");
        foreach (var g in big.GroupBy(b => (b.Name, b.Size / 100000)).OrderByDescending(g => g.Sum(b => b.Size)).Take(top))
            output.WriteLine($"{g.Sum(b => b.Size) / 1048576.0,8:0.00} MB {g.Count(),5} x ~{g.Key.Item2 * 100} KB {g.Key.Name}");
        // Who keeps the large objects: the first object found referring to each (free space has no holder).
        var holders = new Dictionary<ulong, string>();
        foreach (var (_, _, address) in big) holders[address] = "(no holder found)";
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.Type is null || !obj.Type.ContainsPointers) continue;
            foreach (var reference in obj.EnumerateReferenceAddresses())
            {
                if (holders.TryGetValue(reference, out var held) && held[0] == '(') holders[reference] = obj.Type.Name ?? "?";
            }
        }
        output.WriteLine("large objects by their type and holder:");
        foreach (var g in big.Where(b => b.Name != "Free").GroupBy(b => (b.Name, Holder: holders[b.Address])).OrderByDescending(g => g.Sum(b => b.Size)).Take(top))
            output.WriteLine($"{g.Sum(b => b.Size) / 1048576.0,8:0.00} MB {g.Count(),5} {g.Key.Name} held by {g.Key.Holder}");
        foreach (var seg in runtime.Heap.Segments.GroupBy(s => s.Kind))
            output.WriteLine($"segments {seg.Key}: committed {seg.Sum(s => (long)s.CommittedMemory.Length) / 1048576.0:0.0} MB");
        return 0;
    }
}
