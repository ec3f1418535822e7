using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The booster catalogue by category. The first booster of <see cref="BoosterType.Gold"/> is a station's gold-multiplier offer.</summary>
public sealed class BoosterDictionarySO : DataAsset
{
    public BoosterSerializableDictionary boosterDictionary = new();

    /// <summary>The boosters of a category, empty when it has none.</summary>
    public BaseBoosterSO[] GetBoosters(BoosterType boosterType) =>
        boosterDictionary.TryGetValue(boosterType, out var list) && list.boosterSOs is not null ? list.boosterSOs : [];

    /// <summary>
    /// <paramref name="number"/> boosters of a category: entry 0 drawn at random (r), every further entry
    /// list[(r + 1) mod number], so a pair always holds two different boosters.
    /// </summary>
    public BaseBoosterSO?[] GetRandomBoosterType(BoosterType boostedType, int number)
    {
        var result = new BaseBoosterSO?[Math.Max(number, 0)];
        if (result.Length == 0) return result;
        var list = GetBoosters(boostedType);
        if (list.Length == 0)
        {
            Log.Warning($"No boosters of the category {boostedType} to offer.");
            return result;
        }
        int r = Rng.Range(0, list.Length);
        result[0] = list[r];
        for (int i = 1; i < result.Length; i++)
        {
            // A request longer than the list wraps inside it instead of reading past its end.
            result[i] = list[(r + 1) % result.Length % list.Length];
        }
        return result;
    }
}
