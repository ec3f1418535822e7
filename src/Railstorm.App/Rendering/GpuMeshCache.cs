using System.Numerics;
using Raylib_cs;
using EngineMesh = Railstorm.Engine.Mesh;
using MeshBuilder = Railstorm.Engine.MeshBuilder;
using SubMesh = Railstorm.Engine.SubMesh;

namespace Railstorm.App.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, one Raylib mesh per submesh, re-uploaded when a mesh's version changes and
/// released once unused for a while (replaced static batches, destroyed content).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 120;

    // Static batches and the cells of big static meshes drop out of view whenever the camera turns away: uploading
    // them again each time it turns back would cost more than keeping them while the scene lasts.
    private const int UnusedFramesBeforeReleaseLasting = 3600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private readonly CornerScratch _corners = new();
    private readonly MeshBuilder _remade = new();
    private readonly List<SubMesh> _remadeSlots = new();
    private readonly Stack<Entry> _freeEntries = new();
    private long _frame;

    private sealed class Entry
    {
        public Mesh[] Parts = [];
        public int Version;
        public long LastUsed;
        public bool Lasting;
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, one per submesh.</summary>
    public Mesh[] Get(EngineMesh mesh, bool lasting = false)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = _freeEntries.TryPop(out var free) ? free : new Entry();
            entry.Version = mesh.Version - 1;
            entry.Lasting = false;
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            var old = entry.Parts;
            Release(entry);
            entry.Parts = Upload(mesh, old);
            entry.Version = mesh.Version;
            // A mesh cheap to remake (a cell of the land) need not stay in memory twice: another upload remakes it.
            mesh.ReleaseData();
        }
        entry.LastUsed = _frame;
        entry.Lasting |= lasting;
        return entry.Parts;
    }

    /// <summary>Call once a frame: releases meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > (entry.Lasting ? UnusedFramesBeforeReleaseLasting : UnusedFramesBeforeRelease)) _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            var entry = _entries[mesh];
            Release(entry);
            _entries.Remove(mesh);
            _freeEntries.Push(entry);
        }
        _stale.Clear();
    }

    private Mesh[] Upload(EngineMesh mesh, Mesh[] reuse)
    {
        // A remakeable mesh not made yet is made into buffers kept here, not into data of its own.
        bool remade = !mesh.IsBuilt && mesh.BuildInto(_remade);
        if (remade) _remade.GetSubMeshes(_remadeSlots);
        int slots = remade ? _remadeSlots.Count : mesh.SubMeshCount;
        var parts = reuse.Length == slots ? reuse : new Mesh[slots];
        for (int s = 0; s < parts.Length; s++)
        {
            var sub = remade ? _remadeSlots[s] : mesh.SubMeshes[s];
            var part = new Mesh();
            if (sub.Count == 0)
            {
                parts[s] = part;
                continue;
            }
            var corners = _corners;
            if (remade) corners.Build(_remade.Vertices, _remade.Colors, sub);
            else corners.Build(mesh, sub);
            var positions = corners.Positions;
            var colors = corners.Colors;
            part.VertexCount = positions.Length;
            part.TriangleCount = sub.Count / 3;
            UploadCorners(ref part, positions, colors, corners.Indexed ? corners.Indices : default);
            parts[s] = part;
        }
        return parts;
    }

    // The buffers the lit shader reads, straight from the corners: positions, colours and indices. Raylib's own
    // upload would add a texture-coordinate buffer the shader never reads (8 bytes a corner, which software GL keeps
    // in memory) and copies of the corners made only to be handed over.
    private static unsafe void UploadCorners(ref Mesh part, ReadOnlySpan<Vector3> positions, ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        // Zeroed, with room for every buffer slot Raylib's unload walks.
        part.VboId = (uint*)Raylib.MemAlloc(VertexBufferSlots * sizeof(uint));
        part.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part.VaoId);
        fixed (Vector3* p = positions)
            part.VboId[PositionSlot] = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(PositionSlot, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        fixed (uint* c = colors)
            part.VboId[ColorSlot] = Rlgl.LoadVertexBuffer(c, colors.Length * sizeof(uint), false);
        Rlgl.SetVertexAttribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorSlot);
        if (!indices.IsEmpty)
        {
            // Raylib draws by index only while the mesh has its index array, so a copy stays (its unload frees it).
            part.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(part.Indices, indices.Length));
            fixed (ushort* i = indices)
                part.VboId[IndexSlot] = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    // Raylib's default attribute locations and buffer slots: position 0, colour 3, indices 6; its unload walks the
    // first 9 slots, so the zeroed slot array is made with room to spare.
    private const uint PositionSlot = 0;
    private const uint ColorSlot = 3;
    private const int IndexSlot = 6;
    private const int VertexBufferSlots = 16;

    private static void Release(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            if (part.VaoId != 0) Raylib.UnloadMesh(part);
        }
        entry.Parts = [];
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }
}
