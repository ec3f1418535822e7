using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A health bar floating over a damageable object, turned towards the camera; hidden at full health.</summary>
public class WorldspaceHealthBar : Behaviour
{
    public Health? Health;
    public Image? HealthBarImage;
    public Transform? HealthBarPivot;
    public bool HideFullHealthBar = true;

    protected override void Update()
    {
        if (!Health.IsAlive()) return;
        float fill = Health.MaxHealth <= 0f ? 0f : Health.CurrentHealth / Health.MaxHealth;
        if (HealthBarImage.IsAlive()) HealthBarImage.FillAmount = fill;
        if (!HealthBarPivot.IsAlive()) return;
        var camera = Camera.Main;
        if (camera.IsAlive()) HealthBarPivot.LookAt(camera.Transform.Position);
        if (HideFullHealthBar) HealthBarPivot.GameObject.SetActive(Math.Clamp(fill, 0f, 1f) != 1f);
    }

    /// <summary>
    /// Puts a bar <paramref name="height"/> metres above <paramref name="owner"/>: a pivot with a small world-space
    /// canvas holding a dark back and a red fill, <paramref name="width"/> metres wide.
    /// </summary>
    public static WorldspaceHealthBar AddTo(GameObject owner, Health health, float height, float width = 1.2f)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var root = new GameObject("HealthBar");
        root.Transform.SetParent(owner.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);

        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.SetParent(pivot.Transform, false);
        var rect = canvasObject.AddComponent<RectTransform>();
        // A canvas lays itself over the screen when it is enabled; placed in the world, it is set up again after.
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width * 100f, 16f));
        canvasObject.Transform.LocalPosition = Vector3.Zero;
        // The pivot faces the camera with its forward axis; the canvas is drawn facing the other way, so turn it.
        canvasObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var back = UiFactory.Image("Back", canvasObject.Transform, new Vector2(width * 100f + 6f, 18f), new Color(0.08f, 0.08f, 0.1f, 0.85f));
        back.RaycastTarget = false;
        var fill = UiFactory.Image("Fill", canvasObject.Transform, new Vector2(width * 100f, 12f), new Color(0.92f, 0.25f, 0.22f, 1f));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;

        var bar = root.AddComponent<WorldspaceHealthBar>();
        bar.Health = health;
        bar.HealthBarImage = fill;
        bar.HealthBarPivot = pivot.Transform;
        return bar;
    }
}
