/*
 * Drives an offer board through its cycle. The owner calls Init to fill in the offer and store
 * three callbacks, then ShowBoard to slide the board from its parked position to
 * rootLocalPosition. Damage to boardHealth fills the bar, and its death calls the owner's destroy
 * callback; HideBoard slides the board back. Scene references are optional, and the steps that use
 * a missing one are skipped.
 */
using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// A panel in the scene showing one offer; it is chosen by shooting it down. It grants nothing itself: it slides in
/// and out, shows how much of its health is gone and tells its owner when it was shown, hidden or destroyed.
/// </summary>
public class SelectionBoard : Behaviour
{
    public const string PriceFormat = "<sprite=0> {0}";
    private const float MoveDuration = 1f;
    /// <summary>
    /// Private to this class: a subclass with another parking place has to override both OnEnable
    /// and HideBoard, as GoldBoard does.
    /// </summary>
    private const float ParkedOffset = -5f;

    /// <summary>
    /// Where the board rests when shown. OnEnable derives the parked position from it, so it has to
    /// be set before the board is enabled.
    /// </summary>
    public Vector3 rootLocalPosition;
    public Collider? boostedBoardCollider;
    public Health? boardHealth;
    public Transform? placeDemoPos;
    public Image? fillImage;
    public Text? nameText;
    public Text? moneyText;
    public Text? adText;
    private Action? _onShow;
    private Action? _onDestroy;
    protected Action? _onHide;
    public AudioClip? audioImpact;

    /// <summary>
    /// The preview instance now on the board, not a template; ResetBoard destroys and replaces it.
    /// </summary>
    public GameObject? demoPrefab { get; private set; }

    public void Init(BaseBoosterSO boosterSO, float boosterFee, bool canBuyBooster, Action? onShow, Action? onHide, Action? onDestroy)
    {
        ArgumentNullException.ThrowIfNull(boosterSO);
        ResetBoard(boosterSO.demoPrefab);
        if (nameText.IsAlive()) nameText.Value = boosterSO.description;
        // Starts the health afresh for the new offer, matching the bar that ResetBoard has just
        // emptied.
        if (boardHealth.IsAlive()) boardHealth.Init();
        ShowPrice(canBuyBooster, boosterSO.PriceWithFee(boosterFee));
        StoreCallbacks(onShow, onHide, onDestroy);
    }

    public void Init(WeaponSO weaponSO, float weaponFee, bool canBuyWeapon, Action? onShow, Action? onHide, Action? onDestroy)
    {
        ArgumentNullException.ThrowIfNull(weaponSO);
        ResetBoard(weaponSO.demoPrefab);
        if (nameText.IsAlive()) nameText.Value = weaponSO.weaponName;
        if (boardHealth.IsAlive()) boardHealth.Init();
        // An owned weapon has nothing to pay, so both the price and the ad label are hidden.
        if (weaponSO.IsWeaponUnlock)
        {
            SetShown(moneyText, false);
            SetShown(adText, false);
        }
        else
        {
            // For example, a cost of 200 with a fee of 0.5 shows 300.
            ShowPrice(canBuyWeapon, Price.WithFee(weaponSO.weaponCost, weaponFee));
        }
        StoreCallbacks(onShow, onHide, onDestroy);
    }

    /// <summary>
    /// Switches between the price and ad labels without recomputing the price, for when the
    /// player's gold changes after Init.
    /// </summary>
    public void UpdateBoard(bool canBuy)
    {
        SetShown(moneyText, canBuy);
        SetShown(adText, !canBuy);
    }

    private void ResetBoard(TemplateRef preview)
    {
        if (fillImage.IsAlive()) fillImage.FillAmount = 0f;
        // The previous preview goes first, so reusing the board does not stack models. If the new
        // template cannot be resolved, demoPrefab stays null.
        if (demoPrefab.IsAlive()) Destroy(demoPrefab);
        demoPrefab = null;
        if (placeDemoPos.IsAlive() && preview.TryGet(out var template) && template is not null)
            demoPrefab = Instantiate(template, placeDemoPos.Position, placeDemoPos.Rotation, placeDemoPos);
    }

    private void ShowPrice(bool canBuy, int price)
    {
        if (canBuy)
        {
            SetShown(moneyText, true);
            SetShown(adText, false);
            if (moneyText.IsAlive()) moneyText.Value = string.Format(CultureInfo.InvariantCulture, PriceFormat, price);
        }
        else
        {
            SetShown(moneyText, false);
            SetShown(adText, true);
        }
    }

    private void StoreCallbacks(Action? onShow, Action? onHide, Action? onDestroy)
    {
        _onShow = onShow;
        _onHide = onHide;
        _onDestroy = onDestroy;
    }

    private static void SetShown(Component? widget, bool shown)
    {
        if (widget.IsAlive()) widget.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Offsets only the height: a root height of 2 with an offset of -5 parks the board at -3.
    /// </summary>
    protected Vector3 ParkedPosition(float offset) => rootLocalPosition + Vector3.UnitY * offset;

    protected override void OnEnable()
    {
        if (boardHealth.IsAlive())
        {
            boardHealth.OnDamaged += OnTakeDamage;
            boardHealth.OnDie += OnDie;
        }
        // Each enabling puts the board back at its parked place, so it stays there until ShowBoard
        // is called.
        Transform.LocalPosition = ParkedPosition(ParkedOffset);
    }

    protected override void OnDisable()
    {
        // Compares with null instead of IsAlive, so the handlers are also removed from a health
        // component that has already been destroyed.
        if (boardHealth is not null)
        {
            boardHealth.OnDamaged -= OnTakeDamage;
            boardHealth.OnDie -= OnDie;
        }
    }

    public void ShowBoard()
    {
        // The collider is off during the slide, so shots cannot hit the board before it arrives.
        // It is enabled again before _onShow runs, so the owner is told about a board that can
        // already be shot.
        if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = false;
        Transform.TweenLocalMove(rootLocalPosition, MoveDuration).OnComplete(() =>
        {
            if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = true;
            _onShow?.Invoke();
        });
    }

    public virtual void HideBoard() => HideTo(ParkedPosition(ParkedOffset));

    protected void HideTo(Vector3 parked)
    {
        // The collider stays off after hiding, until a later ShowBoard completes.
        if (boostedBoardCollider.IsAlive()) boostedBoardCollider.Enabled = false;
        // _onHide is read when the slide ends, so an Init during the slide decides which callback
        // runs.
        Transform.TweenLocalMove(parked, MoveDuration).OnComplete(() => _onHide?.Invoke());
    }

    private void OnTakeDamage(float amount, GameObject? source)
    {
        // The bar shows health lost: a remaining ratio of 0.25 fills it to 0.75.
        if (fillImage.IsAlive() && boardHealth.IsAlive()) fillImage.FillAmount = 1f - boardHealth.GetRatio();
        if (audioImpact is not null) AudioUtility.CreateSFX(audioImpact, Transform.Position, AudioUtility.AudioGroups.Impact, 1f, 3f);
    }

    /// <summary>
    /// Only notifies the owner; hiding the board and granting the offer are left to that callback.
    /// </summary>
    private void OnDie() => _onDestroy?.Invoke();
}
