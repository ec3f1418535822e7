using System.Numerics;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine;

/// <summary>
/// A perspective view of the world. Cameras draw in order of <see cref="Depth"/>, each clearing what
/// <see cref="ClearFlags"/> says and drawing the layers in <see cref="CullingMask"/>; a camera that clears only depth
/// draws on top (the weapon camera). Screen points are pixels from the window's bottom-left corner, with z the
/// distance in front of the camera (negative behind it); viewport points are the same in 0..1. A camera can serve
/// as the UI's projector (<c>UiSystem.Projector</c>) for widgets that point at world objects.
/// </summary>
public sealed class Camera : Behaviour, IRenderSetMember, IWorldToScreen
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    /// <summary>Vertical field of view in degrees (1..179), as set on the camera.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Set by the <see cref="CameraBrain"/> while a virtual camera with its own lens is live.</summary>
    internal float? LensFieldOfView { get; set; }

    /// <summary>The field of view the camera draws with: the live virtual camera's lens, or <see cref="FieldOfView"/>.</summary>
    public float ActiveFieldOfView => LensFieldOfView ?? _fieldOfView;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.56f, 0.77f, 0.90f);

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Runtime.Current.GetSystem<RenderWorld>().MainCamera;

    public int PixelWidth => GameObject.Runtime.Screen.Width;
    public int PixelHeight => GameObject.Runtime.Screen.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space as OpenGL takes it (depth −1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(ActiveFieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A left-handed perspective: camera-space +Z goes into the screen, +X to the right.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        float f = 1f / MathF.Tan(ActiveFieldOfView * MathUtil.Deg2Rad * 0.5f);
        // As with any perspective divide, a point behind the camera (z < 0) comes out mirrored through the centre.
        float w = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0f ? -1e-6f : 1e-6f) : view.Z;
        return new Vector3(0.5f + 0.5f * view.X * f / Aspect / w, 0.5f + 0.5f * view.Y * f / w, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCamera(viewport.X, viewport.Y) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(PixelWidth, 1), screen.Y / Math.Max(PixelHeight, 1), screen.Z));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewportToCamera(viewport.X, viewport.Y);
        var direction = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + direction * NearClipPlane, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(PixelWidth, 1), screen.Y / Math.Max(PixelHeight, 1)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Camera-space point at depth 1 under the viewport point.</summary>
    private Vector3 ViewportToCamera(float x, float y)
    {
        float t = MathF.Tan(ActiveFieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3((2f * x - 1f) * t * Aspect, (2f * y - 1f) * t, 1f);
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);
}
