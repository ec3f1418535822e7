using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The player's health as a fill, against the base maximum (a maximum-health booster keeps it full longer).</summary>
public class PlayerHealthBar : Behaviour
{
    public Image? HealthFillImage;
    public Health? _playerHealth;

    protected override void Start()
    {
        if (_playerHealth.IsAlive()) return;
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>();
        if (player.IsAlive()) _playerHealth = player.GetComponent<Health>();
    }

    // After every Update and routine, so a hit taken this frame shows in this frame.
    protected override void LateUpdate()
    {
        if (!_playerHealth.IsAlive() || !HealthFillImage.IsAlive()) return;
        HealthFillImage.FillAmount = _playerHealth.MaxHealth <= 0f ? 0f : _playerHealth.CurrentHealth / _playerHealth.MaxHealth;
    }
}
