using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// What a graphic needs to emit itself: the map to window pixels, the group alpha and the clip. Under a world-space
/// canvas every corner goes through the camera (<see cref="Projector"/>); <see cref="ToScreen"/> is then the local
/// linear fit that text uses.
/// </summary>
internal readonly struct UiDrawContext(Matrix4x4 toScreen, float alpha, bool clipped, Rect clip, IWorldToScreen? projector = null, Matrix4x4 localToWorld = default, float screenHeight = 0f)
{
    public readonly Matrix4x4 ToScreen = toScreen;
    public readonly float Alpha = alpha;
    public readonly bool Clipped = clipped;
    public readonly Rect Clip = clip;
    public readonly IWorldToScreen? Projector = projector;
    public readonly Matrix4x4 LocalToWorld = localToWorld;
    public readonly float ScreenHeight = screenHeight;

    public Vector2 Map(float x, float y)
    {
        if (Projector is not null)
        {
            var s = Projector.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0f), LocalToWorld));
            return new Vector2(s.X, ScreenHeight - s.Y);
        }
        var p = Vector3.Transform(new Vector3(x, y, 0f), ToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The same context for a descendant whose local space maps to this one's by <paramref name="childToThis"/>.</summary>
    public UiDrawContext ForChild(Matrix4x4 childToThis) =>
        Projector is null
            ? new UiDrawContext(childToThis * ToScreen, Alpha, Clipped, Clip)
            : new UiDrawContext(childToThis * ToScreen, Alpha, Clipped, Clip, Projector, childToThis * LocalToWorld, ScreenHeight);
}
