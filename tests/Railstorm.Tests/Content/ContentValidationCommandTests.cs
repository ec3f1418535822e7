/*
 * Checks the content validation command through its exit code and printed text: valid for the
 * shipped data, invalid for a readable file that breaks a rule, and unreadable for a file that
 * cannot be loaded. Passing null checks the shipped content, while a path checks that file. Test
 * files live in a temporary folder of the test instance, which is deleted afterwards.
 */
using Railstorm.Content;

namespace Railstorm.Tests.Content;

public sealed class ContentValidationCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("railstorm-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output) Run(string? file)
    {
        using var output = new StringWriter();
        int code = ContentValidation.Run(file, output);
        return (code, output.ToString());
    }

    [Fact]
    public void The_shipped_content_passes_with_a_summary_of_what_it_holds()
    {
        var (code, output) = Run(null);
        Assert.Equal(ContentValidation.Valid, code);
        // The level counts are per chapter, in chapter order, 16 in all.
        Assert.Contains("chapters: 3 (5, 5, 6 levels)", output, StringComparison.Ordinal);
        Assert.Contains("weapons: 10", output, StringComparison.Ordinal);
        Assert.EndsWith("content: valid" + Environment.NewLine, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_with_one_broken_index_fails_and_names_it()
    {
        string text = ShippedContent.ReadText(ShippedContent.ConfigsResource);
        string copy = Path.Combine(_folder, "broken.json");
        // Only this one value changes, so the report must hold a single problem and name the exact
        // array positions. Should the shipped data change so that this text no longer occurs once,
        // the test fails.
        File.WriteAllText(copy, text.Replace("\"objectID\": 8,", "\"objectID\": 18,", StringComparison.Ordinal));

        var (code, output) = Run(copy);
        Assert.Equal(ContentValidation.Invalid, code);
        Assert.Contains("error: ModuleDataSO.moduleDatas[4].objectOnModules[2].objectID: object id 18 is out of range 0..9", output, StringComparison.Ordinal);
        Assert.Contains("content: invalid, 1 problem", output, StringComparison.Ordinal);

        // The untouched text passes from the same path, which shows that the edit caused the
        // failure and not the loading from disk.
        File.WriteAllText(copy, text);
        Assert.Equal(ContentValidation.Valid, Run(copy).Code);
    }

    /// <summary>
    /// The rows cover JSON that breaks off, a null document, text where a list belongs, an unknown
    /// field name (levelModule for levelModules), an explicit null for a section or its inner
    /// collection, and a null sprite. They must end as unreadable data, not as rule violations or
    /// an escaping exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"weaponDataSO\": ")]
    [InlineData("null")]
    [InlineData("{ \"levelDataSO\": { \"levelDatas\": [ { \"levelModules\": \"three\" } ] } }")]
    [InlineData("{ \"levelDataSO\": { \"levelDatas\": [ { \"levelModule\": [0, -1] } ] } }")]
    [InlineData("{ \"levelDataSO\": null }")]
    [InlineData("{ \"bossDataSO\": { \"enemyBossControllers\": null } }")]
    [InlineData("{ \"boosterDictionarySO\": { \"boosterDictionary\": null } }")]
    [InlineData("{ \"railSprite\": null }")]
    public void Unreadable_data_exits_with_two(string json)
    {
        string file = Path.Combine(_folder, "bad.json");
        File.WriteAllText(file, json);
        var (code, output) = Run(file);
        Assert.Equal(ContentValidation.Unreadable, code);
        Assert.StartsWith($"content: cannot read {file}: ", output, StringComparison.Ordinal);

        // A file that does not exist gives the same exit code as one that cannot be parsed.
        Assert.Equal(ContentValidation.Unreadable, Run(Path.Combine(_folder, "missing.json")).Code);
    }
}
