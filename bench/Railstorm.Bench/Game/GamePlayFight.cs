using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Game;

/// <summary>
/// The shipped game on the headless host, played by the bot from a fresh store: the content installed, "GamePlay"
/// loaded, the bot started. <see cref="StepUntilFight"/> runs it until enemies are alive near the train while it drives.
/// </summary>
public sealed class GamePlayFight : IDisposable
{
    private const float FightRange = 60f;

    /// <summary>A level past the tutorial where the train is in a fight nearly all the time.</summary>
    public const int DefaultLevel = 4;

    /// <param name="level">Where the stored progress stands: the level the bot plays first.</param>
    public GamePlayFight(int level = DefaultLevel, int seed = 1)
    {
        ResetStatics();
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefsManager.LEVEL_PREF_KEY, level);
        Host = new HeadlessHost(seed: seed, store: store, rethrow: false);
        Host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(Host.Runtime);
        Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        Bot = Host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(0, TextWriter.Null))
            ?? throw new InvalidOperationException("The content registered no bot.");
    }

    private GameManager? _game;

    public HeadlessHost Host { get; }
    public IAutoplayDriver Bot { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Enemies alive within reach, the train moving, no run screen up.</summary>
    public bool IsFighting =>
        !FightLeft && _game!.playerControl!.trainLocomotive!.Speed >= 0.5f && AliveEnemiesNear(_game.playerControl.Transform.Position) > 0;

    /// <summary>The fight was left: the run is over (the player died, the level ended) or the train stopped at a station.</summary>
    public bool FightLeft
    {
        get
        {
            if (!_game.IsAlive()) _game = SceneManager.FindObjectOfType<GameManager>();
            var game = _game;
            if (!game.IsAlive() || game.gameOver) return true;
            var player = game.playerControl;
            if (!player.IsAlive() || player.IsDead) return true;
            var train = player.trainLocomotive;
            var popup = game.menuUI?.gasSelectPopup;
            return !train.IsAlive() || train.IsStopped || (popup.IsAlive() && popup.IsShowing);
        }
    }

    public int EnemiesNearPlayer => _game.IsAlive() && _game.playerControl.IsAlive() ? AliveEnemiesNear(_game.playerControl.Transform.Position) : 0;

    public static int AliveEnemiesNear(Vector3 from)
    {
        int n = 0;
        foreach (var enemy in EnemySpawner.enemyControllerList)
        {
            if (enemy.IsAlive() && !enemy.IsDead && Vector3.DistanceSquared(enemy.Transform.Position, from) < FightRange * FightRange) n++;
        }
        return n;
    }

    /// <summary>Steps until a fight is on; throws when none came within <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntilFight(float maxSeconds = 300f)
    {
        if (!Host.StepUntil(() => IsFighting, maxSeconds))
            throw new InvalidOperationException($"No fight began within {maxSeconds} s of play.");
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        GameManager.IsPlayerOnStation = true;
        GasStationController.weaponExceptionList = new();
        EnemySpawner.enemyControllerList = new();
    }
}
