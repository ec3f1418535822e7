/*
 * Decides when a weapon may fire, creates its projectiles and tracks ammunition, charge, sound and
 * effects. Init must run first, since it sets the damage, magazine and audio sources the rest
 * relies on; boosters come after it. HandleShootInputs picks a path by ShootType, and each
 * successful path ends in HandleShoot, which creates projectiles that read damage, owner, charge
 * and velocity back from this weapon. Update refills the magazine, grows the charge and runs the
 * looping sound, while LateUpdate measures the holder's velocity. Firing, charging and refilling
 * share _currentAmmo and _lastTimeShot, so a change to either affects all three.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// One weapon: turns fire input into projectiles, keeps a magazine that refills by itself once it ran dry, and holds
/// the damage its projectiles carry (a percentage of the holder's base damage, raised by the run's boosters).
/// </summary>
public class WeaponController : Behaviour
{
    public const string AnimAttackParameter = "Attack";
    public const string AnimReloadParameter = "Reload";
    public const string AnimDoneParameter = "Done";

    public CrosshairData CrosshairDataDefault;
    public CrosshairData CrosshairDataTargetInSight;

    public GameObject? WeaponRoot;
    public Transform? WeaponMuzzle;

    public WeaponShootType ShootType = WeaponShootType.Manual;
    public int WeaponDamagePercent;
    public Template? ProjectilePrefab;

    private int _baseDamage;
    private float _weaponDamage;

    /// <summary>Damage after the damage booster; every projectile fired copies it.</summary>
    public float TotalDamage { get; private set; }

    public float DelayBetweenShots = 0.5f;
    public float BulletSpreadAngleNormal;
    public float BulletSpeardAngleOnGas;
    private float _bulletSpreadAngle;
    public int BulletsPerShot = 1;
    public float RecoilForce = 1f;
    public float AimZoomRatio = 1f;
    public Vector3 AimOffset;

    public bool ShootOnCharge = true;
    public bool AutomaticReload = true;
    public bool HasPhysicalBullets;
    public int ClipSize = 30;
    public Template? ShellCasing;
    public Transform? EjectionPort;
    public float ShellCasingEjectionForce = 2f;
    public int ShellPoolSize = 1;
    public float AmmoReloadRate = 1f;
    public float AmmoReloadDelay = 2f;
    public int MaxAmmo = 8;

    /// <summary>Magazine size after the magazine booster.</summary>
    public int TotalMaxAmmo { get; private set; }

    /// <summary>Refill delay after the reload booster.</summary>
    public float TotalAmmoReloadDelay { get; private set; }

    public bool AutomaticReleaseOnCharged;
    public float MaxChargeDuration = 2f;
    public float AmmoUsedOnStartCharge = 1f;
    public float AmmoUsageRateWhileCharging = 1f;

    /// <summary>Stands in for the length of a manual reload animation, which ends by calling <see cref="Reload"/>.</summary>
    public float ManualReloadDuration = 1.5f;

    public Animator? WeaponAnimator;
    public Template? MuzzleFlashPrefab;
    public ParticleSystem? muzzleVfx;
    public GameObject? laserBeam;
    public ParticleSystem? beamVFX;
    public bool UnparentMuzzleFlash;

    public AudioClip? ShootSfx;
    public AudioClip? ChangeWeaponSfx;
    public bool UseContinuousShootSound;
    public AudioClip? ContinuousShootStartSfx;
    public AudioClip? ContinuousShootLoopSfx;
    public AudioClip? ContinuousShootEndSfx;

    public event Action? OnShoot;
    public event Action? OnShootProcessed;

    /// <summary>
    /// Rounds carried for a manual reload, apart from those in the magazine. StartReloadAnimation
    /// compares the two counts and Reload copies from this one.
    /// </summary>
    private int _carriedPhysicalBullets;
    /// <summary>
    /// A float because refilling and charging change it by fractions each frame; a normal shot
    /// needs at least one whole round.
    /// </summary>
    private float _currentAmmo;
    /// <summary>
    /// Negative infinity lets the first shot pass the delay test at any game time. Charging and
    /// showing the weapon also set it, so both put off the next shot and the refill.
    /// </summary>
    private float _lastTimeShot = float.NegativeInfinity;
    public float LastChargeTriggerTimestamp { get; private set; }

    public GameObject? Owner { get; set; }
    public Template? SourcePrefab { get; set; }
    public bool IsCharging { get; private set; }
    public float CurrentCharge { get; private set; }
    public float CurrentAmmoRatio { get; private set; }
    public bool IsWeaponActive { get; private set; }
    public bool IsCooling { get; private set; }
    /// <summary>
    /// The velocity a shot fired now takes along: its holder's. The muzzle itself also jumps as the weapon is turned to
    /// aim, a whole turn in one frame, and that jump over one frame's time gave shots more speed the higher the frame rate.
    /// </summary>
    public Vector3 MuzzleWorldVelocity { get; private set; }

    public GameObject? bulletOn;
    public bool IsReloading { get; private set; }
    /// <summary>
    /// Latched when the magazine falls below one round and held until it is full, so a partly used
    /// magazine does not refill but a begun refill carries on.
    /// </summary>
    public bool shouldReload;
    /// <summary>
    /// Seconds counted since the refill last ran; IsCooling ends once it reaches 1.
    /// </summary>
    public float reloadDone;

    private bool _wantsToShoot;
    private Vector3 _lastCarrierPosition;
    private GameObject? _lastCarrier;
    private AudioSource? _shootAudioSource;
    private AudioSource? _continuousShootAudioSource;
    private bool _continuousLoopPlaying;
    private GameObject? _muzzleFlashInstance;
    private bool _beamLookedUp;
    /// <summary>
    /// Shells are reused in turn, so at most as many exist as were created in Init, however many
    /// shots are fired.
    /// </summary>
    private readonly Queue<GameObject> _physicalAmmoPool = new();

    public bool WantsToShoot => _wantsToShoot;

    public float CurrentAmmo => _currentAmmo;

    /// <summary>Prepares a freshly created weapon with its holder's base damage.</summary>
    public void Init(int baseDamage, bool isAtStation)
    {
        ResetBaseDamage(baseDamage);
        _bulletSpreadAngle = isAtStation ? BulletSpeardAngleOnGas : BulletSpreadAngleNormal;

        TotalMaxAmmo = MaxAmmo;
        TotalAmmoReloadDelay = AmmoReloadDelay;
        _currentAmmo = MaxAmmo;
        _carriedPhysicalBullets = HasPhysicalBullets ? ClipSize : 0;

        // Forgetting the holder makes the next LateUpdate report zero velocity instead of a jump
        // from an old position.
        _lastCarrier = null;

        _shootAudioSource = GetComponent<AudioSource>();
        if (!_shootAudioSource.IsAlive())
        {
            // A weapon without its own source is heard where it is, like the enemies' guns.
            _shootAudioSource = GameObject.AddComponent<AudioSource>();
            _shootAudioSource.PlayOnAwake = false;
            _shootAudioSource.SpatialBlend = 1f;
            _shootAudioSource.MinDistance = 3f;
        }
        // Runs after _shootAudioSource is settled, because the loop source copies its blend and
        // distance. The IsAlive test keeps a repeated Init from adding a second source.
        if (UseContinuousShootSound && !_continuousShootAudioSource.IsAlive())
        {
            _continuousShootAudioSource = GameObject.AddComponent<AudioSource>();
            _continuousShootAudioSource.PlayOnAwake = false;
            _continuousShootAudioSource.Clip = ContinuousShootLoopSfx;
            _continuousShootAudioSource.OutputGroup = AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.WeaponShoot);
            _continuousShootAudioSource.Loop = true;
            _continuousShootAudioSource.SpatialBlend = _shootAudioSource.SpatialBlend;
            _continuousShootAudioSource.MinDistance = _shootAudioSource.MinDistance;
        }

        if (HasPhysicalBullets && ShellCasing is not null)
        {
            for (int i = 0; i < ShellPoolSize; i++)
            {
                var shell = Instantiate(ShellCasing, Transform);
                shell.SetActive(false);
                _physicalAmmoPool.Enqueue(shell);
            }
        }
    }

    /// <summary>Recomputes the damage from a new base, without boosters.</summary>
    public void ResetBaseDamage(int baseDamage)
    {
        _baseDamage = baseDamage;
        // The two integers are multiplied before the division by 100f, which keeps the fraction:
        // 150 percent of a base of 7 gives 10.5, not 10.
        _weaponDamage = WeaponDamagePercent * _baseDamage / 100f;
        TotalDamage = _weaponDamage;
    }

    public int BaseDamage => _baseDamage;

    public float WeaponDamage => _weaponDamage;

    public float BulletSpreadAngle => _bulletSpreadAngle;

    /// <summary>
    /// Starts from the unboosted damage, so a new percentage replaces the last one: on a weapon
    /// damage of 10, setting 50 and then 20 leaves 12, not 18.
    /// </summary>
    public void SetBoosterDamage(int percent) => TotalDamage = _weaponDamage + _weaponDamage * percent / 100f;

    public void SetBoosterMaxAmmo(int percent)
    {
        // Rounded up, so a small boost still adds a round: 8 rounds with 10 percent is 8.8 and
        // becomes 9. The magazine is also filled to the new size.
        TotalMaxAmmo = (int)MathF.Ceiling(MaxAmmo + MaxAmmo * percent / 100f);
        _currentAmmo = TotalMaxAmmo;
    }

    public void SetBoosterReloadTime(int percent)
    {
        // The negative divisor turns a positive percentage into a shorter delay: 2 s with 25
        // percent becomes 1.5 s.
        TotalAmmoReloadDelay = AmmoReloadDelay + AmmoReloadDelay * percent / -100f;
        _currentAmmo = TotalMaxAmmo;
    }

    /// <summary>Fills the magazine to its boosted size (after a booster was applied to the weapon).</summary>
    public void RefillAmmo() => _currentAmmo = TotalMaxAmmo;

    public void SetAtStation(bool isAtStation) => _bulletSpreadAngle = isAtStation ? BulletSpeardAngleOnGas : BulletSpreadAngleNormal;

    /// <summary>The fraction of a full magazine one shot costs, for the HUD.</summary>
    public float GetAmmoNeededToShoot() =>
        (ShootType != WeaponShootType.Charge ? 1f : MathF.Max(1f, AmmoUsedOnStartCharge)) / (TotalMaxAmmo * BulletsPerShot);

    /// <summary>
    /// Rounded down, so a partly refilled round is not counted until it can be fired: 2.9 gives 2.
    /// </summary>
    public int GetCurrentAmmo() => (int)MathF.Floor(_currentAmmo);

    public int GetCarriedPhysicalBullets() => _carriedPhysicalBullets;

    /// <summary>
    /// Extra rounds above the boosted magazine size are dropped: carrying 6 of 8 and adding 5
    /// leaves 8.
    /// </summary>
    public void AddCarriablePhysicalBullets(int count) => _carriedPhysicalBullets = Math.Min(_carriedPhysicalBullets + count, TotalMaxAmmo);

    public void PlaySFX(AudioClip? clip)
    {
        if (clip is null) return;
        AudioUtility.CreateSFX(clip, Transform.Position, AudioUtility.AudioGroups.WeaponShoot, 0f, 1f);
    }

    protected override void Update()
    {
        UpdateAmmo();
        UpdateCharge();
        UpdateContinuousShootSound();
    }

    // After everything that moves the holder this frame (navigation agents step after Update), so the displacement
    // and the frame time it is divided by belong to the same frame, however the frame times vary.
    protected override void LateUpdate()
    {
        // The frame time is a divisor below, so a frame in which time stands still keeps the
        // previous velocity.
        if (Time.DeltaTime > 0f && WeaponMuzzle.IsAlive())
        {
            var carrier = Owner.IsAlive() ? Owner : GameObject;
            var position = carrier.Transform.Position;
            // A new holder (or the first frame) gives no velocity yet, not a jump from wherever the last one stood.
            MuzzleWorldVelocity = ReferenceEquals(carrier, _lastCarrier) ? (position - _lastCarrierPosition) / Time.DeltaTime : Vector3.Zero;
            _lastCarrierPosition = position;
            _lastCarrier = carrier;
        }
    }

    private void UpdateAmmo()
    {
        if (_currentAmmo < 1f) shouldReload = true;

        // The refill waits for TotalAmmoReloadDelay seconds without a shot and never runs during a
        // charge. With the default rate of 1 and 8 rounds, an empty magazine then takes 8 s to
        // fill.
        if (AutomaticReload && _lastTimeShot + TotalAmmoReloadDelay < Time.Now && _currentAmmo < TotalMaxAmmo && !IsCharging && shouldReload)
        {
            _currentAmmo = Math.Clamp(_currentAmmo + AmmoReloadRate * Time.DeltaTime, 0f, TotalMaxAmmo);
            // Exact equality is reliable here because Clamp returns the upper bound itself once
            // the sum reaches or passes it.
            if (_currentAmmo == TotalMaxAmmo)
            {
                if (bulletOn.IsAlive()) bulletOn.SetActive(true);
                WeaponAnimator?.SetBool(AnimDoneParameter, true);
                WeaponAnimator?.SetBool(AnimReloadParameter, false);
                shouldReload = false;
            }
            else
            {
                WeaponAnimator?.SetBool(AnimReloadParameter, true);
                WeaponAnimator?.SetBool(AnimDoneParameter, false);
            }
            IsCooling = true;
            reloadDone = 0f;
        }
        else
        {
            WeaponAnimator?.SetBool(AnimReloadParameter, false);
            WeaponAnimator?.SetBool(AnimDoneParameter, true);
            reloadDone += Time.DeltaTime;
            // Cooling lasts one more second after the last refill step. HandleShootInputs uses it
            // to hold back automatic weapons whose ShootOnCharge is false.
            if (reloadDone >= 1f) IsCooling = false;
        }

        CurrentAmmoRatio = MaxAmmo == 0 ? 0f : _currentAmmo / MaxAmmo;
    }

    private void UpdateCharge()
    {
        if (!IsCharging || CurrentCharge >= 1f) return;
        float chargeLeft = 1f - CurrentCharge;
        // A full charge takes MaxChargeDuration seconds: with 2 s and a frame of 0.02 s, each
        // frame adds 0.01. A duration of zero or less fills the charge in one step and avoids the
        // division.
        float chargeAdded = MaxChargeDuration <= 0f ? chargeLeft : Time.DeltaTime / MaxChargeDuration;
        chargeAdded = MathF.Min(chargeAdded, chargeLeft);
        float ammoThisChargeWouldRequire = chargeAdded * AmmoUsageRateWhileCharging;
        // If the magazine cannot pay for this step, the charge stays where it is; it is not lost
        // and can still be released.
        if (ammoThisChargeWouldRequire <= _currentAmmo)
        {
            UseAmmo(ammoThisChargeWouldRequire);
            CurrentCharge = Math.Clamp(CurrentCharge + chargeAdded, 0f, 1f);
        }
    }

    private void UpdateContinuousShootSound()
    {
        if (!UseContinuousShootSound || !_continuousShootAudioSource.IsAlive()) return;
        // Reads the input stored by the last HandleShootInputs call, so the loop goes on until a
        // later call reports no fire or the magazine drops below one round.
        if (_wantsToShoot && _currentAmmo >= 1f)
        {
            // The start sounds and the loop are triggered only on the change from silent to
            // firing; without the flag they would restart every frame.
            if (!_continuousLoopPlaying)
            {
                _shootAudioSource?.PlayOneShot(ShootSfx);
                _shootAudioSource?.PlayOneShot(ContinuousShootStartSfx);
                _continuousShootAudioSource.Play();
                _continuousLoopPlaying = true;
            }
        }
        else if (_continuousLoopPlaying)
        {
            _shootAudioSource?.PlayOneShot(ContinuousShootEndSfx);
            _continuousShootAudioSource.Stop();
            _continuousLoopPlaying = false;
        }
    }

    /// <summary>Whether the looping fire sound is running (continuous-sound weapons only).</summary>
    public bool IsContinuousSoundPlaying => _continuousLoopPlaying;

    public void ShowWeapon(bool show)
    {
        if (WeaponRoot.IsAlive()) WeaponRoot.SetActive(show);
        if (show && ChangeWeaponSfx is not null) _shootAudioSource?.PlayOneShot(ChangeWeaponSfx);
        ResetAnimation();
        IsWeaponActive = show;
    }

    /// <summary>
    /// Clears a pending refill and restarts the shot timer, so a weapon just shown waits
    /// DelayBetweenShots before firing. If the magazine is still empty, the next UpdateAmmo sets
    /// shouldReload again.
    /// </summary>
    private void ResetAnimation()
    {
        WeaponAnimator?.SetBool(AnimReloadParameter, false);
        WeaponAnimator?.SetBool(AnimDoneParameter, true);
        ShowLaserBeam(false);
        shouldReload = false;
        _lastTimeShot = Time.Now;
    }

    /// <summary>Feeds this frame's fire input; true when a shot was fired.</summary>
    public bool HandleShootInputs(bool inputDown, bool inputHeld, bool inputUp)
    {
        if (laserBeam.IsAlive() && inputUp) ShowLaserBeam(false);
        // Stored for the looping sound even when no shot results, for instance while the delay is
        // still running.
        _wantsToShoot = inputDown || inputHeld;
        switch (ShootType)
        {
            case WeaponShootType.Manual:
                if (inputDown) return TryShoot();
                return false;

            case WeaponShootType.Automatic:
                if (inputHeld)
                {
                    if (ShootOnCharge) return TryShootHeld();
                    // These weapons cannot fire during a refill or the second after it, so the
                    // beam is switched off even though the trigger is held.
                    if (IsCharging || IsCooling)
                    {
                        ShowLaserBeam(false);
                        return false;
                    }
                    return TryShootHeld();
                }
                return false;

            case WeaponShootType.Charge:
                if (inputHeld) TryBeginCharge();
                // Release fires at whatever charge was reached. With AutomaticReleaseOnCharged a
                // full charge fires by itself, and holding on may begin a new charge after the
                // delay.
                if (inputUp || (AutomaticReleaseOnCharged && CurrentCharge >= 1f))
                {
                    if (IsCharging)
                    {
                        // Must come before the charge is cleared: HandleShoot sizes the volley
                        // from CurrentCharge and the projectiles copy it.
                        HandleShoot();
                        CurrentCharge = 0f;
                        IsCharging = false;
                        return true;
                    }
                }
                return false;

            default:
                return false;
        }
    }

    private bool TryShoot()
    {
        float now = Time.Now;
        if (_currentAmmo >= 1f && _lastTimeShot + DelayBetweenShots < now)
        {
            // Taken before HandleShoot, which overwrites _lastTimeShot with the current time.
            float due = _lastTimeShot + DelayBetweenShots;
            HandleShoot();
            _currentAmmo -= 1f;
            // Held fire keeps its cadence at every frame rate: a shot that fell due during this frame counts from when
            // it was due, so the rest of the frame is not lost to the next one. After a pause it counts from now.
            if (DelayBetweenShots > 0f && now - due <= Time.DeltaTime) _lastTimeShot = due;
            return true;
        }
        return false;
    }

    /// <summary>More shots than one can fall due in a long frame; they all leave in it, up to a few.</summary>
    private bool TryShootHeld()
    {
        if (!TryShoot()) return false;
        // TryShoot moves _lastTimeShot on by one delay each time, so the loop stops once the next
        // shot is not yet due. With a delay of 0.05 s, a last shot at 1.00 and a 0.1 s frame
        // ending at 1.12, shots due at 1.05 and 1.10 leave and 1.15 waits. A delay of zero gives
        // one shot a frame.
        for (int i = 1; i < MaxShotsPerFrame && DelayBetweenShots > 0f && TryShoot(); i++)
        {
        }
        return true;
    }

    /// <summary>
    /// Limits the burst after a stall: if a one-second frame makes 20 shots due, 8 leave. The rest
    /// are dropped, because the next shot is then overdue by more than a frame and counts from now.
    /// </summary>
    private const int MaxShotsPerFrame = 8;

    private void TryBeginCharge()
    {
        if (!IsCharging
            && _currentAmmo >= AmmoUsedOnStartCharge
            && MathF.Floor((_currentAmmo - AmmoUsedOnStartCharge) * BulletsPerShot) >= 1f
            && _lastTimeShot + DelayBetweenShots < Time.Now)
        {
            UseAmmo(AmmoUsedOnStartCharge);
            LastChargeTriggerTimestamp = Time.Now;
            IsCharging = true;
        }
    }

    /// <summary>
    /// Spends ammunition for charging only; normal shots subtract theirs in TryShoot and
    /// HandleShoot. Both counts are held between zero and TotalMaxAmmo, and stamping the time keeps
    /// the refill delay from running out during the charge.
    /// </summary>
    private void UseAmmo(float amount)
    {
        _currentAmmo = Math.Clamp(_currentAmmo - amount, 0f, TotalMaxAmmo);
        _carriedPhysicalBullets -= (int)MathF.Round(amount, MidpointRounding.ToEven);
        _carriedPhysicalBullets = Math.Clamp(_carriedPhysicalBullets, 0, TotalMaxAmmo);
        _lastTimeShot = Time.Now;
    }

    private void HandleShoot()
    {
        if (bulletOn.IsAlive()) bulletOn.SetActive(false);

        int bulletsPerShotFinal = ShootType == WeaponShootType.Charge
            ? (int)MathF.Ceiling(CurrentCharge * BulletsPerShot)
            : BulletsPerShot;

        var muzzle = WeaponMuzzle.IsAlive() ? WeaponMuzzle : Transform;
        if (ProjectilePrefab is not null)
        {
            for (int i = 0; i < bulletsPerShotFinal; i++)
            {
                // Drawn anew for each projectile, so the pellets of one shot spread apart.
                var shotDirection = GetShotDirectionWithinSpread(muzzle);
                var projectile = Instantiate(ProjectilePrefab, muzzle.Position, MathUtil.LookRotation(shotDirection));
                projectile.GetComponent<ProjectileBase>()?.Shoot(this);
            }
        }

        ShowLaserBeam(true);

        // The flash is created on the first shot and kept; later shots replay its particles
        // through muzzleVfx. If the instance has been destroyed, the next shot creates another.
        if (MuzzleFlashPrefab is not null && !_muzzleFlashInstance.IsAlive())
        {
            _muzzleFlashInstance = Instantiate(MuzzleFlashPrefab, muzzle.Position, muzzle.Rotation, muzzle);
            muzzleVfx = _muzzleFlashInstance.GetComponentInChildren<ParticleSystem>();
            if (UnparentMuzzleFlash)
            {
                _muzzleFlashInstance.Transform.SetParent(null);
            }
            else
            {
                // Drawn with the weapon it belongs to (the player's weapon camera draws only the weapon's layer).
                foreach (var t in _muzzleFlashInstance.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = muzzle.GameObject.Layer;
            }
        }
        else if (muzzleVfx.IsAlive())
        {
            muzzleVfx.Play();
        }

        if (HasPhysicalBullets)
        {
            ShootShell();
            _carriedPhysicalBullets--;
        }

        _lastTimeShot = Time.Now;
        if (ShootSfx is not null && !UseContinuousShootSound) _shootAudioSource?.PlayOneShot(ShootSfx);

        // Listeners run before TryShoot takes the round from the magazine and before a released
        // charge is cleared, so they still see the values from before the shot.
        OnShoot?.Invoke();
        OnShootProcessed?.Invoke();
    }

    private void ShootShell()
    {
        if (_physicalAmmoPool.Count == 0) return;
        var shell = _physicalAmmoPool.Dequeue();
        // A destroyed shell is not put back, so the pool shrinks by one and this shot ejects
        // nothing.
        if (!shell.IsAlive()) return;
        var port = EjectionPort.IsAlive() ? EjectionPort : Transform;
        shell.Transform.SetPositionAndRotation(port.Position, port.Rotation);
        shell.SetActive(true);
        // Detached after being placed at the port, so the shell no longer follows the weapon.
        shell.Transform.SetParent(null);
        var body = shell.GetComponent<Rigidbody>();
        if (body.IsAlive())
        {
            body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            body.AddForce(shell.Transform.Up * ShellCasingEjectionForce, ForceMode.Impulse);
        }
        // Goes to the back of the queue while still lying in the world; it is taken up again once
        // the others have had their turn.
        _physicalAmmoPool.Enqueue(shell);
    }

    private Vector3 GetShotDirectionWithinSpread(Transform shootTransform)
    {
        // The random vector is at most 180 degrees away, so turning by this fraction keeps the
        // deviation within the spread angle: a spread of 10 and a vector 90 degrees off turn the
        // shot by 5.
        float spreadAngleRatio = _bulletSpreadAngle / 180f;
        var direction = SlerpDirection(shootTransform.Forward, Rng.InsideUnitSphere, spreadAngleRatio);
        // The interpolation also blends lengths and the random vector is usually shorter than 1,
        // so the result is brought back to unit length.
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : shootTransform.Forward;
    }

    // Spherical interpolation of two vectors: the direction turns by t of the angle between them, the length is lerped.
    internal static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        float lengthFrom = from.Length();
        float lengthTo = to.Length();
        // A vector with almost no length has no direction to turn towards, so a plain lerp avoids
        // dividing by nearly zero.
        if (lengthFrom < 1e-6f || lengthTo < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / lengthFrom;
        var b = to / lengthTo;
        // Rounding can push the dot product just past 1, for which Acos would return NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of b at right angles to a. Together they span the plane of the turn, and the
        // cosine and sine below rotate a within it.
        var perpendicular = b - a * dot;
        if (perpendicular.LengthSquared() < 1e-10f)
        {
            // Vectors pointing the same way need no turn, only the blended length. Opposite ones
            // have no single plane, so an axis not parallel to a is crossed with it to choose one.
            if (dot > 0f) return a * MathUtil.LerpUnclamped(lengthFrom, lengthTo, t);
            perpendicular = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        }
        perpendicular = Vector3.Normalize(perpendicular);
        var direction = a * MathF.Cos(theta) + perpendicular * MathF.Sin(theta);
        return direction * MathUtil.LerpUnclamped(lengthFrom, lengthTo, t);
    }

    private void ShowLaserBeam(bool show)
    {
        if (!laserBeam.IsAlive()) return;
        // The particle system is looked up once, on first use, and the flag is set even if none is
        // found, so the search is not repeated.
        if (!_beamLookedUp)
        {
            _beamLookedUp = true;
            beamVFX = laserBeam.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (beamVFX.IsAlive()) beamVFX.PlayOnAwake = false;
        }
        if (beamVFX.IsAlive())
        {
            if (show)
            {
                laserBeam.SetActive(true);
                beamVFX.Play();
            }
            else
            {
                // With a particle system only the emission is stopped and the object stays active;
                // without one, the object itself is switched on and off.
                beamVFX.Stop();
            }
        }
        else
        {
            laserBeam.SetActive(show);
        }
    }

    /// <summary>Begins a manual reload (weapons without automatic reload); <see cref="Reload"/> ends it.</summary>
    public void StartReloadAnimation()
    {
        if (bulletOn.IsAlive()) bulletOn.SetActive(true);
        // Starts only when more rounds are carried than loaded: with 5 loaded and 5 carried there
        // is nothing to gain.
        if (_currentAmmo < _carriedPhysicalBullets)
        {
            WeaponAnimator?.SetTrigger(AnimReloadParameter);
            IsReloading = true;
            StartCoroutine(FinishReloadAfter(ManualReloadDuration));
        }
    }

    private System.Collections.IEnumerator FinishReloadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // If Reload was already called during the wait, the flag is down and the magazine is not
        // filled a second time.
        if (IsReloading) Reload();
    }

    /// <summary>Called when the reload animation ends: loads what is carried, up to a clip.</summary>
    public void Reload()
    {
        // With 12 carried and a clip of 30 the magazine gets 12. The carried count stays as it is,
        // since shots lower it, and with none carried the magazine is left alone.
        if (_carriedPhysicalBullets > 0) _currentAmmo = Math.Min(_carriedPhysicalBullets, ClipSize);
        IsReloading = false;
    }
}
