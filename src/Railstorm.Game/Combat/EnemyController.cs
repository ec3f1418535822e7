/*
 * Runs one enemy from setup to death. Init must come first: it registers the enemy, finds its
 * parts, scales it to the campaign tier and subscribes to health and detection events; until then
 * Update does nothing. Each Update then drives the DetectionModule and the hit flash, while path,
 * turning and attack methods are public for other code to call. Damage arrives through the Health
 * events, and OnDie hands out effects and drops, unsubscribes, switches the parts off and
 * schedules the removal.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An enemy: detects the player, attacks with its own weapons, flashes when hit, dies with its effects and drops gold and loot.</summary>
public class EnemyController : Behaviour
{
    public enum EnemyType
    {
        Single = 0,
        Group = 1,
    }

    /// <summary>
    /// Names one material slot of a renderer, so a property block can change that slot and leave
    /// the others alone.
    /// </summary>
    public struct RendererIndexData(Renderer renderer, int index)
    {
        public Renderer Renderer = renderer;
        public int MaterialIndex = index;
    }

    public const string k_EmissionColorProperty = "_EmissionColor";
    private const float GroupCorpseForce = 50f;
    private const float GroupCorpseLifetime = 3.5f;
    private const float DeathVfxLifetime = 5f;
    private const float LootDropDepth = 0.5f;

    public bool initOnStart;
    public int baseDamage = 15;
    public EnemyType enemyType = EnemyType.Single;
    public Animator[] groupEnemies = [];
    public EnemyMobile? enemyMobile;
    public float SelfDestructYHeight = -20f;
    public float PathReachingRadius = 2f;
    public float OrientationSpeed = 10f;
    public float DeathDuration;
    public bool SwapToNextWeapon;
    public float DelayAfterWeaponSwap;
    public Material? EyeColorMaterial;
    public Color DefaultEyeColor;
    public Color AttackEyeColor;
    public Material? BodyMaterial;
    public Gradient? OnHitBodyGradient;
    public float FlashOnHitDuration = 0.5f;
    public AudioClip? DamageTick;
    public AudioClip? Die;
    public Template? DeathVfx;
    public Transform? DeathVfxSpawnPoint;
    public Template? LootPrefab;
    public Template? coinPrefab;
    public float DropRate = 1f;

    public event Action? onAttack;
    public event Action? onDetectedTarget;
    public event Action? onLostTarget;
    public event Action? onDamaged;

    private readonly List<RendererIndexData> _bodyRenderers = new();
    private RendererIndexData _eyeRendererData;
    private readonly MaterialPropertyBlock _bodyFlashMaterialPropertyBlock = new();
    private readonly MaterialPropertyBlock _eyeColorMaterialPropertyBlock = new();
    /// <summary>
    /// Negative infinity means never hit, which puts the flash past its end from the first frame.
    /// </summary>
    private float _lastTimeDamaged = float.NegativeInfinity;
    /// <summary>
    /// Null until the first colour is applied, so the first evaluation is handed to the renderers
    /// whatever it is.
    /// </summary>
    private Color? _lastBodyFlash;

    public PatrolPath? PatrolPath { get; set; }
    public NavAgent? NavMeshAgent { get; private set; }
    public DetectionModule? DetectionModule { get; private set; }

    private int _pathDestinationNodeIndex;
    private EnemyManager? _enemyManager;
    private ActorsManager? _actorsManager;
    private GameFlowManager? _gameFlowManager;
    private Health _health = null!;
    private WorldspaceHealthBar? _healthBar;
    private Actor _actor = null!;
    /// <summary>
    /// Passed to the detection raycast so that the enemy's own body does not block its view.
    /// </summary>
    private Collider[] _selfColliders = [];
    /// <summary>
    /// Set by the first counted hit and cleared at the end of Update, so several pellets landing in
    /// between make one tick sound.
    /// </summary>
    private bool _wasDamagedThisFrame;
    private float _lastTimeWeaponSwapped = float.NegativeInfinity;
    private int _currentWeaponIndex;
    private WeaponController? _currentWeapon;
    private WeaponController[] _weapons = [];
    private NavigationModule? _navigationModule;
    private bool _init;
    private bool _isDead;

    public Health? Health => _health;
    public bool IsInitialized => _init;
    public bool IsDead => _isDead;
    public IReadOnlyList<WeaponController> Weapons => _weapons;

    public GameObject? KnownDetectedTarget => DetectionModule.IsAlive() ? DetectionModule.KnownDetectedTarget : null;
    public bool IsTargetInAttackRange => DetectionModule.IsAlive() && DetectionModule.IsTargetInAttackRange;
    public bool IsSeeingTarget => DetectionModule.IsAlive() && DetectionModule.IsSeeingTarget;
    public bool HadKnownTarget => DetectionModule.IsAlive() && DetectionModule.HadKnownTarget;

    protected override void OnEnable() => EnemySpawner.enemyControllerList.Add(this);

    protected override void OnDisable() => EnemySpawner.enemyControllerList.Remove(this);

    protected override void Start()
    {
        // With initOnStart off, whoever creates the enemy has to call Init.
        if (initOnStart && !_init) Init();
    }

    protected override void OnDestroy()
    {
        // Gone without dying (fallen off the world, fled): leave the count without announcing a kill.
        if (_init && !_isDead && _enemyManager.IsAlive()) _enemyManager.Enemies.Remove(this);
    }

    public void Init()
    {
        // A second run would register the enemy and subscribe its handlers twice.
        if (_init) return;

        _enemyManager = SceneManager.FindObjectOfType<EnemyManager>();
        _actorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        if (_enemyManager.IsAlive()) _enemyManager.RegisterEnemy(this);
        else Log.Warning("Enemy " + GameObject.Name + " found no EnemyManager in the scene.");

        // What every enemy's builder must give it; a forgotten one stops here by its name.
        _health = Require(GetComponent<Health>(), nameof(Health));
        _actor = Require(GetComponent<Actor>(), nameof(Actor));
        _healthBar = GetComponentInChildren<WorldspaceHealthBar>(true);
        NavMeshAgent = GetComponent<NavAgent>();
        _selfColliders = GetComponentsInChildren<Collider>(true);
        _gameFlowManager = SceneManager.FindObjectOfType<GameFlowManager>();

        _health.OnDie += OnDie;
        _health.OnDamaged += OnDamaged;

        // A campaign played again after its last boss meets tougher enemies.
        var tiers = GameConfigsSO.Instance.campaignTierSO;
        int tier = PlayerPrefsManager.Tier;
        if (tier > 0)
        {
            // Scaling comes before the weapons are collected below, because they are given
            // baseDamage at that point.
            baseDamage = tiers.ScaleEnemyDamage(baseDamage, tier);
            _health.MaxHealth *= tiers.EnemyHealthFactor(tier);
            // The maximum has just changed, so current health is filled up to the new total.
            _health.CurrentHealth = _health.TotalMaxHealth;
        }

        FindAndInitializeAllWeapons();
        if (_weapons.Length > 0)
        {
            SetCurrentWeapon(0);
            _currentWeapon!.ShowWeapon(true);
        }

        var detectionModules = GetComponentsInChildren<DetectionModule>(true);
        // Inactive children are searched too, and just the first module found is used.
        if (detectionModules.Length > 0)
        {
            DetectionModule = detectionModules[0];
            DetectionModule.onDetectedTarget += OnDetectedTarget;
            DetectionModule.onLostTarget += OnLostTarget;
            // A successful TryAtack raises onAttack, which makes the module trigger its attack
            // animation.
            onAttack += DetectionModule.OnAttack;
        }

        var navigationModules = GetComponentsInChildren<NavigationModule>(true);
        if (navigationModules.Length > 0 && NavMeshAgent.IsAlive())
        {
            _navigationModule = navigationModules[0];
            // The module's values replace those set on the agent, so the speed bonus at the end of
            // Init has to come after this.
            NavMeshAgent.Speed = _navigationModule.MoveSpeed;
            NavMeshAgent.AngularSpeed = _navigationModule.AngularSpeed;
            NavMeshAgent.Acceleration = _navigationModule.Acceleration;
        }

        CollectRenderers();

        _init = true;
        // Enemies keep pace with an upgraded train.
        if (NavMeshAgent.IsAlive()) NavMeshAgent.Speed *= 1f + GameConfigsSO.Instance.GetCurrentPlayerSpeedPercent();
    }

    /// <summary>
    /// Finds the slots to tint by comparing shared materials by reference, so an equal copy of a
    /// material does not match. Each body slot is kept, but for the eye the last match wins.
    /// </summary>
    private void CollectRenderers()
    {
        _bodyRenderers.Clear();
        _eyeRendererData = default;
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            for (int i = 0; i < renderer.MaterialCount; i++)
            {
                var material = renderer.GetSharedMaterial(i);
                if (EyeColorMaterial is not null && ReferenceEquals(material, EyeColorMaterial)) _eyeRendererData = new RendererIndexData(renderer, i);
                if (BodyMaterial is not null && ReferenceEquals(material, BodyMaterial)) _bodyRenderers.Add(new RendererIndexData(renderer, i));
            }
        }
        SetEyeColor(DefaultEyeColor);
    }

    protected override void Update()
    {
        if (!_init) return;
        EnsureIsWithinLevelBounds();

        if (DetectionModule.IsAlive()) DetectionModule.HandleTargetDetection(_actor, _selfColliders);

        if (OnHitBodyGradient is not null && _bodyRenderers.Count > 0)
        {
            // Gradient position is the time since the hit over the flash length: 0.25 s after a
            // hit with a length of 0.5 gives 0.5.
            var currentColor = OnHitBodyGradient.Evaluate((Time.Now - _lastTimeDamaged) / FlashOnHitDuration);
            // The flash holds its last colour once over; only changes are handed to the renderers.
            if (_lastBodyFlash != currentColor)
            {
                _lastBodyFlash = currentColor;
                _bodyFlashMaterialPropertyBlock.SetColor(k_EmissionColorProperty, currentColor);
                foreach (var data in _bodyRenderers)
                {
                    if (data.Renderer.IsAlive()) data.Renderer.SetPropertyBlock(_bodyFlashMaterialPropertyBlock, data.MaterialIndex);
                }
            }
        }

        // Cleared last, so the next hit after this Update may sound again.
        _wasDamagedThisFrame = false;
    }

    private void EnsureIsWithinLevelBounds()
    {
        if (Transform.Position.Y < SelfDestructYHeight) Destroy(GameObject);
    }

    private void SetEyeColor(Color color)
    {
        // Without an eye material the slot data stays at its default, whose renderer is null, and
        // nothing is tinted.
        if (!_eyeRendererData.Renderer.IsAlive()) return;
        _eyeColorMaterialPropertyBlock.SetColor(k_EmissionColorProperty, color);
        _eyeRendererData.Renderer.SetPropertyBlock(_eyeColorMaterialPropertyBlock, _eyeRendererData.MaterialIndex);
    }

    private void OnLostTarget()
    {
        onLostTarget?.Invoke();
        SetEyeColor(DefaultEyeColor);
    }

    private void OnDetectedTarget()
    {
        onDetectedTarget?.Invoke();
        SetEyeColor(AttackEyeColor);
    }

    public void OrientTowards(Vector3 lookPosition)
    {
        var lookDirection = lookPosition - Transform.Position;
        // Dropping the height keeps the enemy upright: it turns about the vertical axis only.
        lookDirection.Y = 0f;
        lookDirection = MathUtil.NormalizedOrZero(lookDirection);
        if (lookDirection == Vector3.Zero) return;
        var targetRotation = MathUtil.LookRotation(lookDirection);
        // Turns by a share of the remaining angle: a frame of 0.02 s at speed 10 covers 0.2 of it.
        // The clamp stops a frame longer than 0.1 s from overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, MathUtil.Clamp01(Time.DeltaTime * OrientationSpeed));
    }

    private bool IsPathValid() => PatrolPath.IsAlive() && PatrolPath.PathNodes.Count > 0;

    public void ResetPathDestination() => _pathDestinationNodeIndex = 0;

    /// <summary>
    /// Picks the nearest node; on a tie the lower index stays. With no usable path the index falls
    /// back to 0.
    /// </summary>
    public void SetPathDestinationToClosestNode()
    {
        if (!IsPathValid())
        {
            _pathDestinationNodeIndex = 0;
            return;
        }
        int closestPathNodeIndex = 0;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < PatrolPath!.PathNodes.Count; i++)
        {
            float distanceToPathNode = PatrolPath.GetDistanceToNode(Transform.Position, i);
            // Negative distances are passed over, as they would otherwise beat every real one.
            if (distanceToPathNode >= 0f && distanceToPathNode < closest)
            {
                closestPathNodeIndex = i;
                closest = distanceToPathNode;
            }
        }
        _pathDestinationNodeIndex = closestPathNodeIndex;
    }

    /// <summary>
    /// The enemy's own position stands for having no path, so a caller that moves to the result
    /// stays put.
    /// </summary>
    public Vector3 GetDestinationOnPath() =>
        IsPathValid() ? PatrolPath!.GetPositionOfPathNode(_pathDestinationNodeIndex) : Transform.Position;

    public void SetNavDestination(Vector3 destination)
    {
        // A destination is dropped silently unless the agent is alive, active and on the mesh.
        if (NavMeshAgent.IsAlive() && NavMeshAgent.IsActiveAndEnabled && NavMeshAgent.IsOnNavMesh) NavMeshAgent.SetDestination(destination);
    }

    /// <summary>
    /// Moves on to the next node once the current one is within PathReachingRadius; farther away it
    /// changes nothing, so it can be called every frame.
    /// </summary>
    public void UpdatePathDestination(bool inverseOrder = false)
    {
        if (!IsPathValid()) return;
        float distanceToPathNode = (Transform.Position - GetDestinationOnPath()).Length();
        if (distanceToPathNode > PathReachingRadius) return;
        int count = PatrolPath!.PathNodes.Count;
        _pathDestinationNodeIndex = inverseOrder ? _pathDestinationNodeIndex - 1 : _pathDestinationNodeIndex + 1;
        // Steps wrap at both ends. With 4 nodes, 0 - 1 = -1 becomes 3, and 3 + 1 = 4 becomes 0.
        if (_pathDestinationNodeIndex < 0) _pathDestinationNodeIndex += count;
        if (_pathDestinationNodeIndex >= count) _pathDestinationNodeIndex -= count;
    }

    private void OnDamaged(float damage, GameObject? damageSource)
    {
        // Friendly fire from another enemy costs hit points but neither flashes nor turns the enemy.
        if (damageSource is null || damageSource.GetComponent<EnemyController>() is not null) return;

        // The module takes the attacker as its known target, even one it has not seen.
        if (DetectionModule.IsAlive()) DetectionModule.OnDamaged(damageSource);

        if (enemyType == EnemyType.Group) UpdateGroupFigures(_health.CurrentHealth / _health.MaxHealth);

        onDamaged?.Invoke();
        _lastTimeDamaged = Time.Now;

        if (DamageTick is not null && !_wasDamagedThisFrame)
            AudioUtility.CreateSFX(DamageTick, Transform.Position, AudioUtility.AudioGroups.DamageTick, 0f, 1f);
        _wasDamagedThisFrame = true;
    }

    /// <summary>Figure i stays shown while i / n is below the health ratio: the figures vanish one by one from the last.</summary>
    private void UpdateGroupFigures(float ratio)
    {
        int n = groupEnemies.Length;
        // With 4 figures and a ratio of 0.5, figures 3 (0.75) and 2 (0.5) are hidden while 1
        // (0.25) and 0 stay. At ratio 0 figure 0 goes too, since 0 < 0 is false.
        for (int i = n - 1; i >= 0; i--)
        {
            var figure = groupEnemies[i];
            if (!figure.IsAlive()) continue;
            figure.GameObject.SetActive((float)i / n < ratio);
        }
    }

    private void OnDie()
    {
        // Guards the drops, effects and unregistering below against running twice; OnDestroy also
        // reads the flag to leave the enemy count alone after a death.
        if (_isDead) return;
        _isDead = true;

        // Figure 0 is the last to vanish, so it is the one that becomes the corpse.
        if (enemyType == EnemyType.Group && groupEnemies.Length > 0 && groupEnemies[0].IsAlive()) DropGroupCorpse(groupEnemies[0]);

        if (DeathVfx is not null)
        {
            var spawnPoint = DeathVfxSpawnPoint.IsAlive() ? DeathVfxSpawnPoint.Position : Transform.Position;
            var vfx = Instantiate(DeathVfx, spawnPoint, Quaternion.Identity);
            Destroy(vfx, DeathVfxLifetime);
        }

        if (Die is not null) AudioUtility.CreateSFX(Die, Transform.Position, AudioUtility.AudioGroups.DamageTick, 0f, 1f);

        if (_enemyManager.IsAlive()) _enemyManager.UnregisterEnemy(this);

        if (coinPrefab is not null) Instantiate(coinPrefab, Transform.Position, Quaternion.Identity);

        var target = KnownDetectedTarget;
        var targetHealth = target.IsAlive() ? target.GetComponentInParent<Health>() : null;
        // Loot needs a known target with health, a won roll and that target below half health: of
        // 100, 49 qualifies and 50 does not. The coin above depends on none of this.
        if (targetHealth.IsAlive() && TryDropItem() && targetHealth.CurrentHealth < 0.5f * targetHealth.MaxHealth)
        {
            if (LootPrefab is not null) Instantiate(LootPrefab, Transform.Position - new Vector3(0f, LootDropDepth, 0f), Quaternion.Identity);
        }

        _health.OnDie -= OnDie;
        _health.OnDamaged -= OnDamaged;

        if (_healthBar.IsAlive())
        {
            _healthBar.Enabled = false;
            // The bar's pivot is destroyed now, since the enemy itself may remain for
            // DeathDuration.
            if (_healthBar.HealthBarPivot.IsAlive()) Destroy(_healthBar.HealthBarPivot.GameObject);
        }

        if (enemyMobile.IsAlive())
        {
            if (enemyMobile.Animator.IsAlive()) enemyMobile.Animator.SetBool(EnemyMobile.k_AnimDeathParameter, true);
            // Movement, agent and this behaviour are switched off so that the body neither walks
            // nor detects while it waits for removal.
            enemyMobile.Enabled = false;
        }
        if (NavMeshAgent.IsAlive()) NavMeshAgent.Enabled = false;
        Enabled = false;
        Destroy(GameObject, DeathDuration);
    }

    /// <summary>
    /// The last figure of a group falls away as a loose body. Objects cannot be copied here, so the hidden figure
    /// itself is detached and thrown; the enemy's removal no longer takes it along.
    /// </summary>
    private void DropGroupCorpse(Animator figure)
    {
        var figureObject = figure.GameObject;
        // Tweens are removed so that they cannot go on animating the figure against the physics
        // body.
        foreach (var tween in figureObject.GetComponentsInChildren<TweenAnimation>(true)) Destroy(tween);
        figure.Enabled = false;

        // Facing is read before the tumble is applied, so the push follows the direction the
        // figure faced and not its new random rotation.
        var forward = MathUtil.NormalizedOrZero(figureObject.Transform.Forward);
        var tumble = MathUtil.Euler(Rng.Range(0, 90), Rng.Range(0, 90), Rng.Range(0, 90));
        var position = figureObject.Transform.Position;
        var rotation = figureObject.Transform.Rotation * tumble;

        // Detaching has to precede the enemy's removal, which would take its children with it.
        figureObject.Transform.SetParent(null, true);
        figureObject.Transform.SetPositionAndRotation(position, rotation);
        var body = figureObject.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.UseGravity = true;
        figureObject.AddComponent<SphereCollider>();
        // Damage may already have hidden this figure, so it is shown again before it is thrown.
        figureObject.SetActive(true);
        body.AddForce(forward * GroupCorpseForce);
        figure.Enabled = true;
        figure.SetBool(EnemyMobile.k_AnimDeathParameter, true);
        // Once detached, the corpse needs its own timed removal.
        Destroy(figureObject, GroupCorpseLifetime);
    }

    /// <summary>
    /// Rolls anew on each call, so one drop should ask once. Without a LootPrefab the answer is
    /// false whatever the rate.
    /// </summary>
    public bool TryDropItem()
    {
        // A rate of 0 is settled here because the comparison below includes equality, and a roll
        // of exactly 0 would pass it.
        if (DropRate == 0f || LootPrefab is null) return false;
        if (DropRate == 1f) return true;
        return Rng.Value <= DropRate;
    }

    /// <summary>
    /// Turns all living weapons, not just the current one, so a weapon swapped in already points at
    /// the target.
    /// </summary>
    public void OrientWeaponsTowards(Vector3 lookPosition)
    {
        for (int i = 0; i < _weapons.Length; i++)
        {
            var weapon = _weapons[i];
            if (!weapon.IsAlive()) continue;
            var root = weapon.WeaponRoot.IsAlive() ? weapon.WeaponRoot.Transform : weapon.Transform;
            // The direction is measured from the weapon root but applied to the weapon's own
            // transform; a target exactly at the root leaves the aim unchanged.
            var weaponForward = MathUtil.NormalizedOrZero(lookPosition - root.Position);
            if (weaponForward != Vector3.Zero) weapon.Transform.Forward = weaponForward;
        }
    }

    /// <summary>
    /// Returns true only when a shot was fired. The weapons are aimed first, so they keep following
    /// the target during the swap delay.
    /// </summary>
    public bool TryAtack(Vector3 enemyPosition)
    {
        if (_gameFlowManager.IsAlive() && _gameFlowManager.GameIsEnding) return false;

        OrientWeaponsTowards(enemyPosition);

        // After a swap at 10 with a delay of 1, attacks are refused up to and including 11.
        if (_lastTimeWeaponSwapped + DelayAfterWeaponSwap >= Time.Now) return false;

        var weapon = GetCurrentWeapon();
        if (!weapon.IsAlive()) return false;
        bool didFire = weapon.HandleShootInputs(false, true, false);
        if (!didFire) return false;

        onAttack?.Invoke();
        // The remainder wraps the order: of 3 weapons, index 2 is followed by 0.
        if (SwapToNextWeapon && _weapons.Length > 1) SetCurrentWeapon((_currentWeaponIndex + 1) % _weapons.Length);
        return true;
    }

    /// <summary>Raises the damage of every gun by the level's share, in percent of the template's.</summary>
    public void AddLevelDamagePercent(int percent)
    {
        if (percent == 0) return;
        // Collects the weapons if that has not happened yet, as the loop would otherwise have
        // nothing to raise.
        FindAndInitializeAllWeapons();
        foreach (var weapon in _weapons) weapon.SetBoosterDamage(percent);
    }

    private void FindAndInitializeAllWeapons()
    {
        // Weapons are set up once, so a later change to baseDamage does not reach them. An enemy
        // without weapons searches again on each call.
        if (_weapons.Length > 0) return;
        _weapons = GetComponentsInChildren<WeaponController>(true);
        foreach (var weapon in _weapons)
        {
            weapon.Init(baseDamage, false);
            weapon.Owner = GameObject;
        }
    }

    /// <summary>
    /// Selects weapon 0 on first use and returns null when the enemy has none.
    /// </summary>
    public WeaponController? GetCurrentWeapon()
    {
        FindAndInitializeAllWeapons();
        if (_currentWeapon is null && _weapons.Length > 0) SetCurrentWeapon(0);
        return _currentWeapon;
    }

    public void SetCurrentWeapon(int index)
    {
        // An index out of range is ignored and the current weapon stays.
        if (index < 0 || index >= _weapons.Length) return;
        _currentWeaponIndex = index;
        _currentWeapon = _weapons[index];
        // Without swapping, negative infinity keeps the delay check in TryAtack from ever holding
        // a shot back. With it, the first selection starts the delay too.
        _lastTimeWeaponSwapped = SwapToNextWeapon ? Time.Now : float.NegativeInfinity;
    }
}
