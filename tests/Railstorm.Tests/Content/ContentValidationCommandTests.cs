/*
 * Checks the content validation command by its exit code and its printed text. Run calls it with a
 * file path, or with null for the shipped content, and returns both. The failing cases write an
 * edited copy of the shipped JSON, or a short unusable text, into a temporary folder and tell two
 * outcomes apart: data that was read but breaks a rule is Invalid, and data that cannot be read is
 * Unreadable.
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
        Assert.Contains("chapters: 5 (5, 5, 6, 6, 6 levels)", output, StringComparison.Ordinal);
        Assert.Contains("weapons: 12", output, StringComparison.Ordinal);
        Assert.Contains("tiers: enemy health +50% and damage +25% per tier", output, StringComparison.Ordinal);
        // The verdict has to be the last line, with the line ending of the platform.
        Assert.EndsWith("content: valid" + Environment.NewLine, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_with_one_broken_index_fails_and_names_it()
    {
        string text = ShippedContent.ReadText(ShippedContent.ConfigsResource);
        string copy = Path.Combine(_folder, "broken.json");
        // Changes the text and not the loaded object, so the copy passes through reading as well.
        // The 17 lies outside 0..9, and the count of one problem below also shows that the edit
        // broke nothing else.
        File.WriteAllText(copy, text.Replace("\"objectID\": 7,", "\"objectID\": 17,", StringComparison.Ordinal));

        var (code, output) = Run(copy);
        Assert.Equal(ContentValidation.Invalid, code);
        Assert.Contains("error: ModuleDataSO.moduleDatas[4].objectOnModules[0].objectID: object id 17 is out of range 0..9", output, StringComparison.Ordinal);
        Assert.Contains("content: invalid, 1 problem", output, StringComparison.Ordinal);

        // The same path with the unchanged text must pass, which ties the failure above to the
        // edited index.
        File.WriteAllText(copy, text);
        Assert.Equal(ContentValidation.Valid, Run(copy).Code);
    }

    [Fact]
    public void A_copy_whose_tiers_would_weaken_the_enemies_fails_and_names_the_field()
    {
        string text = ShippedContent.ReadText(ShippedContent.ConfigsResource);
        string copy = Path.Combine(_folder, "tiers.json");
        // A share of -50 percent per tier would lower enemy health as tiers rise; the allowed
        // range starts at 0.
        File.WriteAllText(copy, text.Replace("\"enemyHealthPercentPerTier\": 50", "\"enemyHealthPercentPerTier\": -50", StringComparison.Ordinal));

        var (code, output) = Run(copy);
        Assert.Equal(ContentValidation.Invalid, code);
        Assert.Contains("error: CampaignTierSO.enemyHealthPercentPerTier: -50 is not a share of 0..1000 percent per tier", output, StringComparison.Ordinal);
        Assert.Contains("content: invalid, 1 problem", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Among the cases are JSON that breaks off, a null root, text in place of a list, the misspelt
    /// field "levelModule" and sections or lists set to null. They must end as unreadable and not
    /// as rule violations.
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

        // A path without a file gets the same exit code as a file that cannot be parsed.
        Assert.Equal(ContentValidation.Unreadable, Run(Path.Combine(_folder, "missing.json")).Code);
    }
}
