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
    private int _after;

    protected override void Update()
    {
        // The first frame shows the title and the bar; the work waits for the next, and is done a part a frame, each
        // well under the clock's cap on a frame, so the bar keeps its half second.
        int part = _frames++ - 1;
        if (part < 0 || WorldBuilder.PrepareLand(part)) return;
        switch (_after++)
        {
            case 0:
                _ = GameSounds.Music;
                _ = GameSounds.EngineHum;
                _ = GameSounds.MenuMusic;
                return;
            case 1:
                // The rest of what the game scene's build asks for: the menu's first frame only puts it together.
                _ = GameSounds.StartGame;
                _ = GameSounds.LeaveStation;
                _ = GameSounds.BossMusic;
                _ = GameSounds.Win;
                _ = GameSounds.BossRoar;
                _ = GameSounds.UiClick;
                _ = GameSounds.HitConfirm;
                _ = GameSounds.KillConfirm;
                return;
        }
        Enabled = false;
        PhysicsWorld.WarmUp();
        // Rung at the first station and at the first lost run, both mid-ride: rendered here instead.
        _ = GameSounds.StationArrive;
        _ = GameSounds.Defeat;
        // Coins turn their colliders into triggers as they first start, mid-ride.
        Runtime.Current.GetSystem<PhysicsWorld>().PrepareTriggerLayer(GameLayers.Pickup);
    }
}
