using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// Puts the HUD's off-screen marker on every damageable that asks for one, once per object. A runtime without this
/// system (a staging scene, a bare test) marks nothing.
/// </summary>
public sealed class OffscreenMarkers : EngineSystem
{
    public static readonly Color EnemyColor = new(1f, 0.25f, 0.2f, 1f);

    public void Mark(Damageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        var go = damageable.GameObject;
        if (go.GetComponent<OffscreenTarget>() is not null) return;
        go.AddComponent<OffscreenTarget>().Color = EnemyColor;
    }
}
