/*
 * Turns the placement and look of static renderers into merged meshes in two steps. Add, Remove
 * and Changed only edit a cell's member list and mark it dirty; RebuildDirty then merges each
 * dirty cell again, and RenderWorld.Refresh calls it last, after sorting all its renderers.
 * Membership is recorded on the renderer itself, in InStaticBatch, BatchCell and BatchedState, so
 * those fields must change together with the cells here. The mesh builder and the grouping
 * collections are shared by all rebuilds and must be left empty after each one.
 */
namespace Railstorm.Engine;

/// <summary>
/// Keeps the static renderers merged: members are grouped into square cells of the ground (so culling still works)
/// and, within a cell, by layer, emission and blending. Only cells whose members changed are rebuilt.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Above this many vertices a group starts a second batch.</summary>
    public const int MaxVerticesPerBatch = 65536;

    private readonly Dictionary<(int X, int Z), Cell> _cells = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly MeshBuilder _builder = new();
    /// <summary>
    /// Set by Rebuild and cleared by the Batches getter, so the flat list is gathered once on the
    /// next read, however many cells were rebuilt.
    /// </summary>
    private bool _listDirty;

    // A rebuild's grouping, kept from one rebuild to the next (cells are rebuilt mid-ride as props come and go).
    private readonly Dictionary<(int Layer, Color Emission, bool Transparent), List<(MeshRenderer Renderer, int Slot)>> _groups = new();
    private readonly Stack<List<(MeshRenderer Renderer, int Slot)>> _spareLists = new();
    private readonly List<(int, int)> _emptyCells = new();

    public float CellSize { get; set; } = 32f;

    /// <summary>Bumped whenever any batch was rebuilt.</summary>
    public int Version { get; private set; }

    public int RebuildCount { get; private set; }

    public IReadOnlyList<StaticBatch> Batches
    {
        get
        {
            if (_listDirty)
            {
                _batches.Clear();
                foreach (var cell in _cells.Values) _batches.AddRange(cell.Batches);
                _listDirty = false;
            }
            return _batches;
        }
    }

    private sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly List<StaticBatch> Batches = new();
        public bool Dirty;
    }

    public (int X, int Z) CellOf(MeshRenderer renderer)
    {
        var p = renderer.Transform.Position;
        // Floor rather than a bare cast, which rounds toward zero: with 32-unit cells, x = -5
        // gives -1 and x = 5 gives 0, where a cast would put both in cell 0.
        return ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
    }

    public void Add(MeshRenderer renderer)
    {
        var key = CellOf(renderer);
        if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
        cell.Members.Add(renderer);
        cell.Dirty = true;
        renderer.InStaticBatch = true;
        renderer.BatchCell = key;
        renderer.BatchedState = renderer.CurrentState();
    }

    public void Remove(MeshRenderer renderer)
    {
        if (!renderer.InStaticBatch) return;
        renderer.InStaticBatch = false;
        // Looks up the recorded cell, not CellOf, because the renderer may have moved since it was
        // added.
        if (!_cells.TryGetValue(renderer.BatchCell, out var cell)) return;
        cell.Members.Remove(renderer);
        cell.Dirty = true;
    }

    /// <summary>A member changed (moved, new material or mesh): rebuild its cell, or move it to another.</summary>
    public void Changed(MeshRenderer renderer)
    {
        if (CellOf(renderer) != renderer.BatchCell)
        {
            Remove(renderer);
            Add(renderer);
            return;
        }
        // Taking the new state stops the next Refresh from seeing the same change again.
        renderer.BatchedState = renderer.CurrentState();
        if (_cells.TryGetValue(renderer.BatchCell, out var cell)) cell.Dirty = true;
    }

    public void RebuildDirty()
    {
        foreach (var (key, cell) in _cells)
        {
            if (!cell.Dirty) continue;
            cell.Dirty = false;
            Rebuild(cell);
            if (cell.Members.Count == 0) _emptyCells.Add(key);
        }
        foreach (var key in _emptyCells) _cells.Remove(key);
        _emptyCells.Clear();
    }

    private void Rebuild(Cell cell)
    {
        // Cleared before the early return below, so a cell that lost its last member also loses
        // its batches.
        cell.Batches.Clear();
        _listDirty = true;
        Version++;
        RebuildCount++;
        if (cell.Members.Count == 0) return;

        var groups = _groups;
        foreach (var r in cell.Members)
        {
            var mesh = r.Mesh!;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // Sub-meshes beyond the last material reuse it: three sub-meshes with two
                // materials take slots 0, 1, 1.
                int slot = Math.Min(s, r.MaterialCount - 1);
                var key = (r.GameObject.Layer, r.GetDrawEmission(slot), r.GetSharedMaterial(slot).Transparent);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = _spareLists.TryPop(out var spare) ? spare : new();
                list.Add((r, s));
            }
        }

        foreach (var (key, members) in groups)
        {
            _builder.Clear();
            int count = 0;
            foreach (var (r, s) in members)
            {
                var mesh = r.Mesh!;
                var sub = mesh.SubMeshes[s];
                // Checked before adding: with 60000 vertices held, a sub-mesh of 6000 would make
                // 66000, so the batch is flushed first. A sub-mesh is never split here, so one
                // over the limit still goes whole into an empty builder.
                if (_builder.VertexCount > 0 && _builder.VertexCount + sub.Count > MaxVerticesPerBatch)
                {
                    Flush(cell, key, count);
                    count = 0;
                }
                int slot = Math.Min(s, r.MaterialCount - 1);
                _builder.Add(mesh, r.Transform.LocalToWorldMatrix, r.GetDrawColor(slot), sub.Start, sub.Count);
                count++;
            }
            Flush(cell, key, count);
            // Emptied before it is pooled, since a later group adds to a popped list without
            // clearing it.
            members.Clear();
            _spareLists.Push(members);
        }
        groups.Clear();
    }

    private void Flush(Cell cell, (int Layer, Color Emission, bool Transparent) key, int members)
    {
        if (_builder.VertexCount == 0) return;
        var mesh = _builder.ToMesh($"Static batch {cell.Batches.Count}");
        cell.Batches.Add(new StaticBatch(mesh, key.Layer, key.Emission, key.Transparent, members));
        _builder.Clear();
    }
}
