namespace Railstorm.Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the sky: the background colour, fading towards the fog colour at the horizon when fog is on) and depth.</summary>
    Skybox,

    /// <summary>Colour (the background colour) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws on top of the cameras before it (the weapon camera).</summary>
    Depth,

    Nothing,
}
