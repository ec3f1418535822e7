/*
 * Checks that a submesh's triangle corners are merged by position and colour into a smaller
 * indexed set, and that the mesh goes unindexed when 16-bit indices cannot address them all. Both
 * tests build a mesh, run it through the corner builder, compare the sizes, and then expand the
 * result again to compare it with the source vertices.
 */
using System.Numerics;
using Railstorm.App.Rendering;
using Railstorm.Engine;

namespace Railstorm.Tests.App.Rendering;

public sealed class MeshCornersTests
{
    /// <summary>
    /// Walks the submesh in source order. Without indices corner i is simply entry i; with them it
    /// is looked up, and either way position and packed colour must match the source exactly.
    /// </summary>
    private static void AssertRebuilds(Mesh mesh, SubMesh sub, MeshCorners corners)
    {
        for (int i = 0; i < sub.Count; i++)
        {
            int at = corners.Indices is null ? i : corners.Indices[i];
            Assert.Equal(mesh.Vertices[sub.Start + i], corners.Positions[at]);
            Assert.Equal(MeshCorners.Pack(mesh.Colors[sub.Start + i]), corners.Colors[at]);
        }
    }

    [Fact]
    public void Faces_share_corners_of_the_same_colour_and_the_indices_rebuild_every_triangle()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMeshes.Cube, Matrix4x4.Identity, Color.Red);
        // Puts the next three cubes into a second submesh, which also tests a nonzero Start.
        b.BeginSubMesh();
        b.Add(PrimitiveMeshes.Cube, Matrix4x4.Identity, Color.Red);
        b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(1f, 0, 0), Color.Blue);
        b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(-1f, 0, 0), Color.Red);
        var mesh = b.ToMesh("cubes");

        var first = MeshCorners.Build(mesh, mesh.SubMeshes[0]);
        Assert.Equal(8, first.Positions.Length);
        Assert.Equal(36, first.Indices!.Length);
        AssertRebuilds(mesh, mesh.SubMeshes[0], first);

        // Each neighbour touches the middle cube on four corners: the red one shares them, the blue one cannot.
        var second = MeshCorners.Build(mesh, mesh.SubMeshes[1]);
        // The middle red cube gives 8 corners, the blue one 8 of its own because its colour
        // differs, and the left red one only the 4 on its far side.
        Assert.Equal(8 + 8 + 4, second.Positions.Length);
        AssertRebuilds(mesh, mesh.SubMeshes[1], second);
    }

    [Fact]
    public void Too_many_distinct_corners_for_16_bit_indices_go_up_unindexed()
    {
        var b = new MeshBuilder();
        // No two triangles share a corner, so 22000 of them give 66000 corners, more than the
        // 65536 values a 16-bit index can hold.
        for (int i = 0; i < 22000; i++)
        {
            var o = new Vector3(i, 0, 0);
            b.AddTriangle(o, o + Vector3.UnitY, o + Vector3.UnitZ * 0.5f, Color.White);
        }
        var mesh = b.ToMesh("strip");
        var corners = MeshCorners.Build(mesh, mesh.SubMeshes[0]);

        Assert.Null(corners.Indices);
        Assert.Equal(66000, corners.Positions.Length);
        AssertRebuilds(mesh, mesh.SubMeshes[0], corners);
    }
}
