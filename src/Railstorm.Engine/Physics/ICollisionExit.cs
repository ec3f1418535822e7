namespace Railstorm.Engine;

/// <summary>Receives solid contacts of the object's colliders (and of the colliders its rigidbody carries).</summary>
public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}
