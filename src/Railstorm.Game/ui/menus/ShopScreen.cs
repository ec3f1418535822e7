using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The weapon shop screen.</summary>
public class ShopScreen : Behaviour
{
    /// <summary>Run when the screen is closed.</summary>
    public static Action? OnCloseShop;
}
