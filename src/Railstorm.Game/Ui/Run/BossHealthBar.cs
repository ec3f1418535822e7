using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The boss fight at the top of the run HUD: a banner announces the boss, its portrait and health bar stay under
/// the level progress while it lives, and a second banner marks its death before the bar fades away.
/// </summary>
public class BossHealthBar : Behaviour
{
    public const string AppearText = "首领来袭！";
    public const string DefeatedText = "首领已击败！";
    public const float BannerSeconds = 2.6f;
    public const float FadeAfterDeathSeconds = 1.2f;

    public GameObject? bar;
    public CanvasGroup? barGroup;
    public Image? icon;
    public Image? fill;
    /// <summary>A pale fill that follows the real one down, so each hit shows what it took.</summary>
    public Image? trail;
    public Text? nameText;
    public GameObject? banner;
    public CanvasGroup? bannerGroup;
    public Text? bannerText;
    /// <summary>Dark copies of the banner's words behind it, offset a little.</summary>
    public Text[] bannerRims = [];
    public Color appearColor = new(1f, 0.35f, 0.25f);
    public Color defeatedColor = new(1f, 0.82f, 0.25f);

    private Health? _health;
    private float _bannerUntil = float.NegativeInfinity;
    private float _hideAt = float.PositiveInfinity;

    public Health? Target => _health;

    /// <summary>The boss last announced, kept after its death (its bar lets go of it as it dies).</summary>
    public Health? Boss { get; private set; }
    public bool IsShowing => bar.IsAlive() && bar.ActiveSelf;
    public bool IsBannerShowing => banner.IsAlive() && banner.ActiveSelf;

    /// <summary>Announces the boss and follows its health until it dies.</summary>
    public void Show(Health health, Sprite? portrait, string bossName)
    {
        ArgumentNullException.ThrowIfNull(health);
        Release();
        _health = health;
        Boss = health;
        health.OnDie += OnBossDied;
        _hideAt = float.PositiveInfinity;

        if (icon.IsAlive())
        {
            icon.Sprite = portrait;
            icon.GameObject.SetActive(portrait is not null);
        }
        if (nameText.IsAlive()) nameText.Value = bossName;
        float ratio = health.GetRatio();
        if (fill.IsAlive()) fill.FillAmount = ratio;
        if (trail.IsAlive()) trail.FillAmount = ratio;
        if (bar.IsAlive())
        {
            bar.SetActive(true);
            if (barGroup.IsAlive())
            {
                barGroup.KillTweens();
                barGroup.Alpha = 0f;
                barGroup.TweenFade(1f, 0.4f);
            }
            bar.Transform.KillTweens();
            bar.Transform.TweenScale(Vector3.One, 0.4f).From(new Vector3(1.25f, 0.6f, 1f)).SetEase(Ease.OutBack);
        }
        ShowBanner(AppearText, appearColor);
    }

    protected override void Update()
    {
        float now = Time.Now;
        if (_health is not null)
        {
            // A boss that left the scene without dying (it fell off the world) takes its bar with it.
            if (!_health.IsAlive()) HideBar();
            else
            {
                float ratio = Math.Clamp(_health.GetRatio(), 0f, 1f);
                if (fill.IsAlive()) fill.FillAmount = ratio;
                // Health set up after the boss entered, or healed, lifts the trail at once.
                if (trail.IsAlive())
                    trail.FillAmount = trail.FillAmount > ratio ? MathF.Max(ratio, trail.FillAmount - Time.DeltaTime * 0.35f) : ratio;
            }
        }
        if (IsBannerShowing && now >= _bannerUntil) banner!.SetActive(false);
        if (now >= _hideAt)
        {
            _hideAt = float.PositiveInfinity;
            if (barGroup.IsAlive() && bar.IsAlive()) barGroup.TweenFade(0f, 0.5f).OnComplete(() => { if (bar.IsAlive()) bar.SetActive(false); });
            else HideBar();
        }
    }

    protected override void OnDestroy() => Release();

    private void OnBossDied()
    {
        Release();
        if (fill.IsAlive()) fill.FillAmount = 0f;
        ShowBanner(DefeatedText, defeatedColor);
        _hideAt = Time.Now + FadeAfterDeathSeconds;
    }

    private void ShowBanner(string text, Color color)
    {
        if (!banner.IsAlive()) return;
        if (bannerText.IsAlive())
        {
            bannerText.Value = text;
            bannerText.Color = color;
        }
        foreach (var rim in bannerRims)
        {
            if (rim.IsAlive()) rim.Value = text;
        }
        banner.SetActive(true);
        _bannerUntil = Time.Now + BannerSeconds;
        banner.Transform.KillTweens();
        banner.Transform.TweenScale(Vector3.One, 0.35f).From(new Vector3(1.8f)).SetEase(Ease.OutBack);
        if (bannerGroup.IsAlive())
        {
            bannerGroup.KillTweens();
            bannerGroup.Alpha = 0f;
            bannerGroup.TweenFade(1f, 0.25f);
            bannerGroup.TweenFade(0f, 0.4f).SetDelay(BannerSeconds - 0.4f);
        }
    }

    private void HideBar()
    {
        Release();
        if (bar.IsAlive()) bar.SetActive(false);
    }

    private void Release()
    {
        if (_health is not null) _health.OnDie -= OnBossDied;
        _health = null;
    }
}
