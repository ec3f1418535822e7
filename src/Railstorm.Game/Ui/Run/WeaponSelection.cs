using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A station card offering one weapon.</summary>
public class WeaponSelection : OfferSelection
{
    public Image? weaponImage;

    /// <summary>Fills the card; the fee parameter carries the station's weapon fee.</summary>
    public void Init(WeaponSO weaponSO, float boosterFee, bool canBuyBooster, Action onClickAction)
    {
        ArgumentNullException.ThrowIfNull(weaponSO);
        if (descriptionText.IsAlive()) descriptionText.Value = weaponSO.weaponName;
        if (weaponImage.IsAlive()) weaponImage.Sprite = weaponSO.icon.Sprite;
        SetPrice(Price.WithFee(weaponSO.weaponCost, boosterFee), canBuyBooster, onClickAction);
    }
}
