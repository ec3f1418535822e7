/*
 * Drives the player's weapons through a per-frame loop over two slots and a four-state switch
 * cycle. Init must run first: it checks the wiring, mounts the stored weapons and starts the first
 * raise. Update then turns input into shots, reloads and switch requests, while LateUpdate
 * advances the switch and the recoil and writes the model's position. With a weapon in hand, a
 * switch runs through PutDownPrevious and PutUpNew to Up, or ends in Down when the target slot is
 * empty. OnSwitchedToWeapon is what makes a weapon visible, so code that changes the weapon in
 * hand has to raise it.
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
    public float MaxRecoilDistance = 0.5f;
    public float RecoilRestitutionSharpness = 10f;
    public float AimingAnimationSpeed = 10f;
    public float DefaultFov = 60f;
    public float WeaponFovMultiplier = 1f;
    public float WeaponSwitchDelay = 1f;
    public LayerMask FpsWeaponLayer;

    public bool IsAiming { get; private set; }
    public bool IsPointingAtEnemy { get; private set; }
    /// <summary>
    /// Slot of the weapon in hand, or -1 for none. It stays on the old slot during PutDownPrevious,
    /// and it can point at an empty slot after the only weapon is removed, a case the replacement
    /// code checks for.
    /// </summary>
    public int ActiveWeaponIndex { get; private set; } = -1;

    public event Action<WeaponController>? OnSwitchedToWeapon;
    public event Action<WeaponController, int>? OnAddedWeapon;
    /// <summary>
    /// Raised before the weapon is destroyed and its slot cleared, so listeners can still read
    /// both.
    /// </summary>
    public event Action<WeaponController, int>? OnRemovedWeapon;

    /// <summary>
    /// An entry may be null or hold a destroyed weapon, so it is tested with IsAlive before use.
    /// </summary>
    private readonly WeaponController?[] _weaponSlots = new WeaponController?[SlotCount];
    private PlayerInputHandler? _inputHandler;
    private PlayerCharacterController? _playerCharacterController;

    /// <summary>The HUD's weapon panel; set by the menu when it is initialised.</summary>
    public GameplayPanel? switchPanel { get; set; }

    /// <summary>
    /// This and the next two are separate offsets, so switching, bob and recoil can move
    /// independently; LateUpdate adds them up.
    /// </summary>
    private Vector3 _weaponMainLocalPosition;
    private Vector3 _weaponBobLocalPosition;
    private Vector3 _weaponRecoilLocalPosition;
    /// <summary>
    /// The displacement the model is being pushed towards. Shots move it along -Z, and
    /// UpdateWeaponRecoil brings it back to zero.
    /// </summary>
    private Vector3 _accumulatedRecoil;
    private float _weaponBobFactor;
    private float _timeStartedWeaponSwitch;
    private WeaponSwitchState _weaponSwitchState = WeaponSwitchState.Down;
    /// <summary>
    /// Target slot of a put-down in progress; -1 puts the weapon away and leaves none in hand.
    /// </summary>
    private int _weaponSwitchNewWeaponIndex;

    private int _basePlayerDamage;
    /// <summary>
    /// The run's booster values are kept here as well as in the weapons, because MountWeapon
    /// doesn't apply them and a replacement must receive them through ApplyRunBoosters.
    /// </summary>
    private int _boosterDamagePercent;
    private int _boosterReloadPercent;
    private int _boosterMagazine;
    /// <summary>
    /// Remembered so that a weapon mounted during a stop is initialised with the same station state
    /// as the others.
    /// </summary>
    private bool _isAtStation;

    /// <summary>
    /// The stored weapon choices last applied to the slots. SwitchWeapoFromShop compares them with
    /// the preferences to see which slot has to be rebuilt.
    /// </summary>
    public int weapon0Index = -1;
    public int weapon1Index = -1;

    private WeaponController? _activeWeapon;

    public WeaponSwitchState SwitchState => _weaponSwitchState;

    /// <summary>
    /// The slot the player has chosen: the one being switched to while the old weapon goes down, else the active one.
    /// The slot buttons and the ammunition counters show this, so they agree with every way of switching.
    /// </summary>
    public int SelectedWeaponIndex => _weaponSwitchState == WeaponSwitchState.PutDownPrevious ? _weaponSwitchNewWeaponIndex : ActiveWeaponIndex;
    public int BasePlayerDamage => _basePlayerDamage;
    public int BoosterDamagePercent => _boosterDamagePercent;
    public int BoosterReloadPercent => _boosterReloadPercent;
    public int BoosterMagazine => _boosterMagazine;
    public Vector3 AccumulatedRecoil => _accumulatedRecoil;

    public void Init()
    {
        // The cast drops the fraction: an attack of 12.7 becomes 12.
        _basePlayerDamage = (int)GameConfigsSO.Instance.GetCurrentPlayerAttack();
        ActiveWeaponIndex = -1;
        _weaponSwitchState = WeaponSwitchState.Down;
        // Has to come before SwitchWeapon, which reads DownWeaponPosition without a null check.
        RequireWiring();
        _playerCharacterController = GetComponent<PlayerCharacterController>();
        SetFov(DefaultFov);

        // Removing first keeps a single subscription when Init runs again. It must be in place
        // before the SwitchWeapon call below, or the first weapon would be raised while still
        // hidden.
        OnSwitchedToWeapon -= OnWeaponSwitched;
        OnSwitchedToWeapon += OnWeaponSwitched;

        weapon0Index = PlayerPrefsManager.CurrentPlayerWeapon0;
        weapon1Index = PlayerPrefsManager.CurrentPlayerWeapon1;

        var weaponData = GameConfigsSO.Instance.weaponDataSO;
        // Mounting takes the first empty slot, so when slot 0 is empty and the first choice yields
        // no weapon, the second choice lands there.
        MountFromCatalogue(weaponData.GetCurrentWeapon0());
        MountFromCatalogue(weaponData.GetCurrentWeapon1());
        // With no active slot this picks slot 0 and, having nothing to lower, starts raising it at
        // once.
        SwitchWeapon(true);
    }

    // What the rig's builder must set, checked once so that a forgotten piece stops here by its name.
    private void RequireWiring()
    {
        Require(WeaponParentSocket, nameof(WeaponParentSocket));
        Require(DefaultWeaponPosition, nameof(DefaultWeaponPosition));
        Require(AimingWeaponPosition, nameof(AimingWeaponPosition));
        Require(DownWeaponPosition, nameof(DownWeaponPosition));
        _inputHandler = Require(GetComponent<PlayerInputHandler>(), nameof(PlayerInputHandler));
    }

    /// <summary>
    /// False until Init has found the input handler, which keeps Update and LateUpdate idle before
    /// that. The attribute lets the compiler treat the handler as non-null after a check.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_inputHandler))]
    private bool Ready => _inputHandler is not null;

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
        // Looked up again each frame, because the weapon may have been switched, removed or
        // destroyed since the last one.
        _activeWeapon = GetActiveWeapon();
        // A reload blocks firing and the switch keys alike; calls from offers, the shop or the
        // death handler still get through.
        if (_activeWeapon.IsAlive() && _activeWeapon.IsReloading) return;

        if (_activeWeapon.IsAlive() && _weaponSwitchState == WeaponSwitchState.Up)
        {
            // Only weapons without automatic reload answer the button, and only below a full
            // magazine. Returning afterwards keeps the same frame from also firing or switching.
            if (!_activeWeapon.AutomaticReload && _inputHandler.GetReloadButtonDown() && _activeWeapon.CurrentAmmoRatio < 1f)
            {
                _activeWeapon.StartReloadAnimation();
                return;
            }

            // The weapon gets all three edges of the fire input and decides itself whether to
            // shoot. On the first frame of a press they are down true, held true, released false;
            // on the next, only held is true.
            bool hasFired = _activeWeapon.HandleShootInputs(
                _inputHandler.GetFireInputDown(),
                _inputHandler.GetFireInputHeld(),
                _inputHandler.GetFireInputReleased());

            if (hasFired)
            {
                _accumulatedRecoil += -Vector3.UnitZ * _activeWeapon.RecoilForce;
                // Caps rapid fire: with a RecoilForce of 0.3 and a limit of 0.5, two quick shots
                // add up to 0.6 and are cut to 0.5.
                _accumulatedRecoil = MathUtil.ClampMagnitude(_accumulatedRecoil, MaxRecoilDistance);
            }
        }

        // Keys are ignored in the middle of a switch and while a shot is charging. Both state
        // names belong to one pattern, so the charging test applies to Up as well as Down.
        if ((!_activeWeapon.IsAlive() || !_activeWeapon.IsCharging)
            && _weaponSwitchState is WeaponSwitchState.Up or WeaponSwitchState.Down)
        {
            int switchWeaponInput = _inputHandler.GetSwitchWeaponInput();
            if (switchWeaponInput != 0)
            {
                // An input of +1 goes to the next slot and -1 to the previous one.
                SwitchWeapon(switchWeaponInput > 0);
            }
            else
            {
                int selectWeaponInput = _inputHandler.GetSelectWeaponInput();
                // Number keys count from 1 and slots from 0, so key 2 means slot 1. Keys 3 to 9
                // fall outside the array, give null and do nothing.
                if (selectWeaponInput != 0 && GetWeaponAtSlotIndex(selectWeaponInput - 1).IsAlive())
                {
                    SwitchToWeaponIndex(selectWeaponInput - 1, false);
                }
            }
        }
    }

    /// <summary>
    /// The order matters: the sum is written last, after each step has updated its own offset.
    /// Switching runs after aiming, so while a weapon is moving its position comes from the switch
    /// alone.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!Ready) return;
        UpdateWeaponAiming();
        UpdateWeaponBob();
        UpdateWeaponRecoil();
        UpdateWeaponSwitching();
        WeaponParentSocket!.LocalPosition = _weaponMainLocalPosition + _weaponBobLocalPosition + _weaponRecoilLocalPosition;
    }

    /// <summary>
    /// Sets both cameras so that the weapon view follows the main one, scaled: a field of view of
    /// 60 with a multiplier of 0.5 gives the weapon camera 30. A missing camera is skipped.
    /// </summary>
    public void SetFov(float fov)
    {
        var mainCamera = PlayerCamera.IsAlive() ? PlayerCamera : Camera.Main;
        if (mainCamera.IsAlive()) mainCamera.FieldOfView = fov;
        if (WeaponCamera.IsAlive()) WeaponCamera.FieldOfView = WeaponFovMultiplier * fov;
    }

    private float CurrentFov
    {
        get
        {
            var mainCamera = PlayerCamera.IsAlive() ? PlayerCamera : Camera.Main;
            // Without a camera the default is returned, so the easing in UpdateWeaponAiming has
            // nothing to change.
            return mainCamera.IsAlive() ? mainCamera.FieldOfView : DefaultFov;
        }
    }

    private void UpdateWeaponAiming()
    {
        // In the other states UpdateWeaponSwitching owns the main position or it rests where it
        // was left; easing here would pull a lowered weapon back up.
        if (_weaponSwitchState != WeaponSwitchState.Up) return;
        float factor = AimingAnimationSpeed * Time.DeltaTime;
        _weaponMainLocalPosition = MathUtil.Lerp(_weaponMainLocalPosition, DefaultWeaponPosition!.LocalPosition, factor);
        SetFov(MathUtil.Lerp(CurrentFov, DefaultFov, factor));
    }

    // The rig never walks, so the bob eases to nothing and stays there.
    private void UpdateWeaponBob()
    {
        _weaponBobFactor = MathUtil.Lerp(_weaponBobFactor, 0f, BobSharpness * Time.DeltaTime);
        _weaponBobLocalPosition = Vector3.Zero;
    }

    private void UpdateWeaponRecoil()
    {
        float dt = Time.DeltaTime;
        // Z is negative during a kick. With a target of -0.2 the threshold is -0.198: a model at 0
        // lies above it and is driven back quickly, and once it passes -0.198 the slower return
        // below takes over.
        if (_weaponRecoilLocalPosition.Z >= _accumulatedRecoil.Z * 0.99f)
        {
            _weaponRecoilLocalPosition = MathUtil.Lerp(_weaponRecoilLocalPosition, _accumulatedRecoil, RecoilSharpness * dt);
        }
        else
        {
            _weaponRecoilLocalPosition = MathUtil.Lerp(_weaponRecoilLocalPosition, Vector3.Zero, RecoilRestitutionSharpness * dt);
            // The target follows the model home. Left at -0.2, it would satisfy the test above
            // again and drag the weapon back a second time. A new shot adds to whatever
            // displacement remains.
            _accumulatedRecoil = _weaponRecoilLocalPosition;
        }
    }

    /// <summary>
    /// Moves the switch cycle on by elapsed time. Each half lasts WeaponSwitchDelay, so at the
    /// default of 1 second a full switch takes about 2 seconds; 0.25 seconds in, the old weapon is
    /// a quarter of the way down.
    /// </summary>
    private void UpdateWeaponSwitching()
    {
        // The zero case avoids dividing by zero, which could give NaN and leave the switch stuck;
        // each half then ends at the next LateUpdate.
        float switchingTimeFactor = WeaponSwitchDelay == 0f
            ? 1f
            : Math.Clamp((Time.Now - _timeStartedWeaponSwitch) / WeaponSwitchDelay, 0f, 1f);

        if (switchingTimeFactor >= 1f)
        {
            if (_weaponSwitchState == WeaponSwitchState.PutDownPrevious)
            {
                var oldWeapon = GetWeaponAtSlotIndex(ActiveWeaponIndex);
                // The old weapon is hidden while ActiveWeaponIndex still points at it; after the
                // assignment below the lookup would return the new one.
                if (oldWeapon.IsAlive()) oldWeapon.ShowWeapon(false);

                ActiveWeaponIndex = _weaponSwitchNewWeaponIndex;
                // The raise starts from the bottom in this same frame. Keeping the factor at 1
                // would show the new weapon fully raised for one frame before it dropped.
                switchingTimeFactor = 0f;

                var newWeapon = GetWeaponAtSlotIndex(ActiveWeaponIndex);
                if (newWeapon.IsAlive())
                {
                    OnSwitchedToWeapon?.Invoke(newWeapon);
                    _timeStartedWeaponSwitch = Time.Now;
                    _weaponSwitchState = WeaponSwitchState.PutUpNew;
                }
                else
                {
                    // Reached when the target is -1, as on the player's death, or when its weapon
                    // has gone. Nothing moves the main position in this state, so the model stays
                    // down.
                    _weaponSwitchState = WeaponSwitchState.Down;
                }
            }
            else if (_weaponSwitchState == WeaponSwitchState.PutUpNew)
            {
                _weaponSwitchState = WeaponSwitchState.Up;
            }
        }

        var raised = DefaultWeaponPosition!.LocalPosition;
        var lowered = DownWeaponPosition!.LocalPosition;
        if (_weaponSwitchState == WeaponSwitchState.PutDownPrevious)
        {
            _weaponMainLocalPosition = MathUtil.Lerp(raised, lowered, switchingTimeFactor);
        }
        else if (_weaponSwitchState == WeaponSwitchState.PutUpNew)
        {
            _weaponMainLocalPosition = MathUtil.Lerp(lowered, raised, switchingTimeFactor);
        }
    }

    /// <summary>Mounts a weapon into the first empty slot; false when both are full. Boosters are not applied here.</summary>
    public bool AddWeapon(Template weaponPrefab) => MountWeapon(weaponPrefab) >= 0;

    // The slot the weapon went into, or -1.
    private int MountWeapon(Template weaponPrefab)
    {
        ArgumentNullException.ThrowIfNull(weaponPrefab);
        for (int i = 0; i < _weaponSlots.Length; i++)
        {
            // A destroyed weapon counts as an empty slot and is overwritten.
            if (_weaponSlots[i].IsAlive()) continue;

            var parent = WeaponParentSocket.IsAlive() ? WeaponParentSocket : Transform;
            var weaponObject = Instantiate(weaponPrefab, parent);
            var weaponInstance = weaponObject.GetComponent<WeaponController>();
            if (!weaponInstance.IsAlive())
            {
                Log.Error($"Weapon template '{weaponPrefab.Name}' has no WeaponController on its root.");
                // The instance already exists at this point, so it is removed again; callers see
                // -1, the same as for full slots.
                Destroy(weaponObject);
                return -1;
            }
            weaponObject.Transform.LocalPosition = Vector3.Zero;
            weaponObject.Transform.LocalRotation = Quaternion.Identity;

            weaponInstance.Init(_basePlayerDamage, _isAtStation);
            weaponInstance.Owner = GameObject;
            weaponInstance.SourcePrefab = weaponPrefab;
            // Starts hidden, because a mounted weapon isn't necessarily the one in hand;
            // OnSwitchedToWeapon shows it later.
            weaponInstance.ShowWeapon(false);

            int mask = FpsWeaponLayer.Value;
            if (mask != 0)
            {
                // Turns a mask with a single bit into its layer number: 1024 gives 10. The mask
                // must hold exactly one layer. The unsigned cast keeps layer 31, whose mask is a
                // negative int, valid for the logarithm.
                int layerIndex = (int)MathF.Round(MathF.Log2((uint)mask));
                foreach (var t in weaponObject.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = layerIndex;
            }

            _weaponSlots[i] = weaponInstance;
            // Raised after the slot is filled, so listeners can already look the weapon up by
            // index.
            OnAddedWeapon?.Invoke(weaponInstance, i);
            return i;
        }
        return -1;
    }

    public bool RemoveWeapon(int index)
    {
        if (index < 0 || index >= _weaponSlots.Length) return false;
        var weapon = _weaponSlots[index];
        if (!weapon.IsAlive()) return false;

        OnRemovedWeapon?.Invoke(weapon, index);
        Destroy(weapon.GameObject);
        _weaponSlots[index] = null;
        // The slot is cleared first, so SwitchToWeaponIndex finds no active weapon and raises the
        // other one without a put-down. If there is no other weapon, ActiveWeaponIndex keeps
        // pointing at the emptied slot.
        if (index == ActiveWeaponIndex) SwitchWeapon(true);
        return true;
    }

    /// <summary>Mounts a weapon taken from an offer during the run, shows it and gives it the run's boosters.</summary>
    public void AddWeaponFromBoard(Template weaponPrefab)
    {
        // Expects a free slot: the caller removes the weapon to be replaced beforehand, and
        // GetBoardAddWeaponToSlot names its slot.
        ArgumentNullException.ThrowIfNull(weaponPrefab);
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
            // Nothing was mounted, because both slots are full or the template has no
            // WeaponController; slot 1 is selected instead.
            SwitchToWeaponIndex(1, false);
            switchPanel?.ReloadUI(1);
        }
        if (switchPanel.IsAlive()) switchPanel.lastState = BothSlotsFull;
    }

    private bool BothSlotsFull => _weaponSlots[0].IsAlive() && _weaponSlots[1].IsAlive();

    /// <summary>Puts the weapons chosen in the shop before the run in the player's hands.</summary>
    public void SwitchWeapoFromShop()
    {
        var weaponData = GameConfigsSO.Instance.weaponDataSO;
        // Only a slot whose stored choice has changed is rebuilt; an unchanged weapon keeps its
        // instance.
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
        // Checked before the removal below, so a choice without a template leaves the old weapon
        // mounted.
        if (weapon is null || !weapon.weaponControllerPrefabs.TryGet(out var template) || template is null) return;
        // The slot must be freed first, since MountWeapon fills only empty ones.
        if (_weaponSlots[slot].IsAlive()) RemoveWeapon(slot);
        int mountedSlot = MountWeapon(template);
        // Replacing the only weapon leaves its slot the active one: show the new weapon, as an offer does.
        if (mountedSlot >= 0 && mountedSlot == ActiveWeaponIndex) OnSwitchedToWeapon?.Invoke(_weaponSlots[mountedSlot]!);
        var mounted = _weaponSlots[slot];
        if (mounted.IsAlive()) ApplyRunBoosters(mounted);
    }

    private void ApplyRunBoosters(WeaponController weapon)
    {
        weapon.SetBoosterDamage(_boosterDamagePercent);
        weapon.SetBoosterMaxAmmo(_boosterMagazine);
        weapon.SetBoosterReloadTime(_boosterReloadPercent);
        // Comes last, so that the refill happens with the boosted magazine already set.
        weapon.RefillAmmo();
    }

    /// <summary>
    /// Picks the nearest other live slot in the given direction, wrapping around the ends; with no
    /// candidate it does nothing.
    /// </summary>
    public void SwitchWeapon(bool ascendingOrder)
    {
        int newWeaponIndex = -1;
        int closestSlotDistance = _weaponSlots.Length;
        for (int i = 0; i < _weaponSlots.Length; i++)
        {
            if (i == ActiveWeaponIndex || !_weaponSlots[i].IsAlive()) continue;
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
        // A negative distance wraps by the slot count. From slot 1 ascending to slot 0: 0 - 1 =
        // -1, plus 2 gives 1. From -1 ascending, slot 0 is 1 away; descending, slot 1 is -1 - 1 +
        // 2 = 0 away and wins.
        int distance = ascendingOrder ? toSlotIndex - fromSlotIndex : fromSlotIndex - toSlotIndex;
        if (distance < 0) distance += _weaponSlots.Length;
        return distance;
    }

    public void SwitchToWeaponIndex(int newWeaponIndex, bool force)
    {
        // Without force, negative indices and the current slot are ignored. Force lets -1 through,
        // which is how the player's death puts the weapon away.
        if (!force && (newWeaponIndex < 0 || newWeaponIndex == ActiveWeaponIndex)) return;

        _weaponSwitchNewWeaponIndex = newWeaponIndex;
        _timeStartedWeaponSwitch = Time.Now;

        // With nothing to lower, the put-down half is skipped: the slot becomes active now and the
        // raise starts from the down position. Otherwise ActiveWeaponIndex changes later, in
        // UpdateWeaponSwitching.
        if (!GetActiveWeapon().IsAlive())
        {
            _weaponMainLocalPosition = DownWeaponPosition!.LocalPosition;
            _weaponSwitchState = WeaponSwitchState.PutUpNew;
            ActiveWeaponIndex = _weaponSwitchNewWeaponIndex;
            var newWeapon = GetWeaponAtSlotIndex(_weaponSwitchNewWeaponIndex);
            if (newWeapon.IsAlive()) OnSwitchedToWeapon?.Invoke(newWeapon);
        }
        else
        {
            _weaponSwitchState = WeaponSwitchState.PutDownPrevious;
        }
    }

    /// <summary>
    /// Swaps the models in place without the put-down half. The raise is played only when no weapon
    /// was in hand; otherwise the new weapon takes over the current position and switch state.
    /// </summary>
    public void SwitchToWeaponIndexInstanstly(int newWeaponIndex, bool force)
    {
        if (!force && (newWeaponIndex < 0 || newWeaponIndex == ActiveWeaponIndex)) return;

        var current = GetActiveWeapon();
        bool hadActiveWeapon = current.IsAlive();
        if (hadActiveWeapon) current!.ShowWeapon(false);

        ActiveWeaponIndex = newWeaponIndex;
        var newWeapon = GetWeaponAtSlotIndex(newWeaponIndex);
        if (newWeapon.IsAlive()) OnSwitchedToWeapon?.Invoke(newWeapon);

        if (!hadActiveWeapon)
        {
            _weaponMainLocalPosition = DownWeaponPosition!.LocalPosition;
            _timeStartedWeaponSwitch = Time.Now;
            _weaponSwitchState = WeaponSwitchState.PutUpNew;
        }
    }

    /// <summary>
    /// Returns the mounted instance made from this template, matched through SourcePrefab, or null.
    /// </summary>
    public WeaponController? HasWeapon(Template weaponPrefab)
    {
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive() && weapon.SourcePrefab == weaponPrefab) return weapon;
        }
        return null;
    }

    public WeaponController? GetActiveWeapon() => GetWeaponAtSlotIndex(ActiveWeaponIndex);

    /// <summary>
    /// Out-of-range indices, including -1, and destroyed weapons all come back as null, so callers
    /// need only one check.
    /// </summary>
    public WeaponController? GetWeaponAtSlotIndex(int index)
    {
        if (index < 0 || index >= _weaponSlots.Length) return null;
        var weapon = _weaponSlots[index];
        return weapon.IsAlive() ? weapon : null;
    }

    /// <summary>The slot an offered weapon replaces: slot 1 when it is empty, else the active one.</summary>
    public int GetBoardAddWeaponToSlot() => !_weaponSlots[1].IsAlive() ? 1 : ActiveWeaponIndex;

    public void AddBoosterDamagePercent(int percent)
    {
        // Damage boosters add up: 20 and then 30 give 50. The weapons receive the total, not the
        // step.
        _boosterDamagePercent += percent;
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterDamage(_boosterDamagePercent);
        }
    }

    public void AddBoosterReload(int percent)
    {
        // The new value replaces the earlier one: 20 and then 30 give 30. AddBoosterMagazine works
        // the same way.
        _boosterReloadPercent = percent;
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterReloadTime(_boosterReloadPercent);
        }
    }

    public void AddBoosterMagazine(int percent)
    {
        _boosterMagazine = percent;
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetBoosterMaxAmmo(_boosterMagazine);
        }
    }

    /// <summary>Takes the attack upgrade again (between runs); boosters are not reapplied.</summary>
    public void ResetBaseDamage()
    {
        _basePlayerDamage = (int)GameConfigsSO.Instance.GetCurrentPlayerAttack();
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive()) weapon.ResetBaseDamage(_basePlayerDamage);
        }
    }

    public void SetWeaponAtStation(bool isAtStation)
    {
        // Stored before the loop for weapons mounted later, which receive it in MountWeapon.
        _isAtStation = isAtStation;
        foreach (var weapon in _weaponSlots)
        {
            if (weapon.IsAlive()) weapon.SetAtStation(isAtStation);
        }
    }

    private void OnWeaponSwitched(WeaponController newWeapon)
    {
        if (newWeapon.IsAlive()) newWeapon.ShowWeapon(true);
    }

    public PlayerCharacterController? PlayerCharacterController => _playerCharacterController;
}
