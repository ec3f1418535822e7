/*
 * Guards the packaged UI font against missing Chinese characters. It installs the content pack on
 * a headless host, takes the default font, then reads the .cs and .json files under src and
 * collects each CJK character that has no glyph. RepositoryRoot finds src by walking up from the
 * test binaries to the solution file, so the test needs the source tree around it.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Content.Ui;

[Collection(GameStaticsCollection.Name)]
public sealed class FontCoverageTests
{
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Railstorm.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Railstorm.slnx) was not found above the test folder.");
    }

    [Fact]
    public void Packaged_font_has_every_chinese_character_the_sources_use()
    {
        using var host = new HeadlessHost();
        ContentPack.Install(host.Runtime);
        var font = host.Runtime.GetSystem<UiSystem>().DefaultFont;
        Assert.Equal(ContentPack.FontName, font.Name);
        // If the font file is not found the length is null, and null > 10,000 is false, so the
        // check fails instead of throwing.
        Assert.True(host.Runtime.Resources.LoadBytes("Fonts/" + font.Name)?.Length > 10_000);

        var missing = new SortedDictionary<char, string>();
        var src = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.*", SearchOption.AllDirectories))
        {
            if (!(file.EndsWith(".cs", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal))) continue;
            // Build output can hold generated or copied files, which are not sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (char c in File.ReadAllText(file))
            {
                // TryAdd keeps the first file in which a character was seen, enough to locate it.
                // The whole file is read, so characters in code comments need a glyph too.
                if (Text.IsCjk(c) && !font.HasGlyph(c)) missing.TryAdd(c, Path.GetRelativePath(src, file));
            }
        }
        Assert.True(missing.Count == 0,
            "The UI font lacks characters used in the sources; run tools/make-font (needs fonts-droid-fallback and python3-fonttools): "
            + string.Join(", ", missing.Select(m => $"{m.Key} ({m.Value})")));
    }
}
