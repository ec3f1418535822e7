using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Starts the train's engine when its object is shown (the run's HUD), so the train waits in the menu.</summary>
public sealed class StartTrainOnEnable : Behaviour
{
    public Locomotive? locomotive;

    protected override void OnEnable()
    {
        if (locomotive.IsAlive()) locomotive.EngineOn = true;
    }
}
