/*
 * Builds one closing screen, chosen by a setting, over a plain title canvas. Each case of Build
 * makes its screen; all but "win" also add a small driver behaviour that opens or fills it once
 * the scene is running. The drivers' fields are assigned after AddComponent, so the code relies on
 * their Start and Update coming later than Build.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Stages the screens that close a won run. The setting "wingallery.screen" picks map (the world map moving the
/// train on, the default; at the last level of a chapter the boss stamp), win (the win panel with its spinner),
/// reward (the weapon reward screen at 100 %), congrats (a new weapon's popup), pause (the pause panel) or campaign
/// (the finished campaign's screen). "wingallery.chapter", "wingallery.level" and "wingallery.tier" set the stored
/// progress of the map (the tier also that of the campaign screen), so run it with its own --data-dir.
/// </summary>
public static class WinGalleryScene
{
    public const string Name = "WinGallery";

    public static void Build(Scene scene)
    {
        var runtime = Runtime.Current;
        // Trimmed and lower-cased, so " Win " still matches; any unknown name falls through to the
        // map.
        string screen = runtime.Settings.GetString("wingallery.screen", "map").Trim().ToLowerInvariant();
        WorldMapScreens.RegisterTemplates(runtime);

        var canvas = UiFactory.Canvas("GalleryCanvas");
        UiFactory.Stretched("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Sky;
        UiFactory.Text("Title", canvas.Transform, new Vector2(1000f, 160f), "RAILSTORM", 120f, TextAnchor.MiddleCenter, Palette.Night)
            .RectTransform.AnchoredPosition = new Vector2(0f, 600f);

        switch (screen)
        {
            case "win":
            case "reward":
                var overlay = UiFactory.Stretched("WinOverlay", canvas.Transform).GameObject;
                overlay.AddComponent<Image>().Color = new Color(0.02f, 0.08f, 0.12f, 0.85f);
                UiFactory.Text("Title", overlay.Transform, new Vector2(1000, 200), "胜利！", 120f, TextAnchor.MiddleCenter, Palette.Gold)
                    .RectTransform.AnchoredPosition = new Vector2(0, 300);
                WinScreens.BuildWinPanel(overlay.Transform, null);
                // Built for "win" as well, but switched on and given a driver just for "reward".
                var reward = WinScreens.BuildRewardScreen(canvas.Transform);
                if (screen == "reward")
                {
                    reward.GameObject.SetActive(true);
                    new GameObject("Gallery").AddComponent<RewardDriver>().screen = reward;
                }
                break;
            case "congrats":
                var congrats = ShopScreens.BuildCongratulationPopup(canvas.Transform);
                new GameObject("Gallery").AddComponent<CongratsDriver>().popup = congrats;
                break;
            case "campaign":
                var campaign = CampaignScreens.BuildPopup(UiFactory.Canvas("CampaignCanvas", CampaignScreens.CanvasOrder).Transform);
                // Raises the tier to at least 1, so a setting of 0 or -3 arms the popup with 1.
                // Arm runs here, ahead of the driver's Show.
                campaign.Arm(Math.Max(runtime.Settings.GetInt("wingallery.tier", 1), 1));
                new GameObject("Gallery").AddComponent<CampaignDriver>().popup = campaign;
                break;
            case "pause":
                var ctx = new GamePlayContext { Scene = scene, PopupCanvas = UiFactory.Canvas("PopupCanvas", 20) };
                PauseScreens.Build(ctx);
                // Needs no reference to the panel: the driver looks it up by type in the scene.
                new GameObject("Gallery").AddComponent<PauseDriver>();
                break;
            default:
                // -1 stands for "not set" and leaves the stored progress as it is, while 0 is a
                // real value and is written. The writes come before the map is built.
                int chapter = runtime.Settings.GetInt("wingallery.chapter", -1);
                int level = runtime.Settings.GetInt("wingallery.level", -1);
                if (chapter >= 0) PlayerPrefsManager.Chapter = chapter;
                if (level >= 0) PlayerPrefsManager.Level = level;
                int tier = runtime.Settings.GetInt("wingallery.tier", -1);
                if (tier >= 0) PlayerPrefsManager.Tier = tier;
                var map = WorldMapScreens.BuildPopup(UiFactory.Canvas("MapCanvas", WorldMapScreens.MapCanvasOrder).Transform);
                var driver = new GameObject("Gallery");
                driver.AddComponent<TestShit>().worldMapPopup = map;
                driver.AddComponent<MapDriver>().map = map;
                break;
        }
    }

    /// <summary>
    /// Waits, frame by frame, until the map exists, is hidden and has its chapter entries, then
    /// opens it once and switches itself off. While one of these does not hold, it just tries again
    /// on the next frame.
    /// </summary>
    private sealed class MapDriver : Behaviour
    {
        public WorldMapPopup? map;

        protected override void Update()
        {
            if (!map.IsAlive() || map.GameObject.ActiveSelf || map._chapterMapUIs.Length == 0) return;
            // Has to come before Show, since it sets what the map does when shown.
            map.SetMoveNextLevelOnShow(true);
            map.Show();
            Enabled = false;
        }
    }

    /// <summary>
    /// Shows the last weapon of the configured list, filling the popup before opening it. With an
    /// empty list the popup stays closed.
    /// </summary>
    private sealed class CongratsDriver : Behaviour
    {
        public CongratulationPopup? popup;

        protected override void Start()
        {
            var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
            if (!popup.IsAlive() || weapons.Length == 0) return;
            popup.ShowWeapon(weapons[^1].weaponId);
            popup.Show();
        }
    }

    private sealed class CampaignDriver : Behaviour
    {
        public CampaignCompletePopup? popup;

        protected override void Start() => popup?.Show();
    }

    /// <summary>
    /// Makes a single attempt in its first Update and then disables itself, whether or not a panel
    /// was found, so the pause is not repeated each frame.
    /// </summary>
    private sealed class PauseDriver : Behaviour
    {
        protected override void Update()
        {
            SceneManager.FindObjectOfType<PausePanel>()?.Pause();
            Enabled = false;
        }
    }

    private sealed class RewardDriver : Behaviour
    {
        public SkinRewardScreen? screen;

        protected override void Start()
        {
            var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
            // Picks the first weapon that is not unlocked from the start. FindIndex gives -1 if
            // there is none, which the Math.Max below turns into index 0.
            int weapon = Array.FindIndex(weapons, w => !w.defaultUnlock);
            screen?.Load(Math.Max(weapon, 0), 68, 102, 100);
        }
    }
}
