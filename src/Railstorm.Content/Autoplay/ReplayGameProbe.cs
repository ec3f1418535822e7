using Railstorm.Engine;
using Railstorm.Engine.Replay;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The game's part of a replay's per-frame checksum: the player's health, the gold and the train's odometer of the
/// run in the scene. The run controller is looked up once per scene load, not per frame.
/// </summary>
public sealed class ReplayGameProbe
{
    private GameManager? _game;

    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var probe = new ReplayGameProbe();
        runtime.Scenes.SceneLoaded += _ => probe._game = SceneManager.FindObjectOfType<GameManager>();
        runtime.GetSystem<ReplayChecksum>().GameState = probe.Compute;
    }

    private uint Compute()
    {
        uint h = ReplayChecksum.Mix(0, (uint)PlayerPrefsManager.Money);
        var player = _game.IsAlive() ? _game!.playerControl : null;
        if (!player.IsAlive()) return h;
        var health = player!.PlayerHealth;
        if (health.IsAlive()) h = ReplayChecksum.Mix(h, BitConverter.SingleToUInt32Bits(health!.CurrentHealth));
        var train = player.trainLocomotive;
        if (train.IsAlive()) h = ReplayChecksum.Mix(h, BitConverter.SingleToUInt32Bits(train!.Odometer));
        return h;
    }
}
