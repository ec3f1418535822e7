/*
 * Sells permanent health, speed and attack levels, with the three upgrades following the same
 * path. An UpdateButton method reads the upgrade data, caches whether another level exists and
 * fills the labels through Refresh or RefreshMax. A click handler checks that cached flag, then
 * either pays gold or asks for an advertisement, raises the level stored in PlayerPrefsManager,
 * refreshes the labels and tells the player character to apply the upgrade. Init has to run first,
 * since the flags start false and clicks are ignored until a refresh sets them.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// Permanent upgrades of health, speed and attack: each button buys the next level with gold when the player has
/// enough, or grants it for a rewarded advertisement otherwise.
/// </summary>
public class UpgradePanel : Behaviour
{
    /// <summary>
    /// The current value, then the gain in green; the second part is the difference to the next
    /// level, not the next level's total.
    /// </summary>
    private const string PlusFormat = "{0} + <color=\"green\">{1}</color>";

    public Text? healthPlusValueText;
    public Text? healthCoinCostText;
    public Text? healthAdsCostText;
    public GameObject? healthMaxLevel;

    public Text? speedPlusValueText;
    public Text? speedCoinCostText;
    public Text? speedAdsCostText;
    public GameObject? speedMaxLevel;

    public Text? attackPlusValueText;
    public Text? attackCoinCostText;
    public Text? attackAdsCostText;
    public GameObject? attackMaxLevel;

    /// <summary>
    /// Set by the UpdateButton methods and read by the click handlers. A level changed elsewhere
    /// reaches them only with the next refresh.
    /// </summary>
    private bool _canButtonHealthClick;
    private bool _canButtonSpeedClick;
    private bool _canButtonAttackClick;
    /// <summary>
    /// The character that receives bought upgrades. The handlers test it with IsAlive, so a
    /// purchase is still stored and shown when there is no living character.
    /// </summary>
    private PlayerCharacterController? _playerCharacterController;

    public PlayerCharacterController? Player => _playerCharacterController;

    private static PlayerUpgradeDataSO Data => GameConfigsSO.Instance.playerUpgradeDataSO;

    /// <summary>
    /// The refreshes read only the upgrade data and not the character, so they can run before it is
    /// stored.
    /// </summary>
    public void Init(PlayerCharacterController playerCharacterController)
    {
        UpdateButtonHealthUpgrade();
        UpdateButtonSpeed();
        UpdateButtonAttack();
        _playerCharacterController = playerCharacterController;
    }

    // ---- refreshing ----------------------------------------------------------------------------

    public void UpdateButtonHealthUpgrade()
    {
        var data = Data;
        _canButtonHealthClick = data.CanUpgradeHP;
        // Read before the branch because the top level shows it too, without a gain.
        float current = data.GetCurrentUpgradeHPValue().value;
        if (_canButtonHealthClick)
        {
            var next = data.GetNextUpgradeHPValue();
            // With a current value of 100 and a next value of 120 the label reads "100 + 20", the
            // 20 in green.
            Refresh(healthPlusValueText, healthCoinCostText, healthAdsCostText, healthMaxLevel,
                Plus(FloatText(current), FloatText(next.value - current)), data.HaveMoneyUpgradeHp, next.cost);
        }
        else
        {
            RefreshMax(healthPlusValueText, healthCoinCostText, healthMaxLevel, FloatText(current));
        }
    }

    public void UpdateButtonSpeed()
    {
        var data = Data;
        _canButtonSpeedClick = data.CanUpgradeSpeed;
        float current = data.GetCurrentSpeedValue().value;
        if (_canButtonSpeedClick)
        {
            var next = data.GetNextUpgradeSpeedValue();
            // Both parts go through SpeedText, which cuts decimals off: from 15 to 17 reads "15% +
            // 2%", while a gain of 2.5 would also read "2%".
            Refresh(speedPlusValueText, speedCoinCostText, speedAdsCostText, speedMaxLevel,
                Plus(SpeedText(current), SpeedText(next.value - current)), data.HaveMoneyUpgradeSpeed, next.cost);
        }
        else
        {
            // At the top there is no next entry to ask for, so only the current bonus is passed
            // on.
            RefreshMax(speedPlusValueText, speedCoinCostText, speedMaxLevel, SpeedText(current));
        }
    }

    public void UpdateButtonAttack()
    {
        var data = Data;
        _canButtonAttackClick = data.CanUpgradeAttack;
        float current = data.GetCurrentUpgradeAttackValue().value;
        if (_canButtonAttackClick)
        {
            var next = data.GetNextUpgradeAttackValue();
            Refresh(attackPlusValueText, attackCoinCostText, attackAdsCostText, attackMaxLevel,
                Plus(FloatText(current), FloatText(next.value - current)), data.HaveMoneyUpgradeAttack, next.cost);
        }
        else
        {
            RefreshMax(attackPlusValueText, attackCoinCostText, attackMaxLevel, FloatText(current));
        }
    }

    /// <summary>
    /// canPay chooses which of the two cost labels is visible, never both. The price is written
    /// only when the gold label shows, so a hidden one may keep an older text. The top-level marker
    /// is switched off here, which undoes an earlier RefreshMax.
    /// </summary>
    private static void Refresh(Text? valueText, Text? coinCostText, Text? adsCostText, GameObject? maxLevel, string value, bool canPay, int cost)
    {
        Show(valueText, true);
        maxLevel?.SetActive(false);
        if (valueText.IsAlive()) valueText.Value = value;
        Show(coinCostText, canPay);
        Show(adsCostText, !canPay);
        if (canPay && coinCostText.IsAlive()) coinCostText.Value = "<sprite=0> " + cost.ToString(CultureInfo.InvariantCulture);
    }

    // The advertisement label keeps its state at the top level; the marker covers it in the layout.
    private static void RefreshMax(Text? valueText, Text? coinCostText, GameObject? maxLevel, string value)
    {
        Show(valueText, true);
        if (valueText.IsAlive()) valueText.Value = value;
        Show(coinCostText, false);
        maxLevel?.SetActive(true);
    }

    /// <summary>
    /// Switches the label's whole game object, and skips a label that is missing or destroyed.
    /// </summary>
    private static void Show(Text? text, bool shown)
    {
        if (text.IsAlive()) text.GameObject.SetActive(shown);
    }

    private static string Plus(string value, string gain) => string.Format(CultureInfo.InvariantCulture, PlusFormat, value, gain);

    /// <summary>
    /// The invariant culture prints 12.5 with a point on every system; decimals are kept, unlike in
    /// SpeedText.
    /// </summary>
    private static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Speed shows the bonus it gives: the table holds it in percent (15 is a 15 % faster train), so the label reads
    /// the whole percent, "15%". Ten times the value would read a 2 % step as "+20".
    /// </summary>
    private static string SpeedText(float value) => ((int)value).ToString(CultureInfo.InvariantCulture) + "%";

    // ---- buying --------------------------------------------------------------------------------

    public void OnButtonClick_HealthUpgrade()
    {
        if (!_canButtonHealthClick) return;
        var data = Data;
        // Affordability is asked again at the click, not taken from the label, so gold gained or
        // spent since the last refresh decides between paying and the advertisement.
        if (data.HaveMoneyUpgradeHp)
        {
            Analytics.LogEvent(AnalyticsEvents.UPGRADE_HP);
            // The price is read and paid before the level rises; afterwards the "next" entry would
            // be the one above the level being bought.
            PayGold(data.GetNextUpgradeHPValue().cost);
            PlayerPrefsManager.PlayerHPLevel += 1;
            // Gold is shared by the three upgrades, so paying for one can leave another
            // unaffordable and its label must switch to the advertisement.
            RefreshAll();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerHealth();
            return;
        }
        Analytics.LogEvent(AnalyticsEvents.ADS_UPGRADE_HP);
        // The level rises only inside the callback, so a request that grants no reward changes
        // nothing. No gold moves on this path, which is why refreshing this one button is enough.
        ShowReward(() =>
        {
            PlayerPrefsManager.PlayerHPLevel += 1;
            if (!this.IsAlive()) return;
            UpdateButtonHealthUpgrade();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerHealth();
        });
    }

    public void OnButtonClick_SpeedUpgrade()
    {
        if (!_canButtonSpeedClick) return;
        var data = Data;
        if (data.HaveMoneyUpgradeSpeed)
        {
            Analytics.LogEvent(AnalyticsEvents.UPGRADE_SPEED);
            PayGold(data.GetNextUpgradeSpeedValue().cost);
            // Stored before the refresh and before the character is told, so both work from the
            // new level.
            PlayerPrefsManager.PlayerSpeedLevel += 1;
            RefreshAll();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerSpeed();
            return;
        }
        Analytics.LogEvent(AnalyticsEvents.ADS_UPGRADE_SPEED);
        ShowReward(() =>
        {
            PlayerPrefsManager.PlayerSpeedLevel += 1;
            if (!this.IsAlive()) return;
            UpdateButtonSpeed();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerSpeed();
        });
    }

    public void OnButtonClick_AttackUpgrade()
    {
        if (!_canButtonAttackClick) return;
        var data = Data;
        if (data.HaveMoneyUpgradeAttack)
        {
            Analytics.LogEvent(AnalyticsEvents.UPGRADE_ATK);
            PayGold(data.GetNextUpgradeAttackValue().cost);
            PlayerPrefsManager.PlayerAttackLevel += 1;
            RefreshAll();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerAttack();
            return;
        }
        Analytics.LogEvent(AnalyticsEvents.ADS_UPGRADE_ATK);
        // The callback touches labels and character only after the IsAlive check, as the panel may
        // have been destroyed while the advertisement ran.
        ShowReward(() =>
        {
            PlayerPrefsManager.PlayerAttackLevel += 1;
            if (!this.IsAlive()) return;
            UpdateButtonAttack();
            if (_playerCharacterController.IsAlive()) _playerCharacterController.UpgradePlayerAttack();
        });
    }

    private void RefreshAll()
    {
        UpdateButtonHealthUpgrade();
        UpdateButtonSpeed();
        UpdateButtonAttack();
    }

    /// <summary>
    /// Does not check the balance: callers must have confirmed the matching HaveMoney property
    /// first. The stored amount drops at once, and the money display, if there is one, is then told
    /// to catch up.
    /// </summary>
    private static void PayGold(int cost)
    {
        PlayerPrefsManager.Money -= cost;
        if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.UpdateMoneySlowly();
    }

    // The reward arrives on a later frame, perhaps after a reload: the level is stored even if this panel is gone.
    private static void ShowReward(Action granted) => AdsController.Instance?.ShowReward(granted);
}
