using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The templates of track objects, indexed by <see cref="ObjectOnModule.objectID"/>.</summary>
public sealed class ObjectDataSO : DataAsset
{
    public TemplateRef[] objectPrefabs = [];
}
