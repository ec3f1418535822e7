/*
 * Builds the ordinary GamePlay scene and adds a Director behaviour that stages it. After a short
 * wait the Director reads the gallery settings once, sets the gold and opens the chosen screen;
 * for "win" it goes on watching the map until it can close it.
 */
using Arbelo.Fight;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The "GamePlay" menu with one progression screen opened, for looking at it: the setting "gallery.shop" names
/// the screen (menu, weapons, draw, leaderboard, climb, win: a won level's world map, closed after 40 frames,
/// then the climb), and "gallery.gold" stages the gold.
/// </summary>
public static class ShopGalleryScene
{
    public const string Name = "ShopGallery";

    public static void Build(Scene scene)
    {
        GamePlayScene.Build(scene);
        new GameObject("ShopGalleryDirector").AddComponent<Director>();
    }

    private sealed class Director : Behaviour
    {
        private float _time;
        private bool _done;
        private WorldMapPopup? _map;
        /// <summary>
        /// Counts the Updates in which the map is showing. The first 40 leave it open and the 41st
        /// closes it.
        /// </summary>
        private int _mapFrames;

        protected override void Update()
        {
            _time += Time.UnscaledDeltaTime;
            // Counted in frames: a window's first frames can take seconds.
            if (_map.IsAlive() && _map.IsShowing && ++_mapFrames > 40) _map.Close();
            // Gives the menu 0.3 unscaled seconds to start, then lets the staging run once. The
            // map check stands above this return because it must go on afterwards.
            if (_done || _time < 0.3f) return;
            _done = true;
            var settings = Runtime.Current.Settings;
            // -1 means the setting is absent, so 0 remains a usable amount.
            int gold = settings.GetInt("gallery.gold", -1);
            if (gold >= 0)
            {
                PlayerPrefsManager.Money = gold;
                if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.UpdateMoneyInstantly();
            }
            // Inactive objects are searched too, because a screen that isn't open may be inactive.
            var weapons = SceneManager.FindObjectOfType<ShopScreen>(includeInactive: true);
            var board = SceneManager.FindObjectOfType<ArbeloFakeLeaderboard>(includeInactive: true);
            // "menu", an unknown name or a screen that wasn't found matches no case and leaves the
            // menu as it is.
            switch (settings.GetString("gallery.shop", "menu"))
            {
                case "weapons" when weapons.IsAlive():
                    ShopScreens.Open(weapons.GameObject);
                    break;
                case "draw" when weapons.IsAlive():
                    ShopScreens.Open(weapons.GameObject);
                    weapons.OnClick_Buy();
                    break;
                case "leaderboard" when board.IsAlive():
                    // Opens the board's grandparent, so the board must stay nested two levels
                    // below its screen.
                    ShopScreens.Open(board.Transform.Parent!.Parent!.GameObject);
                    break;
                case "win":
                    _map = SceneManager.FindObjectOfType<MenuUI>()?.worldMapPopup;
                    if (_map.IsAlive())
                    {
                        // Set before Show, so the map already knows of the move when it opens.
                        _map.SetMoveNextLevelOnShow(true);
                        _map.Show();
                    }
                    EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
                    break;
                case "climb" when board.IsAlive():
                    ShopScreens.Open(board.Transform.Parent!.Parent!.GameObject);
                    board.UpRank(settings.GetInt("gallery.places", 60));
                    break;
            }
        }
    }
}
