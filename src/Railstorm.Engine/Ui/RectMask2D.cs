namespace Railstorm.Engine.Ui;

/// <summary>Clips drawing and pointer hits of its object and everything below it to its rect (a scroll view's viewport).</summary>
public sealed class RectMask2D : UiBehaviour
{
}
