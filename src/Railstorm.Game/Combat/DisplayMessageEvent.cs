/*
 * Carries a message text and the delay before it displays.
 */
namespace Railstorm.Game;

public class DisplayMessageEvent : GameEvent
{
    public string? Message;
    public float DelayBeforeDisplay;
}
