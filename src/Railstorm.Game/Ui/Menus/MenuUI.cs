/*
 * Switches the interface between menu and run by turning the GameObjects of its controls on and
 * off. Init has to come first: it keeps the player, links the weapon manager and the gameplay
 * panel to each other, then sets which controls show, with fewer on the first level. StartGame
 * follows that link back to start the gameplay panel, then hides the menu.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The menu before a run: Play, the level and upgrade panels and the buttons of the other screens.</summary>
public class MenuUI : Behaviour
{
    public Button? playButton;
    public Button? settingButton;
    public Button? switchWeapon;
    public Button? weaponsButton;
    public Button? shopButton;
    public Button? worldMapButton;
    public UpgradePanel? upgradePanel;
    public LevelPanel? levelPanel;
    public SettingPopup? settingPopup;
    public GasSelectPopup? gasSelectPopup;
    public RecommendWeaponPopup? recommendWeaponPopup;
    public GameplayPanel? gameplayPanel;
    public WorldMapPopup? worldMapPopup;

    /// <summary>The whole menu layout; hidden when the run starts.</summary>
    public GameObject? menuPanel;

    private PlayerCharacterController? _player;

    public void Init(PlayerCharacterController playerCharacterController)
    {
        if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.Init();
        if (worldMapPopup.IsAlive())
        {
            worldMapPopup.Init();
            worldMapPopup.SetMoveNextLevelOnShow(false);
        }
        _player = playerCharacterController;
        var weapons = playerCharacterController.PlayerWeaponsManager;
        if (weapons.IsAlive() && gameplayPanel.IsAlive())
        {
            // StartGame reaches the gameplay panel through this reference, not through the
            // gameplayPanel field; both links are in place before the panel's Init runs.
            weapons.switchPanel = gameplayPanel;
            gameplayPanel.weaponManager = weapons;
            gameplayPanel.Init();
        }
        if (levelPanel.IsAlive())
        {
            levelPanel.Init();
            levelPanel.GameObject.SetActive(true);
        }
        SetShown(playButton, true);
        SetShown(upgradePanel, true);
        SetShown(worldMapButton, true);
        SetShown(settingButton, false);
        SetShown(switchWeapon, false);
        SetShown(weaponsButton, true);
        SetShown(shopButton, true);
        SetShown(settingPopup, false);
        SetShown(recommendWeaponPopup, false);
        SetShown(gasSelectPopup, false);
        upgradePanel?.Init(playerCharacterController);
        // Comes after the calls above because it overrides them: on the first level Play stays up
        // while weapons, shop, upgrades and map are hidden again.
        if (PlayerPrefsManager.IsFirstLevel)
        {
            SetShown(weaponsButton, false);
            SetShown(shopButton, false);
            SetShown(upgradePanel, false);
            SetShown(worldMapButton, false);
        }
    }

    public void StartGame()
    {
        // Null when Init has stored no living player; starting the panel is then skipped, but the
        // menu still closes.
        var panel = _player.IsAlive() ? _player.PlayerWeaponsManager?.switchPanel : null;
        if (panel.IsAlive()) panel.StartGame();
        SetShown(levelPanel, false);
        SetShown(playButton, false);
        SetShown(upgradePanel, false);
        SetShown(weaponsButton, false);
        SetShown(worldMapButton, false);
        SetShown(shopButton, false);
        SetShown(settingButton, false);
        SetShown(switchWeapon, true);
        // EscapeNavigator checks whether menuPanel is active, so hiding it also stops Esc from
        // opening the menu's settings during a run.
        menuPanel?.SetActive(false);
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component.IsAlive()) component.GameObject.SetActive(shown);
    }
}
