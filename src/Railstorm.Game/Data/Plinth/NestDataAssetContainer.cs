using Railstorm.Engine;

namespace Plinth.SO;

/// <summary>A data asset that keeps sub-assets inside one container.</summary>
public class NestDataAssetContainer<T> : DataAsset
{
    public List<T> _itemList = new();

    public IReadOnlyList<T> ItemList => _itemList;
}
