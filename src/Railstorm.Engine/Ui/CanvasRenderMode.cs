namespace Railstorm.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Covers the window, scaled from the reference resolution; drawn over the 3D view.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Placed in the 3D world by its own transform (a scale of 0.01 makes 100 units a metre), seen through the main
    /// camera, drawn under the overlays, farthest first. For labels and bars over objects; it takes no pointer input.
    /// </summary>
    WorldSpace,
}
