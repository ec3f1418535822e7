namespace Railstorm.Engine;

public enum ParticleRenderMode
{
    /// <summary>Flat squares facing the camera.</summary>
    Billboard,

    /// <summary>Small solid cubes, lit like the scenery.</summary>
    Cube,
}
