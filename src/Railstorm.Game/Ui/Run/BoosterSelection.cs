/*
 * Fills a station card with one booster's description and picture, then passes its price with the
 * fee, whether it can be bought and the click action to the inherited SetPrice.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A station card offering one booster.</summary>
public class BoosterSelection : OfferSelection
{
    public Image? boosterImage;

    public void Init(BaseBoosterSO boosterSO, float boosterFee, bool canBuyBooster, Action onClickAction)
    {
        ArgumentNullException.ThrowIfNull(boosterSO);
        if (descriptionText.IsAlive()) descriptionText.Value = boosterSO.description;
        if (boosterImage.IsAlive()) boosterImage.Sprite = boosterSO.boosterSprite.Sprite;
        SetPrice(boosterSO.PriceWithFee(boosterFee), canBuyBooster, onClickAction);
    }
}
