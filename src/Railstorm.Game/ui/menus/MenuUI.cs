using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The main menu of the "GamePlay" scene, with the popups reached through it.</summary>
public class MenuUI : Behaviour
{
    public RecommendWeaponPopup? recommendWeaponPopup;
    public GasSelectPopup? gasSelectPopup;
    public WorldMapPopup? worldMapPopup;
    public GameObject? menuPanel;

    private PlayerCharacterController? _player;

    public void Init(PlayerCharacterController player) => _player = player;

    public void StartGame() => menuPanel?.SetActive(false);
}
