using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests;

/// <summary>
/// The class-wide fields the game's own types keep from one runtime to the next, put back as a fresh process has
/// them; every fixture of the <see cref="GameStaticsCollection"/> starts from here.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        GameManager.IsPlayerOnStation = true;
        GasStationController.weaponExceptionList = new();
        EnemySpawner.enemyControllerList = new();
        PlayerCharacterController.BoosterGoldPercent = 0f;
        ShopScreen.RefreshCallback = null;
        ShopScreen.ShowWeaponCallback = null;
        ShopScreen.OnCloseShop = null;
    }
}

/// <summary>A headless runtime with the shipped content installed, for tests that play the game's own scenes.</summary>
internal static class ContentHost
{
    /// <param name="rethrow">False keeps a script's exception in the log (captured, for the test to read) as the game does.</param>
    public static HeadlessHost Start(int seed = 1, Action<Settings>? configure = null, IKeyValueStore? store = null, string? dataPath = null, bool rethrow = false)
    {
        GameStatics.Reset();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        configure?.Invoke(settings);
        var host = new HeadlessHost(seed, store, dataPath, rethrow, settings);
        if (!rethrow) host.Runtime.Logger.Capture = true;
        ContentPack.Install(host.Runtime);
        return host;
    }
}
