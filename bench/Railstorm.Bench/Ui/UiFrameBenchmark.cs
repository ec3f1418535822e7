using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Bench.Ui;

/// <summary>
/// One frame of the UI gallery (every widget, a pager, a scroll view, a grid, rich text) with a finger dragging the
/// scroll view: the runtime's frame (layout, events, widget updates) and the building of the draw list the
/// renderer reads. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        ContentPack.Install(_host.Runtime);
        _host.Runtime.Scenes.LoadNow(UiGalleryScene.Name);
        _ui = _host.Runtime.GetSystem<UiSystem>();
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        int f = _frame++;
        var at = new Vector2(400f, 680f - f % 30 * 4f);
        if (f % 30 == 0) _ui.PointerDown(0, at);
        else if (f % 30 == 29) _ui.PointerUp(0, at);
        else _ui.PointerMove(0, at);
        _host.Step();
        return _ui.BuildDrawList().Commands.Count;
    }

    [Benchmark]
    public int DrawListOnly() => _ui.BuildDrawList().Commands.Count;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
