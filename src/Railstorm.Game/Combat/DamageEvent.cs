/*
 * Pairs a damage amount with the object that sent it.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

public class DamageEvent : GameEvent
{
    public GameObject? Sender;
    public float DamageValue;
}
