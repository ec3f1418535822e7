namespace Railstorm.Game;

/// <summary>The player's hit points, raised by boosters and the health upgrade.</summary>
public class PlayerHealth : Health
{
}
