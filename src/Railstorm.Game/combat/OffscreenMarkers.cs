using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Puts the HUD's off-screen marker on every damageable that asks for one, once per object.</summary>
public static class OffscreenMarkers
{
    public static readonly Color EnemyColor = new(1f, 0.25f, 0.2f, 1f);

    private static int s_installed;

    /// <summary>Subscribes once per process; the handler works in whichever runtime raised it.</summary>
    public static void Install()
    {
        if (Damageable.PlayerLayer < 0) Damageable.PlayerLayer = LayerMask.NameToLayer(Damageable.PlayerLayerName);
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        Damageable.Marked += Attach;
    }

    private static void Attach(Damageable damageable)
    {
        var go = damageable.GameObject;
        if (go.GetComponent<OffscreenTarget>() is not null) return;
        go.AddComponent<OffscreenTarget>().Color = EnemyColor;
    }
}
