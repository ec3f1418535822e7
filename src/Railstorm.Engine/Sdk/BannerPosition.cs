/*
 * Names the screen edge of a banner; BannerState starts at BottomCenter.
 */
namespace Railstorm.Engine.Sdk;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
