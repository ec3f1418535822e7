/*
 * Checks the upgrade tables against the stored level of each stat. The stored level is an index
 * into the table: the current value is read at that index, and the next value and its price at the
 * one after. Levels and money live in the preferences of the live host, so each test sets those it
 * depends on before asking.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

public sealed class UpgradeTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static PlayerUpgradeDataSO Tables()
    {
        UpgradeValue[] table = [new() { value = 100, cost = 0 }, new() { value = 130, cost = 300 }, new() { value = 170, cost = 600 }];
        return new PlayerUpgradeDataSO { hpUpgradeValues = table, speedUpgradeValues = table, atkUpgradeValues = table };
    }

    [Fact]
    public void The_next_level_is_offered_until_the_last_and_costs_its_own_entry()
    {
        var upgrades = Tables();
        PlayerPrefsManager.PlayerHPLevel = 1;
        // The price comes from the entry being bought, 600 at index 2. Money of 599 would cover
        // the current entry's 300, so a lookup one entry too low would fail here.
        PlayerPrefsManager.Money = 599;
        Assert.True(upgrades.CanUpgradeHP);
        Assert.Equal(130f, upgrades.GetCurrentUpgradeHPValue().value);
        Assert.Equal(170f, upgrades.GetNextUpgradeHPValue().value);
        Assert.False(upgrades.HaveMoneyUpgradeHp);
        PlayerPrefsManager.Money = 600;
        Assert.True(upgrades.HaveMoneyUpgradeHp);

        // Index 2 is the last of three entries, so there is nothing left to offer.
        PlayerPrefsManager.PlayerHPLevel = 2;
        PlayerPrefsManager.PlayerSpeedLevel = 2;
        PlayerPrefsManager.PlayerAttackLevel = 2;
        Assert.False(upgrades.CanUpgradeHP);
        Assert.False(upgrades.CanUpgradeSpeed);
        Assert.False(upgrades.CanUpgradeAttack);
    }

    [Fact]
    public void Each_upgrade_reads_its_own_stored_level()
    {
        var upgrades = Tables();
        // Three different levels over one shared table make a mixed-up preference show as a wrong
        // value.
        PlayerPrefsManager.PlayerHPLevel = 0;
        PlayerPrefsManager.PlayerSpeedLevel = 1;
        PlayerPrefsManager.PlayerAttackLevel = 2;
        Assert.Equal(100f, upgrades.GetCurrentUpgradeHPValue().value);
        Assert.Equal(130f, upgrades.GetCurrentSpeedValue().value);
        Assert.Equal(170f, upgrades.GetCurrentUpgradeAttackValue().value);
        Assert.Equal(170f, upgrades.GetNextUpgradeSpeedValue().value);
        Assert.True(upgrades.CanUpgradeSpeed);
        Assert.False(upgrades.CanUpgradeAttack);
    }
}
