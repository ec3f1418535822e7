/*
 * Offers weapons before a run and mounts the one taken. Init must come first: it picks the
 * catalogue indices, keeps the close callback and fills both cards, after which CanShow tells
 * whether there is anything to offer. A tap on a card leads either to the lesson's free gift or,
 * through a rewarded advertisement and the slot chooser, to a replaced slot. Both ways save the
 * choice, swap the weapon on the player and close the popup, and closing invokes the callback
 * given to Init.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Plinth.Utils.Extensions;

namespace Railstorm.Game;

/// <summary>
/// Before a run, offers up to two weapons the player neither carries nor owns, for this run, by a rewarded
/// advertisement. On the tutorial level a fixed weapon is given for free and equipped for good. The run starts
/// when the popup closes.
/// </summary>
public class RecommendWeaponPopup : BasePopup
{
    /// <summary>It comes before the run; closing it starts the run.</summary>
    public override bool PausesRun => false;

    public override Button? CloseControl => noThanksButton.IsAlive() ? noThanksButton.GetComponent<Button>() : null;

    /// <summary>The weapon the tutorial level gives.</summary>
    public const int TutorialWeaponIndex = 6;

    public const float NoThanksDelay = 0.5f;

    public GameObject? weapon1Holder;
    public GameObject? weapon2Holder;
    public Image? weapon1Image;
    public Image? weapon2Image;
    public Text? weapon1Text;
    public Text? weapon2Text;
    public Image? weapon1Ads;
    public Image? weapon2Ads;
    public GameObject? noThanksButton;
    public GameObject? tutHandGO;
    public WeaponChangePanel? chooseSlotPanel;

    private PlayerCharacterController? _playerCharacterController;
    private Routine? _coNoThanks;
    private Action? _onClose;

    public int weaponData1Index { get; private set; } = -1;
    public int weaponData2Index { get; private set; } = -1;

    /// <summary>
    /// Both indices are -1 until Init has run, and stay so when the catalogue yields nothing to
    /// offer.
    /// </summary>
    public bool CanShow => weaponData1Index >= 0 || weaponData2Index >= 0;

    public void Init(PlayerCharacterController playerCharacterController, Action onClose)
    {
        _playerCharacterController = playerCharacterController;
        _onClose = onClose;
        // The last offer is cleared because the branches below set an index only when they have a
        // weapon for it.
        weaponData1Index = -1;
        weaponData2Index = -1;
        var catalogue = GameConfigsSO.Instance.weaponDataSO;

        if (PlayerPrefsManager.IsLessonLevel)
        {
            // A catalogue too short for the fixed index leaves -1, which hides the card and makes
            // CanShow false.
            if (TutorialWeaponIndex < catalogue.weaponSOs.Length) weaponData1Index = TutorialWeaponIndex;
            tutHandGO?.SetActive(true);
        }
        else
        {
            int[] carried = [PlayerPrefsManager.CurrentPlayerWeaponCache0, PlayerPrefsManager.CurrentPlayerWeaponCache1];
            var candidates = catalogue.GetRandomWeaponIndexPriority(carried, 2);
            // A single candidate fills card 1 alone; with none, both cards are hidden.
            if (candidates.Length > 0) weaponData1Index = candidates[0];
            if (candidates.Length > 1) weaponData2Index = candidates[1];
            tutHandGO?.SetActive(false);
        }

        FillCard(weapon1Holder, weapon1Image, weapon1Text, weapon1Ads, weaponData1Index, showAds: !PlayerPrefsManager.IsLessonLevel);
        FillCard(weapon2Holder, weapon2Image, weapon2Text, weapon2Ads, weaponData2Index, showAds: true);
    }

    /// <summary>
    /// An index without a catalogue entry, such as -1, hides the whole holder and leaves its old
    /// picture and text untouched.
    /// </summary>
    private static void FillCard(GameObject? holder, Image? image, Text? text, Image? ads, int index, bool showAds)
    {
        var entry = WeaponAt(index);
        if (entry is null)
        {
            holder?.SetActive(false);
            return;
        }
        holder?.SetActive(true);
        if (image.IsAlive()) image.Sprite = entry.icon.Sprite;
        if (text.IsAlive()) text.Value = entry.weaponName;
        ads?.GameObject.SetActive(showAds);
    }

    protected override void OnPreShow() => noThanksButton?.SetActive(false);

    protected override void OnAfterShow()
    {
        // A timer left from an earlier showing is stopped, so that two cannot run at once.
        StopNoThanks();
        // In the lesson no timer starts, so the button that OnPreShow hid is not brought back
        // here.
        if (!PlayerPrefsManager.IsLessonLevel) _coNoThanks = this.CallWithDelayTime(NoThanksDelay, () => noThanksButton?.SetActive(true));
    }

    protected override void OnPreClose() => _onClose?.Invoke();

    public void OnButtonClick_ChooseWeapon1()
    {
        if (PlayerPrefsManager.IsLessonLevel)
        {
            var entry = WeaponAt(weaponData1Index);
            if (entry is null) return;
            // The gift is written to the lasting slot as well as to the cache; the advertisement
            // path writes only the cache.
            PlayerPrefsManager.CurrentPlayerWeapon1 = weaponData1Index;
            PlayerPrefsManager.CurrentPlayerWeaponCache1 = weaponData1Index;
            // The gift goes into slot 2, in place of what it held: the lesson then points at the weapon it names.
            _playerCharacterController?.PlayerWeaponsManager?.RemoveWeapon(1);
            AddToRig(entry);
            StopNoThanks();
            Close();
            return;
        }
        ChooseByAdvertisement(weaponData1Index);
    }

    public void OnButtonClick_ChooserWeapon2() => ChooseByAdvertisement(weaponData2Index);

    /// <summary>
    /// Grants the weapon in two steps: the reward callback opens the slot chooser, and only the
    /// slot picked there saves and mounts it. Both callbacks capture index and entry, so they keep
    /// to the tapped card's weapon. An index of -1 ends here before any advertisement is asked for.
    /// </summary>
    private void ChooseByAdvertisement(int index)
    {
        var entry = WeaponAt(index);
        var ads = AdsController.Instance;
        if (entry is null || ads is null) return;
        ads.ShowReward(() =>
        {
            var panel = chooseSlotPanel;
            Analytics.LogEvent(AnalyticsEvents.ADS_USE_WEAPON_PREFIX + index.ToString(CultureInfo.InvariantCulture));
            if (!panel.IsAlive()) return;
            panel.GameObject.SetActive(true);
            panel.Show();
            // Replaces the callback of an earlier offer, in the same call as Show, before a slot
            // can be tapped. The panel ignores further taps after a choice, so this runs once per
            // showing.
            panel.SetCallback(slot =>
            {
                if (slot == 1) PlayerPrefsManager.CurrentPlayerWeaponCache1 = index;
                else PlayerPrefsManager.CurrentPlayerWeaponCache0 = index;
                // AddToRig passes no slot number, so the chosen slot is emptied before the new
                // weapon is mounted.
                _playerCharacterController?.PlayerWeaponsManager?.RemoveWeapon(slot);
                AddToRig(entry);
                StopNoThanks();
                Close();
            });
        });
    }

    /// <summary>
    /// Runs after the choice is saved: without a live player or a weapon template the choice stays
    /// saved but nothing is mounted.
    /// </summary>
    private void AddToRig(WeaponSO entry)
    {
        var weapons = _playerCharacterController.IsAlive() ? _playerCharacterController.PlayerWeaponsManager : null;
        if (!weapons.IsAlive()) return;
        if (entry.weaponControllerPrefabs.TryGet(out var template) && template is not null) weapons.AddWeaponFromBoard(template);
        else Log.Warning($"Weapon '{entry.weaponName}' has no weapon template; nothing is mounted.");
    }

    private void StopNoThanks()
    {
        if (_coNoThanks is not null) StopCoroutine(_coNoThanks);
        _coNoThanks = null;
    }

    private static WeaponSO? WeaponAt(int index)
    {
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        return index >= 0 && index < weapons.Length ? weapons[index] : null;
    }
}
