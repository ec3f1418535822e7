namespace Railstorm.Content;

/// <summary>The world-map page layout of every chapter, in chapter order: the packaged resource "ChapterMapLayouts".</summary>
public sealed class ChapterMapLayouts
{
    public const string ResourceName = "ChapterMapLayouts";

    public ChapterMapLayout[] chapters = [];
}
