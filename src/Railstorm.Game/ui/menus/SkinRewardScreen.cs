/*
 * Records which weapon a win advances and how far, with -1 as index until Load runs.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The weapon reward progress shown after a win.</summary>
public class SkinRewardScreen : Behaviour
{
    public int WeaponIndex { get; private set; } = -1;
    public int Progress { get; private set; }

    public void Load(int weaponIndex, int startProgress, int endProgress, int maxProgress)
    {
        WeaponIndex = weaponIndex;
        // Math.Clamp throws if maxProgress is negative.
        Progress = Math.Clamp(endProgress, 0, maxProgress);
    }
}
