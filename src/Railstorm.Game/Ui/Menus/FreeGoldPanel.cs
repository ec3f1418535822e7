/*
 * Passes the ad controller a callback that credits the stored gold, so without a controller, or
 * until that callback runs, nothing is added.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Carries the free-gold button: 300 gold for a rewarded advertisement.</summary>
public class FreeGoldPanel : Behaviour
{
    public const int FreeGold = 300;

    public void OnClick_FreeGold()
    {
        var ads = AdsController.Instance;
        ads?.ShowReward(() =>
        {
            PlayerPrefsManager.Money += FreeGold;
            // The counter reads the stored total to work out its step, so the gold is added first.
            if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.UpdateMoneySlowly();
        });
    }
}
