/*
 * Drives two overlays from the player's Health. Damage and heal events go through ResetFlash,
 * which stamps the start time and raises m_FlashActive; Update then fades the flash out from that
 * stamp. The vignette needs no event, as Update recomputes it from current health every frame.
 * Start must find a live player health for either overlay to react.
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

    private bool m_FlashActive;
    private float m_LastTimeFlashStarted = float.NegativeInfinity;
    private Health? m_PlayerHealth;
    private GameFlowManager? m_GameFlowManager;

    public bool FlashActive => m_FlashActive;

    protected override void Start()
    {
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>();
        m_PlayerHealth = player.IsAlive() ? player.GetComponent<Health>() : null;
        m_GameFlowManager = SceneManager.FindObjectOfType<GameFlowManager>();
        if (!m_PlayerHealth.IsAlive()) return;
        m_PlayerHealth.OnDamaged += OnTakeDamage;
        m_PlayerHealth.OnHealed += OnHealed;
    }

    protected override void OnDestroy()
    {
        if (!m_PlayerHealth.IsAlive()) return;
        m_PlayerHealth.OnDamaged -= OnTakeDamage;
        m_PlayerHealth.OnHealed -= OnHealed;
    }

    protected override void Update()
    {
        if (m_PlayerHealth.IsAlive() && VignetteCanvasGroup.IsAlive())
        {
            var health = m_PlayerHealth;
            float total = health.TotalMaxHealth;
            // A total of zero or less counts as ratio 0, which avoids a division by zero and shows
            // the vignette for any non-negative critical ratio.
            float ratio = total <= 0f ? 0f : health.CurrentHealth / total;
            if (ratio > health.CriticalHealthRatio)
            {
                VignetteCanvasGroup.GameObject.SetActive(false);
            }
            else
            {
                VignetteCanvasGroup.GameObject.SetActive(true);
                float baseRatio = health.MaxHealth <= 0f ? 0f : health.CurrentHealth / health.MaxHealth;
                // Strength grows as health falls: with a critical ratio of 0.3, health 15 of 100
                // gives 1 - 0.15 / 0.3 = 0.5, so the alpha is 0.8 * 0.5 = 0.4. A critical ratio of
                // zero would divide by zero, so it takes the full alpha.
                float vignetteAlpha = health.CriticalHealthRatio <= 0f
                    ? CriticaHealthVignetteMaxAlpha
                    : CriticaHealthVignetteMaxAlpha * (1f - baseRatio / health.CriticalHealthRatio);
                bool ending = m_GameFlowManager.IsAlive() && m_GameFlowManager.GameIsEnding;
                // The sine is shifted from -1..1 to 0..1 and scales the alpha. The frequency is in
                // radians per second, so 4 gives a cycle of about 1.57 seconds. Once the game is
                // ending the vignette holds steady.
                VignetteCanvasGroup.Alpha = ending
                    ? vignetteAlpha
                    : vignetteAlpha * (MathF.Sin(Time.Now * PulsatingVignetteFrequency) * 0.5f + 0.5f);
            }
        }

        if (m_FlashActive && FlashCanvasGroup.IsAlive())
        {
            // Runs from 0 at the stamp to 1 at the end: 0.1 seconds into a 0.4 second flash gives
            // 0.25, hence 0.75 of the maximum alpha. A duration of zero or less ends the flash at
            // once.
            float normalizedTimeSinceDamage = DamageFlashDuration <= 0f ? 1f : (Time.Now - m_LastTimeFlashStarted) / DamageFlashDuration;
            if (normalizedTimeSinceDamage < 1f)
            {
                FlashCanvasGroup.Alpha = (1f - normalizedTimeSinceDamage) * DamageFlashMaxAlpha;
            }
            else
            {
                FlashCanvasGroup.GameObject.SetActive(false);
                m_FlashActive = false;
            }
        }
    }

    private void ResetFlash()
    {
        // A new hit or heal during a flash moves the stamp, so the fade starts over rather than
        // stacking.
        m_LastTimeFlashStarted = Time.Now;
        m_FlashActive = true;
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
