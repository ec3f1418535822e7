using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A weapon: fire modes, ammunition, reload and boosters.</summary>
public class WeaponController : Behaviour
{
}
