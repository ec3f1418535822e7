using System.Collections;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The "GamePlay" scene staged to show one in-run screen, picked by the setting "hud.view": "station" (the offer
/// popup with four cards), "chooser" (the slot chooser over it), "recommend", "recommend-tutorial" (the free
/// weapon of the tutorial level), "tutorial" (the weapon-switch tutorial) or "fight" (the HUD a few seconds into a run, hurt). Progress lives in the store of --data-dir.
/// </summary>
public static class HudGalleryScene
{
    public const string Name = "HudGallery";

    public static void Build(Scene scene)
    {
        string view = Runtime.Current.Settings["hud.view"] ?? "station";
        bool tutorialLevel = view is "tutorial" or "recommend-tutorial";
        PlayerPrefsManager.Chapter = tutorialLevel ? 0 : 1;
        PlayerPrefsManager.Level = tutorialLevel ? 1 : 2;
        PlayerPrefsManager.CurrentPlayerWeapon0 = 3;
        PlayerPrefsManager.CurrentPlayerWeapon1 = view switch
        {
            "tutorial" => 6,
            "recommend-tutorial" => -1,
            _ => 0,
        };
        PlayerPrefsManager.Money = 130;
        GamePlayScene.Build(scene);
        new GameObject("HudGalleryStager").AddComponent<Stager>().view = view;
    }

    private sealed class Stager : Behaviour
    {
        public string view = "station";

        protected override void Start() => StartCoroutine(Stage());

        private IEnumerator Stage()
        {
            // Let the run controller prepare the scene first.
            yield return null;
            yield return null;
            var game = SceneManager.FindObjectOfType<GameManager>();
            if (!game.IsAlive()) yield break;
            // The review prompt of the second level would cover what is staged; wait for it and wave it away.
            var review = Runtime.Current.GetSystem<Railstorm.Engine.Sdk.ReviewService>();
            if (PlayerPrefsManager.Level == 1)
            {
                float until = Time.UnscaledTime + 3f;
                while (!review.IsPromptVisible && Time.UnscaledTime < until) yield return null;
                review.Dismiss();
            }
            switch (view)
            {
                case "recommend":
                case "recommend-tutorial":
                    var recommend = game.menuUI?.recommendWeaponPopup;
                    if (recommend.IsAlive() && game.playerControl.IsAlive())
                    {
                        recommend.Init(game.playerControl, () => { });
                        recommend.Show();
                    }
                    break;
                case "tutorial":
                case "fight":
                    PlayerPrefsManager.CurrentPlayerWeaponCache0 = PlayerPrefsManager.CurrentPlayerWeapon0;
                    PlayerPrefsManager.CurrentPlayerWeaponCache1 = PlayerPrefsManager.CurrentPlayerWeapon1;
                    game.StartGame();
                    if (view == "fight")
                    {
                        yield return new WaitForSeconds(4f);
                        var health = game.playerControl?.GetComponent<Health>();
                        health?.TakeDamage(health.CurrentHealth - health.TotalMaxHealth * 0.2f, null);
                        var dummy = StandDummy();
                        // Health fills up when it starts, so the hit waits a frame.
                        yield return null;
                        dummy?.TakeDamage(35f, null);
                    }
                    break;
                default:
                    OpenStation(game, view == "chooser");
                    break;
            }
        }

        // Something hurt to show a floating health bar, a few metres ahead of the camera.
        private static Health? StandDummy()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return null;
            var dummy = new GameObject("GalleryDummy");
            // Rides with the camera, so the moving train does not leave it behind.
            dummy.Transform.SetParent(camera.Transform, false);
            dummy.Transform.LocalPosition = new System.Numerics.Vector3(1.2f, -2.4f, 7f);
            Kit.Solid("Body", dummy.Transform, PrimitiveMeshes.Capsule, new System.Numerics.Vector3(0f, 1f, 0f), new System.Numerics.Vector3(0.8f, 1f, 0.8f), Palette.Danger);
            var health = dummy.AddComponent<Health>();
            health.MaxHealth = 100f;
            WorldspaceHealthBar.AddTo(dummy, health, 2.6f);
            return health;
        }

        private void OpenStation(GameManager game, bool choose)
        {
            var popup = game.menuUI?.gasSelectPopup;
            if (!popup.IsAlive() || !game.playerControl.IsAlive()) return;
            var boosters = GameConfigsSO.Instance.boosterDictionarySO;
            var attack = boosters.GetBoosters(BoosterType.Attack);
            var supply = boosters.GetBoosters(BoosterType.Supply);
            var station = new GameObject("GalleryStation").AddComponent<GasStationController>();
            station.booster1 = attack.Length > 0 ? attack[0] : null;
            station.booster2 = supply.Length > 0 ? supply[0] : null;
            station.weapon1Index = 4;
            station.weapon2Index = 1;
            station.boosterFee = station.weaponFee = 0.5f;
            station.playerCharacterController = game.playerControl;
            station.gameManager = game;
            popup.Init(station);
            popup.Show();
            if (choose)
            {
                PlayerPrefsManager.Money = 500;
                this.CallWithDelay(1.2f, () => popup.weaponSelection1?.OnButtonClick_Buy());
            }
        }

        private void CallWithDelay(float seconds, Action action) => StartCoroutine(After(seconds, action));

        private static IEnumerator After(float seconds, Action action)
        {
            yield return new WaitForSecondsRealtime(seconds);
            action();
        }
    }
}
