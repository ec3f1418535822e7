using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// How the fight answers a big hit: a heavy kill or the boss's death stops time for a moment (the hit-stop), and a
/// heavy hit or kill ducks the music for half a second so the blast is heard.
/// </summary>
public class CombatFeedback : Behaviour
{
    /// <summary>The time scale of a hit-stop: distinct, so the end of the stop never undoes a pause set meanwhile.</summary>
    public const float HitStopTimeScale = 0.01f;

    public BossHealthBar? bossHealthBar;
    public AudioMixerGroup? musicGroup;
    public float hitStopSeconds = 0.05f;
    public float duckDb = -10f;
    public float duckSeconds = 0.5f;
    public float duckReleaseSeconds = 0.15f;

    private float _stopUntil = -1f;
    private float _duckUntil = -1f;
    private float _musicDb;
    private bool _hasMusicDb;

    public bool IsHitStopped => Time.TimeScale == HitStopTimeScale;
    public bool IsDucking => Time.UnscaledTime < _duckUntil;

    protected override void OnEnable() => EventManager.AddListener<HitEvent>(OnHit);

    protected override void OnDisable()
    {
        EventManager.RemoveListener<HitEvent>(OnHit);
        EndHitStop();
        if (_hasMusicDb && musicGroup is not null) musicGroup.VolumeDb = _musicDb;
    }

    private void OnHit(HitEvent hit)
    {
        // The bar lets go of its boss as it dies, before the killing hit is announced.
        bool boss = hit.IsKill && bossHealthBar.IsAlive() && ReferenceEquals(bossHealthBar.Boss, hit.Target);
        if (hit.IsKill && (hit.IsHeavy || boss)) HitStop();
        if (hit.IsHeavy || boss) Duck();
    }

    public void HitStop()
    {
        // Never over a pause or a slowed moment.
        if (Time.TimeScale != 1f && !IsHitStopped) return;
        Time.TimeScale = HitStopTimeScale;
        _stopUntil = Time.UnscaledTime + hitStopSeconds;
    }

    public void Duck()
    {
        if (musicGroup is null) return;
        if (!_hasMusicDb)
        {
            _musicDb = musicGroup.VolumeDb;
            _hasMusicDb = true;
        }
        _duckUntil = Time.UnscaledTime + duckSeconds;
    }

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (now >= _stopUntil) EndHitStop();
        if (!_hasMusicDb || musicGroup is null) return;
        // Down at once, back up over the release after the half second.
        float release = MathUtil.Clamp01((now - _duckUntil) / duckReleaseSeconds);
        musicGroup.VolumeDb = _musicDb + duckDb * (1f - release);
        if (release >= 1f) _hasMusicDb = false;
    }

    private void EndHitStop()
    {
        if (IsHitStopped) Time.TimeScale = 1f;
    }
}
