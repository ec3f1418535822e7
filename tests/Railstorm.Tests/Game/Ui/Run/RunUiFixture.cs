using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Combat;

namespace Railstorm.Tests.Game.Ui.Run;

/// <summary>
/// The player rig of the combat fixture carrying weapon 0 (a two-weapon catalogue: 0 costs 100, 1 costs 200), a
/// canvas, and the run screens as the game lays them out. The run has started. Frames are 1/16 s.
/// </summary>
internal sealed class RunUiFixture : IDisposable
{
    public CombatFixture Combat { get; }
    public PlayerCharacterController Rig { get; }
    public Canvas Canvas { get; }
    public int Completed { get; private set; }

    public RunUiFixture(int chapter = 1, int level = 2, int weapon0 = 0, int weapon1 = -1)
    {
        Combat = new CombatFixture();
        // Stored progress past the game data reads as its last chapter: give the fixture the chapter asked for.
        var chapters = Combat.Configs.chapterDataSO;
        if (chapter >= chapters.chapterDatas.Length) chapters.chapterDatas = Enumerable.Repeat(chapters.chapterDatas[0], chapter + 1).ToArray();
        AdsController.ResetInstance();
        GasStationController.weaponExceptionList = new List<int>();
        Time.TimeScale = 1f;
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = level;
        PlayerPrefsManager.CurrentPlayerWeapon0 = PlayerPrefsManager.CurrentPlayerWeaponCache0 = weapon0;
        PlayerPrefsManager.CurrentPlayerWeapon1 = PlayerPrefsManager.CurrentPlayerWeaponCache1 = weapon1;
        var weapons = Combat.Configs.weaponDataSO.weaponSOs;
        (weapons[0].weaponName, weapons[0].weaponCost) = ("Gun", 100);
        (weapons[1].weaponName, weapons[1].weaponCost) = ("Shotgun", 200);
        Rig = Combat.MakeRig(weaponSwitchDelay: 0f);
        Rig.Init();
        Rig.StartGame();
        Canvas = UiFactory.Canvas("Canvas");
    }

    public PlayerWeaponsManager Weapons => Rig.GetComponent<PlayerWeaponsManager>()!;

    public static DamageBoosterSO Booster(int cost) => new() { boosterCost = cost, description = "伤害 +10%", damageBoostPercent = 10 };

    /// <summary>An advertising facade whose rewarded advertisements pay out at once, inside the click.</summary>
    public static AdsController InstantAds()
    {
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        ads.dontShowForTest = true;
        return ads;
    }

    public GasStationController Station(BaseBoosterSO? booster1 = null, BaseBoosterSO? booster2 = null, int weapon1 = -1, int weapon2 = -1, float fee = 0f)
    {
        var station = new GameObject("Station").AddComponent<GasStationController>();
        station.booster1 = booster1;
        station.booster2 = booster2;
        station.weapon1Index = weapon1;
        station.weapon2Index = weapon2;
        station.boosterFee = station.weaponFee = fee;
        station.goldBooster = new GoldBoosterSO { goldBoostPercent = 2f };
        station.playerCharacterController = Rig;
        station.onCompleteStation = () => Completed++;
        return station;
    }

    /// <summary>Opens the station popup and waits until it and its cards have finished appearing.</summary>
    public GasSelectPopup Open(GasStationController station)
    {
        var popup = RunScreens.BuildStationPopup(Canvas.Transform);
        popup.chooseSlotPanel = RunScreens.BuildSlotChooser(Canvas.Transform);
        popup.playerInput = Rig.GetComponent<PlayerInputHandler>();
        popup.Init(station);
        popup.Show();
        StepSeconds(1.1f);
        return popup;
    }

    /// <summary>The HUD as the game lays it out, shown.</summary>
    public GameplayPanel Hud()
    {
        var root = UiFactory.Stretched("Hud", Canvas.Transform);
        var panel = RunScreens.BuildHud(root.Transform, Canvas.Transform);
        panel.weaponManager = Weapons;
        Weapons.switchPanel = panel;
        return panel;
    }

    public void Step(int frames = 1) => Combat.Step(frames);

    public void StepSeconds(float seconds) => Combat.StepSeconds(seconds);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        AdsController.ResetInstance();
        GasStationController.weaponExceptionList = new List<int>();
        Combat.Dispose();
    }
}
