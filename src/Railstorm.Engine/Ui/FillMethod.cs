namespace Railstorm.Engine.Ui;

/// <summary>
/// How a filled image reveals itself. <see cref="Image.FillOrigin"/> picks the start: Horizontal 0 left, 1 right;
/// Vertical 0 bottom, 1 top; Radial90 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right (the corner is the
/// centre); Radial180 and Radial360 0 bottom, 1 left, 2 top, 3 right.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
