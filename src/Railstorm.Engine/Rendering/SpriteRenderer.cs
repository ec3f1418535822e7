using System.Numerics;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine;

/// <summary>
/// A sprite in the world: a quad of <see cref="Size"/> world units at the transform, facing the camera when
/// <see cref="Billboard"/> is set, or lying in the object's X-Y plane (seen from −Z) otherwise. Blended by alpha;
/// <see cref="FillAmount"/> shows only the left part, as a world-space bar.
/// </summary>
public sealed class SpriteRenderer : Renderer, IRenderSetMember
{
    private float _fill = 1f;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    /// <summary>Null draws a plain quad in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool Billboard { get; set; } = true;

    /// <summary>0..1: the part of the quad drawn, from the left edge.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = MathUtil.Clamp01(value);
    }

    /// <summary>Size times the transform's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var size = WorldSize;
        var half = new Vector3(MathF.Max(size.X, size.Y) * 0.5f);
        var at = Transform.Position;
        min = at - half;
        max = at + half;
    }

    private protected override void Register(RenderWorld world) => world.Add(this);

    private protected override void Unregister(RenderWorld world) => world.Remove(this);
}
