using System.Numerics;

namespace Railstorm.Engine;

/// <summary>A car that follows its locomotive along the same rails, <see cref="Spacing"/> behind it, facing along the rail.</summary>
public sealed class RailWagon : Behaviour
{
    public Locomotive? Leader { get; set; }

    /// <summary>Distance behind the leader, measured along the rail.</summary>
    public float Spacing { get; set; } = 10f;

    public int SegmentIndex { get; private set; }
    public float SegmentProgress { get; private set; }

    // After every Update, so the leader has moved this frame whichever step it moves in.
    protected override void LateUpdate() => Follow();

    /// <summary>Puts the wagon in its place behind the leader now.</summary>
    public void Follow()
    {
        var leader = Leader;
        if (!leader.IsAlive()) return;
        var chain = leader.Segments;
        if (chain.Count == 0) return;
        float spacing = float.IsFinite(Spacing) ? Spacing : 0f;
        chain.PositionAt(chain.DistanceFromStart(leader.SegmentIndex, leader.SegmentProgress) - spacing, out int index, out float progress);
        SegmentIndex = index;
        SegmentProgress = progress;
        var segment = chain[index];
        Transform.SetPositionAndRotation(segment.GetPoint(progress), MathUtil.LookRotation(segment.GetDirection(progress), Vector3.UnitY));
    }
}
