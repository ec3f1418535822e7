/*
 * Turns a station's stock into cards and keeps one done flag per card. OnPreShow reads the station
 * stored by Init, so Init has to come before opening. A tap on a card reaches OnClickBooster or
 * OnClickWeapon, which charge gold or go through an advertisement, hand the item to the station's
 * player and raise the card's flag; a weapon also passes through the slot chooser.
 * DoCompleteSelection closes the popup when it finds the four flags up, while skipping ignores
 * them. OnAfterClose then invokes the station's onCompleteStation and releases the input lock.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Plinth.Utils.Extensions;

namespace Railstorm.Game;

/// <summary>
/// The station offer popup: up to two boosters and two weapons, each for gold when affordable or for a rewarded
/// advertisement, a gold-multiplier offer and a skip button. Closing it lets the train leave. One instance serves
/// every station of the run; the station hands itself over with <see cref="Init"/> before each opening.
/// </summary>
public class GasSelectPopup : BasePopup
{
    public const float SkipDelay = 3f;

    /// <summary>The train stands at the station anyway; the run's clock keeps the skip button's delay going.</summary>
    public override bool PausesRun => false;

    public override Button? CloseControl => skipButton;

    public WeaponSelection? weaponSelection1;
    public WeaponSelection? weaponSelection2;
    public BoosterSelection? boosterSelection1;
    public BoosterSelection? boosterSelection2;
    public WeaponChangePanel? chooseSlotPanel;
    public PlayerInputHandler? playerInput;
    /// <summary>
    /// A true flag means nothing is left to decide on that card, which includes a card with no
    /// offer at this station.
    /// </summary>
    public bool _isWeaponSelectComplete1;
    public bool _isWeaponSelectComplete2;
    public bool _isBoosterSelectComplete1;
    public bool _isBoosterSelectComplete2;
    public Button? skipButton;
    public Button? x3GoldButton;
    public Text? x3GoldText;
    public GasStationController? _currentGasStation;

    private Routine? _coShowSkip;

    public GasStationController? Station => _currentGasStation;

    public void Init(GasStationController currentGasStation) => _currentGasStation = currentGasStation;

    protected override void OnPreShow()
    {
        // The lock taken here is released in OnAfterClose and CloseAndUnlock; a new way out of the
        // popup has to end in one of them.
        var input = PlayerInput;
        if (input.IsAlive()) input.lockOn = true;
        skipButton?.GameObject.SetActive(false);
        x3GoldButton?.GameObject.SetActive(PlayerCharacterController.BoosterGoldPercent == 0f);

        // The flags start true and the Init calls below lower only those with a real offer. A
        // station with just booster 1 and weapon 2 starts as false, true for the boosters and
        // true, false for the weapons, so those two cards alone hold the popup open. Without a
        // station the cards stay hidden and the flags stay true.
        _isWeaponSelectComplete1 = _isWeaponSelectComplete2 = true;
        _isBoosterSelectComplete1 = _isBoosterSelectComplete2 = true;
        weaponSelection1?.GameObject.SetActive(false);
        weaponSelection2?.GameObject.SetActive(false);
        boosterSelection1?.GameObject.SetActive(false);
        boosterSelection2?.GameObject.SetActive(false);

        var station = _currentGasStation;
        if (!station.IsAlive()) return;
        InitBooster(boosterSelection1, station.booster1, 1, OnBuyBooster1Gold);
        InitBooster(boosterSelection2, station.booster2, 2, OnBuyBooster2Gold);
        InitWeapon(weaponSelection1, station.weapon1Index, 1, OnBuyWeapon1Gold);
        InitWeapon(weaponSelection2, station.weapon2Index, 2, OnBuyWeapon2Gold);
        // The cards grow in with the panel: shown only after it opened, the popup stood empty for half a second.
        // Each card's buy button still waits for the end of its own growth.
        if (!_isBoosterSelectComplete1) boosterSelection1?.Show();
        if (!_isBoosterSelectComplete2) boosterSelection2?.Show();
        if (!_isWeaponSelectComplete1) weaponSelection1?.Show();
        if (!_isWeaponSelectComplete2) weaponSelection2?.Show();
    }

    protected override void OnAfterShow()
    {
        // The instance is reused, so a delay still running from an earlier opening could reveal
        // the skip button too soon in this one.
        if (_coShowSkip is not null) StopCoroutine(_coShowSkip);
        _coShowSkip = this.CallWithDelayTime(SkipDelay, () => skipButton?.GameObject.SetActive(true));
    }

    protected override void OnAfterClose()
    {
        _currentGasStation?.onCompleteStation?.Invoke();
        var input = PlayerInput;
        if (input.IsAlive()) input.lockOn = false;
    }

    public void DoCompleteSelection()
    {
        if (_isWeaponSelectComplete1 && _isWeaponSelectComplete2 && _isBoosterSelectComplete1 && _isBoosterSelectComplete2) Close();
    }

    // ---- cards ---------------------------------------------------------------------------------

    public void InitBooster(BoosterSelection? boosterSelection, BaseBoosterSO? booster, int boosterIndex, Action onBuyBoosterGold)
    {
        // A missing booster or card returns before the flag is lowered; otherwise a card nobody
        // can tap would block completion.
        if (booster is null || !boosterSelection.IsAlive()) return;
        SetBoosterDone(boosterIndex, false);
        float fee = _currentGasStation?.boosterFee ?? 0f;
        boosterSelection.Init(booster, fee, booster.CanBuyBooster(fee), () => OnClickBooster(boosterSelection, booster, boosterIndex, onBuyBoosterGold));
    }

    public void InitWeapon(WeaponSelection? weaponSelection, int weaponIndex, int weapon, Action onBuyWeaponGold)
    {
        // weaponIndex points into the configured weapon array, while weapon is the card number, 1
        // or 2, that selects the done flag.
        var entry = WeaponAt(weaponIndex);
        if (entry is null || !weaponSelection.IsAlive()) return;
        SetWeaponDone(weapon, false);
        float fee = _currentGasStation?.weaponFee ?? 0f;
        weaponSelection.Init(entry, fee, entry.CanBuyWeapon(fee), () => OnClickWeapon(weaponSelection, weaponIndex, weapon, onBuyWeaponGold));
    }

    private void OnClickBooster(BoosterSelection card, BaseBoosterSO booster, int boosterIndex, Action onBuyBoosterGold)
    {
        // The price is worked out again at the tap and compared with the gold held now, so this
        // check, not the label drawn earlier, decides how the player pays. Gold equal to the price
        // is enough: 100 gold buys at 100, 99 leads to the advertisement.
        float fee = _currentGasStation?.boosterFee ?? 0f;
        int price = booster.PriceWithFee(fee);
        if (PlayerPrefsManager.Money < price)
        {
            Analytics.LogEvent(EventName(AnalyticsEvents.ADS_BUY_BOOSTER_FORMAT));
            AdsController.Instance?.ShowReward(() =>
            {
                // The booster, the hiding and the flag all wait for the reward callback, so the
                // card stays open as long as that callback has not run.
                ApplyBooster(booster);
                card.Hide();
                SetBoosterDone(boosterIndex, true);
            });
        }
        else
        {
            Analytics.LogEvent(EventName(AnalyticsEvents.BUY_BOOSTER_FORMAT));
            SpendGold(price);
            ApplyBooster(booster);
            SetBoosterDone(boosterIndex, true);
            // This handler also hides the bought card, which is why the gold branch has no Hide of
            // its own.
            onBuyBoosterGold();
        }
        DoCompleteSelection();
    }

    private void OnClickWeapon(WeaponSelection card, int weaponIndex, int weapon, Action onBuyWeaponGold)
    {
        var entry = WeaponAt(weaponIndex);
        if (entry is null) return;
        // An entry already unlocked costs neither gold nor an advertisement and leaves the carried
        // weapons as they are; the tap only lists it as an exception and finishes the card.
        if (entry.IsWeaponUnlock)
        {
            GasStationController.weaponExceptionList.Add(weaponIndex);
            SetWeaponDone(weapon, true);
            card.Hide();
            DoCompleteSelection();
            return;
        }

        float fee = _currentGasStation?.weaponFee ?? 0f;
        int price = Price.WithFee(entry.weaponCost, fee);
        if (PlayerPrefsManager.Money < price)
        {
            Analytics.LogEvent(EventName(AnalyticsEvents.ADS_BUY_WEAPON_FORMAT));
            // Two callbacks are nested here: the reward opens the slot chooser, and only the
            // chosen slot delivers the weapon, lists it as an exception and finishes the card.
            AdsController.Instance?.ShowReward(() => OpenSlotChooser(slot =>
            {
                TakeWeapon(entry, weaponIndex, slot);
                SetWeaponDone(weapon, true);
                GasStationController.weaponExceptionList.Add(weaponIndex);
                card.Hide();
            }));
        }
        else
        {
            Analytics.LogEvent(EventName(AnalyticsEvents.BUY_WEAPON_FORMAT));
            // Gold is taken and the weapon listed as an exception before a slot is picked. The
            // flag waits for the slot, so the DoCompleteSelection call at the end of this method
            // cannot close the popup while the choice is pending.
            SpendGold(price);
            GasStationController.weaponExceptionList.Add(weaponIndex);
            OpenSlotChooser(slot =>
            {
                TakeWeapon(entry, weaponIndex, slot);
                SetWeaponDone(weapon, true);
            });
            onBuyWeaponGold();
        }
        DoCompleteSelection();
    }

    private void OnBuyBooster1Gold() => RefreshAfterGold(boosterSelection1, boosterSelection2, weaponSelection1, weaponSelection2);
    private void OnBuyBooster2Gold() => RefreshAfterGold(boosterSelection2, boosterSelection1, weaponSelection1, weaponSelection2);
    private void OnBuyWeapon1Gold() => RefreshAfterGold(weaponSelection1, boosterSelection1, boosterSelection2, weaponSelection2);
    private void OnBuyWeapon2Gold() => RefreshAfterGold(weaponSelection2, boosterSelection1, boosterSelection2, weaponSelection1);

    // After a gold purchase the other cards may no longer be affordable; their labels change in place.
    private void RefreshAfterGold(OfferSelection? bought, params OfferSelection?[] others)
    {
        // Runs after SpendGold, so affordability is judged on the reduced balance. Cards are
        // matched by identity to find their own offer and the right fee, booster or weapon; a card
        // whose offer is missing matches no branch and keeps its label.
        var station = _currentGasStation;
        foreach (var card in others)
        {
            if (!card.IsAlive() || !station.IsAlive()) continue;
            if (card == boosterSelection1 && station.booster1 is { } b1) card.UpdateSelection(b1.CanBuyBooster(station.boosterFee));
            else if (card == boosterSelection2 && station.booster2 is { } b2) card.UpdateSelection(b2.CanBuyBooster(station.boosterFee));
            else if (card == weaponSelection1 && WeaponAt(station.weapon1Index) is { } w1) card.UpdateSelection(w1.CanBuyWeapon(station.weaponFee));
            else if (card == weaponSelection2 && WeaponAt(station.weapon2Index) is { } w2) card.UpdateSelection(w2.CanBuyWeapon(station.weaponFee));
        }
        bought?.Hide();
    }

    private void OpenSlotChooser(Action<int> onSlot)
    {
        var panel = chooseSlotPanel;
        if (!panel.IsAlive()) return;
        panel.GameObject.SetActive(true);
        panel.Show();
        panel.SetCallback(onSlot);
    }

    private void TakeWeapon(WeaponSO entry, int weaponIndex, int slot)
    {
        // The choice is stored before the player is looked up, so it is kept even when there is no
        // living weapons manager to equip it. GameplayPanel draws its slot buttons from these same
        // two values. Slot 1 goes to the second cache and any other number to the first.
        if (slot == 1) PlayerPrefsManager.CurrentPlayerWeaponCache1 = weaponIndex;
        else PlayerPrefsManager.CurrentPlayerWeaponCache0 = weaponIndex;
        var weapons = Player?.PlayerWeaponsManager;
        if (!weapons.IsAlive()) return;
        // The old weapon leaves the slot before the template is tried, so a weapon without a
        // template still costs the player the one carried there.
        weapons.RemoveWeapon(slot);
        if (entry.weaponControllerPrefabs.TryGet(out var template) && template is not null) weapons.AddWeaponFromBoard(template);
        else Log.Warning($"Weapon '{entry.weaponName}' has no weapon template; the slot stays empty.");
    }

    // ---- gold multiplier and skip --------------------------------------------------------------

    public void OnButtonClick_x3Gold()
    {
        // This offer has no done flag: taking it neither closes the popup nor holds it open.
        AdsController.Instance?.ShowReward(() =>
        {
            var gold = _currentGasStation?.goldBooster;
            if (gold is not null) ApplyBooster(gold);
            x3GoldButton?.GameObject.SetActive(false);
        });
    }

    public void OnButtonClick_Skip()
    {
        // With advertisements present, closing is left to the callback given to the interstitial;
        // without them the popup closes directly.
        var ads = AdsController.Instance;
        if (ads is not null) ads.ShowInter(CloseAndUnlock, false);
        else CloseAndUnlock();
    }

    /// <summary>Leaves the station at once, without an interstitial: the autoplay bot's way out.</summary>
    public void Skip() => CloseAndUnlock();

    private void CloseAndUnlock()
    {
        // Input is released as soon as Close returns, whether or not OnAfterClose has run by then;
        // both write the same value.
        Close();
        var input = PlayerInput;
        if (input.IsAlive()) input.lockOn = false;
    }

    /// <summary>
    /// Takes one thing the gold covers, as a player tapping it would: a pending slot choice first (slot 1), then the
    /// first open card whose gold price shows. False when nothing is left to take with gold.
    /// </summary>
    public bool TryBuyWithGold()
    {
        // A weapon bought with gold keeps its flag down until a slot is chosen, so the pending
        // choice is settled before the cards are looked at again. Each call performs one action,
        // and the caller repeats it until it returns false.
        if (chooseSlotPanel.IsAlive() && chooseSlotPanel.IsChoosing)
        {
            chooseSlotPanel.Choose(1);
            return true;
        }
        if (TryClick(boosterSelection1, _isBoosterSelectComplete1)) return true;
        if (TryClick(boosterSelection2, _isBoosterSelectComplete2)) return true;
        if (TryClick(weaponSelection1, _isWeaponSelectComplete1)) return true;
        return TryClick(weaponSelection2, _isWeaponSelectComplete2);

        static bool TryClick(OfferSelection? card, bool done)
        {
            // Cards that would need an advertisement are passed over, so false can be returned
            // while offers are still open.
            if (done || !card.IsAlive() || !card.ShowsGoldPrice) return false;
            card.OnButtonClick_Buy();
            return true;
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private PlayerInputHandler? PlayerInput =>
        playerInput.IsAlive() ? playerInput : Player?.PlayerInputHandler;

    private PlayerCharacterController? Player
    {
        get
        {
            var player = _currentGasStation?.playerCharacterController;
            // A player that fails IsAlive is returned as null, so callers need only a null test.
            return player.IsAlive() ? player : null;
        }
    }

    private void ApplyBooster(BaseBoosterSO booster)
    {
        var player = Player;
        if (player is not null) player.AddBoosterData(booster);
    }

    private static void SpendGold(int price)
    {
        // The balance is not checked here; both callers compare the price with Money first.
        PlayerPrefsManager.Money -= price;
        var money = MoneyPanel.Instance;
        if (money.IsAlive()) money.UpdateMoneySlowly();
    }

    private static WeaponSO? WeaponAt(int weaponIndex)
    {
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        // An index outside the array, such as -1, gives null, which callers treat as no offer.
        return weaponIndex >= 0 && weaponIndex < weapons.Length ? weapons[weaponIndex] : null;
    }

    private string EventName(string format)
    {
        var spawner = _currentGasStation?.gameManager?.enviromentSpawner;
        // Without a living spawner the station number falls back to 0, so the event still gets a
        // complete name. The format receives the level as argument 0 and the station as argument
        // 1.
        int station = spawner.IsAlive() ? spawner.CurrentGasStationIndex : 0;
        return string.Format(CultureInfo.InvariantCulture, format, PlayerPrefsManager.Level, station);
    }

    private void SetBoosterDone(int index, bool done)
    {
        // Card numbers start at 1, and any number other than 1 sets the second flag.
        if (index == 1) _isBoosterSelectComplete1 = done;
        else _isBoosterSelectComplete2 = done;
    }

    private void SetWeaponDone(int index, bool done)
    {
        if (index == 1) _isWeaponSelectComplete1 = done;
        else _isWeaponSelectComplete2 = done;
    }
}
