using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Core;

/// <summary>
/// A life of one of the game's templates: instantiated, a frame, destroyed, then the frames of its quarantine.
/// Pooled, the instance comes back each time; not pooled, each one is built.
/// </summary>
[MemoryDiagnoser]
public class TemplatePoolBenchmark
{
    private HeadlessHost _host = null!;
    private Template _template = null!;

    [Params(TemplateNames.ProjectileEnemyBullet, "Enemy.Gunner")]
    public string Template = "";

    [Params(true, false)]
    public bool Pooled;

    [GlobalSetup]
    public void Setup()
    {
        GameConfigsSO.ResetInstance();
        _host = new HeadlessHost(rethrow: false);
        ContentPack.Install(_host.Runtime);
        _template = _host.Runtime.Templates.Get(Template);
        _template.Pooled = Pooled;
        for (int i = 0; i < 8; i++) Life();
    }

    [Benchmark]
    public void Life()
    {
        var go = EngineObject.Instantiate(_template, new Vector3(0f, 100f, 0f), Quaternion.Identity);
        _host.Step();
        EngineObject.Destroy(go);
        _host.Step(4);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _template.Pooled = true;
        _host.Dispose();
    }
}
