/*
 * Names the ad kinds that decide countdown length and closing rules.
 */
namespace Railstorm.Engine.Sdk;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}
