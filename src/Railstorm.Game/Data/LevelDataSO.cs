/*
 * Holds the levels and replaces null arrays once JSON is read.
 */
using System.Text.Json.Serialization;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Every level, indexed by level id.</summary>
public sealed class LevelDataSO : DataAsset, IJsonOnDeserialized
{
    public LevelData[] levelDatas = [];

    void IJsonOnDeserialized.OnDeserialized()
    {
        levelDatas ??= [];
        // A level with no track in JSON then gives GetModuleDatas zero records instead of a null.
        for (int i = 0; i < levelDatas.Length; i++) levelDatas[i].levelModules ??= [];
    }
}
