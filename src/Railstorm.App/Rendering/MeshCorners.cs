using System.Numerics;
using Railstorm.Engine;
using EngineMesh = Railstorm.Engine.Mesh;

namespace Railstorm.App.Rendering;

/// <summary>
/// The corners of one submesh as the GPU gets them: each distinct (position, colour) once, in first-use order, and
/// 16-bit indices for the triangles; without indices when there are more distinct corners than 16 bits count.
/// Normals are not uploaded (the shader derives flat ones), which is what lets faces share corners.
/// </summary>
internal readonly record struct MeshCorners(Vector3[] Positions, uint[] Colors, ushort[]? Indices)
{
    /// <summary>RGBA bytes in memory order, as the GPU reads them.</summary>
    public static uint Pack(Color c) => (uint)(c.R8 | c.G8 << 8 | c.B8 << 16 | c.A8 << 24);

    public static MeshCorners Build(EngineMesh mesh, SubMesh sub)
    {
        var scratch = new CornerScratch();
        scratch.Build(mesh, sub);
        return new MeshCorners(scratch.Positions.ToArray(), scratch.Colors.ToArray(), scratch.Indexed ? scratch.Indices.ToArray() : null);
    }
}

/// <summary>
/// Builds <see cref="MeshCorners"/> into buffers it keeps, so uploading meshes mid-game (new static cells, remade
/// meshes) allocates nothing once the buffers have grown to the biggest mesh.
/// </summary>
internal sealed class CornerScratch
{
    private readonly Dictionary<(Vector3, uint), ushort> _unique = new();
    private Vector3[] _positions = new Vector3[256];
    private uint[] _colors = new uint[256];
    private ushort[] _indices = new ushort[256];
    private int _count;
    private int _indexCount;

    public bool Indexed { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, _count);

    /// <summary>Empty when <see cref="Indexed"/> is false.</summary>
    public ReadOnlySpan<ushort> Indices => Indexed ? _indices.AsSpan(0, _indexCount) : default;

    public void Build(EngineMesh mesh, SubMesh sub)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Build(mesh.Vertices, mesh.Colors, sub);
    }

    /// <summary>The corners of vertices [sub.Start, sub.Start + sub.Count); empty colours mean white.</summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Color32> colors, SubMesh sub)
    {
        _unique.Clear();
        _count = 0;
        _indexCount = sub.Count;
        Indexed = true;
        Grow(ref _indices, sub.Count);
        for (int i = 0; i < sub.Count; i++)
        {
            var p = vertices[sub.Start + i];
            uint c = colors.IsEmpty ? Color32.White.Packed : colors[sub.Start + i].Packed;
            if (!_unique.TryGetValue((p, c), out ushort index))
            {
                if (_count > ushort.MaxValue)
                {
                    Unindexed(vertices, colors, sub);
                    return;
                }
                index = (ushort)_count;
                _unique[(p, c)] = index;
                Grow(ref _positions, _count + 1);
                Grow(ref _colors, _count + 1);
                _positions[_count] = p;
                _colors[_count] = c;
                _count++;
            }
            _indices[i] = index;
        }
    }

    private void Unindexed(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Color32> colors, SubMesh sub)
    {
        Indexed = false;
        _indexCount = 0;
        _count = sub.Count;
        Grow(ref _positions, sub.Count);
        Grow(ref _colors, sub.Count);
        vertices.Slice(sub.Start, sub.Count).CopyTo(_positions);
        for (int i = 0; i < sub.Count; i++) _colors[i] = colors.IsEmpty ? Color32.White.Packed : colors[sub.Start + i].Packed;
    }

    private static void Grow<T>(ref T[] buffer, int size)
    {
        if (buffer.Length >= size) return;
        Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
    }
}
