/*
 * Drives two full-screen overlays from the player's health. Start finds the player and subscribes
 * to its damage and healing events, whose handlers restart the flash through ResetFlash and pick
 * its colour. Update then fades the flash out by elapsed time, and separately polls health to
 * show, strengthen and pulse the vignette. Without a live player health there are no subscriptions
 * and the vignette is left alone.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The full-screen flash on damage and healing, and the pulsing vignette at critical health.</summary>
public class FeedbackFlashHUD : Behaviour
{
    public Image? FlashImage;
    public CanvasGroup? FlashCanvasGroup;
    public CanvasGroup? VignetteCanvasGroup;
    public Color DamageFlashColor = new(1f, 0.1f, 0.1f, 1f);
    public float DamageFlashDuration = 0.4f;
    public float DamageFlashMaxAlpha = 1f;
    public float CriticaHealthVignetteMaxAlpha = 0.8f;
    public float PulsatingVignetteFrequency = 4f;
    public Color HealFlashColor = new(0.3f, 1f, 0.4f, 1f);
    public float HealFlashDuration = 0.4f;
    public float HealFlashMaxAlpha = 1f;

    private bool _flashActive;
    private float _lastTimeFlashStarted = float.NegativeInfinity;
    private Health? _playerHealth;
    private GameFlowManager? _gameFlowManager;

    public bool FlashActive => _flashActive;

    protected override void Start()
    {
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>();
        _playerHealth = player.IsAlive() ? player.GetComponent<Health>() : null;
        _gameFlowManager = SceneManager.FindObjectOfType<GameFlowManager>();
        if (!_playerHealth.IsAlive()) return;
        _playerHealth.OnDamaged += OnTakeDamage;
        _playerHealth.OnHealed += OnHealed;
    }

    protected override void OnDestroy()
    {
        if (!_playerHealth.IsAlive()) return;
        _playerHealth.OnDamaged -= OnTakeDamage;
        _playerHealth.OnHealed -= OnHealed;
    }

    protected override void Update()
    {
        if (_playerHealth.IsAlive() && VignetteCanvasGroup.IsAlive())
        {
            var health = _playerHealth;
            float total = health.TotalMaxHealth;
            // A maximum of zero or less counts as empty health instead of dividing by zero.
            float ratio = total <= 0f ? 0f : health.CurrentHealth / total;
            if (ratio > health.CriticalHealthRatio)
            {
                VignetteCanvasGroup.GameObject.SetActive(false);
            }
            else
            {
                VignetteCanvasGroup.GameObject.SetActive(true);
                float baseRatio = health.MaxHealth <= 0f ? 0f : health.CurrentHealth / health.MaxHealth;
                // The vignette strengthens as health falls below the critical ratio. With a ratio
                // of 0.3, health 15 of 100 gives 0.8 * (1 - 0.15 / 0.3) = 0.4, and zero health
                // gives the full 0.8. A critical ratio of zero would divide by zero, so it takes
                // the maximum directly.
                float vignetteAlpha = health.CriticalHealthRatio <= 0f
                    ? CriticaHealthVignetteMaxAlpha
                    : CriticaHealthVignetteMaxAlpha * (1f - baseRatio / health.CriticalHealthRatio);
                bool ending = _gameFlowManager.IsAlive() && _gameFlowManager.GameIsEnding;
                // The sine is mapped from -1..1 to 0..1, so the pulse swings between invisible and
                // vignetteAlpha, about every 1.6 s at frequency 4. While the game is ending the
                // vignette holds steady.
                VignetteCanvasGroup.Alpha = ending
                    ? vignetteAlpha
                    : vignetteAlpha * (MathF.Sin(Time.Now * PulsatingVignetteFrequency) * 0.5f + 0.5f);
            }
        }

        if (_flashActive && FlashCanvasGroup.IsAlive())
        {
            // Runs from 0 at the start of the flash to 1 at its end: 0.1 s into a 0.4 s flash
            // gives 0.25, hence alpha 0.75. A duration of zero ends the flash on the next Update.
            float normalizedTimeSinceDamage = DamageFlashDuration <= 0f ? 1f : (Time.Now - _lastTimeFlashStarted) / DamageFlashDuration;
            if (normalizedTimeSinceDamage < 1f)
            {
                FlashCanvasGroup.Alpha = (1f - normalizedTimeSinceDamage) * DamageFlashMaxAlpha;
            }
            else
            {
                FlashCanvasGroup.GameObject.SetActive(false);
                _flashActive = false;
            }
        }
    }

    private void ResetFlash()
    {
        // A new hit during a flash moves the start time, so the fade begins again at full
        // strength. Alpha stays 0 until Update computes it.
        _lastTimeFlashStarted = Time.Now;
        _flashActive = true;
        if (!FlashCanvasGroup.IsAlive()) return;
        FlashCanvasGroup.Alpha = 0f;
        FlashCanvasGroup.GameObject.SetActive(true);
    }

    private void OnTakeDamage(float damage, GameObject? damageSource)
    {
        ResetFlash();
        if (FlashImage.IsAlive()) FlashImage.Color = DamageFlashColor;
    }

    private void OnHealed(float amount)
    {
        ResetFlash();
        if (FlashImage.IsAlive()) FlashImage.Color = HealFlashColor;
    }
}
