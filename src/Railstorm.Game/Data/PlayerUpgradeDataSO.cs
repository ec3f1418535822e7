using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The permanent upgrade tables, indexed by upgrade level; the level of each is read from the store at every call.
/// A stored level outside its table reads as the nearest level it has, so a damaged store cannot stop the game.
/// </summary>
public sealed class PlayerUpgradeDataSO : DataAsset
{
    public UpgradeValue[] hpUpgradeValues = [];
    public UpgradeValue[] speedUpgradeValues = [];
    public UpgradeValue[] atkUpgradeValues = [];

    public bool CanUpgradeHP => PlayerPrefsManager.PlayerHPLevel < hpUpgradeValues.Length - 1;
    public bool CanUpgradeSpeed => PlayerPrefsManager.PlayerSpeedLevel < speedUpgradeValues.Length - 1;
    public bool CanUpgradeAttack => PlayerPrefsManager.PlayerAttackLevel < atkUpgradeValues.Length - 1;

    public bool HaveMoneyUpgradeHp => PlayerPrefsManager.Money >= GetNextUpgradeHPValue().cost;
    public bool HaveMoneyUpgradeSpeed => PlayerPrefsManager.Money >= GetNextUpgradeSpeedValue().cost;
    public bool HaveMoneyUpgradeAttack => PlayerPrefsManager.Money >= GetNextUpgradeAttackValue().cost;

    public UpgradeValue GetCurrentUpgradeHPValue() => At(hpUpgradeValues, PlayerPrefsManager.PlayerHPLevel);
    public UpgradeValue GetCurrentSpeedValue() => At(speedUpgradeValues, PlayerPrefsManager.PlayerSpeedLevel);
    public UpgradeValue GetCurrentUpgradeAttackValue() => At(atkUpgradeValues, PlayerPrefsManager.PlayerAttackLevel);

    public UpgradeValue GetNextUpgradeHPValue() => At(hpUpgradeValues, PlayerPrefsManager.PlayerHPLevel + 1);
    public UpgradeValue GetNextUpgradeSpeedValue() => At(speedUpgradeValues, PlayerPrefsManager.PlayerSpeedLevel + 1);
    public UpgradeValue GetNextUpgradeAttackValue() => At(atkUpgradeValues, PlayerPrefsManager.PlayerAttackLevel + 1);

    private static UpgradeValue At(UpgradeValue[] table, int level)
    {
        if (table.Length == 0) throw new InvalidOperationException("An upgrade table has no entries.");
        return table[Math.Clamp(level, 0, table.Length - 1)];
    }
}
