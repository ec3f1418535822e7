/*
 * Keeps the ammunition counters in step with the weapons the player carries. Start finds the
 * weapons manager, builds a counter for each weapon already mounted, and only then subscribes to
 * its added, removed and switched events, which drive the counters from there on. If no manager is
 * found in Start, nothing is subscribed and the HUD stays empty. OnDestroy takes the same three
 * handlers off again.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Keeps one ammunition counter per carried weapon under the ammunition panel.</summary>
public class WeaponHUDManager : Behaviour
{
    public RectTransform? AmmoPanel;
    public Template<AmmoCounter>? AmmoCounterPrefab;

    private PlayerWeaponsManager? _playerWeaponsManager;
    /// <summary>
    /// Held in the order of adding, not in screen order, so a counter is looked up by its
    /// WeaponCounterIndex and not by its place in the list.
    /// </summary>
    private readonly List<AmmoCounter> _ammoCounters = new();

    public IReadOnlyList<AmmoCounter> Counters => _ammoCounters;

    protected override void Start()
    {
        _playerWeaponsManager = SceneManager.FindObjectOfType<PlayerWeaponsManager>();
        var weapons = _playerWeaponsManager;
        if (!weapons.IsAlive()) return;

        // The HUD comes up after the weapons were mounted, so it counts every carried weapon, in slot order.
        for (int i = 0; i < PlayerWeaponsManager.SlotCount; i++)
        {
            var weapon = weapons.GetWeaponAtSlotIndex(i);
            if (weapon.IsAlive()) AddWeapon(weapon, i);
        }
        var active = weapons.GetActiveWeapon();
        // The events are not subscribed yet, so the weapon already in hand is handled by a direct
        // call.
        if (active.IsAlive()) ChangeWeapon(active);

        weapons.OnAddedWeapon += AddWeapon;
        weapons.OnRemovedWeapon += RemoveWeapon;
        weapons.OnSwitchedToWeapon += ChangeWeapon;
    }

    protected override void OnDestroy()
    {
        if (!_playerWeaponsManager.IsAlive()) return;
        _playerWeaponsManager.OnAddedWeapon -= AddWeapon;
        _playerWeaponsManager.OnRemovedWeapon -= RemoveWeapon;
        _playerWeaponsManager.OnSwitchedToWeapon -= ChangeWeapon;
    }

    private void AddWeapon(WeaponController newWeapon, int weaponIndex)
    {
        if (AmmoCounterPrefab is null) return;
        var parent = AmmoPanel.IsAlive() ? AmmoPanel.Transform : Transform;
        var counter = Instantiate(AmmoCounterPrefab, parent);
        counter.Initialize(newWeapon, weaponIndex);
        // Slot order on screen, whatever order the slots were filled in.
        int position = 0;
        foreach (var other in _ammoCounters)
        {
            if (other.IsAlive() && other.WeaponCounterIndex < weaponIndex) position++;
        }
        // The position is the number of live counters with a lower slot. With only slot 1 shown, a
        // weapon added to slot 0 gets position 0 and moves in front of it.
        counter.Transform.SetSiblingIndex(position);
        _ammoCounters.Add(counter);
    }

    private void RemoveWeapon(WeaponController newWeapon, int weaponIndex)
    {
        int foundCounterIndex = _ammoCounters.FindIndex(c => c.IsAlive() && c.WeaponCounterIndex == weaponIndex);
        if (foundCounterIndex < 0) return;
        Destroy(_ammoCounters[foundCounterIndex].GameObject);
        // Dropped from the list as well, so that it no longer counts towards the position of later
        // counters.
        _ammoCounters.RemoveAt(foundCounterIndex);
    }

    private void ChangeWeapon(WeaponController weapon)
    {
        if (AmmoPanel.IsAlive()) AmmoPanel.GameObject.GetComponent<LayoutGroup>()?.Arrange();
        var weapons = _playerWeaponsManager;
        if (!weapons.IsAlive()) return;
        var active = weapons.GetActiveWeapon();
        if (active.IsAlive() && _ammoCounters.Count == 1 && weapons.ActiveWeaponIndex == 1) AddWeapon(active, 1);
    }
}
