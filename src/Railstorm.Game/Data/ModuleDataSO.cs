using System.Text.Json.Serialization;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Every track module, indexed by module id. Absent group lists read as empty ones.</summary>
public sealed class ModuleDataSO : DataAsset, IJsonOnDeserialized
{
    public ModuleData[] moduleDatas = [];

    void IJsonOnDeserialized.OnDeserialized()
    {
        moduleDatas ??= [];
        for (int i = 0; i < moduleDatas.Length; i++)
        {
            moduleDatas[i].enemyOnModules ??= [];
            moduleDatas[i].objectOnModules ??= [];
        }
    }
}
