namespace Railstorm.Engine;

/// <summary>Told when a collider enters a trigger volume, in the step the overlap begins: exactly once per entry. Receives trigger contacts of the object's colliders (and of the colliders its rigidbody carries).</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
