/*
 * Keeps one weapon's ammunition display in step with the weapon. Initialize binds the counter to a
 * weapon and a slot and has to run first, since Update returns at once while no live weapon is
 * bound. From then on Update polls the weapon for its fill, bullets and cooling state, and eases
 * opacity and scale toward the look for the slot selected in the weapons manager. Between Awake
 * and OnDestroy a pickup event also refreshes the bullet text.
 */
using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The ammunition counter of one carried weapon: its fill, carried bullets, slot number and reload mark. The counter
/// of the weapon not in hand fades and shrinks and shows its control hint.
/// </summary>
public class AmmoCounter : Behaviour
{
    /// <summary>
    /// Rate of the opacity and scale easing. Each frame closes dt * 10 of the remaining gap: a
    /// fifth at 0.02 s, and the whole gap from 0.1 s upward, where the clamp stops an overshoot.
    /// </summary>
    public const float SelectionSharpness = 10f;

    public CanvasGroup? CanvasGroup;
    public Image? WeaponImage;
    public Image? AmmoBackgroundImage;
    public Image? AmmoFillImage;
    public Text? WeaponIndexText;
    public Text? BulletCounter;
    public RectTransform? Reload;
    public float UnselectedOpacity = 0.5f;
    public Vector3 UnselectedScale = new(0.8f, 0.8f, 0.8f);
    public GameObject? ControlKeysRoot;
    public FillBarColorChange? FillBarColorChange;
    public float AmmoFillMovementSharpness = 20f;

    public int WeaponCounterIndex { get; set; }

    private PlayerWeaponsManager? _playerWeaponsManager;
    private WeaponController? _weapon;

    public WeaponController? Weapon => _weapon;

    protected override void Awake() => EventManager.AddListener<AmmoPickupEvent>(OnPickupAmmo);

    protected override void OnDestroy() => EventManager.RemoveListener<AmmoPickupEvent>(OnPickupAmmo);

    private void OnPickupAmmo(AmmoPickupEvent evt)
    {
        // The alive test matters before Initialize: an event carrying no weapon would otherwise
        // equal the still empty field.
        if (evt.Weapon == _weapon && _weapon.IsAlive() && BulletCounter.IsAlive())
            BulletCounter.Value = _weapon.GetCarriedPhysicalBullets().ToString(CultureInfo.InvariantCulture);
    }

    public void Initialize(WeaponController weapon, int weaponIndex)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        _weapon = weapon;
        WeaponCounterIndex = weaponIndex;
        if (BulletCounter.IsAlive())
        {
            // Without physical bullets the text's whole parent is switched off, so anything else
            // placed under it disappears too.
            if (weapon.HasPhysicalBullets) BulletCounter.Value = weapon.GetCarriedPhysicalBullets().ToString(CultureInfo.InvariantCulture);
            else BulletCounter.Transform.Parent?.GameObject.SetActive(false);
        }
        Reload?.GameObject.SetActive(false);
        // The weapon owner's manager comes first; the scene search covers a weapon with no owner
        // or an owner without that component. If both fail, the counter is drawn as unselected.
        _playerWeaponsManager = weapon.Owner.IsAlive() ? weapon.Owner.GetComponent<PlayerWeaponsManager>() : null;
        if (!_playerWeaponsManager.IsAlive()) _playerWeaponsManager = SceneManager.FindObjectOfType<PlayerWeaponsManager>();
        // Slots count from 0 but are shown from 1, so index 0 reads "1".
        if (WeaponIndexText.IsAlive()) WeaponIndexText.Value = (weaponIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (WeaponImage.IsAlive() && IconOf(weapon) is { } icon) WeaponImage.Sprite = icon;
        FillBarColorChange?.Initialize(1f, weapon.GetAmmoNeededToShoot());
    }

    protected override void Update()
    {
        if (!_weapon.IsAlive()) return;
        float dt = Time.DeltaTime;
        float currentFillRatio = _weapon.CurrentAmmoRatio;
        if (AmmoFillImage.IsAlive())
            AmmoFillImage.FillAmount = MathUtil.Lerp(AmmoFillImage.FillAmount, currentFillRatio, Math.Clamp(dt * AmmoFillMovementSharpness, 0f, 1f));
        if (BulletCounter.IsAlive() && _weapon.HasPhysicalBullets)
            BulletCounter.Value = _weapon.GetCarriedPhysicalBullets().ToString(CultureInfo.InvariantCulture);

        // The chosen weapon, as the slot buttons show it: a switch lights its new counter when it begins.
        bool isActiveWeapon = _playerWeaponsManager.IsAlive()
            && _weapon == _playerWeaponsManager.GetWeaponAtSlotIndex(_playerWeaponsManager.SelectedWeaponIndex);
        float f = Math.Clamp(dt * SelectionSharpness, 0f, 1f);
        if (CanvasGroup.IsAlive()) CanvasGroup.Alpha = MathUtil.Lerp(CanvasGroup.Alpha, isActiveWeapon ? 1f : UnselectedOpacity, f);
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, isActiveWeapon ? Vector3.One : UnselectedScale, f);
        ControlKeysRoot?.SetActive(!isActiveWeapon);
        FillBarColorChange?.UpdateVisual(currentFillRatio);
        Reload?.GameObject.SetActive(_weapon.IsCooling);
    }

    // The catalogue entry whose template built this weapon, for its picture.
    private static Sprite? IconOf(WeaponController weapon)
    {
        // Entries are matched by template name and the first match wins. A null result leaves the
        // image's present sprite in place.
        var source = weapon.SourcePrefab;
        if (source is null) return null;
        foreach (var entry in GameConfigsSO.Instance.weaponDataSO.weaponSOs)
        {
            if (entry.weaponControllerPrefabs.Name == source.Name) return entry.icon.Sprite;
        }
        return null;
    }
}
