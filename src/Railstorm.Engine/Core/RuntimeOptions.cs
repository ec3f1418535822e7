namespace Railstorm.Engine;

/// <summary>What a runtime is made from. Unset members get headless defaults (manual clock, memory store, temp data folder).</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }
    public IKeyValueStore? Store { get; init; }
    public string? DataPath { get; init; }
    public int? Seed { get; init; }
    public Settings? Settings { get; init; }

    /// <summary>Let exceptions thrown by game callbacks escape the frame (tests); otherwise they are logged and counted.</summary>
    public bool RethrowExceptions { get; init; }
}
