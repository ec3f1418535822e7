/*
 * Plays a tween on the crosshair image when the active weapon fires. Start finds the weapons
 * manager and the tween, then subscribes to weapon switches and to the current weapon's shots.
 * OnWeaponChanged attaches OnShoot to the weapon that has become active, and isTweening links
 * OnShoot with the tween's completion callback.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The crosshair: its authored look, pulsed once per shot; shots during a pulse do not restart it.</summary>
public class CrosshairManager : Behaviour
{
    public Image? CrosshairImage;
    public Sprite? NullCrosshairSprite;
    public float CrosshairUpdateshrpness = 5f;
    public PlayerWeaponsManager? m_WeaponsManager;
    public TweenAnimation? tween;
    public bool isTweening;

    private RectTransform? m_CrosshairRectTransform;
    private CrosshairData m_CrosshairDataDefault;
    private CrosshairData m_CrosshairDataTarget;
    private CrosshairData m_CurrentCrosshair;

    protected override void Start()
    {
        if (!m_WeaponsManager.IsAlive()) m_WeaponsManager = SceneManager.FindObjectOfType<PlayerWeaponsManager>();
        if (CrosshairImage.IsAlive())
        {
            tween = CrosshairImage.GetComponent<TweenAnimation>();
            m_CrosshairRectTransform = CrosshairImage.RectTransform;
        }
        if (m_WeaponsManager.IsAlive())
        {
            m_WeaponsManager.OnSwitchedToWeapon += OnWeaponChanged;
            var active = m_WeaponsManager.GetActiveWeapon();
            if (active.IsAlive())
            {
                active.OnShoot += OnShoot;
                m_CrosshairDataDefault = active.CrosshairDataDefault;
                m_CrosshairDataTarget = active.CrosshairDataTargetInSight;
                m_CurrentCrosshair = m_CrosshairDataDefault;
            }
        }
        // Completion is what clears the flag; without this handler the first shot would block
        // every later pulse.
        if (tween.IsAlive()) tween.Completed += () => isTweening = false;
    }

    protected override void OnDestroy()
    {
        if (m_WeaponsManager.IsAlive()) m_WeaponsManager.OnSwitchedToWeapon -= OnWeaponChanged;
    }

    public void OnShoot()
    {
        // The flag is raised before the restart, so rapid fire lets the running pulse finish
        // instead of resetting it at each shot.
        if (!tween.IsAlive() || isTweening) return;
        isTweening = true;
        tween.Restart();
    }

    public void OnWeaponChanged(WeaponController? newWeapon)
    {
        if (!newWeapon.IsAlive() || !m_WeaponsManager.IsAlive()) return;
        var active = m_WeaponsManager.GetActiveWeapon();
        if (!active.IsAlive()) return;
        // Removing a handler that is not attached does nothing, so this pair leaves one
        // subscription even when the player returns to a weapon used before.
        active.OnShoot -= OnShoot;
        active.OnShoot += OnShoot;
    }
}
