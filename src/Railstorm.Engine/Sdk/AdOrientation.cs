/*
 * Names two orientations, with Portrait as the enum's default value.
 */
namespace Railstorm.Engine.Sdk;

public enum AdOrientation
{
    Portrait,
    Landscape,
}
