namespace Railstorm.Engine.Ui;

/// <summary>
/// One visible element of a parsed rich text: a code point, or an inline sprite when <see cref="Sprite"/> is 0 or
/// more. <see cref="SourceIndex"/> is its position in the source string.
/// </summary>
public readonly record struct RichTextChar(int CodePoint, int Sprite, bool HasColor, Color Color, int SourceIndex)
{
    public bool IsSprite => Sprite >= 0;
}
