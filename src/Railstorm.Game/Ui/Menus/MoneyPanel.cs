using System.Collections;
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The gold counter on every screen: shows the stored gold at once, or counts towards it in timed steps.</summary>
public class MoneyPanel : Singleton<MoneyPanel>
{
    public Text? coinText;
    public float targetUpdateSecond = 1f;
    public float timeUpdateSecond = 0.05f;

    public int _currentMoneyDisplay;
    public int _moneyAddPerUpdate;
    public bool _isUpdatingMoney;

    private Routine? _countRoutine;
    private WaitForSeconds? _wait;

    public int Shown => _currentMoneyDisplay;

    public void Init()
    {
        _wait = new WaitForSeconds(timeUpdateSecond);
        _isUpdatingMoney = false;
        if (_countRoutine is not null) StopCoroutine(_countRoutine);
        _countRoutine = null;
        UpdateMoneyInstantly();
    }

    public void UpdateMoneyInstantly()
    {
        _currentMoneyDisplay = PlayerPrefsManager.Money;
        ShowAmount();
    }

    public void UpdateMoneySlowly()
    {
        int money = PlayerPrefsManager.Money;
        float step = timeUpdateSecond * (money - _currentMoneyDisplay) / targetUpdateSecond;
        _moneyAddPerUpdate = (int)MathF.Ceiling(step);
        if (_moneyAddPerUpdate == 0 && money != _currentMoneyDisplay) _moneyAddPerUpdate = money > _currentMoneyDisplay ? 1 : -1;
        if (!_isUpdatingMoney) _countRoutine = StartCoroutine(CountMoney());
    }

    private IEnumerator CountMoney()
    {
        _isUpdatingMoney = true;
        _wait ??= new WaitForSeconds(timeUpdateSecond);
        while (true)
        {
            int money = PlayerPrefsManager.Money;
            if (_currentMoneyDisplay == money)
            {
                _isUpdatingMoney = false;
                yield break;
            }
            int v = _currentMoneyDisplay + _moneyAddPerUpdate;
            // A negative stored amount (written by anything else) has no 0..M range: cap at the target only.
            if (money > _currentMoneyDisplay) v = money >= 0 ? Math.Clamp(v, 0, money) : Math.Min(v, money);
            else if (v < money) v = money;
            _currentMoneyDisplay = v;
            ShowAmount();
            yield return _wait;
        }
    }

    protected override void OnDisable()
    {
        // A stopped routine must not leave the counter thinking it still runs.
        _isUpdatingMoney = false;
    }

    private void ShowAmount()
    {
        if (coinText.IsAlive()) coinText.Value = MoneyLabel(_currentMoneyDisplay);
    }

    /// <summary>The amount in digits; from a million on, its first five characters followed by "...".</summary>
    public static string MoneyLabel(int amount)
    {
        string text = amount.ToString(CultureInfo.InvariantCulture);
        return amount >= 1_000_000 ? text[..5] + "..." : text;
    }
}
