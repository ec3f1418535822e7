using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Sets the rendering resolution and frame rate once, as a factor of the screen's own size.</summary>
public class AvoidMobileNativeResolution : Behaviour
{
    public float overideScale = 1f;
    public int perfectFps = 60;
    public bool fullScreen = true;
    public int originWidth;
    public int originHeight;
    public int targetWidth;
    public int targetHeight;

    protected override void Start()
    {
        originWidth = Screen.Width;
        originHeight = Screen.Height;
        targetWidth = (int)(overideScale * originWidth);
        targetHeight = (int)(overideScale * originHeight);
        Screen.SetResolution(targetWidth, targetHeight, fullScreen, perfectFps);
    }
}
