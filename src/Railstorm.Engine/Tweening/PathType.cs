namespace Railstorm.Engine;

public enum PathType
{
    /// <summary>Straight lines between the points.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through the points.</summary>
    CatmullRom,
}
