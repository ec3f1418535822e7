using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Triangles for the renderer: a plain list of vertices, three per triangle, each with its own normal (flat shading)
/// and colour. A triangle faces the side that <c>cross(b - a, c - a)</c> points to, i.e. it winds clockwise seen
/// from the front. Submeshes split the triangles into material slots. Replace the data with <see cref="SetData"/>;
/// the renderer re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private SubMesh[] _subMeshes = [];

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        Name = name;
        SetData(vertices, normals, colors, subMeshes);
    }

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Per-vertex colours; empty means white.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public int SubMeshCount => _subMeshes.Length;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _vertices.Length / 3;

    /// <summary>Corners of the box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int Version { get; private set; }

    public void SetData(Vector3[] vertices, Vector3[] normals, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        if (vertices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; a triangle list needs a multiple of 3.", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}' has {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}' has {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        subMeshes ??= [new SubMesh(0, vertices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.Start < 0 || s.Count < 0 || s.Start + s.Count > vertices.Length || s.Start % 3 != 0 || s.Count % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}' has the submesh {s}, which is not a run of whole triangles within its {vertices.Length} vertices.", nameof(subMeshes));
        }
        _vertices = vertices;
        _normals = normals;
        _colors = colors;
        _subMeshes = subMeshes;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (vertices.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
        Version++;
    }

    public override string ToString() => $"Mesh '{Name}' ({TriangleCount} triangles)";
}
