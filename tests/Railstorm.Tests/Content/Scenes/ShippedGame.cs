using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>A headless runtime with the shipped content installed, for tests that load the game's own scenes.</summary>
internal static class ShippedGame
{
    public static HeadlessHost Host(int seed = 1)
    {
        GameConfigsSO.ResetInstance();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        var host = new HeadlessHost(seed, settings: settings, rethrow: false);
        host.Runtime.Logger.Capture = true;
        ContentPack.Install(host.Runtime);
        return host;
    }
}
