/*
 * Names the stages of a weapon switch; a default value is Up.
 */
namespace Railstorm.Game;

public enum WeaponSwitchState
{
    Up = 0,
    Down = 1,
    PutDownPrevious = 2,
    PutUpNew = 3,
}
