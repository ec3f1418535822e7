namespace Railstorm.Game;

/// <summary>The booster lists by category; in JSON an object keyed by category name.</summary>
public sealed class BoosterSerializableDictionary : Dictionary<BoosterType, BoosterSOs>
{
}
