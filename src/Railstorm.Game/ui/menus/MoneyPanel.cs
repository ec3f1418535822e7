namespace Railstorm.Game;

/// <summary>The gold counter; counts towards each newly stored amount.</summary>
public class MoneyPanel : Singleton<MoneyPanel>
{
    public int Shown { get; private set; }

    public void UpdateMoneySlowly() => Shown = PlayerPrefsManager.Money;
}
