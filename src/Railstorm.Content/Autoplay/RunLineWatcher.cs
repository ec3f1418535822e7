using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Writes the run line of every run a person plays (the bot writes its own), so a recording of play by hand and its
/// replay end with the same lines. A run counts from the frame it started to its win or the player's death.
/// </summary>
public sealed class RunLineWatcher : EngineSystem
{
    private Action<string> _output = _ => { };
    private GameManager? _game;
    private bool _running;
    private int _chapter, _level, _kills, _stations;
    private float _start;

    /// <summary>Starts watching the runtime's runs; each line goes to <paramref name="output"/>.</summary>
    public static RunLineWatcher Install(Runtime runtime, Action<string> output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var watcher = runtime.GetSystem<RunLineWatcher>();
        watcher._output = output ?? throw new ArgumentNullException(nameof(output));
        watcher.OnSceneLoaded(runtime.Scenes.ActiveScene);
        return watcher;
    }

    protected override void OnAttached()
    {
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        EventManager.AddListener<AllObjectivesCompletedEvent>(OnWin);
        EventManager.AddListener<PlayerDeathEvent>(OnDeath);
        EventManager.AddListener<EnemyKillEvent>(OnKill);
    }

    protected override void OnShutdown()
    {
        EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnWin);
        EventManager.RemoveListener<PlayerDeathEvent>(OnDeath);
        EventManager.RemoveListener<EnemyKillEvent>(OnKill);
    }

    private void OnSceneLoaded(Scene scene)
    {
        _running = false;
        _game = SceneManager.FindObjectOfType<GameManager>();
    }

    protected override void OnEndOfFrame()
    {
        if (_running || !_game.IsAlive() || !_game!.IsRunStarted) return;
        _running = true;
        _chapter = PlayerPrefsManager.Chapter;
        _level = PlayerPrefsManager.Level;
        _kills = 0;
        _stations = 0;
        _start = Runtime.Time.Time;
        var stops = _game.playerControl?.trainStopController;
        if (stops.IsAlive()) stops!.Arrived += () => _stations++;
    }

    private void OnKill(EnemyKillEvent _)
    {
        if (_running) _kills++;
    }

    private void OnWin(AllObjectivesCompletedEvent _) => End(won: true);

    private void OnDeath(PlayerDeathEvent _) => End(won: false);

    private void End(bool won)
    {
        if (!_running) return;
        _running = false;
        _output(RunLine.Format(_chapter, _level, won, Runtime.Time.Time - _start, PlayerPrefsManager.Money, _kills, _stations));
    }
}
