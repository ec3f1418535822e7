using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> at its transform; submesh i uses material slot i (the last slot when there are fewer).
/// Renderers of objects marked <see cref="GameObject.IsStatic"/> are merged into static batches.
/// </summary>
public sealed class MeshRenderer : Renderer, IRenderSetMember
{
    private Mesh? _mesh;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ContentVersion++;
        }
    }

    /// <summary>Whether the current static batches hold this renderer, and the state they were built from.</summary>
    internal bool InStaticBatch;
    internal (int X, int Z) BatchCell;

    /// <summary>Frames in a row this static renderer changed; past a limit it is drawn on its own instead.</summary>
    internal int StaticChangeStreak;
    internal bool StaticDemoted;
    internal (int Transform, int Content, int Mesh, int Materials) BatchedState;

    /// <summary>For a static renderer too big to batch: its mesh cut into cells, and the state it was cut from.</summary>
    internal StaticPieces? Pieces;
    internal (int Transform, int Content, int Mesh, int Materials) PiecesState;

    internal (int, int, int, int) CurrentState() =>
        (Transform.Version, ContentVersion, _mesh?.Version ?? 0, MaterialVersionSum());

    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (_mesh is null)
        {
            min = max = Transform.Position;
            return;
        }
        TransformBounds(_mesh.BoundsMin, _mesh.BoundsMax, Transform.LocalToWorldMatrix, out min, out max);
    }

    private protected override void Register(RenderWorld world) => world.Add(this);

    private protected override void Unregister(RenderWorld world) => world.Remove(this);
}
