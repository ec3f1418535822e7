/*
 * Weapon kinds numbered from zero without gaps, because WeaponDataSO.GetRandomWeaponIndexPriority
 * counts through them as integers.
 */
namespace Railstorm.Game;

public enum WeaponType
{
    MachineGun = 0,
    Laser = 1,
    Rocket = 2,
    Shotgun = 3,
}
