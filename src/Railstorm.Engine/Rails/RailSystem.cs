namespace Railstorm.Engine;

/// <summary>The rails of one runtime: keeps the station stop triggers that are active, for the stop controllers to look ahead.</summary>
public sealed class RailSystem : EngineSystem
{
    private readonly List<StationStopTrigger> _triggers = new();

    public IReadOnlyList<StationStopTrigger> ActiveTriggers => _triggers;

    internal void Register(StationStopTrigger trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    internal void Unregister(StationStopTrigger trigger) => _triggers.Remove(trigger);

    protected override void OnShutdown() => _triggers.Clear();
}
