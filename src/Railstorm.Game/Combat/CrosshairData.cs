using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>How the HUD draws the crosshair of a weapon.</summary>
public struct CrosshairData
{
    public SpriteRef CrosshairSprite;
    public int CrosshairSize;
    public Color CrosshairColor;
}
