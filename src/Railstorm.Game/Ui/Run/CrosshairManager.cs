/*
 * Plays the crosshair's tween when the weapon in hand fires. Start finds the weapons manager if
 * none is assigned, takes the tween from the image and hooks the active weapon's shot event;
 * OnWeaponChanged does the same hooking after a switch. OnShoot and the tween's completion share
 * isTweening, which admits one pulse at a time.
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
    public PlayerWeaponsManager? _weaponsManager;
    public TweenAnimation? tween;
    public bool isTweening;

    private RectTransform? _crosshairRectTransform;
    private CrosshairData _crosshairDataDefault;
    private CrosshairData _crosshairDataTarget;
    private CrosshairData _currentCrosshair;

    protected override void Start()
    {
        if (!_weaponsManager.IsAlive()) _weaponsManager = SceneManager.FindObjectOfType<PlayerWeaponsManager>();
        if (CrosshairImage.IsAlive())
        {
            tween = CrosshairImage.GetComponent<TweenAnimation>();
            _crosshairRectTransform = CrosshairImage.RectTransform;
        }
        if (_weaponsManager.IsAlive())
        {
            _weaponsManager.OnSwitchedToWeapon += OnWeaponChanged;
            var active = _weaponsManager.GetActiveWeapon();
            if (active.IsAlive())
            {
                active.OnShoot += OnShoot;
                _crosshairDataDefault = active.CrosshairDataDefault;
                _crosshairDataTarget = active.CrosshairDataTargetInSight;
                _currentCrosshair = _crosshairDataDefault;
            }
        }
        // Clears the flag that OnShoot sets; without this the first pulse would block every later
        // one.
        if (tween.IsAlive()) tween.Completed += () => isTweening = false;
    }

    protected override void OnDestroy()
    {
        if (_weaponsManager.IsAlive()) _weaponsManager.OnSwitchedToWeapon -= OnWeaponChanged;
    }

    public void OnShoot()
    {
        if (!tween.IsAlive() || isTweening) return;
        isTweening = true;
        tween.Restart();
    }

    public void OnWeaponChanged(WeaponController? newWeapon)
    {
        if (!newWeapon.IsAlive() || !_weaponsManager.IsAlive()) return;
        var active = _weaponsManager.GetActiveWeapon();
        if (!active.IsAlive()) return;
        // Removing before adding keeps a single subscription per weapon, so returning to a weapon
        // hooked earlier does not make one shot call OnShoot twice.
        active.OnShoot -= OnShoot;
        active.OnShoot += OnShoot;
    }
}
