/*
 * Holds the chapters and turns arrays left null by JSON into empty ones.
 */
using System.Text.Json.Serialization;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Every chapter, indexed by the stored chapter.</summary>
public sealed class ChapterDataSO : DataAsset, IJsonOnDeserialized
{
    public ChapterData[] chapterDatas = [];

    void IJsonOnDeserialized.OnDeserialized()
    {
        chapterDatas ??= [];
        // Indexing writes to the stored struct itself, where a foreach variable would be a copy.
        for (int i = 0; i < chapterDatas.Length; i++) chapterDatas[i].chapterLevels ??= [];
    }
}
