/*
 * Checks that stored progress outside the game data is read as the nearest valid value and logged
 * once per key, with the stored chapter left as it was; raw numbers go straight into the
 * preferences and come back through PlayerPrefsManager.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Foundation;

[Collection(GameStaticsCollection.Name)]
public sealed class StoredProgressRangeTests
{
    /// <summary>
    /// The first row breaks all four limits and expects four warnings, the second leaves money
    /// alone and expects three, the third is valid and expects none.
    /// </summary>
    [Theory]
    [InlineData(99, 999, -50, 999, 4, 5, 0, 9)]
    [InlineData(-3, -1, 1200, -2, 0, 0, 1200, 0)]
    [InlineData(1, 4, 0, 3, 1, 4, 0, 3)]
    public void Progress_out_of_the_game_data_reads_as_the_nearest_valid_value_with_one_warning_per_key(
        int chapter, int level, int money, int hpLevel, int readChapter, int readLevel, int readMoney, int readHpLevel)
    {
        using var host = new HeadlessHost();
        ContentPack.Install(host.Runtime);
        host.Runtime.Logger.Capture = true;
        var store = host.Runtime.Prefs;
        store.SetInt(PlayerPrefsManager.CHAPTER_PREF_KEY, chapter);
        store.SetInt(PlayerPrefsManager.LEVEL_PREF_KEY, level);
        store.SetInt(PlayerPrefsManager.MONEY_PREF, money);
        store.SetInt(PlayerPrefsManager.PLAYER_HP_LEVEL_PREF_KEY, hpLevel);

        // Reading twice shows that a repeated read gives the same values and adds no second
        // warning.
        for (int read = 0; read < 2; read++)
        {
            Assert.Equal((readChapter, readLevel, readMoney, readHpLevel),
                (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level, PlayerPrefsManager.Money, PlayerPrefsManager.PlayerHPLevel));
        }

        var warnings = host.Runtime.Logger.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("The stored '", StringComparison.Ordinal)).ToList();
        int outOfRange = new[] { chapter != readChapter, level != readLevel, money != readMoney, hpLevel != readHpLevel }.Count(b => b);
        Assert.Equal(outOfRange, warnings.Count);
        // The store keeps what it holds: a read never writes.
        Assert.Equal(chapter, store.GetInt(PlayerPrefsManager.CHAPTER_PREF_KEY));
    }
}
