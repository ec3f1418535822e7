/*
 * Exercises the weapon catalogue: unlock flags, lookups, the equipped loadout, the choice of
 * weapons to offer, and prices with a fee. Unlock flags, loadout slots and money are kept in the
 * host's preferences, while the catalogue itself is built afresh by each test. The offer takes one
 * locked weapon per kind and, when there are more kinds than requested, drops candidates at
 * random, which is why the last test of it reseeds repeatedly.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

public sealed class WeaponCatalogueTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ids are given out by position, so in these tests an id and an index into weaponSOs are the
    /// same number.
    /// </summary>
    private static WeaponDataSO Catalogue(params (WeaponType Type, int Cost)[] weapons) => new()
    {
        weaponSOs = weapons.Select((w, i) => new WeaponSO { weaponId = i, weaponType = w.Type, weaponCost = w.Cost }).ToArray(),
    };

    [Fact]
    public void The_unlock_flag_is_stored_per_id_and_never_relocks_a_weapon_owned_from_the_start()
    {
        var weapon = new WeaponSO { weaponId = 7 };
        Assert.False(weapon.IsWeaponUnlock);
        weapon.IsWeaponUnlock = true;
        Assert.Equal(1, PlayerPrefs.GetInt("is_weapon_unlock7"));
        Assert.True(weapon.IsWeaponUnlock);
        // Only a stored 1 counts as unlocked; another non-zero value reads as locked.
        PlayerPrefs.SetInt("is_weapon_unlock7", 2);
        Assert.False(weapon.IsWeaponUnlock);

        var owned = new WeaponSO { weaponId = 3, defaultUnlock = true };
        owned.IsWeaponUnlock = false;
        // The default of -1 proves that the 0 was really written. The getter still reports true
        // because defaultUnlock overrides the stored flag.
        Assert.Equal(0, PlayerPrefs.GetInt("is_weapon_unlock3", -1));
        Assert.True(owned.IsWeaponUnlock);
    }

    [Fact]
    public void Id_lookups_locked_list_and_the_cheapest_locked_weapon_with_ties()
    {
        var catalogue = Catalogue((WeaponType.MachineGun, 300), (WeaponType.Laser, 200), (WeaponType.Rocket, 500), (WeaponType.Shotgun, 200));
        Assert.Same(catalogue.weaponSOs[2], catalogue.GetWeaponSO(2));
        Assert.Null(catalogue.GetWeaponSO(9));

        // Positions 1 and 3 both cost 200 and the earlier one wins. Once it is unlocked, position
        // 3 is the cheapest left.
        Assert.Equal(1, catalogue.GetMinWeaponValueIndex());
        catalogue.UnlockWeapon(1);
        Assert.Equal([0, 2, 3], catalogue.GetLockedWeapons());
        Assert.Equal(3, catalogue.GetMinWeaponValueIndex());

        foreach (var w in catalogue.weaponSOs) catalogue.UnlockWeapon(w.weaponId);
        Assert.Empty(catalogue.GetLockedWeapons());
        // With nothing locked the result is 0, which is also a valid position, so a caller must
        // check for locked weapons separately.
        Assert.Equal(0, catalogue.GetMinWeaponValueIndex());
    }

    [Fact]
    public void Loadout_reads_positions_and_a_negative_slot_is_no_weapon()
    {
        var catalogue = Catalogue((WeaponType.MachineGun, 1), (WeaponType.Laser, 1), (WeaponType.Rocket, 1), (WeaponType.Shotgun, 1));
        // Each slot holds a position in the catalogue, and -1 leaves it empty.
        PlayerPrefsManager.CurrentPlayerWeapon0 = 2;
        PlayerPrefsManager.CurrentPlayerWeapon1 = -1;
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = 0;
        PlayerPrefsManager.CurrentPlayerWeaponCache1 = 3;
        Assert.Same(catalogue.weaponSOs[2], catalogue.GetCurrentWeapon0());
        Assert.Null(catalogue.GetCurrentWeapon1());
        Assert.Same(catalogue.weaponSOs[0], catalogue.GetCurrentWeaponCache0());
        Assert.Same(catalogue.weaponSOs[3], catalogue.GetCurrentWeaponCache1());
    }

    [Fact]
    public void Each_kind_offers_its_first_locked_weapon_in_kind_order()
    {
        // Positions: 0 MG, 1 Shotgun, 2 MG, 3 Laser, 4 Rocket, 5 Laser.
        var catalogue = Catalogue((WeaponType.MachineGun, 1), (WeaponType.Shotgun, 1), (WeaponType.MachineGun, 1),
            (WeaponType.Laser, 1), (WeaponType.Rocket, 1), (WeaponType.Laser, 1));
        catalogue.weaponSOs[0].defaultUnlock = true;

        // Kind order here is machine gun, laser, rocket, shotgun. Position 0 is already owned, so
        // the machine guns offer 2, followed by 3, 4 and 1.
        Assert.Equal([2, 3, 4, 1], catalogue.GetRandomWeaponIndexPriority([], 4));
        // An excepted position is skipped even though it is locked: the kind offers its next one, or none.
        Assert.Equal([5, 4, 1], catalogue.GetRandomWeaponIndexPriority([2, 3], 10));

        foreach (var w in catalogue.weaponSOs) w.defaultUnlock = true;
        Assert.Empty(catalogue.GetRandomWeaponIndexPriority([], 2));
    }

    [Fact]
    public void Thinning_never_removes_the_last_candidate()
    {
        var two = Catalogue((WeaponType.Laser, 1), (WeaponType.Rocket, 1));
        var four = Catalogue((WeaponType.Shotgun, 1), (WeaponType.Rocket, 1), (WeaponType.Laser, 1), (WeaponType.MachineGun, 1));
        var kept = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            _host.Runtime.Random.Reseed(seed);
            // The laser at 0 comes before the rocket at 1, so removing one candidate always leaves
            // the rocket.
            Assert.Equal([1], two.GetRandomWeaponIndexPriority([], 1));

            // Candidates in kind order are 3, 2, 1, 0: position 0 (the shotgun) is last and always stays.
            int[] pair = four.GetRandomWeaponIndexPriority([], 2);
            Assert.Equal(2, pair.Length);
            Assert.Equal(0, pair[1]);
            kept.Add(pair[0]);
        }
        // Across the seeds each of the other three candidates survives at least once, so the
        // removal is not stuck on one position.
        Assert.Equal([1, 2, 3], kept.Order());
    }

    [Theory]
    [InlineData(1000, -0.5f, 500)]
    [InlineData(1000, 0.5f, 1500)]
    [InlineData(15, -0.9f, 1)]
    [InlineData(15, 0.5f, 22)]
    [InlineData(15, 0f, 15)]
    [InlineData(333, 1.5f, 832)]
    public void Prices_with_fee_are_truncated_and_exactly_the_price_is_enough(int cost, float fee, int price)
    {
        // The price is cost × (1 + fee) with the fraction dropped: 15 × 1.5 = 22.5 gives 22, and
        // 15 × 0.1 = 1.5 gives 1.
        Assert.Equal(price, Price.WithFee(cost, fee));

        var weapon = new WeaponSO { weaponCost = cost };
        var booster = new DamageBoosterSO { boosterCost = cost };
        // One coin short must be refused and the exact price accepted, for weapons and boosters
        // alike.
        PlayerPrefsManager.Money = price - 1;
        Assert.False(weapon.CanBuyWeapon(fee));
        Assert.False(booster.CanBuyBooster(fee));
        PlayerPrefsManager.Money = price;
        Assert.True(weapon.CanBuyWeapon(fee));
        Assert.True(booster.CanBuyBooster(fee));
    }
}
