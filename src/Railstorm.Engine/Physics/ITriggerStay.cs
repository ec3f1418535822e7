namespace Railstorm.Engine;

/// <summary>Told every physics step while an overlap with a trigger volume lasts. Receives trigger contacts of the object's colliders (and of the colliders its rigidbody carries).</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
