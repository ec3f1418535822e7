/*
 * Runs one enemy from set-up to removal. Init, called by Start when initOnStart is set and
 * otherwise from outside, finds the managers, scales the enemy to the campaign tier, readies its
 * weapons and hooks into its Health and DetectionModule; Update does nothing before that. From
 * then on Update drives target detection and the hit flash, while Health events lead to OnDamaged
 * and OnDie. Moving, turning and attacking are public methods that wait for calls from outside.
 * OnDie pays out the drops, switches the enemy off and schedules its destruction.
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
    /// Points at one material slot of one renderer, so that a property block can tint the eye or
    /// body without touching the renderer's other materials.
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

    private readonly List<RendererIndexData> m_BodyRenderers = new();
    private RendererIndexData m_EyeRendererData;
    private readonly MaterialPropertyBlock m_BodyFlashMaterialPropertyBlock = new();
    private readonly MaterialPropertyBlock m_EyeColorMaterialPropertyBlock = new();
    /// <summary>
    /// Negative infinity puts the last hit infinitely far back, so a fresh enemy does not start in
    /// mid-flash.
    /// </summary>
    private float m_LastTimeDamaged = float.NegativeInfinity;
    /// <summary>
    /// Null until the first flash colour is handed out, so the first Update with body renderers
    /// always applies one.
    /// </summary>
    private Color? m_LastBodyFlash;

    public PatrolPath? PatrolPath { get; set; }
    public NavAgent? NavMeshAgent { get; private set; }
    public DetectionModule? DetectionModule { get; private set; }

    private int m_PathDestinationNodeIndex;
    private EnemyManager? m_EnemyManager;
    private ActorsManager? m_ActorsManager;
    private GameFlowManager? m_GameFlowManager;
    /// <summary>
    /// Null until Init has run despite its type, which is why the Health property is nullable.
    /// </summary>
    private Health m_Health = null!;
    private WorldspaceHealthBar? m_HealthBar;
    private Actor m_Actor = null!;
    private Collider[] m_SelfColliders = [];
    /// <summary>
    /// Set by the first hit that counts and cleared at the end of Update, so several pellets
    /// landing between two updates play one tick sound.
    /// </summary>
    private bool m_WasDamagedThisFrame;
    private float m_LastTimeWeaponSwapped = float.NegativeInfinity;
    private int m_CurrentWeaponIndex;
    private WeaponController? m_CurrentWeapon;
    private WeaponController[] m_Weapons = [];
    private NavigationModule? m_NavigationModule;
    private bool _init;
    private bool m_IsDead;

    public Health? Health => m_Health;
    public bool IsInitialized => _init;
    public bool IsDead => m_IsDead;
    public IReadOnlyList<WeaponController> Weapons => m_Weapons;

    public GameObject? KnownDetectedTarget => DetectionModule.IsAlive() ? DetectionModule.KnownDetectedTarget : null;
    public bool IsTargetInAttackRange => DetectionModule.IsAlive() && DetectionModule.IsTargetInAttackRange;
    public bool IsSeeingTarget => DetectionModule.IsAlive() && DetectionModule.IsSeeingTarget;
    public bool HadKnownTarget => DetectionModule.IsAlive() && DetectionModule.HadKnownTarget;

    /// <summary>
    /// The enemy joins the list on enable, whether or not Init has run, so a reader of the list may
    /// meet one whose Health is still null.
    /// </summary>
    protected override void OnEnable() => EnemySpawner.enemyControllerList.Add(this);

    protected override void OnDisable() => EnemySpawner.enemyControllerList.Remove(this);

    protected override void Start()
    {
        if (initOnStart && !_init) Init();
    }

    protected override void OnDestroy()
    {
        // Gone without dying (fallen off the world, fled): leave the count without announcing a kill.
        if (_init && !m_IsDead && m_EnemyManager.IsAlive()) m_EnemyManager.Enemies.Remove(this);
    }

    public void Init()
    {
        if (_init) return;

        m_EnemyManager = SceneManager.FindObjectOfType<EnemyManager>();
        m_ActorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        if (m_EnemyManager.IsAlive()) m_EnemyManager.RegisterEnemy(this);
        else Log.Warning("Enemy " + GameObject.Name + " found no EnemyManager in the scene.");

        // What every enemy's builder must give it; a forgotten one stops here by its name.
        m_Health = Require(GetComponent<Health>(), nameof(Health));
        m_Actor = Require(GetComponent<Actor>(), nameof(Actor));
        m_HealthBar = GetComponentInChildren<WorldspaceHealthBar>(true);
        NavMeshAgent = GetComponent<NavAgent>();
        m_SelfColliders = GetComponentsInChildren<Collider>(true);
        m_GameFlowManager = SceneManager.FindObjectOfType<GameFlowManager>();

        m_Health.OnDie += OnDie;
        m_Health.OnDamaged += OnDamaged;

        // A campaign played again after its last boss meets tougher enemies.
        var tiers = GameConfigsSO.Instance.campaignTierSO;
        int tier = PlayerPrefsManager.Tier;
        if (tier > 0)
        {
            // Damage must be scaled before the weapons are initialised below, because each weapon
            // is handed baseDamage once at that point.
            baseDamage = tiers.ScaleEnemyDamage(baseDamage, tier);
            m_Health.MaxHealth *= tiers.EnemyHealthFactor(tier);
            m_Health.CurrentHealth = m_Health.TotalMaxHealth;
        }

        FindAndInitializeAllWeapons();
        if (m_Weapons.Length > 0)
        {
            // With SwapToNextWeapon set, this also stamps the swap time, so the first attack waits
            // out DelayAfterWeaponSwap too.
            SetCurrentWeapon(0);
            m_CurrentWeapon!.ShowWeapon(true);
        }

        var detectionModules = GetComponentsInChildren<DetectionModule>(true);
        if (detectionModules.Length > 0)
        {
            // Only the first module found is used; without one, the target properties report null
            // or false.
            DetectionModule = detectionModules[0];
            DetectionModule.onDetectedTarget += OnDetectedTarget;
            DetectionModule.onLostTarget += OnLostTarget;
            onAttack += DetectionModule.OnAttack;
        }

        var navigationModules = GetComponentsInChildren<NavigationModule>(true);
        if (navigationModules.Length > 0 && NavMeshAgent.IsAlive())
        {
            m_NavigationModule = navigationModules[0];
            // The module's speed replaces the agent's own and must be set before the train bonus
            // at the end of Init multiplies it. A bonus of 0.2 turns a speed of 5 into 6.
            NavMeshAgent.Speed = m_NavigationModule.MoveSpeed;
            NavMeshAgent.AngularSpeed = m_NavigationModule.AngularSpeed;
            NavMeshAgent.Acceleration = m_NavigationModule.Acceleration;
        }

        CollectRenderers();

        _init = true;
        // Enemies keep pace with an upgraded train.
        if (NavMeshAgent.IsAlive()) NavMeshAgent.Speed *= 1f + GameConfigsSO.Instance.GetCurrentPlayerSpeedPercent();
    }

    /// <summary>
    /// Finds the tinted slots by material reference, so an equal copy of a material does not match.
    /// Each body match is kept, but for the eye the last match wins.
    /// </summary>
    private void CollectRenderers()
    {
        m_BodyRenderers.Clear();
        m_EyeRendererData = default;
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            for (int i = 0; i < renderer.MaterialCount; i++)
            {
                var material = renderer.GetSharedMaterial(i);
                if (EyeColorMaterial is not null && ReferenceEquals(material, EyeColorMaterial)) m_EyeRendererData = new RendererIndexData(renderer, i);
                if (BodyMaterial is not null && ReferenceEquals(material, BodyMaterial)) m_BodyRenderers.Add(new RendererIndexData(renderer, i));
            }
        }
        SetEyeColor(DefaultEyeColor);
    }

    protected override void Update()
    {
        if (!_init) return;
        // An enemy that falls too low is destroyed without passing through OnDie, so it leaves no
        // coin, loot or death effect.
        EnsureIsWithinLevelBounds();

        if (DetectionModule.IsAlive()) DetectionModule.HandleTargetDetection(m_Actor, m_SelfColliders);

        if (OnHitBodyGradient is not null && m_BodyRenderers.Count > 0)
        {
            // The gradient is read by the share of the flash that has passed: 0.1 seconds after a
            // hit, with a duration of 0.5, it is read at 0.2.
            var currentColor = OnHitBodyGradient.Evaluate((Time.Now - m_LastTimeDamaged) / FlashOnHitDuration);
            // The flash holds its last colour once over; only changes are handed to the renderers.
            if (m_LastBodyFlash != currentColor)
            {
                m_LastBodyFlash = currentColor;
                m_BodyFlashMaterialPropertyBlock.SetColor(k_EmissionColorProperty, currentColor);
                foreach (var data in m_BodyRenderers)
                {
                    if (data.Renderer.IsAlive()) data.Renderer.SetPropertyBlock(m_BodyFlashMaterialPropertyBlock, data.MaterialIndex);
                }
            }
        }

        m_WasDamagedThisFrame = false;
    }

    private void EnsureIsWithinLevelBounds()
    {
        if (Transform.Position.Y < SelfDestructYHeight) Destroy(GameObject);
    }

    private void SetEyeColor(Color color)
    {
        // Without a matching eye material the stored renderer is null and the call does nothing.
        if (!m_EyeRendererData.Renderer.IsAlive()) return;
        m_EyeColorMaterialPropertyBlock.SetColor(k_EmissionColorProperty, color);
        m_EyeRendererData.Renderer.SetPropertyBlock(m_EyeColorMaterialPropertyBlock, m_EyeRendererData.MaterialIndex);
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

    /// <summary>
    /// Turns the body about the vertical axis only, as the height difference is removed first. A
    /// point straight above or below gives no direction and leaves the rotation alone.
    /// </summary>
    public void OrientTowards(Vector3 lookPosition)
    {
        var lookDirection = lookPosition - Transform.Position;
        lookDirection.Y = 0f;
        lookDirection = MathUtil.NormalizedOrZero(lookDirection);
        if (lookDirection == Vector3.Zero) return;
        var targetRotation = MathUtil.LookRotation(lookDirection);
        // Covers a share of the remaining turn each call: at 0.02 seconds and a speed of 10 that
        // is a fifth, so the turn slows as it nears the target. The clamp keeps a long frame from
        // overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, MathUtil.Clamp01(Time.DeltaTime * OrientationSpeed));
    }

    private bool IsPathValid() => PatrolPath.IsAlive() && PatrolPath.PathNodes.Count > 0;

    public void ResetPathDestination() => m_PathDestinationNodeIndex = 0;

    public void SetPathDestinationToClosestNode()
    {
        if (!IsPathValid())
        {
            m_PathDestinationNodeIndex = 0;
            return;
        }
        int closestPathNodeIndex = 0;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < PatrolPath!.PathNodes.Count; i++)
        {
            float distanceToPathNode = PatrolPath.GetDistanceToNode(Transform.Position, i);
            // A negative distance is passed over, and on a tie the earlier node stays. If no node
            // qualifies, node 0 is used.
            if (distanceToPathNode >= 0f && distanceToPathNode < closest)
            {
                closestPathNodeIndex = i;
                closest = distanceToPathNode;
            }
        }
        m_PathDestinationNodeIndex = closestPathNodeIndex;
    }

    /// <summary>
    /// Without a usable path the enemy's own position is returned, so a caller that moves towards
    /// it stays in place.
    /// </summary>
    public Vector3 GetDestinationOnPath() =>
        IsPathValid() ? PatrolPath!.GetPositionOfPathNode(m_PathDestinationNodeIndex) : Transform.Position;

    public void SetNavDestination(Vector3 destination)
    {
        if (NavMeshAgent.IsAlive() && NavMeshAgent.IsActiveAndEnabled && NavMeshAgent.IsOnNavMesh) NavMeshAgent.SetDestination(destination);
    }

    /// <summary>
    /// Steps to the next node once the current one is within PathReachingRadius, measured in all
    /// three dimensions. The index wraps at both ends: with 4 nodes, 3 goes on to 0, and in inverse
    /// order 0 goes to 3.
    /// </summary>
    public void UpdatePathDestination(bool inverseOrder = false)
    {
        if (!IsPathValid()) return;
        float distanceToPathNode = (Transform.Position - GetDestinationOnPath()).Length();
        if (distanceToPathNode > PathReachingRadius) return;
        int count = PatrolPath!.PathNodes.Count;
        m_PathDestinationNodeIndex = inverseOrder ? m_PathDestinationNodeIndex - 1 : m_PathDestinationNodeIndex + 1;
        if (m_PathDestinationNodeIndex < 0) m_PathDestinationNodeIndex += count;
        if (m_PathDestinationNodeIndex >= count) m_PathDestinationNodeIndex -= count;
    }

    /// <summary>
    /// A hit without a source is passed over like friendly fire, so it leaves detection, the group
    /// figures and the tick sound untouched as well.
    /// </summary>
    private void OnDamaged(float damage, GameObject? damageSource)
    {
        // Friendly fire from another enemy costs hit points but neither flashes nor turns the enemy.
        if (damageSource is null || damageSource.GetComponent<EnemyController>() is not null) return;

        if (DetectionModule.IsAlive()) DetectionModule.OnDamaged(damageSource);

        if (enemyType == EnemyType.Group) UpdateGroupFigures(m_Health.CurrentHealth / m_Health.MaxHealth);

        onDamaged?.Invoke();
        m_LastTimeDamaged = Time.Now;

        if (DamageTick is not null && !m_WasDamagedThisFrame)
            AudioUtility.CreateSFX(DamageTick, Transform.Position, AudioUtility.AudioGroups.DamageTick, 0f, 1f);
        m_WasDamagedThisFrame = true;
    }

    /// <summary>Figure i stays shown while i / n is below the health ratio: the figures vanish one by one from the last.</summary>
    private void UpdateGroupFigures(float ratio)
    {
        int n = groupEnemies.Length;
        for (int i = n - 1; i >= 0; i--)
        {
            var figure = groupEnemies[i];
            if (!figure.IsAlive()) continue;
            // With 4 figures and a ratio of 0.5, figures 0 and 1 stay (0 and 0.25) while 2 and 3
            // go (0.5 and 0.75). The cast keeps the division from being cut to a whole number.
            figure.GameObject.SetActive((float)i / n < ratio);
        }
    }

    private void OnDie()
    {
        // The flag makes death pay out once, and it also tells OnDestroy that the enemy has
        // already left the manager's count.
        if (m_IsDead) return;
        m_IsDead = true;

        // Figure 0 is the last to vanish, since 0 is below any ratio above zero. It must be
        // detached before the enemy object is destroyed, or it would go with it.
        if (enemyType == EnemyType.Group && groupEnemies.Length > 0 && groupEnemies[0].IsAlive()) DropGroupCorpse(groupEnemies[0]);

        if (DeathVfx is not null)
        {
            var spawnPoint = DeathVfxSpawnPoint.IsAlive() ? DeathVfxSpawnPoint.Position : Transform.Position;
            var vfx = Instantiate(DeathVfx, spawnPoint, Quaternion.Identity);
            Destroy(vfx, DeathVfxLifetime);
        }

        if (Die is not null) AudioUtility.CreateSFX(Die, Transform.Position, AudioUtility.AudioGroups.DamageTick, 0f, 1f);

        if (m_EnemyManager.IsAlive()) m_EnemyManager.UnregisterEnemy(this);

        if (coinPrefab is not null) Instantiate(coinPrefab, Transform.Position, Quaternion.Identity);

        var target = KnownDetectedTarget;
        var targetHealth = target.IsAlive() ? target.GetComponentInParent<Health>() : null;
        // Loot appears only when the drop roll succeeds and the target is below half its maximum
        // health: at a maximum of 100, 49 qualifies and 50 does not. An enemy that knows no target
        // drops none.
        if (targetHealth.IsAlive() && TryDropItem() && targetHealth.CurrentHealth < 0.5f * targetHealth.MaxHealth)
        {
            if (LootPrefab is not null) Instantiate(LootPrefab, Transform.Position - new Vector3(0f, LootDropDepth, 0f), Quaternion.Identity);
        }

        // The object lives on for DeathDuration, and hits in that time should no longer reach
        // these handlers.
        m_Health.OnDie -= OnDie;
        m_Health.OnDamaged -= OnDamaged;

        if (m_HealthBar.IsAlive())
        {
            m_HealthBar.Enabled = false;
            // The pivot holds the visible bar, so it goes at once and does not hang over the body
            // until the enemy is destroyed.
            if (m_HealthBar.HealthBarPivot.IsAlive()) Destroy(m_HealthBar.HealthBarPivot.GameObject);
        }

        if (enemyMobile.IsAlive())
        {
            if (enemyMobile.Animator.IsAlive()) enemyMobile.Animator.SetBool(EnemyMobile.k_AnimDeathParameter, true);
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
        // Running tweens would keep moving the figure against the physics body added below.
        foreach (var tween in figureObject.GetComponentsInChildren<TweenAnimation>(true)) Destroy(tween);
        figure.Enabled = false;

        // The throw direction is read before the random tumble is applied, so the body flies the
        // way the figure was facing.
        var forward = MathUtil.NormalizedOrZero(figureObject.Transform.Forward);
        var tumble = MathUtil.Euler(Rng.Range(0, 90), Rng.Range(0, 90), Rng.Range(0, 90));
        var position = figureObject.Transform.Position;
        var rotation = figureObject.Transform.Rotation * tumble;

        // Detached with its world pose kept, since the parent is about to be destroyed.
        figureObject.Transform.SetParent(null, true);
        figureObject.Transform.SetPositionAndRotation(position, rotation);
        var body = figureObject.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.UseGravity = true;
        figureObject.AddComponent<SphereCollider>();
        // The figure was probably hidden by the health ratio reaching zero, so it is shown again
        // for the fall.
        figureObject.SetActive(true);
        body.AddForce(forward * GroupCorpseForce);
        figure.Enabled = true;
        figure.SetBool(EnemyMobile.k_AnimDeathParameter, true);
        Destroy(figureObject, GroupCorpseLifetime);
    }

    public bool TryDropItem()
    {
        // Zero is handled apart because the roll below uses <= and would let a rolled 0 through.
        if (DropRate == 0f || LootPrefab is null) return false;
        if (DropRate == 1f) return true;
        // A rate of 0.25 succeeds on about a quarter of the rolls.
        return Rng.Value <= DropRate;
    }

    /// <summary>
    /// The direction is measured from the weapon's root when it has one, but the turn is applied to
    /// the weapon itself. A target exactly at the root leaves the weapon as it is.
    /// </summary>
    public void OrientWeaponsTowards(Vector3 lookPosition)
    {
        for (int i = 0; i < m_Weapons.Length; i++)
        {
            var weapon = m_Weapons[i];
            if (!weapon.IsAlive()) continue;
            var root = weapon.WeaponRoot.IsAlive() ? weapon.WeaponRoot.Transform : weapon.Transform;
            var weaponForward = MathUtil.NormalizedOrZero(lookPosition - root.Position);
            if (weaponForward != Vector3.Zero) weapon.Transform.Forward = weaponForward;
        }
    }

    /// <summary>
    /// Aims, then fires if it may, and returns true only when a shot left the weapon. The weapons
    /// are aimed even while the swap delay still blocks firing, so they follow the target in the
    /// meantime.
    /// </summary>
    public bool TryAtack(Vector3 enemyPosition)
    {
        if (m_GameFlowManager.IsAlive() && m_GameFlowManager.GameIsEnding) return false;

        OrientWeaponsTowards(enemyPosition);

        // Without swapping, the stamp is negative infinity, so this test does not hold the shot
        // back.
        if (m_LastTimeWeaponSwapped + DelayAfterWeaponSwap >= Time.Now) return false;

        var weapon = GetCurrentWeapon();
        if (!weapon.IsAlive()) return false;
        bool didFire = weapon.HandleShootInputs(false, true, false);
        if (!didFire) return false;

        onAttack?.Invoke();
        // The next weapon follows in a ring, with 3 weapons 0, 1, 2 and back to 0, and
        // SetCurrentWeapon restarts the delay.
        if (SwapToNextWeapon && m_Weapons.Length > 1) SetCurrentWeapon((m_CurrentWeaponIndex + 1) % m_Weapons.Length);
        return true;
    }

    private void FindAndInitializeAllWeapons()
    {
        // A filled list is kept, so weapons are set up once with the baseDamage of that moment. An
        // empty one is searched again on each call, which lets a weapon attached later be found.
        if (m_Weapons.Length > 0) return;
        m_Weapons = GetComponentsInChildren<WeaponController>(true);
        foreach (var weapon in m_Weapons)
        {
            weapon.Init(baseDamage, false);
            weapon.Owner = GameObject;
        }
    }

    public WeaponController? GetCurrentWeapon()
    {
        FindAndInitializeAllWeapons();
        if (m_CurrentWeapon is null && m_Weapons.Length > 0) SetCurrentWeapon(0);
        return m_CurrentWeapon;
    }

    /// <summary>
    /// An index outside the array is ignored and the current weapon stays.
    /// </summary>
    public void SetCurrentWeapon(int index)
    {
        if (index < 0 || index >= m_Weapons.Length) return;
        m_CurrentWeaponIndex = index;
        m_CurrentWeapon = m_Weapons[index];
        m_LastTimeWeaponSwapped = SwapToNextWeapon ? Time.Now : float.NegativeInfinity;
    }
}
