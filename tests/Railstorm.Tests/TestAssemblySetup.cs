using System.Runtime.CompilerServices;
using Railstorm.Content;

namespace Railstorm.Tests;

internal static class TestAssemblySetup
{
    // Tests build objects on the game's layers with or without the content pack installed.
    [ModuleInitializer]
    internal static void NameGameLayers() => GameLayers.Install();
}
