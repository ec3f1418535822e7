namespace Railstorm.Engine.Ui;

public enum UiDrawKind
{
    /// <summary>Textured triangles from the vertex list (no texture: plain white).</summary>
    Triangles,

    /// <summary>A text label; the renderer draws its laid-out glyphs with the command's matrix.</summary>
    Text,
}
