using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The run HUD's weapon panel: one button per carried slot that switches to it. On the second level of the first
/// chapter it first runs the weapon-switch tutorial, which freezes the game until the player taps slot 1.
/// </summary>
public class GameplayPanel : Behaviour
{
    public PlayerWeaponsManager? weaponManager;
    public Button? switchWeaponButton;
    public Color canPressColor = Color.White;
    public Color cantPressColor = new(0.5f, 0.5f, 0.5f, 1f);
    public WeaponButton? weapon0;
    public WeaponButton? weapon1;
    public Image? tutSwitchBG;
    public Image? tutSwitchHand;

    /// <summary>Whether both weapon slots hold a weapon.</summary>
    public bool lastState;

    public int currentID;

    private bool _switchListening;

    // The slot drawn as selected; -2 before the first refresh.
    private int _shownIndex = -2;

    /// <summary>The weapon-switch tutorial holds the game frozen.</summary>
    public bool IsTutorialRunning { get; private set; }

    public void Init()
    {
        tutSwitchBG?.GameObject.SetActive(false);
        tutSwitchHand?.GameObject.SetActive(false);
        if (PlayerPrefsManager.Level != 0 || PlayerPrefsManager.Chapter != 0)
        {
            InitWeaponButton();
            ReloadUI(0);
        }
        else
        {
            weapon0?.GameObject.SetActive(false);
            weapon1?.GameObject.SetActive(false);
        }
    }

    public void StartGame()
    {
        if (PlayerPrefsManager.IsLessonLevel
            && PlayerPrefsManager.CurrentPlayerWeapon0 >= 0 && PlayerPrefsManager.CurrentPlayerWeapon1 >= 0)
        {
            StartSwitchWeaponTut();
        }
        else
        {
            Init();
        }
    }

    /// <summary>Refreshes both slot buttons, marking slot <paramref name="index"/> as selected.</summary>
    public virtual void ReloadUI(int index)
    {
        _shownIndex = index;
        weapon0?.initWeapon(PlayerPrefsManager.CurrentPlayerWeaponCache0, index == 0);
        weapon1?.initWeapon(PlayerPrefsManager.CurrentPlayerWeaponCache1, index == 1);
    }

    public void SetCanPressSwitchWeapon(bool val) => lastState = val;

    // Keys, the wheel, offers and the shop switch weapons without a tap: the buttons follow the weapon chosen. The
    // lesson keeps slot 1 lit while it points at it.
    protected override void LateUpdate()
    {
        if (IsTutorialRunning || !weaponManager.IsAlive()) return;
        int selected = weaponManager.SelectedWeaponIndex;
        if (selected != _shownIndex) ReloadUI(selected);
    }

    public void InitWeaponButton()
    {
        // Init runs again when the run starts; one listener per button is enough.
        if (_switchListening) return;
        _switchListening = true;
        weapon0?.btnWeapon?.OnClick.AddListener(() => OnTapSlot(0));
        weapon1?.btnWeapon?.OnClick.AddListener(() => OnTapSlot(1));
    }

    private void OnTapSlot(int slot)
    {
        // The panel was prepared (listeners included) before the tutorial started; no tap switches until it ends.
        if (IsTutorialRunning) return;
        // A dead player's weapon stays down.
        var player = weaponManager.IsAlive() ? weaponManager.PlayerCharacterController : null;
        if (player.IsAlive() && player.IsDead) return;
        int cached = slot == 0 ? PlayerPrefsManager.CurrentPlayerWeaponCache0 : PlayerPrefsManager.CurrentPlayerWeaponCache1;
        if (cached == -1) return;
        weaponManager?.SwitchToWeaponIndex(slot, false);
        ReloadUI(slot);
    }

    public void StartSwitchWeaponTut()
    {
        ReloadUI(1);
        tutSwitchBG?.GameObject.SetActive(true);
        tutSwitchHand?.GameObject.SetActive(true);
        weapon1?.btnWeapon?.OnClick.AddListener(StopSwitchWeaponTut);
        IsTutorialRunning = true;
        Time.TimeScale = 0f;
    }

    public void StopSwitchWeaponTut()
    {
        tutSwitchBG?.GameObject.SetActive(false);
        tutSwitchHand?.GameObject.SetActive(false);
        weapon1?.btnWeapon?.OnClick.RemoveListener(StopSwitchWeaponTut);
        InitWeaponButton();
        IsTutorialRunning = false;
        Time.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        // A scene left during the lesson must not hand its frozen clock to the next one.
        if (IsTutorialRunning) Time.TimeScale = 1f;
    }
}
