using System.Globalization;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// How well the autoplay bot plays. "bot.skill" picks a preset (novice, average, expert); "bot.reaction" (seconds before
/// it turns on a new target), "bot.aimError" (degrees of aim scatter), "bot.buys" (buys at stations) and
/// "bot.upgrades" (buys upgrades between runs) override single values. Without a skill the bot is the plain one:
/// instant, exact, buying at stations and never upgrading.
/// </summary>
public sealed record BotSkill(string Name, float ReactionSeconds, float AimErrorDegrees, bool BuysAtStations, bool UpgradesBetweenRuns)
{
    public static readonly BotSkill Plain = new("plain", 0f, 0f, true, false);
    public static readonly BotSkill Novice = new("novice", 0.6f, 5f, false, false);
    public static readonly BotSkill Average = new("average", 0.3f, 2.5f, true, true);
    public static readonly BotSkill Expert = new("expert", 0.12f, 0.8f, true, true);

    /// <summary>The presets a balance report plays, weakest first.</summary>
    public static IReadOnlyList<BotSkill> Presets { get; } = [Novice, Average, Expert];

    /// <summary>The preset of that name (case ignored), or null.</summary>
    public static BotSkill? Find(string? name) =>
        Presets.FirstOrDefault(s => string.Equals(s.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The skill the settings describe; an unknown preset name falls back to the plain bot with a warning.</summary>
    public static BotSkill FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var skill = Plain;
        string? name = settings["bot.skill"];
        if (!string.IsNullOrWhiteSpace(name))
        {
            skill = Find(name) ?? Plain;
            if (skill == Plain)
                Log.Warning($"bot.skill '{name}' is not one of {string.Join(", ", Presets.Select(p => p.Name))}; the bot plays plainly.");
        }
        return skill with
        {
            ReactionSeconds = MathF.Max(0f, settings.GetFloat("bot.reaction", skill.ReactionSeconds)),
            AimErrorDegrees = Math.Clamp(settings.GetFloat("bot.aimError", skill.AimErrorDegrees), 0f, 45f),
            BuysAtStations = settings.GetBool("bot.buys", skill.BuysAtStations),
            UpgradesBetweenRuns = settings.GetBool("bot.upgrades", skill.UpgradesBetweenRuns),
        };
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name} (reaction {ReactionSeconds:0.##} s, aim error {AimErrorDegrees:0.#}°, buys {(BuysAtStations ? "yes" : "no")}, upgrades {(UpgradesBetweenRuns ? "yes" : "no")})");
}
