/*
 * Assembles one GameObject that carries the dispatcher, analytics, mediation and ad components,
 * and copies their configuration from the runtime's settings. Create does the assembly inside a
 * BeginBuild scope and returns the object to its caller. It uses List for the unit id settings,
 * which turns one setting text into an array and answers an empty array when there is nothing
 * usable.
 */
using System.Text.Json;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Builds the advertising and analytics object of the first scene (dispatcher, analytics facade, mediation wrapper,
/// ad facade, app-open launcher) with its authored values taken from the settings "ads.*". It survives scene loads.
/// </summary>
public static class AdsObject
{
    public const string Name = "Ads";

    public static GameObject Create(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.Settings;
        using (runtime.BeginBuild())
        {
            var go = new GameObject(Name);
            go.AddComponent<MainThreadDispatcher>();
            var quill = go.AddComponent<QuillManager>();
            quill.spamInters = s.GetBool("ads.spamInters", false);
            // With no setting the value is 30; a negative one such as -5 becomes 0.
            quill.timeShowInters = MathF.Max(0f, s.GetFloat("ads.timeShowInters", 30f));

            var max = go.AddComponent<MaxInstances>();
            max.SkerryKey = s.GetString("ads.max.sdkKey");
            max.InterstitialAdUnitId = s.GetString("ads.max.interstitialUnitId");
            max.RewardedAdUnitId = s.GetString("ads.max.rewardedUnitId");
            max.BannerAdUnitId = s.GetString("ads.max.bannerUnitId");

            var ads = go.AddComponent<AdsController>();
            ads.useMax = s.GetBool("ads.useMax", true);
            ads.testAds = s.GetBool("ads.testAds", true);
            ads.dontShowForTest = s.GetBool("ads.dontShowForTest", false);
            ads.bannerIDs = List(s, "ads.bannerIds");
            ads.interstitialIDs = List(s, "ads.interstitialIds");
            ads.rewardIDs = List(s, "ads.rewardIds");
            ads.openAdIDs = List(s, "ads.openAdIds");
            // The component's own value is passed as the fallback, so leaving the setting out
            // keeps what AdsController starts with.
            ads.revenueSource = s.GetString("ads.attribution.source", ads.revenueSource);
            ads.revenueNetwork = s.GetString("ads.attribution.network", ads.revenueNetwork);

            go.AddComponent<AppOpenAdLauncher>();
            return go;
        }
    }

    /// <summary>A list setting: a JSON array of texts, or texts separated by commas (handy with --set).</summary>
    public static string[] List(Settings settings, string key)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string text = settings.GetString(key).Trim();
        if (text.Length == 0) return [];
        // The first character picks the format, so a comma list must not begin with a bracket.
        if (text.StartsWith('['))
        {
            try
            {
                var items = JsonSerializer.Deserialize<string[]>(text);
                if (items is not null) return items.Where(i => !string.IsNullOrWhiteSpace(i)).Select(i => i.Trim()).ToArray();
            }
            catch (JsonException)
            {
            }
            // Reached after malformed JSON and after elements of the wrong type, as in [1, 2],
            // because the catch above swallows the exception and falls through.
            Log.Warning($"Setting '{key}' is not a list of texts; no units are configured.");
            return [];
        }
        // Blank pieces vanish: "a, ,b" gives "a" and "b".
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
