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
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var unique = new Dictionary<(Vector3, uint), ushort>(Math.Min(sub.Count, 1024));
        var positions = new List<Vector3>();
        var packed = new List<uint>();
        var indices = new ushort[sub.Count];
        for (int i = 0; i < sub.Count; i++)
        {
            var p = vertices[sub.Start + i];
            uint c = Pack(colors.IsEmpty ? Color.White : colors[sub.Start + i]);
            if (!unique.TryGetValue((p, c), out ushort index))
            {
                if (positions.Count > ushort.MaxValue) return Unindexed(mesh, sub);
                index = (ushort)positions.Count;
                unique[(p, c)] = index;
                positions.Add(p);
                packed.Add(c);
            }
            indices[i] = index;
        }
        return new MeshCorners(positions.ToArray(), packed.ToArray(), indices);
    }

    private static MeshCorners Unindexed(EngineMesh mesh, SubMesh sub)
    {
        var positions = mesh.Vertices.Slice(sub.Start, sub.Count).ToArray();
        var packed = new uint[sub.Count];
        var colors = mesh.Colors;
        for (int i = 0; i < sub.Count; i++) packed[i] = Pack(colors.IsEmpty ? Color.White : colors[sub.Start + i]);
        return new MeshCorners(positions, packed, null);
    }
}
