using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// Does the game scene's heaviest first-time work while the loading bar fills: the land's meshes and the run's music
/// are built once a process, and building them here keeps the menu's first frame short; the physics tree's code is
/// run once, so the run's first props do not compile it.
/// </summary>
public sealed class PrepareGamePlay : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        // The first frame shows the title and the bar; the work waits for the next, and is done a part a frame.
        int part = _frames++ - 1;
        if (part < 0 || WorldBuilder.PrepareLand(part)) return;
        Enabled = false;
        _ = GameSounds.Music;
        _ = GameSounds.EngineHum;
        PhysicsWorld.WarmUp();
        // Rung at the first station and at the first lost run, both mid-ride: rendered here instead.
        _ = GameSounds.StationArrive;
        _ = GameSounds.Defeat;
        // Coins turn their colliders into triggers as they first start, mid-ride.
        Runtime.Current.GetSystem<PhysicsWorld>().PrepareTriggerLayer(GameLayers.Pickup);
    }
}
