/*
 * Carries an objective's progress texts and completion flag; each text may be null.
 */
namespace Railstorm.Game;

public class ObjectiveUpdateEvent : GameEvent
{
    public string? Objective;
    public string? DescriptionText;
    public string? CounterText;
    public bool IsComplete;
    public string? NotificationText;
}
