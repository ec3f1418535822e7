/*
 * Lowers a board into place, raises it out again, and tells its owner when it has been shot down
 * or has finished leaving. Init hands over the callbacks and resets health and fill; enabling
 * parks the board above its root, ShowBoard tweens it down and HideBoard tweens it back up. Damage
 * events from the health component drive the fill and the impact sound. Its death event only runs
 * the owner's callback, so the board does not move away until HideBoard is called.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A board without an offer, shot down to decline.</summary>
public class SkipBoard : Behaviour
{
    private const float MoveDuration = 1f;
    private const float ParkedOffset = 20f;

    public Vector3 rootLocalPosition;
    public Collider? boostedBoardCollider;
    public Health? boardHealth;
    public Image? fillImage;
    // Init never gives one; it stays empty unless the owner's board is built with it.
    private Action? _onShow = null;
    private Action? _onDestroy;
    private Action? _onHide;
    public AudioClip? audioImpact;

    public void Init(Action? onHide, Action? onDestroy)
    {
        if (fillImage.IsAlive()) fillImage.FillAmount = 0f;
        if (boardHealth.IsAlive()) boardHealth.Init();
        _onHide = onHide;
        _onDestroy = onDestroy;
    }

    private Vector3 ParkedPosition => rootLocalPosition + Vector3.UnitY * ParkedOffset;

    protected override void OnEnable()
    {
        if (boardHealth.IsAlive())
        {
            boardHealth.OnDamaged += OnTakeDamage;
            boardHealth.OnDie += OnDie;
        }
        Transform.LocalPosition = ParkedPosition;
    }

    protected override void OnDisable()
    {
        // Tests for null rather than IsAlive, so the handlers also come off a health component
        // that is no longer alive.
        if (boardHealth is not null)
        {
            boardHealth.OnDamaged -= OnTakeDamage;
            boardHealth.OnDie -= OnDie;
        }
    }

    public void ShowBoard()
    {
        Transform.KillTweens();
        if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = false;
        Transform.TweenLocalMove(rootLocalPosition, MoveDuration).OnComplete(() =>
        {
            if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = true;
            _onShow?.Invoke();
        });
    }

    public void HideBoard()
    {
        Transform.KillTweens();
        // The collider stays off after the move as well, until a later ShowBoard has finished.
        if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = false;
        Transform.TweenLocalMove(ParkedPosition, MoveDuration).OnComplete(() => _onHide?.Invoke());
    }

    private void OnTakeDamage(float amount, GameObject? source)
    {
        // The fill grows with damage: a health ratio of 0.25 gives a fill of 0.75.
        if (fillImage.IsAlive() && boardHealth.IsAlive()) fillImage.FillAmount = 1f - boardHealth.GetRatio();
        if (audioImpact is not null) AudioUtility.CreateSFX(audioImpact, Transform.Position, AudioUtility.AudioGroups.Impact, 1f, 3f);
    }

    private void OnDie() => _onDestroy?.Invoke();
}
