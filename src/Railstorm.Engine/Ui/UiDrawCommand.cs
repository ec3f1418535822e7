using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// One step of drawing the UI, in order. <see cref="Clip"/> is a window rectangle in pixels (x, y of the top-left
/// corner, y down) when <see cref="Clipped"/> is set.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Texture2D? Texture;
    public int FirstVertex;
    public int VertexCount;
    public Text? Text;

    /// <summary>For text: maps the label's local space (y up) to window pixels (y down).</summary>
    public Matrix4x4 Matrix;

    /// <summary>For text: alpha and tint applied on top of each glyph's colour.</summary>
    public Color Tint;

    public bool Clipped;
    public Rect Clip;
}
