using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The hub of the player's object on the train: health, weapons, input and the upgrades applied to them.</summary>
public class PlayerCharacterController : Behaviour
{
    public static float BoosterGoldPercent;

    public Locomotive? trainLocomotive;
    public StationStopController? trainStopController;

    public bool IsDead { get; private set; }
    public PlayerHealth? PlayerHealth { get; private set; }

    public void Init()
    {
        BoosterGoldPercent = 0f;
        PlayerHealth = GetComponent<PlayerHealth>();
        PlayerHealth?.Init();
    }

    public void StartGame() { }
}
