using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A health bar floating over a damageable object, turned to face the main camera.</summary>
public class WorldspaceHealthBar : Behaviour
{
    public Health? Health;
    public Image? HealthBarImage;
    public Transform? HealthBarPivot;
    public bool HideFullHealthBar = true;

    /// <summary>A bar drawn in the world instead of an image: its local X scale is the fill.</summary>
    public Transform? HealthBarFill;

    protected override void Update()
    {
        if (!Health.IsAlive()) return;
        float fill = Health.MaxHealth <= 0f ? 0f : MathUtil.Clamp01(Health.CurrentHealth / Health.MaxHealth);
        if (HealthBarImage.IsAlive()) HealthBarImage.FillAmount = fill;
        if (HealthBarFill.IsAlive())
        {
            var scale = HealthBarFill.LocalScale;
            HealthBarFill.LocalScale = new Vector3(fill, scale.Y, scale.Z);
            HealthBarFill.LocalPosition = new Vector3((fill - 1f) * 0.5f, HealthBarFill.LocalPosition.Y, HealthBarFill.LocalPosition.Z);
        }

        if (!HealthBarPivot.IsAlive()) return;
        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            var toCamera = camera.Transform.Position - HealthBarPivot.Position;
            if (toCamera.LengthSquared() > 1e-6f) HealthBarPivot.Rotation = MathUtil.LookRotation(-toCamera);
        }
        if (HideFullHealthBar) HealthBarPivot.GameObject.SetActive(fill != 1f);
    }
}
