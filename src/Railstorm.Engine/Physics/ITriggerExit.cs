namespace Railstorm.Engine;

/// <summary>Told when an overlap with a trigger volume ends: separated, disabled or destroyed. Receives trigger contacts of the object's colliders (and of the colliders its rigidbody carries).</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
