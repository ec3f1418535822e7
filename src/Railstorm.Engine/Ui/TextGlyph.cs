namespace Railstorm.Engine.Ui;

/// <summary>
/// A laid-out character of a text label, in the label's local space (y up): <see cref="X"/> is the pen position,
/// <see cref="Top"/> the top of its line box (baseline plus ascender). Inline sprites have <see cref="Sprite"/> ≥ 0
/// and their box in <see cref="Width"/> and <see cref="Height"/> above <see cref="Bottom"/>.
/// </summary>
public struct TextGlyph
{
    public int CodePoint;
    public int Sprite;
    public float X;
    public float Top;
    public float Baseline;
    public float Bottom;
    public float Width;
    public float Height;
    public float Size;
    public bool HasColor;
    public Color Color;
    public int SourceIndex;
    public int Line;
}
