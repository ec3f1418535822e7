using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Movement settings an enemy hands to its navigation agent.</summary>
public class NavigationModule : Behaviour
{
    public float MoveSpeed = 5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
}
