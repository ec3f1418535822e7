/*
 * Drives an enemy through a four-state machine fed from two sides: EnemyController events switch
 * states on detection, loss and damage, while Update checks range and timers each frame and then
 * turns the state into navigation and attack calls. Start subscribes the handlers and OnDestroy
 * takes them off again. Retreat is terminal, since no transition leaves it and entering it
 * schedules the object's destruction. A subclass that replaces Update without calling the base, as
 * EnemySniperMobile does, still has AiState moved by the events.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The moving behaviour of an enemy: patrol, follow the target, attack it, and flee when told to.</summary>
public class EnemyMobile : Behaviour
{
    public enum AIState
    {
        Patrol = 0,
        Follow = 1,
        Attack = 2,
        Retreat = 3,
    }

    public const string k_AnimMoveSpeedParameter = "MoveSpeed";
    public const string k_AnimAttackParameter = "Attack";
    public const string k_AnimAlertedParameter = "Alerted";
    public const string k_AnimOnDamagedParameter = "OnDamaged";
    public const string k_AnimDeathParameter = "Death";

    private const float RetreatDestroyDelay = 8f;
    private static readonly Vector3 RetreatOffset = new(-10f, 0f, -10f);
    private static readonly string[] AttackTriggers = [k_AnimAttackParameter + "1", k_AnimAttackParameter + "2", k_AnimAttackParameter + "3"];

    public Animator? Animator;
    /// <summary>
    /// Seconds before Follow may turn into Attack, counted down in whatever state the enemy is in.
    /// </summary>
    public float delayAttack;
    /// <summary>
    /// Enables both ways into Retreat: the timeDemoAttack countdown in Update and the half-health
    /// check in OnDamaged.
    /// </summary>
    public bool runWhenLoseHP;
    public float timeDemoAttack = 15f;
    public float AttackStopDistanceRatio = 0.5f;
    public ParticleSystem[] RandomHitSparks = [];
    public ParticleSystem[] OnDetectVfx = [];
    public AudioClip? OnDetectSfx;
    public AudioClip? MovementSound;
    public TweenAnimation? intoTween;
    public TweenAnimation? runTween;

    public AIState AiState { get; private set; }

    private EnemyController? _enemyController;
    private AudioSource? _audioSource;

    protected override void Start()
    {
        _enemyController = GetComponent<EnemyController>();
        // Without a live controller nothing is subscribed, and the component disables itself.
        if (!_enemyController.IsAlive())
        {
            Log.Error("EnemyMobile on " + GameObject.Name + " has no EnemyController beside it.");
            Enabled = false;
            return;
        }
        _enemyController.onAttack += OnAttack;
        _enemyController.onDetectedTarget += OnDetectedTarget;
        _enemyController.onLostTarget += OnLostTarget;
        _enemyController.onDamaged += OnDamaged;
        _enemyController.SetPathDestinationToClosestNode();

        AiState = AIState.Patrol;

        _audioSource = GetComponent<AudioSource>();
        if (_audioSource.IsAlive() && MovementSound is not null)
        {
            _audioSource.Clip = MovementSound;
            _audioSource.Loop = true;
            _audioSource.Play();
        }

        // The run tween is chained to the end of the intro tween, so with no intoTween it is not
        // started here.
        if (intoTween.IsAlive()) intoTween.Completed += PlayRunTween;
    }

    protected override void OnDestroy()
    {
        // A plain null test rather than IsAlive, so the handlers also come off a controller that
        // has already been destroyed.
        if (_enemyController is not null)
        {
            _enemyController.onAttack -= OnAttack;
            _enemyController.onDetectedTarget -= OnDetectedTarget;
            _enemyController.onLostTarget -= OnLostTarget;
            _enemyController.onDamaged -= OnDamaged;
        }
        if (intoTween is not null) intoTween.Completed -= PlayRunTween;
    }

    private void PlayRunTween()
    {
        if (runTween.IsAlive()) runTween.PlayForward();
    }

    protected override void Update()
    {
        var controller = _enemyController;
        if (!controller.IsAlive() || !controller.IsInitialized) return;

        if (runWhenLoseHP)
        {
            timeDemoAttack -= Time.DeltaTime;
            if (timeDemoAttack < 0f)
            {
                // Clearing the flag stops the countdown and the health check, so neither schedules
                // the destruction again.
                runWhenLoseHP = false;
                AiState = AIState.Retreat;
                Destroy(GameObject, RetreatDestroyDelay);
            }
        }

        // Transitions go first, so a state entered here already acts in the same frame.
        UpdateAiStateTransitions(controller);
        UpdateCurrentAiState(controller);

        var agent = controller.NavMeshAgent;
        if (Animator.IsAlive() && agent.IsAlive()) Animator.SetFloat(k_AnimMoveSpeedParameter, agent.Velocity.Length());
    }

    private void UpdateAiStateTransitions(EnemyController controller)
    {
        // Stops once below zero, which leaves the gate open from then on. Starting at 0.5 with
        // 0.2-second frames, it passes on the third frame, at -0.1.
        if (delayAttack >= 0f) delayAttack -= Time.DeltaTime;
        switch (AiState)
        {
            case AIState.Follow:
                if (controller.IsSeeingTarget && controller.IsTargetInAttackRange && delayAttack < 0f)
                {
                    AiState = AIState.Attack;
                    // Halts the agent on entering Attack; UpdateCurrentAiState runs straight after
                    // and picks a new destination if the target is alive.
                    controller.SetNavDestination(Transform.Position);
                }
                break;
            case AIState.Attack:
                if (!controller.IsTargetInAttackRange) AiState = AIState.Follow;
                break;
        }
    }

    private void UpdateCurrentAiState(EnemyController controller)
    {
        var target = controller.KnownDetectedTarget;
        switch (AiState)
        {
            case AIState.Patrol:
                controller.UpdatePathDestination();
                controller.SetNavDestination(controller.GetDestinationOnPath());
                break;
            case AIState.Follow:
                if (!target.IsAlive()) break;
                controller.SetNavDestination(target.Transform.Position);
                controller.OrientTowards(target.Transform.Position);
                controller.OrientWeaponsTowards(target.Transform.Position);
                break;
            case AIState.Attack:
                if (!target.IsAlive()) break;
                var detection = controller.DetectionModule;
                var source = detection.IsAlive() && detection.DetectionSourcePoint.IsAlive() ? detection.DetectionSourcePoint.Position : Transform.Position;
                float attackRange = detection.IsAlive() ? detection.AttackRange : 0f;
                // Closes in until inside a fraction of the attack range, then stands still while
                // still attacking. With a range of 10 and a ratio of 0.5 it advances at 5 or more
                // and holds below that. Without a detection module the range is 0, so it keeps
                // advancing.
                if (Vector3.Distance(target.Transform.Position, source) >= AttackStopDistanceRatio * attackRange)
                    controller.SetNavDestination(target.Transform.Position);
                else
                    controller.SetNavDestination(Transform.Position);
                controller.OrientTowards(target.Transform.Position);
                controller.TryAtack(target.Transform.Position);
                break;
            case AIState.Retreat:
                controller.UpdatePathDestination();
                // Measured from the current position every frame, so the goal moves along with the
                // enemy and it keeps heading the same way until it is destroyed.
                controller.SetNavDestination(Transform.Position + RetreatOffset);
                break;
        }
    }

    private void OnAttack()
    {
        if (!Animator.IsAlive()) return;
        // Attack 1 is the usual swing; only a first roll of 1 picks one of the others. The result
        // must stay within 1 to 3, because k - 1 indexes AttackTriggers.
        int k = Rng.Range(1, 5) == 1 ? Rng.Range(2, 4) : 1;
        Animator.SetTrigger(AttackTriggers[k - 1]);
    }

    private void OnDetectedTarget()
    {
        // Only a patrolling enemy takes up the chase, so a detection can't call one back from
        // Retreat; the effects below play in any state.
        if (AiState == AIState.Patrol) AiState = AIState.Follow;
        foreach (var vfx in OnDetectVfx)
        {
            if (vfx.IsAlive()) vfx.Play();
        }
        if (OnDetectSfx is not null) AudioUtility.CreateSFX(OnDetectSfx, Transform.Position, AudioUtility.AudioGroups.EnemyDetection, 1f, 1f);
        if (Animator.IsAlive()) Animator.SetBool(k_AnimAlertedParameter, true);
    }

    private void OnLostTarget()
    {
        if (AiState is AIState.Follow or AIState.Attack) AiState = AIState.Patrol;
        foreach (var vfx in OnDetectVfx)
        {
            if (vfx.IsAlive()) vfx.Stop();
        }
        if (Animator.IsAlive()) Animator.SetBool(k_AnimAlertedParameter, false);
    }

    private void OnDamaged()
    {
        if (RandomHitSparks.Length > 0)
        {
            int n = Rng.Range(0, RandomHitSparks.Length - 1);
            if (RandomHitSparks[n].IsAlive()) RandomHitSparks[n].Play();
        }
        if (Animator.IsAlive()) Animator.SetTrigger(k_AnimOnDamagedParameter);

        var health = _enemyController?.Health;
        // Strictly below half: with a maximum of 100, 50 health stays and 49 flees.
        if (runWhenLoseHP && health.IsAlive() && health.CurrentHealth < health.MaxHealth * 0.5f)
        {
            AiState = AIState.Retreat;
            Destroy(GameObject, RetreatDestroyDelay);
        }
    }
}
