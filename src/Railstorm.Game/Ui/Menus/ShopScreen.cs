using System.Collections;
using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The weapon screen: every catalogue weapon as a slot to equip, the statistics of the equipped one, and the draw
/// that flashes every locked slot once and unlocks the cheapest locked weapon, for a rising gold price or an
/// advertisement.
/// </summary>
public class ShopScreen : Behaviour
{
    public const string SHOP_WEAPON_COST_PREF = PlayerPrefsManager.SHOP_WEAPON_COST_PREF;
    public const int FirstPrice = 500;
    public const int PriceStep = 500;

    /// <summary>Refreshes every slot of the open weapon screen.</summary>
    public static Action? RefreshCallback;

    /// <summary>Shows a weapon's statistics on the open weapon screen.</summary>
    public static Action<int>? ShowWeaponCallback;

    /// <summary>Run when the screen is closed.</summary>
    public static Action? OnCloseShop;

    public Text? bulletText;
    public Text? damageText;
    public Text? reloadText;
    public Text? fireRateText;
    public Text? costText;
    public Image? iconGun;
    public GameObject? fruitSelected;
    public GameObject? handSelected;
    public GameObject? btns;
    public Button? buyBtn;
    public CongratulationPopup? congratulationPopup;
    public List<SelectionSkin> selections = new();

    /// <summary>Says which weapon a tap just equipped; fades out by itself.</summary>
    public Text? equipNoticeText;

    /// <summary>Stands where the draw buttons were once every weapon is owned.</summary>
    public GameObject? collectionComplete;

    public const string EquippedFormat = "{0} 已装备为 武器 1";

    public bool IsFruitTab { get; private set; }

    private Routine? _appearance;
    private Routine? _slideIn;

    /// <summary>The price of the next gold draw.</summary>
    public static int CurrentCoin
    {
        get => PlayerPrefs.GetInt(SHOP_WEAPON_COST_PREF, FirstPrice);
        set => PlayerPrefs.SetInt(SHOP_WEAPON_COST_PREF, value);
    }

    private static WeaponDataSO Catalogue => GameConfigsSO.Instance.weaponDataSO;

    protected override void OnEnable()
    {
        OwnEquippedWeapons();
        OnSelect_Fruits();
        if (buyBtn.IsAlive()) buyBtn.Interactable = PlayerPrefsManager.Money >= CurrentCoin;
        ShowDrawButtons();
        if (equipNoticeText.IsAlive()) equipNoticeText.GameObject.SetActive(false);
        RefreshCallback += OnRefresh;
        ShowWeaponCallback += ShowWeapon;
        ShowWeapon(PlayerPrefsManager.CurrentPlayerWeapon0);
        ShowCost();
    }

    protected override void OnDisable()
    {
        RefreshCallback -= OnRefresh;
        ShowWeaponCallback -= ShowWeapon;
    }

    // ---- tabs and slots ------------------------------------------------------------------------

    public void OnSelect_Fruits() => SelectTab(true);

    public void OnSelect_Hands() => SelectTab(false);

    private void SelectTab(bool fruit)
    {
        IsFruitTab = fruit;
        fruitSelected?.SetActive(fruit);
        handSelected?.SetActive(!fruit);
        ShowDrawButtons();
        OnScreenLoad();
    }

    /// <summary>Replays the slots' appearance: one after another, each growing in from nothing.</summary>
    public void OnScreenLoad()
    {
        if (!IsActiveAndEnabled) return;
        if (_appearance is not null) StopCoroutine(_appearance);
        _appearance = StartCoroutine(SlotsAppear());
    }

    private IEnumerator SlotsAppear()
    {
        foreach (var slot in selections)
        {
            slot.Transform.KillTweens();
            slot.GameObject.SetActive(false);
        }
        for (int i = 0; i < selections.Count; i++)
        {
            var slot = selections[i];
            slot.GameObject.SetActive(true);
            slot.OnInit(i, IsFruitTab);
            slot.Transform.LocalScale = Vector3.Zero;
            slot.Transform.TweenScale(Vector3.One, 0.5f);
            yield return new WaitForSeconds(0.025f);
        }
        _appearance = null;
    }

    public void OnRefresh()
    {
        foreach (var slot in selections)
        {
            if (slot.ID >= 0) slot.OnRefresh();
        }
    }

    public List<int> GetLockedIDs() => Catalogue.GetLockedWeapons();

    private bool AnyLocked() => GetLockedIDs().Count > 0;

    /// <summary>The draw buttons while something is left to draw; the "collection complete" note once nothing is.</summary>
    private void ShowDrawButtons() => ShowDrawButtons(AnyLocked());

    private void ShowDrawButtons(bool anyLocked)
    {
        btns?.SetActive(anyLocked);
        collectionComplete?.SetActive(!anyLocked);
    }

    // A weapon the player carries into every run is the player's own: the lesson level equips its free weapon for good.
    private static void OwnEquippedWeapons()
    {
        foreach (int id in (int[])[PlayerPrefsManager.CurrentPlayerWeapon0, PlayerPrefsManager.CurrentPlayerWeapon1])
        {
            var weapon = Catalogue.GetWeaponSO(id);
            if (weapon is not null && !weapon.IsWeaponUnlock) Catalogue.UnlockWeapon(id);
        }
    }

