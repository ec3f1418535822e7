using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The sounds of the scene that no game component plays itself: a click for every button, the bell when the train
/// pulls into a station, and the sting of a lost run.
/// </summary>
public sealed class RunSoundCues : Behaviour
{
    public AudioSource? interfaceSource;
    public AudioSource? cueSource;
    public StationStopController? stops;

    private UiSystem? _ui;

    protected override void OnEnable()
    {
        _ui = Runtime.Current.GetSystem<UiSystem>();
        _ui.ButtonClicked += OnButtonClicked;
        if (stops.IsAlive()) stops!.Arrived += OnArrived;
        EventManager.AddListener<PlayerDeathEvent>(OnPlayerDeath);
    }

    protected override void OnDisable()
    {
        if (_ui is not null) _ui.ButtonClicked -= OnButtonClicked;
        _ui = null;
        if (stops.IsAlive()) stops!.Arrived -= OnArrived;
        EventManager.RemoveListener<PlayerDeathEvent>(OnPlayerDeath);
    }

    private void OnButtonClicked(Button button) => Play(interfaceSource, GameSounds.UiClick);

    private void OnArrived() => Play(cueSource, GameSounds.StationArrive);

    private void OnPlayerDeath(PlayerDeathEvent evt) => Play(cueSource, GameSounds.Defeat);

    private static void Play(AudioSource? source, AudioClip clip)
    {
        if (source.IsAlive()) source!.PlayOneShot(clip);
    }
}
