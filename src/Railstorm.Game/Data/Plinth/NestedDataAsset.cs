using Railstorm.Engine;

namespace Plinth.SO;

/// <summary>A data asset kept inside a <see cref="NestDataAssetContainer{T}"/>.</summary>
public class NestedDataAsset<T> : DataAsset
{
    public NestDataAssetContainer<T>? _itemContainer;
    public string _itemName = "";
}
