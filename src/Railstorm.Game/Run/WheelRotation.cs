using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Turns a decorative wheel about its own forward axis.</summary>
public class WheelRotation : Behaviour
{
    public float speed = 50f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, speed * Time.DeltaTime);
}
