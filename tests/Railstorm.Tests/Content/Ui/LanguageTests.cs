/*
 * Checks that the game reads wholly in Chinese or wholly in English. The code and data are written
 * in Chinese and a StringTable turns them into the chosen language for display. The helpers gather
 * the Chinese literals from the source tree and pick out words in the wrong script, while Boot
 * starts a host in a given language with the content installed. The tests then compare the tables,
 * the data names, the labels of the loaded scene and a live switch of language.
 */
using System.Text.RegularExpressions;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Ui;

[Collection(GameStaticsCollection.Name)]
public sealed class LanguageTests
{
    // The logo is the brand in both languages; key names are keys.
    private static readonly HashSet<string> s_latinInChinese = new(StringComparer.Ordinal) { "RAILSTORM", "Esc", "Tab", "Enter", "Start", "English" };
    /// <summary>
    /// Needs two letters in a row, so a lone letter such as the one in "A 1" is not taken for a
    /// word.
    /// </summary>
    private static readonly Regex s_latinWord = new("[A-Za-z]{2,}", RegexOptions.CultureInvariant);
    /// <summary>
    /// Group 1 is the text between the quotes, and an escaped quote does not end it. The optional $
    /// takes in interpolated strings, whose holes stay as written.
    /// </summary>
    private static readonly Regex s_literal = new(@"\$?""((?:[^""\\]|\\.)*)""", RegexOptions.CultureInvariant);

    private static bool HasCjk(string text) => text.Any(c => Text.IsCjk(c));

    /// <summary>
    /// Rich-text tags are removed first, so "&lt;color=red&gt;开始&lt;/color&gt;" yields no words.
    /// The allowed words match by exact case: "Enter" passes and "enter" is reported.
    /// </summary>
    private static IEnumerable<string> LatinWords(string text) =>
        s_latinWord.Matches(Regex.Replace(text, "<[^>]*>", "")).Select(m => m.Value).Where(w => !s_latinInChinese.Contains(w));

