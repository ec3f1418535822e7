using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The pickup templates; kept with the data, read by nothing.</summary>
public sealed class ItemPickupDataSO : DataAsset
{
    public TemplateRef[] baseItemPickups = [];
}
