/*
 * Carries the picked-up object to listeners, or null when unset.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

public class PickupEvent : GameEvent
{
    public GameObject? Pickup;
}
