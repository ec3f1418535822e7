/*
 * Starts railstorm.dll through dotnet and gathers its output while it runs. Handlers on background
 * threads put standard output in a blocking queue and standard error in a writer guarded by its
 * own lock. A caller either uses Run for a whole session, or Start followed by WaitForLine, Signal
 * and WaitForExit, and then disposes the object, which kills a child still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Railstorm.Tests.App;

/// <summary>The built game run as a child process, headless, with its output collected line by line.</summary>
internal sealed class ChildGame : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringWriter _stderr = new();

    private ChildGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data is not null) _lines.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.WriteLine(e.Data);
        };
        // Reading begins only after both handlers are attached, so no early line is missed.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    public static ChildGame Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "railstorm.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        return new ChildGame(Process.Start(psi)!);
    }

    /// <summary>Runs the game to its end; the exit code.</summary>
    public static int Run(IEnumerable<string> args, out string stdout, out string stderr)
    {
        using var game = Start(args);
        int code = game.WaitForExit(TimeSpan.FromSeconds(120));
        // WaitForExit has already let the output handlers finish; a line added after this call
        // would throw.
        game._lines.CompleteAdding();
        stdout = string.Join('\n', game._lines);
        stderr = game.Stderr;
        return code;
    }

    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            // Lines that do not match are taken out of the queue too, so a later wait sees only
            // what came after them.
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && match(line)) return true;
            if (_process.HasExited && _lines.Count == 0) return false;
        }
        return false;
    }

    public void Signal(string name)
    {
        // Cuts the prefix that kill does not need: "SIGTERM" becomes "-TERM". The name must
        // therefore start with SIG.
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name["SIG".Length..], _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end in time");
        }
        // The wait with a timeout can return before redirected output is fully delivered; this one
        // also waits for the handlers to reach the end of both streams.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _lines.Dispose();
        _stderr.Dispose();
    }
}
