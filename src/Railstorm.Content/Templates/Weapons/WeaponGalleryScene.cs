using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// A gallery of the weapons: one of each kind on a stand, firing without pause at a row of targets, seen from the
/// side so the flashes, tracers, beam, rockets and impacts show, and a bomb barrel going off beside them. Start it with <c>--scene WeaponGallery</c>.
/// </summary>
public static class WeaponGalleryScene
{
    public const string Name = "WeaponGallery";

    private static readonly string[] s_weapons = [TemplateNames.WeaponRanger, TemplateNames.WeaponPrism, TemplateNames.WeaponThumper, TemplateNames.WeaponScattergun];

    /// <summary>Holds the trigger of its weapon; a charging weapon is released every so often.</summary>
    private sealed class Trigger : Behaviour
    {
        public WeaponController? weapon;
        private float _held;

        protected override void Update()
        {
            if (!weapon.IsAlive()) return;
            _held += Time.DeltaTime;
            // Only charging weapons are let go: they are held for just over 0.6 seconds, get one
            // frame of release, and start again from zero. For the others this stays false and the
            // trigger is held throughout.
            bool release = weapon.ShootType == WeaponShootType.Charge && _held > 0.6f;
            weapon.HandleShootInputs(false, !release, release);
            if (release) _held = 0f;
        }
    }

    /// <summary>Puts a bomb barrel on its spot and sets it off, over and over: the blast to look at beside the weapons'.</summary>
    private sealed class Detonator : Behaviour
    {
        public float every = 2f;
        private float _next = 0.5f;
        private BombItem? _barrel;

        protected override void Update()
        {
            if (!_barrel.IsAlive()) _barrel = EngineObject.Instantiate(Runtime.Current.Templates.Get<BombItem>(TemplateNames.BombBarrel), Transform.Position, Quaternion.Identity);
            _next -= Time.DeltaTime;
            if (_next > 0f || _barrel.GetComponent<Collider>() is not { } collider) return;
            _next = every;
            _barrel.OnHit(Transform.Position + new Vector3(0f, 0.6f, -0.5f), -Vector3.UnitZ, collider);
            _barrel = null;
        }
    }

    public static void Build(Scene scene)
    {
        var runtime = Runtime.Current;
        var camera = Staging.SetUp(new Vector3(-2f, 5f, -9f), Quaternion.Identity);
        camera.Transform.LookAt(new Vector3(0f, 1f, 9f));
        camera.FieldOfView = 70f;

        Kit.Box("Ground", null, new Vector3(0f, -0.05f, 10f), new Vector3(30f, 0.1f, 40f), Palette.Grass).IsStatic = true;

        for (int i = 0; i < s_weapons.Length; i++)
        {
            float x = (i - 1.5f) * 1.6f;
            Kit.Box("Stand", null, new Vector3(x, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), Palette.Steel).IsStatic = true;
            var holder = new GameObject("Holder " + i);
            holder.Transform.Position = new Vector3(x, 1.2f, 0f);
            var weapon = EngineObject.Instantiate(runtime.Templates.Get<WeaponController>(s_weapons[i]), holder.Transform);
            weapon.Transform.LocalScale = new Vector3(2.5f);
            weapon.Owner = holder;
            weapon.Init(10, false);
            weapon.ShowWeapon(true);
            holder.AddComponent<Trigger>().weapon = weapon;

            var target = Kit.Box("Target " + i, null, new Vector3(x, 1.2f, 16f), new Vector3(1.3f, 2.4f, 0.4f), new Color(0.85f, 0.8f, 0.7f));
            target.AddComponent<BoxCollider>();
            target.AddComponent<Health>().MaxHealth = 100000f;
            target.AddComponent<Damageable>();
        }

        var spot = new GameObject("Barrel spot");
        spot.Transform.Position = new Vector3(4.5f, 0f, 9f);
        spot.AddComponent<Detonator>();
    }
}
