using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A developer panel that jumps to any chapter and level and starts that run.</summary>
public class ChooseLevelPanel : Behaviour
{
    public InputField? levelInput;
    public InputField? chapterInput;

    public void OnGoToLevelClick()
    {
        if (!TryRead(levelInput, out int level) || !TryRead(chapterInput, out int chapter)) return;
        // Progress the data has no level for would be stored for good; such entries are refused like non-numbers.
        var chapters = GameConfigsSO.Instance.chapterDataSO.chapterDatas;
        if (chapter < 0 || chapter >= chapters.Length || level < 0 || level >= chapters[chapter].chapterLevels.Length)
        {
            Log.Warning($"There is no level {level} in chapter {chapter}; nothing is stored.");
            return;
        }
        PlayerPrefsManager.Level = level;
        PlayerPrefsManager.Chapter = chapter;
        SceneManager.LoadScene(GameManager.GamePlaySceneName);
    }

    private static bool TryRead(InputField? field, out int value)
    {
        value = 0;
        return field.IsAlive() && int.TryParse(field.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
