/*
 * Keeps one known target for its owner, chosen by distance and line of sight. The owner calls
 * HandleTargetDetection regularly; it first forgets stale targets, then searches the hostile sides
 * of the ActorsManager, then updates the range flag and raises the detect or lost event when
 * having a target changes. OnDamaged sets the target directly, so the event for it follows on the
 * next detection pass.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Finds the closest hostile combatant in sight and tells whether it is in attack range.</summary>
public class DetectionModule : Behaviour
{
    public const string k_AnimAttackParameter = "Attack";
    public const string k_AnimOnDamagedParameter = "OnDamaged";

    public Transform? DetectionSourcePoint;
    public float DetectionRange = 20f;
    public float AttackRange = 5f;
    public float KnownTargetTimeout = 4f;
    public Animator? Animator;

    public event Action? onDetectedTarget;
    public event Action? onLostTarget;

    public GameObject? KnownDetectedTarget { get; private set; }
    public bool IsTargetInAttackRange { get; private set; }
    public bool IsSeeingTarget { get; private set; }
    public bool HadKnownTarget { get; private set; }

    /// <summary>
    /// Also refreshed by OnDamaged, so an unseen attacker is remembered for the full timeout as
    /// well.
    /// </summary>
    protected float TimeLastSeenTarget = float.NegativeInfinity;

    private ActorsManager? _actorsManager;

    protected override void Start()
    {
        _actorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        if (!_actorsManager.IsAlive()) Log.Warning("DetectionModule on " + GameObject.Name + " found no ActorsManager in the scene.");
    }

    private Vector3 SourcePosition => DetectionSourcePoint.IsAlive() ? DetectionSourcePoint.Position : Transform.Position;

    public virtual void HandleTargetDetection(Actor actor, Collider[] selfColliders)
    {
        // Must run before IsSeeingTarget is cleared below, because it asks whether the previous
        // pass saw anyone. With a timeout of 4, a target last seen at 10 is dropped once the time
        // passes 14.
        if (KnownDetectedTarget.IsAlive() && !IsSeeingTarget && Time.Now - TimeLastSeenTarget > KnownTargetTimeout) KnownDetectedTarget = null;
        if (KnownDetectedTarget is not null && !KnownDetectedTarget.IsAlive()) KnownDetectedTarget = null;

        float sqrDetectionRange = DetectionRange * DetectionRange;
        IsSeeingTarget = false;
        float closestSqrDistance = float.PositiveInfinity;
        var source = SourcePosition;
        if (_actorsManager.IsAlive())
        {
            var sides = _actorsManager.Sides;
            for (int s = 0; s < sides.Count; s++)
            {
                if (sides[s].Affiliation == actor.Affiliation) continue;
                var actors = sides[s].Members;
                for (int a = 0; a < actors.Count; a++)
                {
                    var otherActor = actors[a];
                    // Sides are sorted by the affiliation at joining; this second check skips an
                    // actor whose affiliation has since become ours.
                    if (!otherActor.IsAlive() || otherActor.Affiliation == actor.Affiliation) continue;
                    float sqrDistance = (otherActor.Transform.Position - source).LengthSquared();
                    // Squared distances spare a root, and the cheap comparison comes before the
                    // raycast. Only a visible actor lowers the closest distance, so a nearer
                    // hidden one does not shut out a farther one in plain sight.
                    if (sqrDistance >= sqrDetectionRange || sqrDistance >= closestSqrDistance) continue;

                    var aimPoint = otherActor.AimPoint.IsAlive() ? otherActor.AimPoint : otherActor.Transform;
                    var direction = MathUtil.NormalizedOrZero(aimPoint.Position - source);
                    // The aim point coincides with the source, which leaves no direction to cast
                    // along.
                    if (direction == Vector3.Zero) continue;
                    // The nearest thing in the way that is not our own body: the target itself, or what hides it.
                    var closestValidHit = Physics.Raycast(source, direction, out var hit, DetectionRange, Physics.AllLayers, QueryTriggerInteraction.Ignore, selfColliders)
                        ? hit.Collider
                        : null;

                    // The hit may be any collider of the target, so the owning Actor is compared.
                    if (closestValidHit is not null && closestValidHit.GetComponentInParent<Actor>() == otherActor)
                    {
                        IsSeeingTarget = true;
                        closestSqrDistance = sqrDistance;
                        TimeLastSeenTarget = Time.Now;
                        KnownDetectedTarget = aimPoint.GameObject;
                    }
                }
            }
        }

        // Measured from this object's own position, not from the detection source point, and to a
        // remembered target even while it is out of sight.
        IsTargetInAttackRange = KnownDetectedTarget.IsAlive() &&
                                Vector3.Distance(Transform.Position, KnownDetectedTarget.Transform.Position) <= AttackRange;

        bool hasKnownTarget = KnownDetectedTarget.IsAlive();
        // Compared with the previous pass, so switching straight from one living target to another
        // raises neither event.
        if (!HadKnownTarget && hasKnownTarget) OnDetect();
        if (HadKnownTarget && !hasKnownTarget) OnLostTarget();
        HadKnownTarget = hasKnownTarget;
    }

    public virtual void OnLostTarget() => onLostTarget?.Invoke();

    public virtual void OnDetect() => onDetectedTarget?.Invoke();

    public virtual void OnDamaged(GameObject damageSource)
    {
        TimeLastSeenTarget = Time.Now;
        KnownDetectedTarget = damageSource;
        if (Animator.IsAlive()) Animator.SetTrigger(k_AnimOnDamagedParameter);
    }

    public virtual void OnAttack()
    {
        if (Animator.IsAlive()) Animator.SetTrigger(k_AnimAttackParameter);
    }
}
