/*
 * Writes the stored chapter and level into the label, adding one since both count from zero.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The current chapter and level label.</summary>
public class LevelPanel : Behaviour
{
    public Text? levelText;

    public void Init()
    {
        if (levelText.IsAlive()) levelText.Value = $"第 {PlayerPrefsManager.Chapter + 1} 章 · 第 {PlayerPrefsManager.Level + 1} 关";
    }
}
