using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>What a graphic needs to emit itself: the map to window pixels, the group alpha and the clip.</summary>
internal readonly struct UiDrawContext(Matrix4x4 toScreen, float alpha, bool clipped, Rect clip)
{
    public readonly Matrix4x4 ToScreen = toScreen;
    public readonly float Alpha = alpha;
    public readonly bool Clipped = clipped;
    public readonly Rect Clip = clip;

    public Vector2 Map(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), ToScreen);
        return new Vector2(p.X, p.Y);
    }
}
