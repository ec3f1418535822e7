using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The player's health as a fill, against the base maximum (a maximum-health booster keeps it full longer).</summary>
public class PlayerHealthBar : Behaviour
{
    public Image? HealthFillImage;
    public Health? m_PlayerHealth;

    protected override void Start()
    {
        if (m_PlayerHealth.IsAlive()) return;
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>();
        if (player.IsAlive()) m_PlayerHealth = player.GetComponent<Health>();
    }

    protected override void Update()
    {
        if (!m_PlayerHealth.IsAlive() || !HealthFillImage.IsAlive()) return;
        HealthFillImage.FillAmount = m_PlayerHealth.MaxHealth <= 0f ? 0f : m_PlayerHealth.CurrentHealth / m_PlayerHealth.MaxHealth;
    }
}