    /// <summary>Confirms a tap on a slot: names the weapon now equipped first.</summary>
    public void ShowEquipped(int id)
    {
        var weapon = Catalogue.GetWeaponSO(id);
        if (weapon is null || !equipNoticeText.IsAlive()) return;
        equipNoticeText.Value = string.Format(CultureInfo.InvariantCulture, EquippedFormat, weapon.weaponName);
        equipNoticeText.GameObject.SetActive(true);
        equipNoticeText.KillTweens();
        equipNoticeText.Color = equipNoticeText.Color with { A = 1f };
        equipNoticeText.TweenFade(0f, 0.4f).SetDelay(1.4f).OnComplete(() => equipNoticeText.GameObject.SetActive(false));
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void OnClick_Buy()
    {
        int price = CurrentCoin;
        if (PlayerPrefsManager.Money < price) return;
        // With everything owned a draw would take the gold and give nothing.
        if (!AnyLocked()) return;
        PlayerPrefsManager.Money -= price;
        if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.UpdateMoneySlowly();
        StartCoroutine(Draw());

        CurrentCoin = price + PriceStep;
        ShowCost();
        if (buyBtn.IsAlive()) buyBtn.Interactable = PlayerPrefsManager.Money >= CurrentCoin;
    }

    public void OnClick_AdsBuy()
    {
        if (!AnyLocked()) return;
        AdsController.Instance?.ShowReward(() =>
        {
            if (this.IsAlive() && IsActiveAndEnabled) StartCoroutine(Draw());
            // The screen was closed while the advertisement ran: the reward is not lost, only its show.
            else Catalogue.UnlockWeapon(Catalogue.GetMinWeaponValueIndex());
        });
    }

    private IEnumerator Draw()
    {
        btns?.SetActive(false);
        collectionComplete?.SetActive(false);
        int id = Catalogue.GetMinWeaponValueIndex();
        // The others flash in random order; the last flash lands on the weapon the draw gives.
        var pending = GetLockedIDs();
        pending.Remove(id);
        while (pending.Count > 0)
        {
            int pick = Rng.Range(0, pending.Count);
            SlotOf(pending[pick])?.OnHighLight();
            pending.RemoveAt(pick);
            yield return new WaitForSeconds(0.15f);
        }
        SlotOf(id)?.OnHighLight();
        yield return new WaitForSeconds(0.15f);

        var won = SlotOf(id);
        if (won is not null) won.OnUnlock();
        else
        {
            Catalogue.UnlockWeapon(id);
            RefreshCallback?.Invoke();
        }
        if (congratulationPopup.IsAlive())
        {
            congratulationPopup.ShowWeapon(id);
            congratulationPopup.Show();
        }
        ShowDrawButtons();
    }

    private SelectionSkin? SlotOf(int id) => id >= 0 && id < selections.Count && selections[id].IsAlive() ? selections[id] : null;

    private void ShowCost()
    {
        if (costText.IsAlive()) costText.Value = "<sprite=0> " + CurrentCoin.ToString(CultureInfo.InvariantCulture);
    }

    // ---- the shown weapon ----------------------------------------------------------------------

    public void ShowWeapon(int id)
    {
        var weapon = Catalogue.GetWeaponSO(id);
        if (weapon is null) return;
        if (iconGun.IsAlive()) iconGun.Sprite = weapon.icon.Sprite;
        WeaponStatistics.Of(weapon).Show(bulletText, damageText, reloadText, fireRateText);
        if (!IsActiveAndEnabled) return;
        if (_slideIn is not null) StopCoroutine(_slideIn);
        _slideIn = StartCoroutine(SlideIn());
    }

    private IEnumerator SlideIn()
    {
        var icon = iconGun.IsAlive() ? iconGun.RectTransform : null;
        Transform?[] rows = [RowOf(bulletText), RowOf(damageText), RowOf(reloadText), RowOf(fireRateText)];
        if (icon is not null) icon.KillTweens();
        foreach (var row in rows) row?.KillTweens();

        if (icon is not null)
        {
            icon.AnchoredPosition = icon.AnchoredPosition with { X = -508f };
            icon.TweenAnchorPosX(-138f, 0.5f);
        }
        foreach (var row in rows)
        {
            if (row is not null) row.LocalPosition = row.LocalPosition with { X = 10f };
        }
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i]?.TweenLocalMoveX(0f, 0.5f);
            if (i < rows.Length - 1) yield return new WaitForSeconds(0.15f);
        }
        _slideIn = null;
    }

    private static Transform? RowOf(Text? label) => label.IsAlive() ? label.Transform.Parent : null;

    // ---- closing -------------------------------------------------------------------------------

    public void OnClick_Back()
    {
        void Close()
        {
            OnCloseShop?.Invoke();
            if (this.IsAlive()) GameObject.SetActive(false);
        }

        var ads = AdsController.Instance;
        if (ads is null) Close();
        else ads.ShowInter(Close, true);
    }
}
