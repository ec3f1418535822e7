using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The world-map page template of each chapter, in chapter order.</summary>
public sealed class ChapterMapDataSO : DataAsset
{
    public TemplateRef[] chapterMapUIs = [];
}
