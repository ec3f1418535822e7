using System.Numerics;
using System.Runtime.InteropServices;

namespace Railstorm.Engine;

/// <summary>
/// Builds flat-shaded meshes: triangles and quads, or whole meshes placed with a transform and tinted, merged into
/// one vertex list. <see cref="BeginSubMesh"/> starts a new material slot.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color32> _colors = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _vertices.Count / 3;

    /// <summary>What was added so far, valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<Color32> Colors => CollectionsMarshal.AsSpan(_colors);

    /// <summary>The slots so far, the open one last (as <see cref="ToMesh"/> would make them), into <paramref name="results"/>.</summary>
    public void GetSubMeshes(List<SubMesh> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_subMeshes);
        if (_vertices.Count > _subMeshStart || results.Count == 0) results.Add(new SubMesh(_subMeshStart, _vertices.Count - _subMeshStart));
    }

    /// <summary>Closes the current slot (if it has triangles) and starts the next one.</summary>
    public void BeginSubMesh()
    {
        if (_vertices.Count > _subMeshStart) _subMeshes.Add(new SubMesh(_subMeshStart, _vertices.Count - _subMeshStart));
        _subMeshStart = _vertices.Count;
    }

    /// <summary>A triangle facing the side <c>cross(b - a, c - a)</c> points to.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        var packed = Color32.From(color);
        _colors.Add(packed);
        _colors.Add(packed);
        _colors.Add(packed);
    }

    /// <summary>A quad a-b-c-d in clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint) => Add(mesh, transform, tint, 0, mesh?.VertexCount ?? 0);

    public void Add(Mesh mesh) => Add(mesh, Matrix4x4.Identity, Color.White);

    /// <summary>Adds the triangles of one run of vertices of <paramref name="mesh"/> (a submesh).</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        bool hasColors = mesh.HasColors;
        bool identity = transform.IsIdentity;
        // A mirroring transform turns the winding inside out; swap two corners to keep the faces outwards.
        bool mirrored = transform.GetDeterminant() < 0f;
        // Tinting by white keeps the bytes as they are; anything else multiplies in floats and rounds again.
        bool white = tint == Color.White;
        var packedTint = Color32.From(tint);
        _vertices.EnsureCapacity(_vertices.Count + count);
        _colors.EnsureCapacity(_colors.Count + count);
        for (int i = start; i < start + count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int j = i + (mirrored && k > 0 ? 3 - k : k);
                _vertices.Add(identity ? vertices[j] : Vector3.Transform(vertices[j], transform));
                _colors.Add(!hasColors ? packedTint : white ? colors[j] : Color32.From(colors[j].ToColor() * tint));
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        var subMeshes = new List<SubMesh>(_subMeshes);
        if (_vertices.Count > _subMeshStart || subMeshes.Count == 0) subMeshes.Add(new SubMesh(_subMeshStart, _vertices.Count - _subMeshStart));
        return Mesh.FromPacked(name, _vertices.ToArray(), _colors.ToArray(), subMeshes.ToArray());
    }

    public void Clear()
    {
        _vertices.Clear();
        _colors.Clear();
        _subMeshes.Clear();
        _subMeshStart = 0;
    }
}
