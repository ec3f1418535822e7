using Bogus;

namespace Railstorm.Engine;

/// <summary>
/// Plausible player display names: one drawn uniformly from a fixed list each time it is asked. The list is made
/// once from a fixed seed and the draw uses the runtime's random source, so a seed replays the same names.
/// </summary>
public sealed class NameGenerator : EngineSystem
{
    public const int ListSize = 400;
    public const int MaxLength = 14;
    private const int ListSeed = 93_731;

    private static readonly Lazy<string[]> s_names = new(MakeNames);

    /// <summary>The whole list the names are drawn from.</summary>
    public static IReadOnlyList<string> Names => s_names.Value;

    /// <summary>One name; the same name may come twice.</summary>
    public string Next()
    {
        var names = s_names.Value;
        return names[Runtime.Random.Range(0, names.Length)];
    }

    private static string[] MakeNames()
    {
        var faker = new Faker("en") { Random = new Randomizer(ListSeed) };
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (names.Count < ListSize)
        {
            string name = faker.Random.Int(0, 2) switch
            {
                0 => faker.Internet.UserName(),
                1 => faker.Name.FirstName() + faker.Random.Int(1, 999),
                _ => faker.Name.FirstName() + faker.Name.LastName()[0],
            };
            if (name.Length <= MaxLength) names.Add(name);
        }
        return [.. names];
    }
}
