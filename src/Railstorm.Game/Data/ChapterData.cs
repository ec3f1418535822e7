namespace Railstorm.Game;

/// <summary>A chapter: its level ids in playing order; the last one ends in a boss fight.</summary>
public struct ChapterData
{
    public int[] chapterLevels;
}