    /// <summary>
    /// Walks up from the test binaries until a folder holds the solution file, and throws if none
    /// does.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Railstorm.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>Every Chinese text the builders and the data write (galleries for developers aside).</summary>
    private static IEnumerable<(string File, string Text)> ShippedChineseTexts()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/bin/", StringComparison.Ordinal) || file.Contains("/obj/", StringComparison.Ordinal)) continue;
            if (Path.GetFileName(file).Contains("Gallery", StringComparison.Ordinal)) continue;
            foreach (var line in File.ReadLines(file))
            {
                // Skips lines that are wholly a comment. A quoted text in a comment that follows
                // code is still taken.
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in s_literal.Matches(line))
                {
                    string text = Unescape(m.Groups[1].Value);
                    // The line-breaking punctuation sets of the text layout are not texts.
                    if (HasCjk(text) && !text.Contains('《', StringComparison.Ordinal) && !text.Contains('》', StringComparison.Ordinal))
                        yield return (Path.GetRelativePath(src, file), text);
                }
            }
        }
        // Reads the top folder alone, without its subfolders. Property names are quoted as well,
        // so they go through the same check as values.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "Railstorm.Content", "Resources"), "*.json"))
        {
            foreach (Match m in s_literal.Matches(File.ReadAllText(file)))
            {
                string text = Unescape(m.Groups[1].Value);
                if (HasCjk(text)) yield return (Path.GetFileName(file), text);
            }
        }
    }

    /// <summary>
    /// Turns the source spelling into the string the program holds, so that it can be found in the
    /// table: a backslash followed by n becomes a line break. Other escapes are left as they stand.
    /// </summary>
    private static string Unescape(string literal) =>
        literal.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\\"", "\"", StringComparison.Ordinal);

    /// <summary>
    /// The overrides are made before the host is built, because the host takes its settings at
    /// construction. The configs are reset first so that the test reads those of this install. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost Boot(string language)
    {
        GameConfigsSO.ResetInstance();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        settings.Override(LanguageSystem.SettingKey, language);
        var host = new HeadlessHost(settings: settings, rethrow: false);
        host.Runtime.Logger.Capture = true;
        ContentPack.Install(host.Runtime);
        return host;
    }

    [Fact]
    public void Every_chinese_text_of_the_game_has_an_english_one()
    {
        using var host = Boot("en");
        var table = host.Runtime.GetSystem<LanguageSystem>().Table("en");
        var missing = ShippedChineseTexts().Where(t => !table.Knows(t.Text)).Select(t => $"{t.File}: \"{t.Text}\"").Distinct().ToList();
        Assert.True(missing.Count == 0, "Texts without an English entry in Strings/en.json:\n" + string.Join("\n", missing));
        // The check runs the other way here: no English entry may contain Chinese, apart from
        // "中文", the language's name for itself.
        var chinese = table.Sources.Where(s => HasCjk(table.Translate(s)) && table.Translate(s) != "中文").ToList();
        Assert.True(chinese.Count == 0, "English entries still in Chinese: " + string.Join(", ", chinese));
    }

    [Fact]
    public void The_data_names_read_in_the_chosen_language()
    {
        using var host = Boot("zh");
        var configs = GameConfigsSO.Instance;
        var names = configs.weaponDataSO.weaponSOs.SelectMany(w => new[] { w.weaponName, w.weaponDescription })
            .Concat(configs.bossDataSO.enemyBossNames)
            .Concat(AllBoosters(configs).SelectMany(b => new[] { b.boosterName, b.description }))
            .ToList();
        var languages = host.Runtime.GetSystem<LanguageSystem>();
        // Both tables can be read whichever language is current, so one host serves both checks.
        var zh = languages.Table("zh");
        var en = languages.Table("en");
        Assert.DoesNotContain(names, n => LatinWords(zh.Translate(n)).Any());
        Assert.DoesNotContain(names, n => HasCjk(en.Translate(n)));
    }

    private static IEnumerable<BaseBoosterSO> AllBoosters(GameConfigsSO configs) =>
        Enum.GetValues<BoosterType>().SelectMany(configs.boosterDictionarySO.GetBoosters);

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void Every_label_of_the_game_scene_is_in_one_language(string language)
    {
        using var host = Boot(language);
        PlayerPrefsManager.Level = 1;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step(3);
        // Inactive labels are included, so popups that are still closed are checked too.
        var labels = SceneManager.FindObjectsOfType<Text>(includeInactive: true).Where(t => t.Value.Length > 0).ToList();
        Assert.NotEmpty(labels);
        // In English a label may hold no Chinese but "中文"; in Chinese it may hold no Latin words
        // beyond the allowed ones.
        var wrong = labels.Where(t => language == "en" ? HasCjk(t.DisplayedValue) && t.DisplayedValue != "中文" : LatinWords(t.DisplayedValue).Any())
            .Select(t => $"{t.GameObject.Name}: \"{t.DisplayedValue}\"").Distinct().ToList();
        Assert.True(wrong.Count == 0, $"Labels not in '{language}':\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Switching_the_language_relays_the_labels_on_screen_and_is_saved()
    {
        var dir = Directory.CreateTempSubdirectory("rs-lang-");
        try
        {
            string file = Path.Combine(dir.FullName, "settings.json");
            // An unrelated setting is put in the file to show, at the end, that saving the
            // language keeps it.
            File.WriteAllText(file, "{ \"audio.volume\": 0.5 }");
            GameConfigsSO.ResetInstance();
            var settings = new Settings();
            settings.LoadUserFile(file);
            settings.Override("analytics.writeFile", "false");
            // An unknown language must fall back to "zh" and leave a message in the log. Capture
            // is therefore turned on before the pack is installed.
            settings.Override(LanguageSystem.SettingKey, "klingon");
            using var host = new HeadlessHost(settings: settings, rethrow: false);
            host.Runtime.Logger.Capture = true;
            ContentPack.Install(host.Runtime);
            Assert.True(host.Runtime.Logger.Contains("klingon"));
            var languages = host.Runtime.GetSystem<LanguageSystem>();
            Assert.Equal("zh", languages.Current);

            host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
            host.Step(2);
            var play = SceneManager.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "PlayButton").GetComponentInChildren<Text>()!;
            Assert.Equal("开始", play.DisplayedValue);
            // Kept to show that the label is measured again after the switch, not merely given
            // other words.
            float width = play.TextSize.X;

            // The settings' Language button goes to the next language.
            SceneManager.FindObjectOfType<MenuUI>(true)!.settingPopup!.Show();
            host.StepSeconds(0.6f);
            SceneManager.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == "Language").Press();
            Assert.Equal("en", languages.Current);
            Assert.Equal("Play", play.DisplayedValue);
            Assert.NotEqual(width, play.TextSize.X);
            // Value still holds the Chinese source and DisplayedValue its translation, so a later
            // switch can start from the source again.
            Assert.Equal("开始", play.Value);
            string saved = File.ReadAllText(file);
            Assert.Contains("\"ui.language\": \"en\"", saved, StringComparison.Ordinal);
            Assert.Contains("audio.volume", saved, StringComparison.Ordinal);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its settings
            // folder is deleted.
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_format_translates_its_numbers_and_the_names_inside()
    {
        var table = new StringTable("en");
        table.Add("站点 {0}-{1}", "Station {0}-{1}");
        table.Add("{0} 已装备为 武器 1", "{0} equipped as Weapon 1");
        // The placeholders stand in a different order in the two languages. In "A 击败 B" the {1} is
        // A and the {0} is B, which gives "B beaten by A".
        table.Add("{1} 击败 {0}", "{0} beaten by {1}");
        table.Add("黄蜂", "Hornet");
        Assert.Equal("Station 2-10", table.Translate("站点 2-10"));
        // The text filling {0} is looked up in its turn, so 黄蜂 comes out as Hornet inside the
        // sentence.
        Assert.Equal("Hornet equipped as Weapon 1", table.Translate("黄蜂 已装备为 武器 1"));
        Assert.Equal("B beaten by A", table.Translate("A 击败 B"));
        // This is a part of the format and not a match for it, and it has no entry of its own, so
        // it comes back unchanged.
        Assert.Equal("站点", table.Translate("站点"));
        Assert.Equal("", table.Translate(""));
        Assert.True(table.Knows("站点 {0}-{1}"));
        Assert.False(table.Knows("未知"));

        // Without its closing brace the JSON gives an empty table, not an exception. In the valid
        // text below, the number under "a" does not keep "b" from loading.
        var broken = StringTable.FromJson("en", "{ \"a\": 3, \"b\": \"B\" ");
        Assert.Equal(0, broken.Count);
        Assert.Equal("B", StringTable.FromJson("en", "{ \"a\": 3, \"b\": \"B\" }").Translate("b"));
    }
}
