using System.Reflection;
using Railstorm.Content;
using Railstorm.Engine;

namespace Railstorm.Tests.Content.Audio;

/// <summary>The shape of every sound the game makes: no click where a clip starts or ends, no seam where a loop turns over.</summary>
public sealed class ClipShapeTests
{
    // A jump bigger than this between silence and the first (or last) sample is heard as a click.
    private const float ClickStep = 0.05f;

    private static readonly string[] s_loops = ["music", "music-menu", "music-intense", "engine-hum", "laser-loop"];

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in AllClips()) data.Add(name);
        return data;
    }

    private static IEnumerable<(string Name, AudioClip Clip)> AllClips()
    {
        foreach (var type in new[] { typeof(GameSounds), typeof(ContentPack).Assembly.GetType("Railstorm.Content.WeaponSounds")!, typeof(ContentPack).Assembly.GetType("Railstorm.Content.EnemySounds")! })
        {
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(AudioClip)))
            {
                var clip = (AudioClip)property.GetValue(null)!;
                // Named by where it comes from: two sounds may share a clip name ("shot" of two guns).
                yield return ($"{type.Name}.{property.Name}", clip);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_starts_and_ends_at_silence_or_loops_without_a_seam(string name)
    {
        var clip = AllClips().Single(c => c.Name == name).Clip;
        var x = clip.Samples;
        Assert.True(x.Length > 100, name);
        float step = MaxStep(x);
        if (s_loops.Contains(clip.Name))
        {
            Assert.True(MathF.Abs(x[^1] - x[0]) <= step + 1e-4f, $"{name}: the loop jumps by {MathF.Abs(x[^1] - x[0]):0.000} where it turns over (largest step inside {step:0.000})");
            return;
        }
        Assert.True(MathF.Abs(x[0]) <= ClickStep, $"{name} starts at {x[0]:0.000}");
        Assert.True(MathF.Abs(x[^1]) <= ClickStep, $"{name} ends at {x[^1]:0.000}");
    }

    private static float MaxStep(ReadOnlySpan<float> x)
    {
        float max = 0f;
        for (int i = 1; i < x.Length; i++) max = MathF.Max(max, MathF.Abs(x[i] - x[i - 1]));
        return max;
    }
}
