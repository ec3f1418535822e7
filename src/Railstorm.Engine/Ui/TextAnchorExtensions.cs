namespace Railstorm.Engine.Ui;

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (fraction of free space placed above the content).</summary>
    public static float Vertical(this TextAnchor anchor) => ((int)anchor / 3) * 0.5f;
}
