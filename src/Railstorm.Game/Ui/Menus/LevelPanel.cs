using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The menu's label of the stored chapter and level, both counted from 0.</summary>
public class LevelPanel : Behaviour
{
    public const string LevelFormat = "站点 {0}-{1}";

    public Text? levelText;

    public void Init()
    {
        if (levelText.IsAlive())
            levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, PlayerPrefsManager.Chapter, PlayerPrefsManager.Level);
    }
}
