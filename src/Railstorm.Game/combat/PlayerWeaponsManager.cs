/*
 * Keeps up to two weapon instances in a slot array and drives the active one through a small state
 * machine: Down, PutUpNew, Up, PutDownPrevious. Init must run first, because Update and LateUpdate
 * do nothing until it has found the input handler. Update turns input into shots, reloads and
 * switch requests; LateUpdate advances the switch timer and adds up the position offsets that
 * place the weapon socket. Weapons are mounted hidden, and the OnSwitchedToWeapon event is what
 * makes one visible. Base damage, booster values and the station flag are also held here, so that
 * weapons mounted later can be given them.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The player's two weapon slots: mounts the equipped weapons, feeds fire input to the active one, switches slots with a
/// put-down/put-up motion, replaces weapons taken from offers, applies the run's weapon boosters and places the weapon
/// model (recoil).
/// </summary>
public class PlayerWeaponsManager : Behaviour
{
    public const int SlotCount = 2;

    public Camera? WeaponCamera;

    /// <summary>The first-person camera whose field of view <see cref="SetFov"/> sets; the main camera when unset.</summary>
    public Camera? PlayerCamera;

    public Transform? WeaponParentSocket;
    public Transform? DefaultWeaponPosition;
    public Transform? AimingWeaponPosition;
    public Transform? DownWeaponPosition;
    public float BobFrequency = 10f;
    public float BobSharpness = 10f;
    public float DefaultBobAmount = 0.05f;
    public float AimingBobAmount = 0.02f;
    public float RecoilSharpness = 50f;
    /// <summary>
    /// Upper limit on the length of the accumulated kick, however many shots land in quick
    /// succession.
    /// </summary>
    public float MaxRecoilDistance = 0.5f;
    public float RecoilRestitutionSharpness = 10f;
    public float AimingAnimationSpeed = 10f;
    public float DefaultFov = 60f;
    public float WeaponFovMultiplier = 1f;
    /// <summary>
    /// Seconds for one half of a switch. Lowering the old weapon and raising the new one each take
    /// this long, so a full change takes 2 seconds at the default of 1.
    /// </summary>
    public float WeaponSwitchDelay = 1f;
    public LayerMask FpsWeaponLayer;

    public bool IsAiming { get; private set; }
    public bool IsPointingAtEnemy { get; private set; }
    /// <summary>
    /// -1 means no slot has been chosen yet. The index can also point at an empty slot after the
    /// only weapon is removed, so check the result of GetActiveWeapon rather than this number.
    /// </summary>
    public int ActiveWeaponIndex { get; private set; } = -1;

    /// <summary>
    /// Raised when a slot's weapon becomes the active one, which during an animated switch is after
    /// the old weapon has gone down, not when the switch is requested.
    /// </summary>
    public event Action<WeaponController>? OnSwitchedToWeapon;
    public event Action<WeaponController, int>? OnAddedWeapon;
    /// <summary>
    /// Raised while the weapon is still in its slot and not yet destroyed, so handlers can still
    /// read it.
    /// </summary>
    public event Action<WeaponController, int>? OnRemovedWeapon;

    private readonly WeaponController?[] m_WeaponSlots = new WeaponController?[SlotCount];
    private PlayerInputHandler? m_InputHandler;
    private PlayerCharacterController? m_PlayerCharacterController;

    /// <summary>The HUD's weapon panel; set by the menu when it is initialised.</summary>
    public GameplayPanel? switchPanel { get; set; }

    /// <summary>
    /// The main, bob and recoil offsets are worked out separately and summed in LateUpdate, so a
    /// kick can play on top of a switch motion.
    /// </summary>
    private Vector3 m_WeaponMainLocalPosition;
    private Vector3 m_WeaponBobLocalPosition;
    private Vector3 m_WeaponRecoilLocalPosition;
    /// <summary>
    /// The point the recoil offset is heading for; shots push it towards negative Z, and it follows
    /// the offset back once the kick has peaked.
    /// </summary>
    private Vector3 m_AccumulatedRecoil;
    private float m_WeaponBobFactor;
    private float m_TimeStartedWeaponSwitch;
    private WeaponSwitchState m_WeaponSwitchState = WeaponSwitchState.Down;
    /// <summary>
    /// Holds the pending slot during PutDownPrevious; ActiveWeaponIndex keeps naming the old weapon
    /// until that phase ends.
    /// </summary>
    private int m_WeaponSwitchNewWeaponIndex;

    private int _basePlayerDamage;
    private int _boosterDamagePercent;
    private int _boosterReloadPercent;
    private int _boosterMagazine;
    private bool _isAtStation;

    /// <summary>
    /// The shop choices last acted on. SwitchWeapoFromShop compares them with the saved choices to
    /// replace only the slots that changed.
    /// </summary>
    public int weapon0Index = -1;
    public int weapon1Index = -1;

    private WeaponController? activeWeapon;

    public WeaponSwitchState SwitchState => m_WeaponSwitchState;

    /// <summary>
    /// The slot the player has chosen: the one being switched to while the old weapon goes down, else the active one.
    /// The slot buttons and the ammunition counters show this, so they agree with every way of switching.
    /// </summary>
    public int SelectedWeaponIndex => m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious ? m_WeaponSwitchNewWeaponIndex : ActiveWeaponIndex;
    public int BasePlayerDamage => _basePlayerDamage;
    public int BoosterDamagePercent => _boosterDamagePercent;
    public int BoosterReloadPercent => _boosterReloadPercent;
    public int BoosterMagazine => _boosterMagazine;
    public Vector3 AccumulatedRecoil => m_AccumulatedRecoil;

    public void Init()
    {
        // A fractional attack value is cut, not rounded: 12.9 would count as 12. This must be read
        // before the weapons are mounted, since MountWeapon passes it to each one.
        _basePlayerDamage = (int)GameConfigsSO.Instance.GetCurrentPlayerAttack();
        // With no active slot, the SwitchWeapon call at the end skips the put-down phase and
        // raises the first weapon straight from the lowered position.
        ActiveWeaponIndex = -1;
        m_WeaponSwitchState = WeaponSwitchState.Down;
        RequireWiring();
        m_PlayerCharacterController = GetComponent<PlayerCharacterController>();
        SetFov(DefaultFov);

        // Removing the handler first keeps it subscribed once if Init runs again. It has to be in
        // place before SwitchWeapon below, or the first weapon would stay hidden.
        OnSwitchedToWeapon -= OnWeaponSwitched;
        OnSwitchedToWeapon += OnWeaponSwitched;

        weapon0Index = PlayerPrefsManager.CurrentPlayerWeapon0;
        weapon1Index = PlayerPrefsManager.CurrentPlayerWeapon1;

        var weaponData = GameConfigsSO.Instance.weaponDataSO;
        // Mounting fills the first empty slot, so the order of these two calls decides the slots.
        // If the first choice has no template, the second weapon lands in slot 0.
        MountFromCatalogue(weaponData.GetCurrentWeapon0());
        MountFromCatalogue(weaponData.GetCurrentWeapon1());
        SwitchWeapon(true);
    }

    // What the rig's builder must set, checked once so that a forgotten piece stops here by its name.
    private void RequireWiring()
    {
        // LateUpdate and the switching code use these transforms with the null-forgiving operator
        // and rely on this check having passed.
        Require(WeaponParentSocket, nameof(WeaponParentSocket));
        Require(DefaultWeaponPosition, nameof(DefaultWeaponPosition));
        Require(AimingWeaponPosition, nameof(AimingWeaponPosition));
        Require(DownWeaponPosition, nameof(DownWeaponPosition));
        m_InputHandler = Require(GetComponent<PlayerInputHandler>(), nameof(PlayerInputHandler));
    }

    /// <summary>
    /// Tells the compiler that m_InputHandler is not null after a true result, which is why Update
    /// can use it without a check of its own.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(m_InputHandler))]
    private bool Ready => m_InputHandler is not null;

    private void MountFromCatalogue(WeaponSO? weapon)
    {
        if (weapon is null || !weapon.weaponControllerPrefabs.TryGet(out var template) || template is null) return;
        AddWeapon(template);
    }

    // The weapon is drawn on top only while the weapons are in use (not behind the menu).
    protected override void OnEnable()
    {
        if (WeaponCamera.IsAlive()) WeaponCamera.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (WeaponCamera.IsAlive()) WeaponCamera.Enabled = false;
    }

    protected override void Update()
    {
        if (!Ready) return;
        activeWeapon = GetActiveWeapon();
        // A reload blocks everything below, so the player can neither fire nor request a switch
        // through input until it ends.
        if (activeWeapon.IsAlive() && activeWeapon.IsReloading) return;

        if (activeWeapon.IsAlive() && m_WeaponSwitchState == WeaponSwitchState.Up)
        {
            // Manual reload is only for weapons that don't reload by themselves, and a full
            // magazine (ratio 1) ignores the button. Returning afterwards keeps the same frame
            // from also firing.
            if (!activeWeapon.AutomaticReload && m_InputHandler.GetReloadButtonDown() && activeWeapon.CurrentAmmoRatio < 1f)
            {
                activeWeapon.StartReloadAnimation();
                return;
            }

            bool hasFired = activeWeapon.HandleShootInputs(
                m_InputHandler.GetFireInputDown(),
                m_InputHandler.GetFireInputHeld(),
                m_InputHandler.GetFireInputReleased());

            if (hasFired)
            {
                // Kicks add up along negative Z and are then clamped: at the default limit, two
                // kicks of 0.3 give 0.5, not 0.6.
                m_AccumulatedRecoil += -Vector3.UnitZ * activeWeapon.RecoilForce;
                m_AccumulatedRecoil = MathUtil.ClampMagnitude(m_AccumulatedRecoil, MaxRecoilDistance);
            }
        }

        // The "or" belongs to the pattern, so the charging test applies to both states. Input
        // can't start a switch while a weapon is charging or while another switch is still moving.
        if ((!activeWeapon.IsAlive() || !activeWeapon.IsCharging)
            && m_WeaponSwitchState is WeaponSwitchState.Up or WeaponSwitchState.Down)
        {
            // The sign gives the direction, and a non-zero value takes precedence over direct slot
            // selection.
            int switchWeaponInput = m_InputHandler.GetSwitchWeaponInput();
            if (switchWeaponInput != 0)
            {
                SwitchWeapon(switchWeaponInput > 0);
            }
            else
            {
                // Selection input counts from 1, with 0 for no choice: 2 asks for slot 1. Empty or
                // out-of-range slots are ignored because the lookup returns null.
                int selectWeaponInput = m_InputHandler.GetSelectWeaponInput();
                if (selectWeaponInput != 0 && GetWeaponAtSlotIndex(selectWeaponInput - 1).IsAlive())
                {
                    SwitchToWeaponIndex(selectWeaponInput - 1, false);
                }
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!Ready) return;
        // Aiming writes the main position only in the Up state and switching only during its two
        // moving phases, so they don't compete. The sum comes last so that it uses this frame's
        // offsets.
        UpdateWeaponAiming();
        UpdateWeaponBob();
        UpdateWeaponRecoil();
        UpdateWeaponSwitching();
        WeaponParentSocket!.LocalPosition = m_WeaponMainLocalPosition + m_WeaponBobLocalPosition + m_WeaponRecoilLocalPosition;
    }

    public void SetFov(float fov)
    {
        var mainCamera = PlayerCamera.IsAlive() ? PlayerCamera : Camera.Main;
        if (mainCamera.IsAlive()) mainCamera.FieldOfView = fov;
        // The multiplier applies to the weapon camera alone. CurrentFov reads the main camera, so
        // repeated calls don't compound it.
        if (WeaponCamera.IsAlive()) WeaponCamera.FieldOfView = WeaponFovMultiplier * fov;
    }

    private float CurrentFov
    {
        get
        {
            var mainCamera = PlayerCamera.IsAlive() ? PlayerCamera : Camera.Main;
            // Without a camera this returns the default, which makes the easing in
            // UpdateWeaponAiming start and end at the same value.
            return mainCamera.IsAlive() ? mainCamera.FieldOfView : DefaultFov;
        }
    }

    private void UpdateWeaponAiming()
    {
        if (m_WeaponSwitchState != WeaponSwitchState.Up) return;
        float factor = AimingAnimationSpeed * Time.DeltaTime;
        // Closes whatever gap is left when the state turns to Up, because UpdateWeaponSwitching
        // stops writing the main position at that moment.
        m_WeaponMainLocalPosition = MathUtil.Lerp(m_WeaponMainLocalPosition, DefaultWeaponPosition!.LocalPosition, factor);
        SetFov(MathUtil.Lerp(CurrentFov, DefaultFov, factor));
    }

    // The rig never walks, so the bob eases to nothing and stays there.
    private void UpdateWeaponBob()
    {
        m_WeaponBobFactor = MathUtil.Lerp(m_WeaponBobFactor, 0f, BobSharpness * Time.DeltaTime);
        m_WeaponBobLocalPosition = Vector3.Zero;
    }

    private void UpdateWeaponRecoil()
    {
        float dt = Time.DeltaTime;
        // Z is negative during a kick, so "greater or equal" means the weapon has not yet reached
        // 99% of the target. For a target of -0.5 it moves out until it passes -0.495, then
        // returns. The margin matters because easing only approaches its target.
        if (m_WeaponRecoilLocalPosition.Z >= m_AccumulatedRecoil.Z * 0.99f)
        {
            m_WeaponRecoilLocalPosition = MathUtil.Lerp(m_WeaponRecoilLocalPosition, m_AccumulatedRecoil, RecoilSharpness * dt);
        }
        else
        {
            m_WeaponRecoilLocalPosition = MathUtil.Lerp(m_WeaponRecoilLocalPosition, Vector3.Zero, RecoilRestitutionSharpness * dt);
            // Pulling the target back along with the weapon keeps the next frame in this return
            // branch, and a new shot then adds its kick to the current offset rather than to the
            // old peak.
            m_AccumulatedRecoil = m_WeaponRecoilLocalPosition;
        }
    }

    private void UpdateWeaponSwitching()
    {
        // Progress of the current phase from 0 to 1: with a delay of 1, a quarter of a second
        // gives 0.25. A zero delay is treated as finished, which avoids dividing by zero.
        float switchingTimeFactor = WeaponSwitchDelay == 0f
            ? 1f
            : Math.Clamp((Time.Now - m_TimeStartedWeaponSwitch) / WeaponSwitchDelay, 0f, 1f);

        if (switchingTimeFactor >= 1f)
        {
            if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious)
            {
                var oldWeapon = GetWeaponAtSlotIndex(ActiveWeaponIndex);
                if (oldWeapon.IsAlive()) oldWeapon.ShowWeapon(false);

                // The active index changes only here, with the old weapon hidden first, so the
                // lookup above still finds the old one.
                ActiveWeaponIndex = m_WeaponSwitchNewWeaponIndex;
                // The finished put-down left this at 1. Without the reset, the code below would
                // draw the new weapon fully raised for one frame before it starts to rise.
                switchingTimeFactor = 0f;

                var newWeapon = GetWeaponAtSlotIndex(ActiveWeaponIndex);
                if (newWeapon.IsAlive())
                {
                    OnSwitchedToWeapon?.Invoke(newWeapon);
                    m_TimeStartedWeaponSwitch = Time.Now;
                    m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
                }
                else
                {
                    // The target slot may have been emptied while the old weapon was going down;
                    // Down lets the player choose again.
                    m_WeaponSwitchState = WeaponSwitchState.Down;
                }
            }
            else if (m_WeaponSwitchState == WeaponSwitchState.PutUpNew)
            {
                m_WeaponSwitchState = WeaponSwitchState.Up;
            }
        }

        var raised = DefaultWeaponPosition!.LocalPosition;
        var lowered = DownWeaponPosition!.LocalPosition;
        if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious)
        {
            m_WeaponMainLocalPosition = MathUtil.Lerp(raised, lowered, switchingTimeFactor);
        }
        else if (m_WeaponSwitchState == WeaponSwitchState.PutUpNew)
        {
            m_WeaponMainLocalPosition = MathUtil.Lerp(lowered, raised, switchingTimeFactor);
        }
    }

    /// <summary>Mounts a weapon into the first empty slot; false when both are full. Boosters are not applied here.</summary>
    public bool AddWeapon(Template weaponPrefab) => MountWeapon(weaponPrefab) >= 0;

    // The slot the weapon went into, or -1.
    private int MountWeapon(Template weaponPrefab)
    {
        ArgumentNullException.ThrowIfNull(weaponPrefab);
        // Only an empty slot is used, so a caller that wants to replace a weapon must remove the
        // old one first. A template without a WeaponController also ends in -1, even with a slot
        // free.
        for (int i = 0; i < m_WeaponSlots.Length; i++)
        {
            if (m_WeaponSlots[i].IsAlive()) continue;

            var parent = WeaponParentSocket.IsAlive() ? WeaponParentSocket : Transform;
            var weaponObject = Instantiate(weaponPrefab, parent);
            var weaponInstance = weaponObject.GetComponent<WeaponController>();
            if (!weaponInstance.IsAlive())
            {
                Log.Error($"Weapon template '{weaponPrefab.Name}' has no WeaponController on its root.");
                Destroy(weaponObject);
                return -1;
            }
            weaponObject.Transform.LocalPosition = Vector3.Zero;
            weaponObject.Transform.LocalRotation = Quaternion.Identity;

            weaponInstance.Init(_basePlayerDamage, _isAtStation);
            weaponInstance.Owner = GameObject;
            weaponInstance.SourcePrefab = weaponPrefab;
            // Stays hidden until OnSwitchedToWeapon is raised for it; mounting alone doesn't
            // select a weapon.
            weaponInstance.ShowWeapon(false);

            int mask = FpsWeaponLayer.Value;
            if (mask != 0)
            {
                // Turns a one-bit mask into its layer number: 1024 is 2 to the power 10, giving
                // layer 10. The mask must hold a single layer. The uint cast keeps bit 31 from
                // reading as a negative number, and a zero mask is skipped above because it has no
                // logarithm.
                int layerIndex = (int)MathF.Round(MathF.Log2((uint)mask));
                foreach (var t in weaponObject.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = layerIndex;
            }

            // The slot is filled before the event is raised, so handlers can look the weapon up by
            // its index.
            m_WeaponSlots[i] = weaponInstance;
            OnAddedWeapon?.Invoke(weaponInstance, i);
            return i;
        }
        return -1;
    }

    public bool RemoveWeapon(int index)
    {
        if (index < 0 || index >= m_WeaponSlots.Length) return false;
        var weapon = m_WeaponSlots[index];
        if (!weapon.IsAlive()) return false;

        OnRemovedWeapon?.Invoke(weapon, index);
        Destroy(weapon.GameObject);
        // Cleared before SwitchWeapon so that the active slot reads as empty and the remaining
        // weapon rises at once. If there is no other weapon, ActiveWeaponIndex stays on this slot.
        m_WeaponSlots[index] = null;
        if (index == ActiveWeaponIndex) SwitchWeapon(true);
        return true;
    }

    /// <summary>Mounts a weapon taken from an offer during the run, shows it and gives it the run's boosters.</summary>
    public void AddWeaponFromBoard(Template weaponPrefab)
    {
        ArgumentNullException.ThrowIfNull(weaponPrefab);
        // Expects the caller to have freed a slot, for instance the one named by
        // GetBoardAddWeaponToSlot. On -1 nothing was mounted and slot 1 is selected instead.
        int slot = MountWeapon(weaponPrefab);
        if (slot >= 0)
        {
            var weapon = GetWeaponAtSlotIndex(slot);
            if (slot == ActiveWeaponIndex)
            {
                // The slot's weapon was removed just before, so there is no switch to make.
                if (weapon.IsAlive()) OnSwitchedToWeapon?.Invoke(weapon);
            }
            else
            {
                SwitchToWeaponIndex(slot, false);
            }
            switchPanel?.ReloadUI(slot);
            if (weapon.IsAlive()) ApplyRunBoosters(weapon);
        }
        else
        {
            SwitchToWeaponIndex(1, false);
            switchPanel?.ReloadUI(1);
        }
        if (switchPanel.IsAlive()) switchPanel.lastState = BothSlotsFull;
    }

    private bool BothSlotsFull => m_WeaponSlots[0].IsAlive() && m_WeaponSlots[1].IsAlive();

    /// <summary>Puts the weapons chosen in the shop before the run in the player's hands.</summary>
    public void SwitchWeapoFromShop()
    {
        var weaponData = GameConfigsSO.Instance.weaponDataSO;
        // Each slot is handled only if its saved choice differs from the one last acted on, so an
        // unchanged weapon keeps its instance.
        if (weapon1Index != PlayerPrefsManager.CurrentPlayerWeapon1)
        {
            weapon1Index = PlayerPrefsManager.CurrentPlayerWeapon1;
            ReplaceFromShop(weaponData.GetCurrentWeaponCache1(), 1);
        }
        if (weapon0Index != PlayerPrefsManager.CurrentPlayerWeapon0)
        {
            weapon0Index = PlayerPrefsManager.CurrentPlayerWeapon0;
            ReplaceFromShop(weaponData.GetCurrentWeaponCache0(), 0);
        }
        if (switchPanel.IsAlive()) switchPanel.lastState = BothSlotsFull;
        SwitchToWeaponIndexInstanstly(0, false);
    }

    private void ReplaceFromShop(WeaponSO? weapon, int slot)
    {
        // A choice without a usable template leaves the current weapon in place, because this
        // check comes before the removal.
        if (weapon is null || !weapon.weaponControllerPrefabs.TryGet(out var template) || template is null) return;
        if (m_WeaponSlots[slot].IsAlive()) RemoveWeapon(slot);
        // RemoveWeapon may just have moved ActiveWeaponIndex to the other slot, so the comparison
        // below must use its value after mounting.
        int mountedSlot = MountWeapon(template);
        // Replacing the only weapon leaves its slot the active one: show the new weapon, as an offer does.
        if (mountedSlot >= 0 && mountedSlot == ActiveWeaponIndex) OnSwitchedToWeapon?.Invoke(m_WeaponSlots[mountedSlot]!);
        var mounted = m_WeaponSlots[slot];
        if (mounted.IsAlive()) ApplyRunBoosters(mounted);
    }

    private void ApplyRunBoosters(WeaponController weapon)
    {
        weapon.SetBoosterDamage(_boosterDamagePercent);
        weapon.SetBoosterMaxAmmo(_boosterMagazine);
        weapon.SetBoosterReloadTime(_boosterReloadPercent);
        // Comes last so that the refill follows the change of magazine size.
        weapon.RefillAmmo();
    }

    public void SwitchWeapon(bool ascendingOrder)
    {
        int newWeaponIndex = -1;
        // A slot must be nearer than the slot count to be chosen. Going up from -1, slot 0 is at
        // distance 1 and is taken, while slot 1 is at 2 and is not.
        int closestSlotDistance = m_WeaponSlots.Length;
        for (int i = 0; i < m_WeaponSlots.Length; i++)
        {
            // The active slot is skipped, so with no other live weapon the index stays -1 and
            // nothing changes.
            if (i == ActiveWeaponIndex || !m_WeaponSlots[i].IsAlive()) continue;
            int distance = GetDistanceBetweenWeaponSlots(ActiveWeaponIndex, i, ascendingOrder);
            if (distance < closestSlotDistance)
            {
                closestSlotDistance = distance;
                newWeaponIndex = i;
            }
        }
        if (newWeaponIndex >= 0) SwitchToWeaponIndex(newWeaponIndex, false);
    }

    private int GetDistanceBetweenWeaponSlots(int fromSlotIndex, int toSlotIndex, bool ascendingOrder)
    {
        int distance = ascendingOrder ? toSlotIndex - fromSlotIndex : fromSlotIndex - toSlotIndex;
        // Wraps around the end of the array: from slot 1 up to slot 0 is -1, plus 2 gives 1.
        if (distance < 0) distance += m_WeaponSlots.Length;
        return distance;
    }

    public void SwitchToWeaponIndex(int newWeaponIndex, bool force)
    {
        // Without force, asking for the active slot does nothing, even while a switch to the other
        // slot is under way; that switch carries on.
        if (!force && (newWeaponIndex < 0 || newWeaponIndex == ActiveWeaponIndex)) return;

        m_WeaponSwitchNewWeaponIndex = newWeaponIndex;
        m_TimeStartedWeaponSwitch = Time.Now;

        // With nothing in hand there is nothing to lower, so the index changes now and the new
        // weapon rises from the lowered position. Otherwise UpdateWeaponSwitching finishes the
        // change after the put-down.
        if (!GetActiveWeapon().IsAlive())
        {
            m_WeaponMainLocalPosition = DownWeaponPosition!.LocalPosition;
            m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
            ActiveWeaponIndex = m_WeaponSwitchNewWeaponIndex;
            var newWeapon = GetWeaponAtSlotIndex(m_WeaponSwitchNewWeaponIndex);
            if (newWeapon.IsAlive()) OnSwitchedToWeapon?.Invoke(newWeapon);
        }
        else
        {
            m_WeaponSwitchState = WeaponSwitchState.PutDownPrevious;
        }
    }

    public void SwitchToWeaponIndexInstanstly(int newWeaponIndex, bool force)
    {
        if (!force && (newWeaponIndex < 0 || newWeaponIndex == ActiveWeaponIndex)) return;

        var current = GetActiveWeapon();
        bool hadActiveWeapon = current.IsAlive();
        if (hadActiveWeapon) current!.ShowWeapon(false);

        ActiveWeaponIndex = newWeaponIndex;
        var newWeapon = GetWeaponAtSlotIndex(newWeaponIndex);
        if (newWeapon.IsAlive()) OnSwitchedToWeapon?.Invoke(newWeapon);

        // When a weapon was already out, state and timer are left alone, so the new one simply
        // takes over its position. Only from empty hands does it play the raising motion.
        if (!hadActiveWeapon)
        {
            m_WeaponMainLocalPosition = DownWeaponPosition!.LocalPosition;
            m_TimeStartedWeaponSwitch = Time.Now;
            m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
        }
    }

    /// <summary>
    /// Returns the mounted instance made from this template, or null; the match is on the template
    /// stored at mounting.
    /// </summary>
    public WeaponController? HasWeapon(Template weaponPrefab)
    {
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive() && weapon.SourcePrefab == weaponPrefab) return weapon;
        }
        return null;
    }

    public WeaponController? GetActiveWeapon() => GetWeaponAtSlotIndex(ActiveWeaponIndex);

    public WeaponController? GetWeaponAtSlotIndex(int index)
    {
        if (index < 0 || index >= m_WeaponSlots.Length) return null;
        var weapon = m_WeaponSlots[index];
        // A destroyed weapon is reported as null too, so callers see it the same way as an empty
        // slot.
        return weapon.IsAlive() ? weapon : null;
    }

    /// <summary>The slot an offered weapon replaces: slot 1 when it is empty, else the active one.</summary>
    public int GetBoardAddWeaponToSlot() => !m_WeaponSlots[1].IsAlive() ? 1 : ActiveWeaponIndex;

    public void AddBoosterDamagePercent(int percent)
    {
        // Damage percentages add up: 10 and then 15 gives 25. The reload and magazine boosters
        // below replace their value instead.
        _boosterDamagePercent += percent;
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterDamage(_boosterDamagePercent);
        }
    }

    public void AddBoosterReload(int percent)
    {
        // Replaces the earlier value: 10 and then 15 leaves 15, so callers must pass the full
        // figure, not an increment.
        _boosterReloadPercent = percent;
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterReloadTime(_boosterReloadPercent);
        }
    }

    public void AddBoosterMagazine(int percent)
    {
        // Also a replacement, not a sum. The value is kept so that ApplyRunBoosters can hand it to
        // weapons mounted later.
        _boosterMagazine = percent;
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterMaxAmmo(_boosterMagazine);
        }
    }

    /// <summary>Takes the attack upgrade again (between runs); boosters are not reapplied.</summary>
    public void ResetBaseDamage()
    {
        _basePlayerDamage = (int)GameConfigsSO.Instance.GetCurrentPlayerAttack();
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive()) weapon.ResetBaseDamage(_basePlayerDamage);
        }
    }

    public void SetWeaponAtStation(bool isAtStation)
    {
        // Remembered as well as passed on, because MountWeapon gives the flag to weapons that
        // arrive afterwards.
        _isAtStation = isAtStation;
        foreach (var weapon in m_WeaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetAtStation(isAtStation);
        }
    }

    private void OnWeaponSwitched(WeaponController newWeapon)
    {
        if (newWeapon.IsAlive()) newWeapon.ShowWeapon(true);
    }

    public PlayerCharacterController? PlayerCharacterController => m_PlayerCharacterController;
}
