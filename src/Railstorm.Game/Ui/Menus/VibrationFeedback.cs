using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// What the vibration switch does on a desktop: a hit on the player gives the view a short shake, unless the
/// switch is off. The switch is read at each hit, so changing it in the settings acts at once.
/// </summary>
public class VibrationFeedback : Behaviour
{
    public Health? playerHealth;
    public CameraShake? cameraShake;
    public float duration = 0.2f;
    public float amplitude = 0.08f;

    private Health? _subscribed;

    protected override void OnEnable()
    {
        if (!playerHealth.IsAlive()) return;
        playerHealth.OnDamaged += OnPlayerDamaged;
        _subscribed = playerHealth;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnDamaged -= OnPlayerDamaged;
        _subscribed = null;
    }

    private void OnPlayerDamaged(float damage, GameObject? source)
    {
        if (!PlayerPrefsManager.Vibration || !cameraShake.IsAlive()) return;
        cameraShake.Shake(duration, amplitude);
    }
}
