/*
 * Reads the current runtime's screen state and leaves resolution changes there as a request.
 */
namespace Railstorm.Engine;

public static class Screen
{
    private static ScreenState State => Runtime.Current.Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static bool FullScreen => State.FullScreen;

    /// <summary>
    /// Width and Height do not change here; a second call before the request is applied replaces
    /// it.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 60) =>
        State.RequestedResolution = (width, height, fullScreen, refreshRate);
}
