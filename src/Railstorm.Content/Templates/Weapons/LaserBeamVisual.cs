using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The drawn beam of a laser weapon: a line from the muzzle to the first thing in front of it, flickering in width,
/// that goes out shortly after the last shot (also when the weapon stops firing because it ran dry).
/// </summary>
public sealed class LaserBeamVisual : Behaviour
{
    public WeaponController? weapon;
    public LineRenderer? line;
    public float range = 60f;
    public float width = 0.06f;
    public float holdAfterShot = 0.12f;
    public int hitLayers = ProjectileTemplates.PlayerShotLayers;

    private float _lastShot = float.NegativeInfinity;
    private bool _subscribed;

    protected override void OnEnable()
    {
        if (weapon.IsAlive() && !_subscribed)
        {
            weapon.OnShoot += OnShot;
            _subscribed = true;
        }
        _lastShot = Time.Now;
    }

    protected override void OnDestroy()
    {
        if (weapon is not null && _subscribed) weapon.OnShoot -= OnShot;
    }

    private void OnShot() => _lastShot = Time.Now;

    protected override void LateUpdate()
    {
        if (Time.Now - _lastShot > holdAfterShot)
        {
            GameObject.SetActive(false);
            return;
        }
        if (!line.IsAlive()) return;
        var start = Transform.Position;
        var direction = Transform.Forward;
        float length = Physics.Raycast(start, direction, out var hit, range, hitLayers, QueryTriggerInteraction.Ignore) ? hit.Distance : range;
        line.SetPosition(0, start);
        line.SetPosition(1, start + direction * length);
        float flicker = 0.75f + 0.25f * MathF.Sin(Time.Now * 90f);
        line.StartWidth = width * flicker;
        line.EndWidth = width * 0.6f * flicker;
    }
}
