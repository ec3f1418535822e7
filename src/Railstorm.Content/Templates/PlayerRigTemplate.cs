using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The player standing on the train: the rig's components on one object on the "Player" layer, a capsule to be hit
/// and to collect pickups, the eye the run camera follows (turned by the aiming stick), the weapon camera that draws
/// the held weapon on top, the weapon positions, and the heal and upgrade effects. The scene places it on the rear
/// platform and sets <see cref="PlayerCharacterController.trainLocomotive"/> and
/// <see cref="PlayerCharacterController.trainStopController"/>.
/// </summary>
public static class PlayerRigTemplate
{
    public const string Name = TrainBuilder.PlayerRigTemplate;

    /// <summary>The layer mounted weapons are put on, drawn by the weapon camera only.</summary>

    public const float EyeHeight = 1.5f;
    /// <summary>The weapon camera's lens: the held weapon is framed for this.</summary>
    public const float FieldOfView = 68f;

    /// <summary>The world lens during a run: a little tighter than the weapon's so distant enemies read in a tall view.</summary>
    public const float RunFieldOfView = 56f;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(new Template<PlayerCharacterController>(Name, Build));
    }

    private static GameObject Build()
    {
        var go = new GameObject("Player") { Layer = GameLayers.Player, Tag = "Player" };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        var health = go.AddComponent<PlayerHealth>();
        health.MaxHealth = 100f;
        health.CriticalHealthRatio = 0.3f;
        go.AddComponent<PlayerDamageable>();
        var input = go.AddComponent<PlayerInputHandler>();
        var weapons = go.AddComponent<PlayerWeaponsManager>();

        var aimPoint = Child(go.Transform, "AimPoint", new Vector3(0f, 1.2f, 0f));
        var actor = go.AddComponent<Actor>();
        actor.Affiliation = 0;
        actor.AimPoint = aimPoint;

        var eye = Child(go.Transform, "Eye", new Vector3(0f, EyeHeight, 0f));
        var look = go.AddComponent<PlayerLookController>();
        look.eye = eye;
        look.inputHandler = input;

        var weaponCamera = Kit.WeaponCamera("WeaponCamera", eye, depth: 10f);
        var weaponCameraObject = weaponCamera.GameObject;
        weaponCamera.FieldOfView = FieldOfView;

        weapons.WeaponCamera = weaponCamera;
        // Held a little further out than arm's length so even the long guns stay inside a tall, narrow view.
        weapons.WeaponParentSocket = Child(weaponCameraObject.Transform, "WeaponSocket", new Vector3(0.135f, -0.175f, 0.65f));
        weapons.DefaultWeaponPosition = Child(weaponCameraObject.Transform, "DefaultWeaponPosition", new Vector3(0.135f, -0.175f, 0.65f));
        weapons.AimingWeaponPosition = Child(weaponCameraObject.Transform, "AimingWeaponPosition", new Vector3(0f, -0.12f, 0.4f));
        weapons.DownWeaponPosition = Child(weaponCameraObject.Transform, "DownWeaponPosition", new Vector3(0.135f, -0.6f, 0.4f));
        weapons.DefaultFov = RunFieldOfView;
        weapons.WeaponFovMultiplier = FieldOfView / RunFieldOfView;
        weapons.WeaponSwitchDelay = 0.25f;
        weapons.RecoilSharpness = 50f;
        weapons.MaxRecoilDistance = 0.12f;
        weapons.RecoilRestitutionSharpness = 12f;
        weapons.FpsWeaponLayer = 1 << GameLayers.Weapon;

        var rig = go.AddComponent<PlayerCharacterController>();
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 0f;
        rig.AudioSource = audio;
        rig.upgradeAudio = SynthPresets.PowerUp(4);
        rig.healParticles = Sparkle(go.Transform, "HealParticles", Palette.Good);
        rig.upgradeParticles = Sparkle(go.Transform, "UpgradeParticles", Palette.Gold);
        return go;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    // A rising ring of motes around the player, played once on each heal or upgrade.
    private static ParticleSystem Sparkle(Transform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        go.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var motes = go.AddComponent<ParticleSystem>();
        motes.PlayOnAwake = false;
        motes.Looping = false;
        motes.Duration = 0.6f;
        motes.RateOverTime = 0f;
        motes.Bursts.Add(new ParticleBurst(0f, 24));
        motes.Shape = ParticleShape.Cone;
        motes.ConeAngle = 35f;
        motes.Radius = 0.6f;
        motes.StartLifetime = new FloatRange(0.6f, 1.1f);
        motes.StartSpeed = new FloatRange(1f, 2.5f);
        motes.StartSize = new FloatRange(0.08f, 0.16f);
        motes.StartColor = color;
        motes.SizeOverLifetime = (1f, 0.2f);
        motes.MaxParticles = 48;
        return motes;
    }
}
