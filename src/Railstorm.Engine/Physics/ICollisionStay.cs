namespace Railstorm.Engine;

/// <summary>Receives solid contacts of the object's colliders (and of the colliders its rigidbody carries).</summary>
public interface ICollisionStay
{
    void OnCollisionStay(Collision collision);
}
