using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Swaps itself for its broken version when a bullet touches it or something heavy rams it fast enough.</summary>
public class DestructibleObject : Behaviour, ITriggerEnter, ICollisionEnter, ICollisionStay
{
    public const string BulletTag = "Bullet";
    private const float RamSpeed = 5f;

    public Template? FracturedObject;
    public System.Numerics.Vector3 PositionOffset;
    public float TimeToDestroy = 15f;

    private bool IsFractured;

    public bool Fractured => IsFractured;

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BulletTag)) StartCoroutine(BreakObject());
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(BulletTag))
        {
            StartCoroutine(BreakObject());
            return;
        }
        var body = collision.Rigidbody;
        if (body.IsAlive() && RamSpeedOf(body, collision) > RamSpeed) StartCoroutine(BreakObject());
    }

    // The contact has already slowed the body when the message arrives; the speed it came in with is the relative one.
    private static float RamSpeedOf(Rigidbody body, Collision collision) => MathF.Max(body.Velocity.Length(), collision.RelativeVelocity.Length());

    public void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag(BulletTag)) StartCoroutine(BreakObject());
    }

    private IEnumerator BreakObject()
    {
        if (IsFractured) yield break;
        if (FracturedObject is not null)
        {
            var fractured = Instantiate(FracturedObject, Transform.Position + PositionOffset, Transform.Rotation);
            Destroy(GameObject, 0.01f);
            Destroy(fractured, TimeToDestroy);
            IsFractured = true;
        }
        else
        {
            Log.Warning("There is no 'Fractured Object' linked in " + GameObject.Name);
        }
        yield return new WaitForEndOfFrame();
    }
}
