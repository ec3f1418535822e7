/*
 * Holds the points, widths and colours of a line and works out the world box around it. Points
 * live in an array that may be longer than the line, so the count, not the array length, says
 * which are valid. GetWorldPosition settles which space the points are in, and the bounds are
 * built on it.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>A strip through a list of points, turned to face the camera: laser beams, trails. Width and colour run from start to end.</summary>
public sealed class LineRenderer : Renderer, IRenderSetMember
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are world positions when true, else in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // The array only grows; after shrinking, raising the count again brings back the old
            // points until they are overwritten.
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison checks both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Sets the count first, so the array has room for the copy.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        // Inverted infinities let the first point set both corners.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            var p = GetWorldPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Half the wider end on every axis, since the strip can turn any way: widths 0.1 and 0.4
        // pad by 0.2.
        var pad = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
        // Without points the corners would still be infinite, so the box falls back to the
        // object's position.
        if (_count == 0) min = max = Transform.Position;
        min -= pad;
        max += pad;
    }

    private protected override void Register(RenderWorld world) => world.Add(this);

    private protected override void Unregister(RenderWorld world) => world.Remove(this);
}
