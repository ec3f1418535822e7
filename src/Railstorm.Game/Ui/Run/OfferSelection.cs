using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// One offer card of the station popup: a description, a picture and a price that reads as gold when the player can
/// afford it and as an advertisement otherwise. The card pops in and out on real time, so it moves while paused.
/// </summary>
public abstract class OfferSelection : Behaviour
{
    public const string CoinPriceFormat = "<sprite=0> {0}";

    public Button? buyButton;
    public Text? descriptionText;
    public Text? coinCostText;
    public Text? adsCostText;
    public Action? _onClickAction;

    private bool _listening;

    protected override void Awake() => Listen();

    // Bound once; a card built and clicked in the same frame still reaches its handler.
    private void Listen()
    {
        if (_listening || !buyButton.IsAlive()) return;
        _listening = true;
        buyButton.OnClick.AddListener(OnButtonClick_Buy);
    }

    /// <summary>Fills the price labels: the gold price when affordable, else the advertisement label.</summary>
    protected void SetPrice(int price, bool canBuy, Action onClickAction)
    {
        Listen();
        _onClickAction = onClickAction;
        if (!canBuy)
        {
            coinCostText?.GameObject.SetActive(false);
            adsCostText?.GameObject.SetActive(true);
            return;
        }
        coinCostText?.GameObject.SetActive(true);
        adsCostText?.GameObject.SetActive(false);
        if (coinCostText.IsAlive()) coinCostText.Value = string.Format(CultureInfo.InvariantCulture, CoinPriceFormat, price);
    }

    public void UpdateSelection(bool canBuy)
    {
        coinCostText?.GameObject.SetActive(canBuy);
        adsCostText?.GameObject.SetActive(!canBuy);
    }

    /// <summary>True while the card shows its gold price.</summary>
    public bool ShowsGoldPrice => coinCostText.IsAlive() && coinCostText.GameObject.ActiveSelf;

    public void Show()
    {
        Transform.KillTweens();
        SetInteractable(false);
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => SetInteractable(true));
    }

    public void Hide()
    {
        Transform.KillTweens();
        SetInteractable(false);
        Transform.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            SetInteractable(true);
            GameObject.SetActive(false);
        });
    }

    public void OnButtonClick_Buy() => _onClickAction?.Invoke();

    private void SetInteractable(bool interactable)
    {
        if (buyButton.IsAlive()) buyButton.Interactable = interactable;
    }
}
