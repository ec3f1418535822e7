using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Permanent upgrades of health, attack and speed, for gold or an advertisement.</summary>
public class UpgradePanel : Behaviour
{
    public PlayerCharacterController? Player { get; private set; }

    public void Init(PlayerCharacterController player) => Player = player;
}
