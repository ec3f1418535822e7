using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// A marksman: it closes in until the target is in range and in sight, then stands still and aims, its beam
/// pointing at the target for <see cref="aimSeconds"/> before one heavy shot; then it sidesteps before aiming again.
/// Every hit taken while aiming sets the aim back by <see cref="flinchSeconds"/>, so steady fire keeps it from shooting.
/// </summary>
public class EnemySniperMobile : EnemyMobile
{
    public enum SniperPhase
    {
        Approach = 0,
        Aim = 1,
        Relocate = 2,
    }

    public float aimSeconds = 1.3f;
    public float flinchSeconds = 0.35f;
    public float relocateSeconds = 2f;
    public float relocateDistance = 7f;
    /// <summary>The aiming beam, shown only while aiming; <see cref="beamPivot"/> is stretched along its forward axis to the target.</summary>
    public GameObject? aimBeam;
    public Transform? beamPivot;
    /// <summary>Metres short of the target at which the beam ends.</summary>
    public float beamShortfall = 8f;
    public AudioClip? AimSfx;

    public SniperPhase Phase { get; private set; }

    /// <summary>Seconds of aim gathered towards the shot.</summary>
    public float AimProgress { get; private set; }

    public int ShotsFired { get; private set; }

    private EnemyController? _controller;
    private float _relocateLeft;
    private Vector3 _relocateTo;
    private int _side = 1;

    protected override void Start()
    {
        base.Start();
        _controller = GetComponent<EnemyController>();
        if (_controller.IsAlive()) _controller.onDamaged += OnHit;
        SetBeam(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_controller is not null) _controller.onDamaged -= OnHit;
    }

    protected override void Update()
    {
        var controller = _controller;
        if (!controller.IsAlive() || !controller.IsInitialized) return;
        if (controller.IsDead)
        {
            SetBeam(false);
            return;
        }
        var target = controller.KnownDetectedTarget;
        switch (Phase)
        {
            case SniperPhase.Approach:
                if (AiState == AIState.Patrol || !target.IsAlive())
                {
                    controller.UpdatePathDestination();
                    controller.SetNavDestination(controller.GetDestinationOnPath());
                    break;
                }
                if (controller.IsSeeingTarget && controller.IsTargetInAttackRange) StartAim(target.Transform.Position);
                else
                {
                    controller.SetNavDestination(target.Transform.Position);
                    controller.OrientTowards(target.Transform.Position);
                }
                break;
            case SniperPhase.Aim:
                if (!target.IsAlive() || !controller.IsTargetInAttackRange)
                {
                    Enter(SniperPhase.Approach);
                    break;
                }
                controller.SetNavDestination(Transform.Position);
                controller.OrientTowards(target.Transform.Position);
                controller.OrientWeaponsTowards(target.Transform.Position);
                StretchBeam(target.Transform.Position);
                AimProgress += Time.DeltaTime;
                if (AimProgress >= aimSeconds && controller.TryAtack(target.Transform.Position))
                {
                    ShotsFired++;
                    StartRelocate();
                }
                break;
            case SniperPhase.Relocate:
                controller.SetNavDestination(_relocateTo);
                _relocateLeft -= Time.DeltaTime;
                if (_relocateLeft <= 0f) Enter(SniperPhase.Approach);
                break;
        }

        var agent = controller.NavMeshAgent;
        if (Animator.IsAlive() && agent.IsAlive()) Animator.SetFloat(k_AnimMoveSpeedParameter, agent.Velocity.Length());
    }

    private void StartAim(Vector3 target)
    {
        Enter(SniperPhase.Aim);
        SetBeam(true);
        StretchBeam(target);
        if (AimSfx is not null) AudioUtility.CreateSFX(AimSfx, Transform.Position, AudioUtility.AudioGroups.EnemyAttack, 1f, 4f);
    }

    private void StartRelocate()
    {
        Enter(SniperPhase.Relocate);
        _relocateLeft = relocateSeconds;
        // Alternate sides, so it does not stand where the player last saw it fire.
        _side = -_side;
        var right = Vector3.Cross(Vector3.UnitY, Transform.Forward);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        _relocateTo = Transform.Position + right * (relocateDistance * _side);
    }

    private void Enter(SniperPhase phase)
    {
        Phase = phase;
        AimProgress = 0f;
        if (phase != SniperPhase.Aim) SetBeam(false);
    }

    private void OnHit()
    {
        if (Phase == SniperPhase.Aim) AimProgress = MathF.Max(0f, AimProgress - flinchSeconds);
    }

    private void SetBeam(bool shown)
    {
        if (aimBeam.IsAlive() && aimBeam.ActiveSelf != shown) aimBeam.SetActive(shown);
    }

    private void StretchBeam(Vector3 target)
    {
        if (!beamPivot.IsAlive()) return;
        // Pointed at the target itself: the gun it hangs from may still be in its idle pose.
        var toTarget = MathUtil.NormalizedOrZero(target - beamPivot.Position);
        if (toTarget != Vector3.Zero) beamPivot.Forward = toTarget;
        // It stops short of the target: right up to the player's eye a thin bar would fill half the view.
        float length = Vector3.Distance(beamPivot.Position, target) - beamShortfall;
        beamPivot.LocalScale = new Vector3(1f, 1f, MathF.Max(length, 0.1f));
    }
}
