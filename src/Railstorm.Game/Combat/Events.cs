namespace Railstorm.Game;

/// <summary>One pre-made instance of each event kind, for senders that fill and reuse them.</summary>
public static class Events
{
    public static ObjectiveUpdateEvent ObjectiveUpdateEvent = new();
    public static AllObjectivesCompletedEvent AllObjectivesCompletedEvent = new();
    public static GameOverEvent GameOverEvent = new();
    public static PlayerDeathEvent PlayerDeathEvent = new();
    public static EnemyKillEvent EnemyKillEvent = new();
    public static PickupEvent PickupEvent = new();
    public static AmmoPickupEvent AmmoPickupEvent = new();
    public static DamageEvent DamageEvent = new();
    public static DisplayMessageEvent DisplayMessageEvent = new();
}
