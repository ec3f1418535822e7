using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Throws the loose pieces of a broken object outwards and up when it appears.</summary>
public sealed class ScatterPieces : Behaviour
{
    public float Speed = 5f;

    protected override void Start()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            var outwards = MathUtil.NormalizedOrZero(body.Transform.Position - Transform.Position);
            body.Velocity = outwards * Speed + new Vector3(0f, Speed * 0.8f, 0f) + Rng.InsideUnitSphere * Speed * 0.3f;
            body.AngularVelocity = Rng.InsideUnitSphere * 6f;
        }
    }
}
