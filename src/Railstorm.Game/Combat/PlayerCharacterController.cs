using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// The hub of the player's object on the train: finds its health, damage receiver, input and weapons, applies the
/// permanent upgrades to them and to the train, switches input and weapons on when the run starts, keeps the boosters
/// taken in the run, and turns the player's death into the death event and the analytics loss event.
/// </summary>
public class PlayerCharacterController : Behaviour
{
    /// <summary>The gold booster's multiplier offset for this run; 0 without one.</summary>
    public static float BoosterGoldPercent;

    public Locomotive? trainLocomotive;
    public StationStopController? trainStopController;
    public AudioSource? AudioSource;
    public ParticleSystem? healParticles;
    public ParticleSystem? upgradeParticles;
    public AudioClip? upgradeAudio;

    public bool IsDead { get; private set; }

    private PlayerHealth? _player_Health;
    private PlayerDamageable? _player_Damageable;
    private PlayerInputHandler? _inputHandler;
    private PlayerWeaponsManager? _weaponsManager;
    private Actor? _actor;
    private List<BaseBoosterSO> _boosterList = new();

    // The authored top speed, from which a speed upgrade derives the braking rates.
    private float _authoredMaxSpeed;

    public PlayerHealth? PlayerHealth => _player_Health;
    public PlayerDamageable? PlayerDamageable => _player_Damageable;
    public PlayerWeaponsManager? PlayerWeaponsManager => _weaponsManager;
    public PlayerInputHandler? PlayerInputHandler => _inputHandler;
    public Actor? Actor => _actor;
    public IReadOnlyList<BaseBoosterSO> BoosterList => _boosterList;

    protected override void Awake()
    {
        _boosterList = new List<BaseBoosterSO>();
        var actorsManager = SceneManager.FindObjectOfType<ActorsManager>();
        if (actorsManager.IsAlive()) actorsManager.SetPlayer(GameObject);
    }

    public void Init()
    {
        BoosterGoldPercent = 0f;

        _inputHandler = GetComponent<PlayerInputHandler>();
        _weaponsManager = GetComponent<PlayerWeaponsManager>();
        _player_Health = GetComponent<PlayerHealth>();
        _player_Damageable = GetComponent<PlayerDamageable>();
        _actor = GetComponent<Actor>();

        if (_player_Health.IsAlive())
        {
            _player_Health.OnDie -= OnDie;
            _player_Health.OnDie += OnDie;
            _player_Health.OnHealed -= OnHealed;
            _player_Health.OnHealed += OnHealed;
        }

        _player_Health?.Init();
        _player_Damageable?.Init();
        _inputHandler?.Init();
        _weaponsManager?.Init();

        // No aiming or shooting in the menu.
        if (_inputHandler.IsAlive()) _inputHandler.Enabled = false;
        if (_weaponsManager.IsAlive())
        {
            _weaponsManager.Enabled = false;
            ShopScreen.OnCloseShop -= _weaponsManager.SwitchWeapoFromShop;
            ShopScreen.OnCloseShop += _weaponsManager.SwitchWeapoFromShop;
        }

        if (trainLocomotive.IsAlive())
        {
            float p = GameConfigsSO.Instance.GetCurrentPlayerSpeedPercent();
            _authoredMaxSpeed = trainLocomotive.MaxSpeed;
            trainLocomotive.MaxSpeed = (1f + p) * trainLocomotive.MaxSpeed;
            trainLocomotive.AccelerationRate = (1f + p) * trainLocomotive.AccelerationRate;
            trainLocomotive.BrakingDecelerationRate = (1f + 2.5f * p) * trainLocomotive.BrakingDecelerationRate;
            trainLocomotive.InertiaDecelerationRate = (1f + 2.5f * p) * trainLocomotive.InertiaDecelerationRate;
        }
    }

    public void PreStartGame() { }

    public void StartGame()
    {
        if (_weaponsManager.IsAlive()) ShopScreen.OnCloseShop -= _weaponsManager.SwitchWeapoFromShop;
        if (_inputHandler.IsAlive()) _inputHandler.Enabled = true;
        if (_weaponsManager.IsAlive()) _weaponsManager.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (_weaponsManager is not null) ShopScreen.OnCloseShop -= _weaponsManager.SwitchWeapoFromShop;
    }

    /// <summary>Keeps a booster taken in this run and applies it to the rig.</summary>
    public void AddBoosterData(BaseBoosterSO baseBoosterSO)
    {
        ArgumentNullException.ThrowIfNull(baseBoosterSO);
        _boosterList.Add(baseBoosterSO);
        baseBoosterSO.AddBooster(this);
    }

    public void UpgradePlayerHealth()
    {
        _player_Health?.ResetHealth();
        PlayUpgradeFeedback();
    }

    public void UpgradePlayerAttack()
    {
        _weaponsManager?.ResetBaseDamage();
        PlayUpgradeFeedback();
    }

    /// <summary>
    /// Several speed upgrades bought in one scene multiply the top speed; the next scene starts from the authored value.
    /// </summary>
    public void UpgradePlayerSpeed()
    {
        if (trainLocomotive.IsAlive())
        {
            float p = GameConfigsSO.Instance.GetCurrentPlayerSpeedPercent();
            trainLocomotive.MaxSpeed = (1f + p) * trainLocomotive.MaxSpeed;
            trainLocomotive.AccelerationRate = MathF.Abs(trainLocomotive.MaxSpeed - 10f);
            float braking = MathF.Abs(_authoredMaxSpeed - 15f);
            trainLocomotive.BrakingDecelerationRate = braking;
            trainLocomotive.InertiaDecelerationRate = braking;
        }
        PlayUpgradeFeedback();
    }

    private void PlayUpgradeFeedback()
    {
        if (upgradeParticles.IsAlive()) upgradeParticles.Play();
        if (AudioSource.IsAlive() && upgradeAudio is not null) AudioSource.PlayOneShot(upgradeAudio);
    }

    // The health raises its death callback again on every hit taken while dead; the run is lost only once.
    private void OnDie()
    {
        if (IsDead) return;
        IsDead = true;

        _weaponsManager?.SwitchToWeaponIndex(-1, true);

        EventManager.Broadcast(Events.PlayerDeathEvent);

        int chapter = PlayerPrefsManager.Chapter;
        int level = PlayerPrefsManager.Level;
        Analytics.LogEvent(level + 1 == LevelCountOf(chapter)
            ? AnalyticsEvents.LoseLevelBoss(chapter, level)
            : AnalyticsEvents.LoseLevel(chapter, level));
    }

    private static int LevelCountOf(int chapter)
    {
        var chapters = GameConfigsSO.Instance.chapterDataSO.chapterDatas;
        return chapter >= 0 && chapter < chapters.Length ? chapters[chapter].chapterLevels.Length : -1;
    }

    private void OnHealed(float point)
    {
        if (healParticles.IsAlive()) healParticles.Play();
    }
}
