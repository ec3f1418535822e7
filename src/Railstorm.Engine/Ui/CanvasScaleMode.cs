namespace Railstorm.Engine.Ui;

/// <summary>How a canvas scales its reference resolution to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend of fitting the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>, in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits in the window; the canvas grows along the longer side.</summary>
    Expand,

    /// <summary>The window fits inside the reference area; the canvas is cut along the longer side.</summary>
    Shrink,
}
