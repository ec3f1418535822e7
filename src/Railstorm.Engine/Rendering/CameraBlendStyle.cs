namespace Railstorm.Engine;

/// <summary>How the camera moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}
