using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// A health bar floating over a damageable object, turned towards the camera. In a crowd only the bars that matter
/// show: of an enemy hit in the last seconds (fading out after <see cref="ShowSeconds"/>) or under the crosshair; a
/// bar at full health never shows.
/// </summary>
public class WorldspaceHealthBar : Behaviour
{
    public Health? Health;
    public Image? HealthBarImage;
    public Transform? HealthBarPivot;
    public CanvasGroup? HealthBarGroup;
    public bool HideFullHealthBar = true;

    /// <summary>Seconds a hit keeps the bar up; it fades out over the last <see cref="FadeSeconds"/>.</summary>
    public float ShowSeconds = 2.5f;
    public float FadeSeconds = 1f;

    /// <summary>Degrees from the view's centre within which the owner counts as targeted.</summary>
    public float TargetedAngle = 5f;

    /// <summary>The bar's width in metres, and the most of the view it may span, in degrees: close up it shrinks.</summary>
    public float Width = 1.2f;
    public float MaxViewAngle = 6f;

    private float _lastHit = float.NegativeInfinity;
    private Health? _subscribed;

    public bool IsShown => HealthBarPivot.IsAlive() && HealthBarPivot.GameObject.ActiveSelf && (!HealthBarGroup.IsAlive() || HealthBarGroup.Alpha > 0f);

    protected override void OnEnable()
    {
        if (!Health.IsAlive()) return;
        Health.OnDamaged += OnDamaged;
        _subscribed = Health;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnDamaged -= OnDamaged;
        _subscribed = null;
    }

    private void OnDamaged(float damage, GameObject? source) => _lastHit = Time.Now;

    protected override void Update()
    {
        if (!Health.IsAlive()) return;
        if (_subscribed != Health)
        {
            OnDisable();
            OnEnable();
        }
        float fill = Health.MaxHealth <= 0f ? 0f : Health.CurrentHealth / Health.MaxHealth;
        if (HealthBarImage.IsAlive()) HealthBarImage.FillAmount = fill;
        if (!HealthBarPivot.IsAlive()) return;
        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            HealthBarPivot.LookAt(camera.Transform.Position);
            // Enemies crowding the train stand side by side at the eye's height: full-size bars would join into
            // one band across the crosshair.
            float distance = Vector3.Distance(camera.Transform.Position, HealthBarPivot.Position);
            float scale = MathF.Min(1f, MathF.Tan(MaxViewAngle * (MathF.PI / 180f)) * distance / MathF.Max(Width, 1e-3f));
            HealthBarPivot.LocalScale = new Vector3(scale);
        }
        float alpha = MathUtil.Clamp01((ShowSeconds - (Time.Now - _lastHit)) / MathF.Max(FadeSeconds, 1e-3f));
        if (camera.IsAlive() && IsTargeted(camera)) alpha = 1f;
        bool hurt = Math.Clamp(fill, 0f, 1f) != 1f;
        HealthBarPivot.GameObject.SetActive((hurt || !HideFullHealthBar) && alpha > 0f);
        if (HealthBarGroup.IsAlive()) HealthBarGroup.Alpha = alpha;
    }

    private bool IsTargeted(Camera camera)
    {
        var towards = HealthBarPivot!.Position - camera.Transform.Position;
        float length = towards.Length();
        if (length < 1e-3f) return false;
        return Vector3.Dot(towards / length, camera.Transform.Forward) >= MathF.Cos(TargetedAngle * (MathF.PI / 180f));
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

        var group = canvasObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var bar = root.AddComponent<WorldspaceHealthBar>();
        bar.HealthBarGroup = group;
        bar.Health = health;
        bar.HealthBarImage = fill;
        bar.HealthBarPivot = pivot.Transform;
        bar.Width = width;
        return bar;
    }
}
