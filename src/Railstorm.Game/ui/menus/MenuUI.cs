/*
 * Switches the interface between its state before a run and its state during one. Init links the
 * player's weapon manager with the gameplay panel and sets which controls are visible. StartGame
 * later finds that panel through the player kept by Init, so without an earlier Init it only
 * switches visibility. Each reference may be missing, and the step that needs it is then skipped.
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

    private PlayerCharacterController? playerCharacterController;

    public void Init(PlayerCharacterController playerCharacterController)
    {
        if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.Init();
        if (worldMapPopup.IsAlive())
        {
            worldMapPopup.Init();
            worldMapPopup.SetMoveNextLevelOnShow(false);
        }
        this.playerCharacterController = playerCharacterController;
        var weapons = playerCharacterController.PlayerWeaponsManager;
        if (weapons.IsAlive() && gameplayPanel.IsAlive())
        {
            // The link runs both ways: the panel gets its manager here, and StartGame reaches the
            // panel through switchPanel.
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
        // The first level of the game, not the first of a later tier: a player back from the last boss keeps them.
        if (PlayerPrefsManager.Chapter == 0 && PlayerPrefsManager.Level == 0 && PlayerPrefsManager.Tier == 0)
        {
            // Has to follow the calls above, which show these same four controls; the play button
            // and the level label stay visible. With chapter 0, level 0 and tier 1 the condition
            // fails and the four remain.
            SetShown(weaponsButton, false);
            SetShown(shopButton, false);
            SetShown(upgradePanel, false);
            SetShown(worldMapButton, false);
        }
    }

    public void StartGame()
    {
        // Yields null without a live player or weapon manager; the run's panel is then not
        // started, but the menu is still hidden.
        var panel = playerCharacterController.IsAlive() ? playerCharacterController.PlayerWeaponsManager?.switchPanel : null;
        if (panel.IsAlive()) panel.StartGame();
        SetShown(levelPanel, false);
        SetShown(playButton, false);
        SetShown(upgradePanel, false);
        SetShown(weaponsButton, false);
        SetShown(worldMapButton, false);
        SetShown(shopButton, false);
        SetShown(settingButton, false);
        SetShown(switchWeapon, true);
        menuPanel?.SetActive(false);
    }

    private static void SetShown(Component? component, bool shown)
    {
        // Switches the whole object that holds the component, so whatever else sits on that object
        // appears or disappears with it.
        if (component.IsAlive()) component.GameObject.SetActive(shown);
    }
}
