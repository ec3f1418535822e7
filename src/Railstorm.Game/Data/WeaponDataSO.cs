using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The weapon catalogue. Every entry's <see cref="WeaponSO.weaponId"/> equals its position.</summary>
public sealed class WeaponDataSO : DataAsset
{
    public WeaponSO[] weaponSOs = [];

    public WeaponSO? GetWeaponSO(int id)
    {
        foreach (var weapon in weaponSOs)
        {
            if (weapon.weaponId == id) return weapon;
        }
        return null;
    }

    public void UnlockWeapon(int id)
    {
        var weapon = GetWeaponSO(id);
        if (weapon is not null) weapon.IsWeaponUnlock = true;
    }

    public List<int> GetLockedWeapons()
    {
        var locked = new List<int>();
        foreach (var weapon in weaponSOs)
        {
            if (!weapon.IsWeaponUnlock) locked.Add(weapon.weaponId);
        }
        return locked;
    }

    /// <summary>The cheapest locked weapon, the earlier one on a tie; 0 when everything is owned.</summary>
    public int GetMinWeaponValueIndex()
    {
        WeaponSO? cheapest = null;
        foreach (var weapon in weaponSOs)
        {
            if (weapon.IsWeaponUnlock) continue;
            if (cheapest is null || weapon.weaponCost < cheapest.weaponCost) cheapest = weapon;
        }
        return cheapest?.weaponId ?? 0;
    }

    public WeaponSO? GetCurrentWeapon0() => AtPosition(PlayerPrefsManager.CurrentPlayerWeapon0);
    public WeaponSO? GetCurrentWeapon1() => AtPosition(PlayerPrefsManager.CurrentPlayerWeapon1);
    public WeaponSO? GetCurrentWeaponCache0() => AtPosition(PlayerPrefsManager.CurrentPlayerWeaponCache0);
    public WeaponSO? GetCurrentWeaponCache1() => AtPosition(PlayerPrefsManager.CurrentPlayerWeaponCache1);

    // A stored position past the catalogue (a catalogue that shrank) reads as no weapon rather than crashing the loadout.
    private WeaponSO? AtPosition(int position) => position >= 0 && position < weaponSOs.Length ? weaponSOs[position] : null;

    /// <summary>
    /// The next weapon to unlock of each kind (positions, <see cref="WeaponType.MachineGun"/> first), thinned at random
    /// to <paramref name="range"/> entries. The last candidate is never drawn for removal.
    /// </summary>
    public int[] GetRandomWeaponIndexPriority(int[] exceptions, int range)
    {
        int kinds = Enum.GetValues<WeaponType>().Length;
        var candidates = new List<int>(kinds);
        for (int kind = 0; kind < kinds; kind++)
        {
            for (int p = 0; p < weaponSOs.Length; p++)
            {
                if ((int)weaponSOs[p].weaponType != kind) continue;
                if (Array.IndexOf(exceptions, p) >= 0 || weaponSOs[p].IsWeaponUnlock) continue;
                candidates.Add(p);
                break;
            }
        }

        int n = candidates.Count;
        int drop = Math.Clamp(n - range, 0, n);
        for (int i = 0; i < drop && candidates.Count > 0; i++)
        {
            int r = Rng.Range(0, candidates.Count - 1);
            int drawn = candidates[r];
            candidates.RemoveAll(c => c == drawn);
        }
        return candidates.ToArray();
    }
}
