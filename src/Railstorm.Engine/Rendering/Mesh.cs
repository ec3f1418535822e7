using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Triangles for the renderer: a plain list of vertices, three per triangle, each with its colour. Faces are flat, so
/// no normals are stored: a triangle faces the side that <c>cross(b - a, c - a)</c> points to, i.e. it winds clockwise
/// seen from the front (<see cref="FaceNormal"/>). Submeshes split the triangles into material slots. Replace the data with <see cref="SetData"/>;
/// the renderer re-uploads when <see cref="Version"/> changes. A <see cref="Deferred"/> mesh is built the first time
/// anything reads it.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Color32[]? _colors;
    private SubMesh[] _subMeshes = [];
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private int _version;

    // A deferred mesh's build, kept after building only when the mesh may drop its data and remake it.
    private volatile Func<Mesh>? _source;
    private Action<MeshBuilder>? _shape;
    private bool _remakeable;
    private volatile bool _missing;

    public Mesh(string name, Vector3[] vertices, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        Name = name;
        SetData(vertices, colors, subMeshes);
    }

    private Mesh(string name) => Name = name;

    private Mesh(string name, Func<Mesh> build, bool remakeable)
    {
        Name = name;
        _source = build;
        _remakeable = remakeable;
        _missing = true;
    }

    /// <summary>
    /// A mesh whose data <paramref name="build"/> makes when it is first read (drawn, measured, copied): a headless
    /// run, which never draws, never pays for the land's meshes. <paramref name="build"/> runs on whichever thread
    /// reads first, and must not depend on when that is. A <paramref name="remakeable"/> mesh (one cheap to build
    /// again) may drop its data with <see cref="ReleaseData"/> once the renderer has its own copy.
    /// </summary>
    public static Mesh Deferred(string name, Func<Mesh> build, bool remakeable = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new Mesh(name, build, remakeable);
    }

    /// <summary>
    /// A remakeable deferred mesh made by <paramref name="shape"/>, which the renderer may also run straight into a
    /// builder of its own (<see cref="BuildInto"/>): its upload then makes no copy of the data at all.
    /// </summary>
    public static Mesh Remakeable(string name, Action<MeshBuilder> shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var mesh = new Mesh(name, () =>
        {
            var builder = new MeshBuilder();
            shape(builder);
            return builder.ToMesh(name);
        }, remakeable: true);
        mesh._shape = shape;
        // Its data is the same at every making, so it has one version from the start.
        mesh._version = 1;
        return mesh;
    }

    /// <summary>
    /// Runs a <see cref="Remakeable"/> mesh's shape into <paramref name="builder"/> (cleared first) without keeping
    /// anything; false, leaving the builder alone, for any other mesh.
    /// </summary>
    public bool BuildInto(MeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_shape is null) return false;
        builder.Clear();
        _shape(builder);
        return true;
    }

    public string Name { get; set; }

    /// <summary>False while a <see cref="Deferred"/> mesh has not been built yet, or has released its data.</summary>
    public bool IsBuilt => !_missing;

    public ReadOnlySpan<Vector3> Vertices => Built._vertices;

    /// <summary>The unit normal of triangle <paramref name="triangle"/>, from its winding; up for a degenerate one.</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var v = Built._vertices;
        if ((uint)triangle >= (uint)(v.Length / 3)) throw new ArgumentOutOfRangeException(nameof(triangle), $"Mesh '{Name}' has {v.Length / 3} triangles, not {triangle + 1}.");
        var a = v[triangle * 3];
        var n = Vector3.Cross(v[triangle * 3 + 1] - a, v[triangle * 3 + 2] - a);
        float length = n.Length();
        return length > 1e-12f ? n / length : Vector3.UnitY;
    }

    /// <summary>Per-vertex colours, in bytes as the GPU takes them; empty means white.</summary>
    public ReadOnlySpan<Color32> Colors => Built._colors;

    public bool HasColors => Built._colors is not null;
    public IReadOnlyList<SubMesh> SubMeshes => Built._subMeshes;
    public int SubMeshCount => Built._subMeshes.Length;
    public int VertexCount => Built._vertices.Length;
    public int TriangleCount => Built._vertices.Length / 3;

    /// <summary>Corners of the box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin => Built._boundsMin;
    public Vector3 BoundsMax => Built._boundsMax;

    /// <summary>Changes when the data does; remaking released data (the same again) keeps it.</summary>
    public int Version => _version != 0 ? _version : Built._version;

    /// <summary>Builds a <see cref="Deferred"/> mesh now (a loading screen's spare time); nothing for any other.</summary>
    public void EnsureBuilt() => _ = Built;

    /// <summary>
    /// Drops the data of a remakeable <see cref="Deferred"/> mesh (the next read builds it again); false, keeping
    /// the data, for any other mesh.
    /// </summary>
    public bool ReleaseData()
    {
        if (!_remakeable || _source is not { } build) return false;
        lock (build)
        {
            if (_missing) return true;
            _missing = true;
            _vertices = [];
            _colors = null;
        }
        return true;
    }

    private Mesh Built
    {
        get
        {
            if (_missing) Build();
            return this;
        }
    }

    private void Build()
    {
        if (_source is not { } build) return;
        // Readers on other threads (parallel headless runs share content meshes) wait for the one build.
        lock (build)
        {
            if (!_missing) return;
            var made = build() ?? throw new InvalidOperationException($"Mesh '{Name}' was deferred to a build that made nothing.");
            int version = _version;
            Adopt(made._vertices, made._colors, made._subMeshes, made._boundsMin, made._boundsMax);
            if (version != 0) _version = version;
            // In this order: a reader that finds no build left finds the data too.
            _missing = false;
            if (!_remakeable) _source = null;
        }
    }

    public void SetData(Vector3[] vertices, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        Color32[]? packed = null;
        if (colors is not null)
        {
            packed = new Color32[colors.Length];
            for (int i = 0; i < colors.Length; i++) packed[i] = Color32.From(colors[i]);
        }
        SetData(vertices, packed, subMeshes);
    }

    /// <summary>The mesh builder's way in: colours already in bytes.</summary>
    internal static Mesh FromPacked(string name, Vector3[] vertices, Color32[]? colors, SubMesh[]? subMeshes)
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices, colors, subMeshes);
        return mesh;
    }

    internal void SetData(Vector3[] vertices, Color32[]? colors, SubMesh[]? subMeshes)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; a triangle list needs a multiple of 3.", nameof(vertices));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}' has {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        subMeshes ??= [new SubMesh(0, vertices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.Start < 0 || s.Count < 0 || s.Start + s.Count > vertices.Length || s.Start % 3 != 0 || s.Count % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}' has the submesh {s}, which is not a run of whole triangles within its {vertices.Length} vertices.", nameof(subMeshes));
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (vertices.Length == 0) min = max = Vector3.Zero;
        // Data set on a deferred mesh replaces what it would have built.
        Adopt(vertices, colors, subMeshes, min, max);
        _source = null;
        _shape = null;
        _remakeable = false;
        _missing = false;
    }

    private void Adopt(Vector3[] vertices, Color32[]? colors, SubMesh[] subMeshes, Vector3 min, Vector3 max)
    {
        _vertices = vertices;
        _colors = colors;
        _subMeshes = subMeshes;
        _boundsMin = min;
        _boundsMax = max;
        _version++;
    }

    public override string ToString() => IsBuilt ? $"Mesh '{Name}' ({TriangleCount} triangles)" : $"Mesh '{Name}' (not built yet)";
}
